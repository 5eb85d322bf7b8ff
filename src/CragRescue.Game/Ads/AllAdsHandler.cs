/*
 * Connects the ad manager's load and show requests to the primary network's interstitial and
 * rewarded video, with a secondary network and a cached in-house video as alternatives. OnStart
 * initialises the network and subscribes to its rewarded video, so it has to run before a rewarded
 * request can do anything. The Request methods start loads, the Show methods display whatever is
 * ready, and the network's events come back through Alive to the Handle methods. Those handlers
 * reset the flags that the next request or show checks, which makes the order of flag changes and
 * calls matter throughout.
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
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
    /// <summary>
    /// True from the load request until a failure, a reward or a close. A successful load leaves it
    /// set, so a video that is waiting to be shown is not requested again.
    /// </summary>
    public bool IsRequestedlibadRewardBasedVideo;
    public bool IsRewardVideoRequested;
    /// <summary>
    /// Cleared when a video opens or starts, set by the reward event, and read at close to tell the
    /// manager whether the viewer earned anything.
    /// </summary>
    public bool IsVideoRewarded;
    public bool IsEnableReservedInterstital;
    public bool IsEnableReservedReward;
    /// <summary>
    /// Goes from 0 to 1 at the first interstitial failure and is not reset in this class, so the
    /// secondary load in the failure handler is tried at most once while it stays 1.
    /// </summary>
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

    /// <summary>
    /// The rewarded video is a single object reused for every load, so its events are subscribed
    /// once here, whereas each interstitial is a new object with its own subscriptions.
    /// </summary>
    protected override void OnStart()
    {
        IsRequestedlibadRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        var network = AdNetworks.Primary;
        network.Initialize(libadAdUnitID);
        var video = network.RewardedVideo;
        libadRewardBasedVideo = video;
        video.Loaded += () => Alive(HandleRewardBasedVideoLoaded);
        video.FailedToLoad += m => Alive(() => HandleRewardBasedVideoFailedToLoad(m));
        video.Opened += () => Alive(HandleRewardBasedVideoOpened);
        video.Started += () => Alive(HandleRewardBasedVideoStarted);
        video.Rewarded += (type, amount) => Alive(() => HandleRewardBasedVideoRewarded(type, amount));
        video.Closed += () => Alive(HandleRewardBasedVideoClosed);
        video.LeftApplication += () => Alive(HandleRewardBasedVideoLeftApplication);
    }

    // The network's events outlive nothing: once this adapter is gone they fall on the floor.
    void Alive(Action handler)
    {
        if (IsDestroyed) { Log.Info("primary ad network event after the adapter was destroyed: ignored"); return; }
        handler();
    }

    /// <summary>
    /// Treats a destroyed manager like a missing one, so callers need only a null check; Secondary
    /// does the same.
    /// </summary>
    static AdManager? Manager => AdManager.instance is { IsDestroyed: false } m ? m : null;
    static gameoptsAdHandler? Secondary => gameoptsAdHandler.instance is { IsDestroyed: false } s ? s : null;

    public void InitAdTypes()
    {
        if (IsFBAdsOn == 1) Secondary?.InitAdTypes();
    }

    public AdRequest CreateAdRequest()
    {
        Log.Info("----- libade CreateAdRequest");
        return new AdRequest();
    }

    bool InterstitialReady => libadInterstitial is not null && libadInterstitial.IsLoaded();
    bool RewardedReady => libadRewardBasedVideo is not null && libadRewardBasedVideo.IsLoaded();

    public void RequestlibadInterstitial()
    {
        if (InterstitialReady) { Log.Info("----- libad interstitial already loaded"); return; }
        // A new object replaces the old one, loaded or still loading; the old one's answers go nowhere.
        libadInterstitial?.Destroy();
        Log.Info("----- libad interstitial requested");
        var ad = AdNetworks.Primary.CreateInterstitial(libadAdUnitID);
        libadInterstitial = ad;
        ad.Loaded += () => Alive(HandleOnAdLoaded);
        // A replaced interstitial can still answer late. Without the identity check its failure
        // would destroy the newer ad now held in the field; the close handler is guarded for the
        // same reason.
        ad.FailedToLoad += m => Alive(() => { if (ReferenceEquals(libadInterstitial, ad)) HandleOnAdFailedToLoad(m); });
        ad.Opened += () => Alive(HandleOnAdOpened);
        ad.Closed += () => Alive(() => { if (ReferenceEquals(libadInterstitial, ad)) HandleOnAdClosed(); });
        ad.LeftApplication += () => Alive(HandleOnAdLeftApplication);
        ad.Load(CreateAdRequest());
    }

    public void RequestlibadRewardBasedVideo()
    {
        if (IsRequestedlibadRewardBasedVideo) { Log.Info("----- libad rewarded video already requested"); return; }
        // Checked before the flag is set: otherwise a request made too early would leave the flag
        // true with no load running, and later requests would be refused.
        if (libadRewardBasedVideo is null) { Log.Info("----- libad rewarded video: the network is not set up yet"); return; }
        IsRequestedlibadRewardBasedVideo = true;
        libadRewardBasedVideo.Load(CreateAdRequest(), libadRewardID);
    }

    /// <summary>
    /// The usage event is raised for the primary network's ad only, with an empty page name when
    /// there is no manager.
    /// </summary>
    public void ShowlibadInterstitial()
    {
        if (InterstitialReady)
        {
            libadInterstitial!.Show();
            AdManager.RaiseUsageEvent(this, "libad_Normal_" + (Manager?.CurrentPageName ?? ""));
        }
        else if (Secondary is { IsInterstitialLoaded: true } s) s.ShowFBInterstitial();
    }

    public void ShowGameAd()
    {
        // The index counts from zero but the stored keys count from one, so index 0 reads
        // "GameVideoFileName_1".
        string name = Preferences.GetString("GameVideoFileName_" + (CurrentGameAdIndex() + 1));
        string path = Application.PersistentDataPath + "/" + name;
        Log.Info("game ad video path=" + path);
        // A name from the configuration must stay a plain file name in the data folder.
        var file = name.Length == 0 ? null : Application.DataFile(name);
        // StartVideoClip comes last because it starts playback. If it finds no player, the method
        // goes on to the network ads and the in-house index does not advance.
        if (file is not null && File.Exists(file) && StartVideoClip(file))
        {
            Manager?.setNextGameAdIndex();
            return;
        }
        if (InterstitialReady) libadInterstitial!.Show();
        else if (Secondary is { IsInterstitialLoaded: true } s) s.ShowFBInterstitial();
    }

    public void ShowlibadRewardBasedVideo()
    {
        Log.Info("libad rewarded video loaded=" + RewardedReady);
        if (IsRewardVideoRequested) { Log.Info("----- a rewarded video is already on screen"); return; }
        if (RewardedReady)
        {
            // Set before Show, so that a close event raised during the call can clear it and have
            // the last word.
            IsRewardVideoRequested = true;
            libadRewardBasedVideo!.Show();
            AdManager.RaiseUsageEvent(this, "libad_Reward");
        }
        else if (Secondary is { IsRewardLoaded: true } s) s.ShowFBRewardBasedVideo();
        else
        {
            Manager?.ShowToast("--------- Video not ready to display");
            Log.Info("----- no rewarded video to show");
        }
    }

    public void ShowOtherInterstitialAd()
    {
        if (InterstitialReady) libadInterstitial!.Show();
        else Log.Info("------ No ads to show");
    }

    public void ShowOtherRewardedAd()
    {
        if (RewardedReady)
        {
            IsRewardVideoRequested = true;
            libadRewardBasedVideo!.Show();
        }
        else
        {
            Manager?.ShowToast("Video not ready to display");
            Log.Info("----- Video not ready to display");
        }
    }

    // ---- interstitial events ----

    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");

    /// <summary>
    /// Drops the failed ad so that the next request creates a fresh one. The one-time flag is used
    /// up by the first failure even when the rotation list does not contain 4 and nothing is loaded
    /// from the secondary network.
    /// </summary>
    public void HandleOnAdFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        if (libadInterstitial is null) return;
        libadInterstitial.Destroy();
        libadInterstitial = null;
        if (RequestNextAdInFail != 0) return;
        RequestNextAdInFail = 1;
        if (Manager?.RotationAdsList.Contains(4) == true) Secondary?.LoadFBInterstitial();
    }

    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed()
    {
        Log.Info("HandleAdClosed event received");
        libadInterstitial?.Destroy();
        libadInterstitial = null;
    }

    public void HandleOnAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    // ---- rewarded video events ----

    public void HandleRewardBasedVideoLoaded() => Log.Info("HandleRewardBasedVideoLoaded event received");

    /// <summary>
    /// Retries once: the first failure moves RequestCount from 0 to 1 and loads again, the second
    /// stops there. The requested flag is cleared first because the retry would otherwise be turned
    /// away by its own guard, and because a later request must still get through.
    /// </summary>
    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        IsRequestedlibadRewardBasedVideo = false;
        if (RequestCount != 0) return;
        RequestCount = 1;
        RequestlibadRewardBasedVideo();
    }

    public void HandleRewardBasedVideoOpened()
    {
        IsVideoRewarded = false;
        Log.Info("HandleRewardBasedVideoOpened event received");
    }

    public void HandleRewardBasedVideoStarted()
    {
        IsVideoRewarded = false;
        Log.Info("HandleRewardBasedVideoStarted event received");
    }

    /// <summary>
    /// Only records the reward; the manager hears of it when the video closes.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        Log.Info($"HandleRewardBasedVideoRewarded event received for {amount} {type}");
        RequestCount = 0;
        IsVideoRewarded = true;
        IsRequestedlibadRewardBasedVideo = false;
        IsRewardVideoRequested = false;
    }

    /// <summary>
    /// Reports false if no reward event came since the video opened. The flags are cleared before
    /// the final call, which would otherwise return without loading the next video.
    /// </summary>
    public void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        Manager?.VideoWatchedSuccessfully(IsVideoRewarded);
        RequestCount = 0;
        IsRequestedlibadRewardBasedVideo = false;
        IsRewardVideoRequested = false;
        RequestlibadRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
