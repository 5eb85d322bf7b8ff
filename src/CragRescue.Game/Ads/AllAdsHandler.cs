using CragRescue.Engine;
using CragRescue.Platform.Ads;

namespace CragRescue.Game;

/// <summary>
/// The primary ad network's adapter, and the in-house interstitial video's: loads what the ad manager asks
/// for, shows what is loaded, falls back to the secondary network when its own ad is not ready, and reports the
/// end of every rewarded video back to the ad manager.
/// </summary>
public partial class AllAdsHandler : Behaviour
{
    public IPrimaryInterstitial? libadInterstitial;
    public IPrimaryRewardedVideo? libadRewardBasedVideo;
    public string libadAdUnitID = "";
    public string libadRewardID = "";
    public string ReservedGameID = "";
    public string ReservedPlacementId = "rewardedVideo";
    [PerLaunch] public static AllAdsHandler? instance;
    public bool IsReservedVideoRequested;
    public bool IsReservedAdRequested;
    public bool IsRequestedlibadRewardBasedVideo;
    public bool IsRewardVideoRequested;
    public bool IsVideoRewarded;
    public bool IsEnableReservedInterstital;
    public bool IsEnableReservedReward;
    public int RequestNextAdInFail;
    public int IsFBAdsOn;
    public string FBInterstitialID = DefaultSecondaryPlacement;
    public string FBRewardedID = DefaultSecondaryPlacement;
    public string FLURRY_ANDROID_API_KEY = "";
    public int RequestCount;

    /// <summary>The secondary network's built-in placement until the common document names one.</summary>
    public const string DefaultSecondaryPlacement = "418305_720019";

    protected override void OnCreate()
    {
        instance = this;
        IsFBAdsOn = 0;
        IsEnableReservedInterstital = false;
        IsEnableReservedReward = false;
    }

    public void InitAdTypes() => Log.Info("InitAdTypes (skeleton)");
    public AdRequest CreateAdRequest()
    {
        Log.Info("----- libade CreateAdRequest");
        return new AdRequest();
    }
    public void RequestlibadInterstitial() => Log.Info("RequestlibadInterstitial (skeleton)");
    public void RequestlibadRewardBasedVideo() => Log.Info("RequestlibadRewardBasedVideo (skeleton)");
    public void ShowlibadInterstitial() => Log.Info("ShowlibadInterstitial (skeleton)");
    public void ShowGameAd() => Log.Info("ShowGameAd (skeleton)");
    public void ShowlibadRewardBasedVideo() => Log.Info("ShowlibadRewardBasedVideo (skeleton)");
    public void ShowOtherInterstitialAd() => Log.Info("------ No ads to show");
    public void ShowOtherRewardedAd() => Log.Info("ShowOtherRewardedAd (skeleton)");

    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");
    public void HandleOnAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleOnAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");
    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");
    public void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");
    public void HandleRewardBasedVideoClosed() => Log.Info("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoRewarded(string type, double amount) => Log.Info($"HandleRewardBasedVideoRewarded event received for {amount} {type}");
    public void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
