using CragRescue.Engine;

namespace CragRescue.Game;

// Stand-in until the adapter lands on main: only what the configuration loader writes.
public class AllAdsHandler : Behaviour
{
    [PerLaunch] public static AllAdsHandler? instance;
    public int IsFBAdsOn;
    public string FBInterstitialID = "";
    public string FBRewardedID = "";

    protected override void OnCreate() => instance = this;
}
