using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that opens the game's page on the social site, for a reward.</summary>
public class FBLikeHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("FBLikeHandler click");
        AdManager.instance?.FBLike(RewardCoins);
    }
}
