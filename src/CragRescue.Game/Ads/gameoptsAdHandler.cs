/*
 * Loads, shows and disposes of one interstitial and one rewarded video from the secondary network.
 * Both kinds take the same path: a load call creates the ad and wires its callbacks, the Loaded
 * callback raises a flag, and a show call spends that flag or passes the request to the primary
 * adapter. Rewarded videos also use the primary adapter's IsRewardVideoRequested, which keeps a
 * second video from starting until the first has closed. Starting the network through InitAdTypes
 * is left to the caller.
 */
using CragRescue.Engine;
using CragRescue.Platform.Ads;

namespace CragRescue.Game;

/// <summary>
/// The secondary ad network's adapter: loads an interstitial or a rewarded video on request, shows it, and
/// hands over to the primary adapter when it has nothing ready. Each ad object is registered with this
/// adapter's scene object, which is where the network delivers its callbacks.
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class gameoptsAdHandler : Behaviour
{
    public ISecondaryInterstitial? interstitialAd;
    public ISecondaryRewardedVideo? rewardedVideoAd;
    public bool IsInterstitialLoaded;
    public bool IsRewardLoaded;
    [PerLaunch] public static gameoptsAdHandler? instance;
    /// <summary>
    /// Raised by the server's validation and lowered when the next video loads. Closing a video
    /// reports it as watched without reading this flag.
    /// </summary>
    public bool IsVideoRewarded;

    protected override void OnCreate()
    {
        instance = this;
        IsInterstitialLoaded = false;
        IsRewardLoaded = false;
    }

    protected override void OnDestroy()
    {
        interstitialAd?.Dispose();
        rewardedVideoAd?.Dispose();
        Log.Info("gameopts ads disposed");
    }

    /// <summary>
    /// A destroyed adapter can still sit in the static field, so it counts as absent here. The
    /// callbacks read this property afresh when they fire, because the adapter may have gone since
    /// the load began.
    /// </summary>
    static AllAdsHandler? Primary => AllAdsHandler.instance is { IsDestroyed: false } p ? p : null;
    static AdManager? Manager => AdManager.instance is { IsDestroyed: false } m ? m : null;

    public void InitAdTypes() => AdNetworks.Secondary.Initialize();

    public void LoadFBInterstitial()
    {
        if (IsInterstitialLoaded) { Log.Info("FB interstitial already loaded"); return; }
        var primary = Primary;
        // The new ad is created before the old one is disposed, so if creation throws, the field
        // still holds the previous ad.
        var ad = AdNetworks.Secondary.CreateInterstitial(primary?.FBInterstitialID ?? AllAdsHandler.DefaultSecondaryPlacement);
        interstitialAd?.Dispose();
        interstitialAd = ad;
        ad.Register(SceneObject);
        ad.SetCallbacks(new SecondaryAdCallbacks
        {
            Loaded = () =>
            {
                IsInterstitialLoaded = true;
                Log.Info("FB Interstitial ad loaded");
            },
            Failed = error =>
            {
                Log.Info("FB Interstitial ad failed to load with error: " + error);
                // Only the first failure moves on to another network: the counter goes from 0 to
                // 1, and later failures return here until something sets it back to 0. With no
                // live primary adapter there is nowhere to go.
                if (Primary is not { RequestNextAdInFail: 0 } p) return;
                p.RequestNextAdInFail = 1;
                if (Manager?.RotationAdsList.Contains(2) == true) p.RequestlibadInterstitial();
            },
            Impression = () => Log.Info("FB Interstitial ad logged impression."),
            Clicked = () => Log.Info("FB Interstitial ad clicked."),
            Closed = () =>
            {
                Log.Info("FB Interstitial ad did close.");
                // Disposes the ad this callback was made for, not whatever the field holds by
                // then. The field keeps its reference, so the next load or OnDestroy disposes the
                // same ad again.
                ad.Dispose();
            },
        });
        // Comes after the callbacks are set, so that even an immediate result finds its handler.
        ad.Load();
    }

    public void ShowFBInterstitial()
    {
        if (IsInterstitialLoaded && interstitialAd is not null)
        {
            interstitialAd.Show();
            // One load pays for one show: until Loaded fires again, further calls take the
            // fallback branch.
            IsInterstitialLoaded = false;
            AdManager.RaiseUsageEvent(this, "FB_Normal_" + (Manager?.CurrentPageName ?? ""));
        }
        else
        {
            Log.Info("FB Interstitial Ad not loaded!");
            Primary?.ShowOtherInterstitialAd();
        }
    }

    public void LoadFBRewardedVideo()
    {
        if (IsRewardLoaded) { Log.Info("FB rewarded video already loaded"); return; }
        var primary = Primary;
        var ad = AdNetworks.Secondary.CreateRewardedVideo(primary?.FBRewardedID ?? AllAdsHandler.DefaultSecondaryPlacement);
        rewardedVideoAd?.Dispose();
        rewardedVideoAd = ad;
        ad.Register(SceneObject);
        ad.SetCallbacks(new SecondaryAdCallbacks
        {
            Loaded = () =>
            {
                IsRewardLoaded = true;
                // Clears the previous video's validation before this one can be shown.
                IsVideoRewarded = false;
                Log.Info("FB rewarded video ad loaded");
            },
            Failed = error => Log.Info("FB rewarded video ad failed to load with error: " + error),
            Impression = () => Log.Info("FB rewarded video ad logged impression."),
            Clicked = () => Log.Info("FB rewarded video ad clicked."),
            RewardValidated = () =>
            {
                IsVideoRewarded = true;
                Log.Info("FB rewarded video ad validated by server");
            },
            RewardNotValidated = () => Log.Info("FB rewarded video ad not validated, or no response from server"),
            Closed = () =>
            {
                Log.Info("FB rewarded video ad did close.");
                if (Primary is { } p) p.IsRewardVideoRequested = false;
                // The network lets its rewarded videos be closed only once they have played to the end.
                Manager?.VideoWatchedSuccessfully(true);
                ad.Dispose();
            },
        });
        ad.Load();
    }

    public void ShowFBRewardBasedVideo()
    {
        if (Primary?.IsRewardVideoRequested == true) { Log.Info("----- a rewarded video is already on screen"); return; }
        if (IsRewardLoaded && rewardedVideoAd is not null)
        {
            // Set before Show, so that a Closed callback arriving during that call is not
            // overwritten and the flag left stuck on.
            if (Primary is { } p) p.IsRewardVideoRequested = true;
            rewardedVideoAd.Show();
            IsRewardLoaded = false;
            AdManager.RaiseUsageEvent(this, "FB_Reward");
        }
        else
        {
            Log.Info("FB rewarded video not loaded");
            Primary?.ShowOtherRewardedAd();
        }
    }
}
