using CragRescue.Engine;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>A button that shares the game's link, for a reward.</summary>
public class FBShareHandler : Behaviour
{
    public int RewardCoins;

    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(Click);

    void Click()
    {
        Log.Info("FBShareHandler click");
        AdManager.instance?.gameoptsShare(RewardCoins);
    }
}
