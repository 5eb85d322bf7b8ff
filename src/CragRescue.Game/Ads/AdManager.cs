/*
 * Turns page announcements from the game into ad requests, delayed interstitials, popups and usage
 * events, and runs the launch up to the menu scene. OnCreate claims the shared instance, which
 * OnEnable and OnStart then check, so a duplicate manager stays passive. RunActions hands each
 * announcement to Act, which reads the page tables to decide what is due. Interstitials go through
 * RequestAd and ShowAd, which share one rotation index and the time of the last show; only ShowAd
 * moves that rotation on. Rewarded videos keep a single waiting callback, which
 * VideoWatchedSuccessfully clears and answers.
 */
using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Device;
using CragRescue.Engine.Input;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;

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
    /// <summary>
    /// LC and LF schedule the interstitials after a level, while LCPage and LFPage report its
    /// events and open menu ads. Both kinds go through RunActions separately.
    /// </summary>
    public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LC = 4, LF = 5, PreLF = 6, PLFToLF = 7, PLFToGame = 8, PauseReset = 9, LCPage = 10, LFPage = 11 }
    public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4, fullNitro = 5 }
    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Other = 5 }
    public enum GameResolution { LandScape = 0, Portrait = 1 }
    /// <summary>
    /// The number of a category is its index in MenuAdDocuments, so a change of order here needs
    /// the same change there.
    /// </summary>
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
    /// <summary>
    /// A copy of the stored launch count. OnStart sets it and StoredSessionCount refreshes it
    /// before each interstitial gate.
    /// </summary>
    public int SessionCount;
    public int AdIndexAtRAdsList;
    public int AdIndexAtVideoRAdsList;
    public int GameAdIndex;
    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
    public string RateDesc = "";
    public string ShareDesc = "";
    /// <summary>
    /// Interstitial switches. An entry is on when it holds its index plus one: 1 level selection
    /// (2), 2 upgrade (3), 3 level complete (4), 4 before level fail (5), 5 level fail (6). The
    /// defaults turn on complete and fail only. Act does not read index 0.
    /// </summary>
    public int[] AdInPages = { 1, 0, 0, 4, 0, 6 };
    /// <summary>
    /// Menu-ad switches in the order menu, level selection, upgrade, complete page, fail page. Only
    /// the value 1 turns a page on.
    /// </summary>
    public int[] MenuAdInPages = { 1, 0, 0, 0, 0 };
    /// <summary>
    /// The first launch that may request or show interstitials; 0 lets the first launch through.
    /// </summary>
    public int AdsStartFromSession;
    public int IsMoreGamesOn;
    /// <summary>
    /// Source codes, used in turn by AdIndexAtRAdsList. Codes 2, 4 and 5 have their own show calls,
    /// and a 3 anywhere in the list switches on the adapter's reserved interstitial.
    /// </summary>
    public List<int> RotationAdsList = new() { 1, 2, 3 };
    /// <summary>
    /// Source codes for rewarded videos. Codes 2 and 4 are requested and shown here, and a 3
    /// switches on the adapter's reserved reward.
    /// </summary>
    public List<int> RotationVideoAdsList = new() { 1, 2, 3 };
    /// <summary>
    /// Least number of seconds of game time between two interstitial turns.
    /// </summary>
    public int AdDelay = 90;
    /// <summary>
    /// Seconds of game time without interstitials, applied by ShowAd in the first launch only.
    /// </summary>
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
    /// <summary>
    /// Game time of the last interstitial turn. OnCreate replaces this start value with minus
    /// AdDelay.
    /// </summary>
    public float LastAdShownTime = -90f;
    public List<Texture2D> MenuAdTextures = new();
    public List<string> MenuAdImgLink = new();
    public List<string> MenuAdLinkTo = new();
    /// <summary>
    /// Index into MenuAdTextures; -1 means that no menu ad has been chosen, and MenuAd then opens
    /// nothing.
    /// </summary>
    public int CurrentMenuAdIndex = -1;
    public string MgLink = "";
    public string ExitLink = "";
    /// <summary>
    /// Set when the menu scene is requested, before it has loaded, so that it is requested only
    /// once.
    /// </summary>
    public bool IsMenuLoaded;
    public string MenuAdUrl = "";
    public List<Sprite> MgImgList = new();
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public int DailyRewardStartFromSessionCount = 2;
    public int PlayServicesStartFrom = 2;
    /// <summary>
    /// The value 1 limits the menu ads on the menu, level selection and upgrade pages to one
    /// showing. The complete and fail pages have that limit whatever is set here.
    /// </summary>
    public int IsMenuAdOnlyOnce = 1;
    public string PhpEventUrl = "";
    public string GameName = "";
    public List<string> GameAdsVidoLinkList = new();
    public List<string> GameAdsLinkToList = new();
    public List<string> MiniGameAdsVidoLinkList = new();
    public List<string> MiniGameAdsLinkToList = new();
    public List<int> MiniGameAdsDownloadedIndexList = new();
    [PerLaunch] public static AdManager? instance;
    /// <summary>
    /// The one requester waiting for a rewarded video. Null sends the answer to DefaultVideoReward.
    /// </summary>
    public RewardVideoCallback? RewardSuccessEvent;
    public RatePopupCallback? RateSuccessEvent;
    public UpgradeUnlockCallback? UpgradeSuccessEvent;
    public bool isPopUpOpened;
    public bool Sessionpopupopened;
    public bool IsMenuadloaded;
    public Transform? Canvasobj;
    /// <summary>
    /// The canvas popups that CloseAllactivepopups and Checkanyactivepopupmethod look through.
    /// Entries may be destroyed later, so readers test for that.
    /// </summary>
    public List<SceneObject> Allpopups = new();
    public string CurrentPageName = "";
    public int RotationAdCheckCount;
    public int RotationVideoAdCheckCount;
    public int RotationGameAdCheckCount;

    /// <summary>The splash film shipped with the game (content/videos), made by tools/make-videos.sh.</summary>
    public const string SplashVideo = "videos/SplashVideo.mp4";
    /// <summary>
    /// Preferences key of the launch count. OnStart raises it by one, and the interstitial gates
    /// read it back.
    /// </summary>
    public const string SessionCountKey = "SessionCount";

    // The menu-ad document of each game category, in the configuration folder.
    static readonly string[] MenuAdDocuments = { "Driving.xml", "Simulation.xml", "Action.xml", "Racing.xml", "Casual.xml", "Tapping.xml", "Match3.xml", "Innovative.xml" };

    /// <summary>
    /// The full-screen skip button while the splash runs. IsSplashShowing is derived from it, so
    /// EndSplash has to clear it.
    /// </summary>
    SceneObject? _splashBlocker;

    /// <summary>Game time since the launch began; stands still while the game is paused.</summary>
    static float Now => Time.GameTime;

    // ---- start-up ----

    protected override void OnCreate()
    {
        // A second first scene in one launch (opened again by hand) brings a second manager: the first one stays.
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Log.Info("AdManager: one is already running; this copy goes away");
            Destroy(SceneObject);
            return;
        }
        instance = this;
        CurrentMenuAdIndex = -1;
        IsMoreGamesOn = 0;
        Sessionpopupopened = false;
        // Puts the last show a full delay in the past: with AdDelay 90 the next one is allowed
        // from -90 + 90 = 0, so the spacing rule does not hold back the launch's first
        // interstitial.
        LastAdShownTime = -AdDelay;
        int category = (int)Game_Category;
        // Racing (3) picks Racing.xml. A number outside the table falls back to the last document
        // instead of throwing.
        MenuAdUrl = RemoteFolderUrl() + MenuAdDocuments[category >= 0 && category < MenuAdDocuments.Length ? category : MenuAdDocuments.Length - 1];
        PlaySplash();
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Log.Info("screen sleep timeout: never");
    }

    protected override void OnEnable()
    {
        // A duplicate manager must not subscribe, or it would handle scene loads beside the
        // running one.
        if (instance != this) return;
        GameRuntime.Current.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        // The runtime may already be gone at shutdown, hence the check. Removing a handler that
        // was never added does nothing, so a duplicate needs no test here.
        if (GameRuntime.HasCurrent) GameRuntime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        Loading?.SetActive(true);
        LoadFirstScene();
        // The stored count starts at 0, so the first launch becomes 1. It has to be stored before
        // any interstitial gate reads it.
        int launches = Preferences.GetInt(SessionCountKey, 0) + 1;
        Preferences.SetInt(SessionCountKey, launches);
        SessionCount = Preferences.GetInt(SessionCountKey, 0);
        Name = "AdManager";
        SetInitialAdIndex(false);
        SetInitialValues();
        if (Canvasobj is not null)
        {
            // The last three children are the manager's own overlays (loading, toasts, top layer), not popups.
            int popups = Canvasobj.ChildCount - 3;
            // With ten children this registers indices 0 to 6. With three or fewer the limit is
            // zero or negative and nothing is registered.
            for (int i = 0; i < popups; i++) Allpopups.Add(Canvasobj.GetChild(i).SceneObject);
        }
        Log.Info($"AdManager: launch {SessionCount}");
    }

    /// <summary>The film on black over everything; a click or the back key skips it.</summary>
    void PlaySplash()
    {
        var film = FullScreenVideo.Play(SplashVideo);
        Log.Info("splash video: " + SplashVideo);
        // A clear full-screen button above every page takes the click that skips the film, so it cannot
        // press a menu button underneath.
        _splashBlocker = Prefabs.Instantiate("SplashSkip");
        // The menu scene can load while the film still plays, and the blocker must outlive that
        // change to go on catching clicks.
        SceneObject.DontDestroyOnLoad(_splashBlocker);
        _splashBlocker.GetComponentInChildren<Button>()?.OnClick.AddListener(SkipSplash);
        BackKey.Open(_splashBlocker, SkipSplash);
        // The film's end and a playback error both remove the blocker; without either, it would
        // stay over the menu until the player clicked.
        film.LoopPointReached += _ => EndSplash();
        film.ErrorReceived += (_, why) => EndSplash();
        // A missing file fails inside Play already.
        if (FullScreenVideo.Current != film) EndSplash();
    }

    /// <summary>Stops the splash film (a click or the back key).</summary>
    public void SkipSplash()
    {
        if (FullScreenVideo.Current is { } film)
        {
            Log.Info("splash video skipped");
            film.Stop();
            Destroy(film.SceneObject);
        }
        // Runs even when no film is current, so a click can still remove a blocker that was left
        // behind.
        EndSplash();
    }

    /// <summary>
    /// May be called more than once, for example by a skip and then by the film's end: the second
    /// call finds the field null and does nothing.
    /// </summary>
    void EndSplash()
    {
        if (_splashBlocker is { IsDestroyed: false }) Destroy(_splashBlocker);
        _splashBlocker = null;
    }

    /// <summary>The splash film is on screen.</summary>
    public bool IsSplashShowing => _splashBlocker is { IsDestroyed: false };

    /// <summary>
    /// Picks the way out of the first scene: the welcome page if the gift key is missing and the
    /// page opens, otherwise the menu behind the loading cover.
    /// </summary>
    public void LoadFirstScene()
    {
        Loading?.SetActive(false);
        if (!Preferences.HasKey("IsGotWelcomeGift") && OpenWelcomePage()) return;
        if (IsMenuLoaded) return;
        Loading?.SetActive(true);
        // The menu opens without a wait if the configuration has been read and its menu slot is 0,
        // or if the menu-ad popup already has its image. Otherwise it waits 4 seconds; with the
        // default slot value 1, only the image removes that wait.
        bool menuAdReady = (IsXmlDataLoaded() && Slot(MenuAdInPages, 0) == 0) || MenuAdPopupHasImage();
        StartRoutine(OpenMenuScene(menuAdReady ? 0f : 4f, false));
    }

    /// <summary>
    /// Several callers may each start this with their own wait; the first to finish waiting loads
    /// the menu.
    /// </summary>
    public IEnumerator OpenMenuScene(float waitTime, bool IsFromXml)
    {
        if (waitTime > 0) yield return new WaitSeconds(waitTime);
        // Tested after the wait, because another routine may have requested the menu in the
        // meantime.
        if (IsMenuLoaded)
        {
            Log.Info($"menu scene already requested (from the configuration: {IsFromXml})");
            yield break;
        }
        IsMenuLoaded = true;
        GameRuntime.Current.Scenes.Load(1);
    }

    /// <summary>
    /// Takes the loading cover away once scene 1, the one OpenMenuScene loads, has arrived.
    /// </summary>
    public void OnSceneLoaded(int buildIndex, string name)
    {
        if (buildIndex == 1 && Loading is { IsDestroyed: false }) Loading.SetActive(false);
    }

    // ---- rotation bookkeeping ----

    public void SetInitialAdIndex(bool IsGotXmlData)
    {
        // Starting from -1 lets the setNext calls below land on slot 0, and each check count ends
        // at 1.
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        RotationAdCheckCount = 0;
        RotationVideoAdCheckCount = 0;
        RotationGameAdCheckCount = 0;
        setNextInterstitialAdIndex();
        setNextVideoAdIndex();
        GameAdIndex = -1;
        setNextGameAdIndex();
        if (Adapter is { } ads)
        {
            // These flags follow the rotation lists, so this method must run again after the lists
            // change. InitAdTypes is called only when the change came from the configuration.
            ads.IsEnableReservedInterstital = RotationAdsList.Contains(3);
            ads.IsEnableReservedReward = RotationVideoAdsList.Contains(3);
            if (IsGotXmlData) ads.InitAdTypes();
        }
    }

    public void setNextInterstitialAdIndex()
    {
        RotationAdCheckCount++;
        AdIndexAtRAdsList = Next(AdIndexAtRAdsList, RotationAdsList.Count);
    }

    public void setNextVideoAdIndex()
    {
        RotationVideoAdCheckCount++;
        AdIndexAtVideoRAdsList = Next(AdIndexAtVideoRAdsList, RotationVideoAdsList.Count);
    }

    public void setNextGameAdIndex()
    {
        RotationGameAdCheckCount++;
        GameAdIndex = Next(GameAdIndex, GameAdsVidoLinkList.Count);
    }

    /// <summary>
    /// Steps on and wraps to 0. With three entries -1 gives 0, 0 gives 1, 1 gives 2 and 2 gives 0.
    /// An empty list also gives 0, so users of the index must check the count or go through CodeAt.
    /// </summary>
    static int Next(int index, int count) => index + 1 >= count ? 0 : index + 1;

    /// <summary>
    /// Overwrites whatever these fields held before, so values meant to last must be set after
    /// OnStart has run.
    /// </summary>
    public void SetInitialValues()
    {
        PlayServicesStartFrom = 2;
        DailyRewardStartFromSessionCount = 2;
        if (Adapter is { } ads) ads.IsFBAdsOn = 0;
    }

    /// <summary>
    /// Turns a destroyed adapter into null. The ?. operator tests only the reference, so callers
    /// that used the instance directly could reach a destroyed object.
    /// </summary>
    static AllAdsHandler? Adapter => AllAdsHandler.instance is { IsDestroyed: false } a ? a : null;
    static gameoptsAdHandler? SecondaryAdapter => gameoptsAdHandler.instance is { IsDestroyed: false } s ? s : null;

    // ---- launch gating ----

    /// <summary>The stored launch count (1 when none is stored yet), which the interstitial gates read.</summary>
    int StoredSessionCount() => SessionCount = Preferences.GetInt(SessionCountKey, 1);

    /// <summary>The code of a rotation slot, or 0 (no source) for a slot outside the list.</summary>
    static int CodeAt(List<int> list, int index) => index >= 0 && index < list.Count ? list[index] : 0;

    /// <summary>An entry of a page table, or 0 where the table is too short.</summary>
    static int Slot(int[]? table, int index) => table is not null && index >= 0 && index < table.Length ? table[index] : 0;

    /// <summary>
    /// Only logs; the caller goes on. The 0 that CodeAt returns for a missing slot is reported here
    /// too.
    /// </summary>
    static void CheckCode(int code, string list)
    {
        if (code is < 1 or > 5) Log.Error($"{list}: code {code} names no ad source; nothing is shown for it");
    }

    // ---- interstitials ----

    public void RequestAd()
    {
        if (!isWifi_OR_Data_Availble()) return;
        // Drops the earlier timer, so repeated page announcements leave one pending request
        // instead of a pile.
        CancelInvoke(nameof(RequestAdWithDelay));
        float due = LastAdShownTime + AdDelay;
        // Waits half of the time left, so the ad is requested before it may be shown. Last shown
        // at 100 with AdDelay 90 makes it due at 190; asked at 130, the wait is 30 seconds and the
        // request goes out at 160.
        if (Now < due) Invoke(nameof(RequestAdWithDelay), (due - Now) * 0.5f);
        else RequestAdWithDelay();
    }

    /// <summary>
    /// Asks the source in the current slot to load and leaves the index alone, so that ShowAd later
    /// finds the same slot. Codes without a case request nothing.
    /// </summary>
    public void RequestAdWithDelay()
    {
        try
        {
            if (StoredSessionCount() < AdsStartFromSession) return;
            if (Adapter is { } ads) ads.RequestNextAdInFail = 0;
            if (RotationAdsList.Count == 0) return;
            int code = CodeAt(RotationAdsList, AdIndexAtRAdsList);
            CheckCode(code, "RotationAdsList");
            switch (code)
            {
                case 2: Adapter?.RequestlibadInterstitial(); break;
                case 4: SecondaryAdapter?.LoadFBInterstitial(); break;
                case 5 when GameAdsVidoLinkList.Count > 0: LoadGameAd(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error("Request Ad With Delay exception=" + e);
        }
    }

    public void ShowAd()
    {
        int launch = StoredSessionCount();
        // The launch count comes from the preferences. In the first launch, with AdStartdelay 60,
        // a call at 59 seconds returns and one at 60 goes on.
        if (launch < AdsStartFromSession || (launch == 1 && Now < AdStartdelay)) return;
        if (AdIndexAtRAdsList >= 0 && RotationAdsList.Count > 0 && Now >= LastAdShownTime + AdDelay)
        {
            int code = CodeAt(RotationAdsList, AdIndexAtRAdsList);
            CheckCode(code, "RotationAdsList");
            switch (code)
            {
                case 2: Adapter?.ShowlibadInterstitial(); break;
                case 4: SecondaryAdapter?.ShowFBInterstitial(); break;
                case 5: Adapter?.ShowGameAd(); break;
                default: Log.Info("----------- Ads Not Activated"); break;
            }
            // The turn counts as used whatever the source did, even if its adapter is missing: the
            // delay starts again and the rotation moves to the next slot.
            LastAdShownTime = Now;
            RotationAdCheckCount = 0;
            setNextInterstitialAdIndex();
        }
        else
        {
            Log.Info("------- Wait for addelay or Ads Not Activated");
        }
    }

    /// <summary>A delayed show of the current interstitial after <paramref name="delay"/> seconds.</summary>
    void ShowAdAfter(float delay)
    {
        // NaN compares false with everything, so the test for a negative number alone would let it
        // through to the timer.
        if (!float.IsFinite(delay) || delay < 0)
        {
            Log.Error($"interstitial delay {delay} is not a number of seconds; the interstitial is due at once");
            delay = 0;
        }
        // Earlier timers are not cancelled, so two shows can be pending. If the first takes its
        // turn, the second is turned away by ShowAd unless AdDelay has passed.
        Invoke(nameof(ShowAd), delay);
    }

    // ---- rewarded videos ----

    public void RequestRewardVideo()
    {
        Log.Info("Reward ad request");
        try
        {
            // Loads from the whole list, not just the current slot, so that later turns of the
            // rotation have been requested as well.
            foreach (int code in RotationVideoAdsList)
            {
                if (code == 2) Adapter?.RequestlibadRewardBasedVideo();
                else if (code == 4) SecondaryAdapter?.LoadFBRewardedVideo();
            }
        }
        catch (Exception e)
        {
            Log.Error("Request Ad With Delay exception=" + e);
        }
    }

    /// <summary>
    /// Stores the reward but no callback, so the answer goes to DefaultVideoReward unless a
    /// requester is still waiting.
    /// </summary>
    public void ShowRewardVideo(int coins, RewardType type)
    {
        VideoRewardCoins = coins;
        VideoRewardType = type;
        ShowCurrentRewardVideo();
    }

    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        Log.Info("------------ ShowRewardVideoWithCallback Ad ----------- AdIndexAtVideoRAdsList=" + AdIndexAtVideoRAdsList);
        // While a video is on screen its requester is still waiting for it: a second request must neither
        // take that answer over nor use up a rotation slot.
        if (Adapter?.IsRewardVideoRequested == true)
        {
            Log.Info("a rewarded video is already on screen; this request is ignored");
            return;
        }
        // Stored before the show call, so that an answer raised during that call already finds its
        // requester.
        RewardSuccessEvent = SuccessCallback;
        ShowCurrentRewardVideo();
    }

    void ShowCurrentRewardVideo()
    {
        if (AdIndexAtVideoRAdsList < 0 || RotationVideoAdsList.Count == 0) return;
        int code = CodeAt(RotationVideoAdsList, AdIndexAtVideoRAdsList);
        CheckCode(code, "RotationVideoAdsList");
        switch (code)
        {
            case 2: Adapter?.ShowlibadRewardBasedVideo(); break;
            case 4: SecondaryAdapter?.ShowFBRewardBasedVideo(); break;
        }
        // A turn is used up even if the code had no case. From slot 1 of three the next video uses
        // slot 2, and the one after that slot 0.
        RotationVideoAdCheckCount = 0;
        setNextVideoAdIndex();
    }

    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        var callback = RewardSuccessEvent;
        if (callback is null)
        {
            DefaultVideoReward(isRewarded);
            return;
        }
        // Cleared before the call, so a callback that asks for another video can store its
        // successor without losing it afterwards.
        RewardSuccessEvent = null;
        // The page that asked may have gone with its scene while the video played.
        if (Requester(callback) is { IsDestroyed: true } gone)
        {
            Log.Info($"rewarded video answer ({isRewarded}) for {gone} dropped: its page is gone");
            return;
        }
        callback(isRewarded);
    }

    /// <summary>The behaviour or object a callback belongs to: its target, or what its closure holds.</summary>
    static EngineObject? Requester(Delegate callback)
    {
        // A static method has no target and gives null; a method of a page gives the page itself.
        var target = callback.Target;
        if (target is null or EngineObject) return target as EngineObject;
        // A lambda that captured variables has a closure object as its target. Only that object's
        // own fields are searched, not closures nested in it, and the first engine object found
        // counts as the requester.
        foreach (var f in target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            if (f.GetValue(target) is EngineObject held) return held;
        // Null means that no owner is known, and VideoWatchedSuccessfully then runs the callback.
        return null;
    }

    // ---- page announcements ----

    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        // Actions and analytics have separate try blocks: a failure in the first does not cost the
        // second, and neither exception reaches the page that made the announcement.
        Log.Info($"RunActions page={CurrentPage} level={LvlNo} score={score}");
        try
        {
            Act(CurrentPage, LvlNo, score);
        }
        catch (Exception e)
        {
            Log.Error($"RunActions {CurrentPage}: {e}");
        }
        try
        {
            ReportAnalytics(CurrentPage, LvlNo);
        }
        catch (Exception e)
        {
            Log.Error($"analytics for {CurrentPage}: {e}");
        }
    }

    void Act(PageType page, int level, int score)
    {
        bool onlyOnce = IsMenuAdOnlyOnce == 1;
        switch (page)
        {
            case PageType.Menu:
                if (SessionCount >= PlayServicesStartFrom)
                {
                    Log.Info("menu: automatic sign-in check");
                    CheckAutoSignIn();
                }
                IsMenuAdOpenedInMenu = MenuAd(0, IsMenuAdOpenedInMenu, onlyOnce);
                // The menu loads ahead for the pages that follow it, level selection and upgrade,
                // and only if one of them shows an interstitial.
                if (Slot(AdInPages, 1) == 2 || Slot(AdInPages, 2) == 3) RequestAd();
                // A negative delay is raised to 0. The popup method checks again when it runs,
                // because the player may have left the menu by then.
                Invoke(nameof(Opensessionbasedpopups), Math.Max(0f, PopUpDelayTime));
                RequestRewardVideo();
                RaiseUsageEvent(this, "Menu", "MenuEvent");
                break;
            case PageType.LvlSelection:
                CurrentPageName = "LevelSelection";
                RequestRewardVideo();
                if (Slot(AdInPages, 1) == 2) ShowAdAfter(LsAdDelay);
                IsMenuAdOpenedInLvlSelection = MenuAd(1, IsMenuAdOpenedInLvlSelection, onlyOnce);
                RaiseUsageEvent(this, "LevelSelection", "LevelSelectionEvent");
                break;
            case PageType.Upgrade:
                RequestRewardVideo();
                if (Slot(AdInPages, 2) == 3) ShowAdAfter(LsAdDelay);
                IsMenuAdOpenedInUpgrade = MenuAd(2, IsMenuAdOpenedInUpgrade, onlyOnce);
                RaiseUsageEvent(this, "Upgrade", "UpgradeEvent");
                break;
            case PageType.InGame:
                RequestRewardVideo();
                // Play time is used to load the interstitial for the end of the level, whichever
                // of the complete, before-fail and fail pages has one.
                if (Slot(AdInPages, 3) == 4 || Slot(AdInPages, 4) == 5 || Slot(AdInPages, 5) == 6) RequestAd();
                LevelUsageEvent(level, "Start");
                break;
            case PageType.LC:
                CurrentPageName = "Complete";
                // True means that the share popup has been scheduled; it opens only after
                // PopUpDelayTime.
                isPopUpOpened = CheckAndDisplayPopUp(level);
                if (Slot(AdInPages, 3) == 4) ShowAdAfter(LcAdDelay);
                break;
            case PageType.LF:
                CurrentPageName = "Fail";
                if (Slot(AdInPages, 5) == 6) ShowAdAfter(LfAdDelay);
                break;
            case PageType.PreLF:
                if (Slot(AdInPages, 4) == 5) ShowAdAfter(PreLfAdDelay);
                break;
            case PageType.LCPage:
                CurrentPageName = "Complete";
                UnlockAchievements(level);
                // A score of zero or less is not submitted.
                if (score >= 1) SubmitScore(score);
                LevelUsageEvent(level, "Complete");
                IsMenuAdOpenedInLC = MenuAd(3, IsMenuAdOpenedInLC, onlyOnce: true);
                break;
            case PageType.LFPage:
                CurrentPageName = "Fail";
                LevelUsageEvent(level, "Fail");
                IsMenuAdOpenedInLF = MenuAd(4, IsMenuAdOpenedInLF, onlyOnce: true);
                break;
            // Nothing is due for these announcements, but RunActions still reports them to
            // analytics.
            case PageType.PLFToLF:
            case PageType.PLFToGame:
            case PageType.PauseReset:
                break;
            default:
                Log.Error($"RunActions: page {(int)page} is not a page of the game");
                break;
        }
    }

    /// <summary>Opens the menu-ad popup on the page of <paramref name="slot"/> when it has one ready; returns
    /// the page's flag afterwards (set once shown, where the page shows it only once).</summary>
    bool MenuAd(int slot, bool flag, bool onlyOnce)
    {
        // A page that has had its only showing, or whose slot is not 1, keeps its flag unchanged.
        if (flag || Slot(MenuAdInPages, slot) != 1) return flag;
        int index = CurrentMenuAdIndex;
        if (index == -1 || index < 0 || index >= MenuAdTextures.Count || MenuAdTextures[index] is not { } texture) return flag;
        if (!OpenMenuAdPopup(texture)) return flag;
        // The flag is false at this point, so the result equals onlyOnce: true blocks later
        // showings, false lets the ad open again on the next visit.
        return onlyOnce || flag;
    }

    /// <summary>A level's usage event: its own for the first nine levels, one shared by all later ones.</summary>
    void LevelUsageEvent(int level, string what)
    {
        // Level 9 raises "9_Start" under a key of the same name; level 10 raises "Start" under the
        // key "StartEvent", which all later levels share.
        if (level <= 9) RaiseUsageEvent(this, level + "_" + what);
        else RaiseUsageEvent(this, what, what + "Event");
    }

    /// <summary>Raises a named usage event once per install: the reporter runs on <paramref name="starter"/>
    /// and the key (the event's name unless given) remembers it for good.</summary>
    public static void RaiseUsageEvent(Behaviour starter, string eventName, string? key = null)
    {
        key ??= eventName;
        if (Preferences.HasKey(key)) return;
        if (instance is { IsDestroyed: false } manager && starter.SceneObject.ActiveInHierarchy) starter.StartRoutine(manager.PassEvent(eventName));
        // Stored even if the reporter was not started, so a later call with the same key returns
        // early.
        Preferences.SetInt(key, 1);
    }

    // ---- popup registry ----

    public void CloseAllactivepopups()
    {
        // Closing a rate popup can run a waiting continuation inside this loop. That code must not
        // add to or remove from Allpopups, because changing a list during foreach throws.
        foreach (var popup in Allpopups)
        {
            if (popup is not { IsDestroyed: false, ActiveSelf: true }) continue;
            popup.SetActive(false);
            CloseAsRatePopup(popup);
        }
    }

    public bool Checkanyactivepopupmethod() => Allpopups.Exists(p => p is { IsDestroyed: false, ActiveSelf: true });

    /// <summary>
    /// Tells only that the device has a carrier or local network connection, not that a server
    /// answers.
    /// </summary>
    public bool isWifi_OR_Data_Availble()
        => Network.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    public void GoToPush()
    {
        // Only an ArgumentException is caught and logged here; any other exception goes on to the
        // caller.
        try { GameRuntime.Current.Scenes.Load("PushController"); }
        catch (ArgumentException e) { Log.Error("GoToPush: " + e.Message); }
    }
}
