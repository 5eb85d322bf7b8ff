using CragRescue.Engine;
using CragRescue.Platform.Ads;

namespace CragRescue.Game;

/// <summary>
/// The secondary ad network's adapter: loads an interstitial or a rewarded video on request, shows it, and
/// hands over to the primary adapter when it has nothing ready.
/// </summary>
public class gameoptsAdHandler : Behaviour
{
    public ISecondaryInterstitial? interstitialAd;
    public ISecondaryRewardedVideo? rewardedVideoAd;
    public bool IsInterstitialLoaded;
    public bool IsRewardLoaded;
    [PerLaunch] public static gameoptsAdHandler? instance;
    public bool IsVideoRewarded;

    protected override void OnCreate()
    {
        instance = this;
        IsInterstitialLoaded = false;
        IsRewardLoaded = false;
    }

    public void InitAdTypes() => Log.Info("gameopts InitAdTypes (skeleton)");
    public void LoadFBInterstitial() => Log.Info("LoadFBInterstitial (skeleton)");
    public void ShowFBInterstitial() => Log.Info("FB Interstitial Ad not loaded!");
    public void LoadFBRewardedVideo() => Log.Info("LoadFBRewardedVideo (skeleton)");
    public void ShowFBRewardBasedVideo() => Log.Info("ShowFBRewardBasedVideo (skeleton)");
}
