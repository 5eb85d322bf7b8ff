using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that opens the game's page on the micro-blogging site, for a reward.</summary>
public class TwitterFollowHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("TwitterFollowHandler click");
        AdManager.instance?.TwitterFollow(RewardCoins);
    }
}
