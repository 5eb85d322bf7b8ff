using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that opens the game's page on the photo-sharing site, for a reward.</summary>
public class InstagramFollowHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("InstagramFollowHandler click");
        AdManager.instance?.InstagramFollow(RewardCoins);
    }
}
