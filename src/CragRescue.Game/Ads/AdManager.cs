using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The one road from the game to every ad and engagement service. Born in the first scene, it survives every
/// scene change, counts launches, opens the menu, and turns each page's announcement into preloads, delayed
/// interstitials, menu ads and popups, rotating through the configured ad sources. Rewarded videos come back
/// here when they close and go on to whoever asked for them.
/// The class is split by who looks after what: this file is the schedule and the ad traffic; the rewards,
/// popups, services and remote configuration each keep their operations in their own AdManager.*.cs file.
/// </summary>
public partial class AdManager : Behaviour
{
    public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LC = 4, LF = 5, PreLF = 6, PLFToLF = 7, PLFToGame = 8, PauseReset = 9, LCPage = 10, LFPage = 11 }
    public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4, fullNitro = 5 }
    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }
    public enum GameResolution { LandScape = 0, Portrait = 1 }
    public enum GameCategory { Driving = 0, Simulation = 1, Action = 2, Racing = 3, Casual = 4, Tapping = 5, Match3 = 6, Other = 7 }

    public delegate void RewardVideoCallback(bool rewarded);
    public delegate void RatePopupCallback();
    public delegate void UpgradeUnlockCallback();

    public SceneObject? Loading;
    public GameCategory Game_Category;
    public GameResolution Game_Resolution;
    public float menuAdDelay = 1f;
    public string AllCommonUrl = "";
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public List<int> Watchvideoupgradelevelcomplete = new();
    public string ShareUrl = "";
    public string Privacypolicyurl = "";
    public string Termofserviceurl = "";
    public bool IsMenuAdOpenedInMenu;
    public bool IsMenuAdOpenedInLvlSelection;
    public bool IsMenuAdOpenedInUpgrade;
    public bool IsMenuAdOpenedInLC;
    public bool IsMenuAdOpenedInLF;
    public float PopUpDelayTime = 1f;
    public int SessionCount;
    public int AdIndexAtRAdsList;
    public int AdIndexAtVideoRAdsList;
    public int GameAdIndex;
    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
    public string RateDesc = "";
    public string ShareDesc = "";
    public int[] AdInPages = { 1, 0, 0, 4, 0, 6 };
    public int[] MenuAdInPages = { 1, 0, 0, 0, 0 };
    public int AdsStartFromSession;
    public int IsMoreGamesOn;
    public List<int> RotationAdsList = new() { 1, 2, 3 };
    public List<int> RotationVideoAdsList = new() { 1, 2, 3 };
    public int AdDelay = 90;
    public int AdStartdelay = 60;
    public int InternalAdStartdelay = 60;
    public float LcAdDelay;
    public float LfAdDelay;
    public float PreLfAdDelay;
    public float LsAdDelay;
    public float UpgradeAdDelay;
    public int RateCoins;
    public int ShareCoins;
    public int VideoRewardCoins;
    public RewardType VideoRewardType = RewardType.WelcomeGift;
    public int VideoRewardPriority;
    public float LastAdShownTime = -90f;
    public List<Texture2D> MenuAdTextures = new();
    public List<string> MenuAdImgLink = new();
    public List<string> MenuAdLinkTo = new();
    public int CurrentMenuAdIndex = -1;
    public string MgLink = "";
    public string ExitLink = "";
    public bool IsMenuLoaded;
    public string MenuAdUrl = "";
    public List<Sprite> MgImgList = new();
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public int DailyRewardStartFromSessionCount = 2;
    public int PlayServicesStartFrom = 2;
    public int IsMenuAdOnlyOnce = 1;
    public string PhpEventUrl = "";
    public string GameName = "";
    public List<string> GameAdsVidoLinkList = new();
    public List<string> GameAdsLinkToList = new();
    public List<string> MiniGameAdsVidoLinkList = new();
    public List<string> MiniGameAdsLinkToList = new();
    public List<int> MiniGameAdsDownloadedIndexList = new();
    [PerLaunch] public static AdManager? instance;
    public RewardVideoCallback? RewardSuccessEvent;
    public RatePopupCallback? RateSuccessEvent;
    public UpgradeUnlockCallback? UpgradeSuccessEvent;
    public bool isPopUpOpened;
    public bool Sessionpopupopened;
    public bool IsMenuadloaded;
    public Transform? Canvasobj;
    public List<SceneObject> Allpopups = new();
    public string CurrentPageName = "";
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;
    public int RotationGameAdCheckCount;

    // ---- start-up ----

    protected override void OnCreate() => Log.Info("AdManager created (skeleton)");

    protected override void OnStart() => Log.Info("AdManager start (skeleton)");

    public void LoadFirstScene() => Log.Info("LoadFirstScene (skeleton)");

    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        Log.Info($"OpenMenuScene {waitTime} {IsFromXml} (skeleton)");
        yield break;
    }

    public void OnSceneLoaded(int buildIndex, string name) => Log.Info($"OnSceneLoaded {buildIndex} {name} (skeleton)");

    // ---- rotation bookkeeping ----

    public void SetInitialAdIndex(bool IsGotXmlData) => Log.Info($"SetInitialAdIndex {IsGotXmlData} (skeleton)");
    public void setNextInterstitialAdIndex() => Log.Info("setNextInterstitialAdIndex (skeleton)");
    public void setNextVideoAdIndex() => Log.Info("setNextVideoAdIndex (skeleton)");
    public void setNextGameAdIndex() => Log.Info("setNextGameAdIndex (skeleton)");
    public void SetInitialValues() => Log.Info("SetInitialValues (skeleton)");

    // ---- interstitials ----

    public void RequestAd() => Log.Info("RequestAd (skeleton)");
    public void RequestAdWithDelay() => Log.Info("RequestAdWithDelay (skeleton)");
    public void ShowAd() => Log.Info("ShowAd (skeleton)");

    // ---- rewarded videos ----

    public void RequestRewardVideo() => Log.Info("Reward ad request");
    public void ShowRewardVideo(int coins, RewardType type) => Log.Info($"ShowRewardVideo {coins} {type} (skeleton)");

    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        Log.Info("------------ ShowRewardVideoWithCallback Ad ----------- AdIndexAtVideoRAdsList=" + AdIndexAtVideoRAdsList);
        RewardSuccessEvent = SuccessCallback;
    }

    public void VideoWatchedSuccessfully(bool isRewarded) => Log.Info($"VideoWatchedSuccessfully {isRewarded} (skeleton)");

    // ---- page announcements ----

    public void RunActions(PageType CurrentPage, int LvlNo, int score) => Log.Info($"RunActions {CurrentPage} level {LvlNo} score {score} (skeleton)");

    // ---- popup registry ----

    public void CloseAllactivepopups() => Log.Info("CloseAllactivepopups (skeleton)");
    public bool Checkanyactivepopupmethod() => Allpopups.Exists(p => p is { IsDestroyed: false, ActiveSelf: true });

    public bool isWifi_OR_Data_Availble() => CragRescue.Engine.Net.Network.Reachability != CragRescue.Engine.Net.NetworkReachability.NotReachable;

    public void GoToPush() => Log.Info("GoToPush (skeleton)");
}
