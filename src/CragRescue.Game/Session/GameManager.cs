using System.Collections;
using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Device;
using CragRescue.Engine.Input;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tweening;
using CragRescue.Engine.UI;

namespace CragRescue.Game;

/// <summary>
/// The level scene's controller: plays the highest unlocked level with the selected character, owns the
/// start-screen clouds, the pause page and its settings, the result pages and their buttons, the chest
/// page switch, explosions, and the sequence that runs when the character reaches the finish.
/// </summary>
public class GameManager : Behaviour
{
    [PerLaunch] public static GameManager? instance;
    public int currentLevelNumber;
    public int currentCharNum;
    public SceneObject[] allLevels = Array.Empty<SceneObject>();
    [PerLaunch] public static int currentLevel;
    public SceneObject? levelCompletePage, levelFailPage, pausepage, charunlockpage, FinalPage;
    public SceneObject? bombExplosion;
    public CharacterController? mainCharControllerObj;
    public Behaviour? Camobj;
    public SceneObject? load_pg;
    public Animator? loadSet;
    public Animator? lFset;
    public SceneObject? WinParticles, WinParticles2;
    public int playedlevel;
    public Behaviour? obiRender;
    public Text? lvlNumTxt, lftxt, pauselvlTxt;
    public SceneObject[] star_obj = Array.Empty<SceneObject>();
    public Text? lccoinstText;
    public Image? levelPercentageBar;
    [PerLaunch] public static float levelPercentage;
    public SceneObject[] keys = Array.Empty<SceneObject>();
    public Sprite? collectedKeySprite;
    [PerLaunch] public static int keycollectIndex;
    public Animator? keyCollectedAnim;
    public SceneObject[] AllEnvi = Array.Empty<SceneObject>();
    public int keylevel = 2;
    public SceneObject? nextBtn, openChestBtn;
    public SceneObject? chestPage;
    public SceneObject? bossFightObj;
    public Sprite? bossFightSprite;
    public Image? nextBtnS;
    public SceneObject? bossFightText;
    public SceneObject? characterSelectionBtn;
    public SceneObject? lcHelpHand, charHlepHand;
    public Animator? cloudAnim;
    [PerLaunch] public static int clearedlvlDots;
    public SceneObject? CoinParticleObj, refcirc;
    public int McoinVal;
    [PerLaunch] public static bool is杀怪物;
    public bool incrementLevelPercentage;
    /// <summary>The dots the complete page shows lit; counted into <see cref="clearedlvlDots"/> when the bar has grown.</summary>
    int dotsShown;
    public SceneObject[] clearedDots = Array.Empty<SceneObject>();
    [PerLaunch] public static bool OnDone;
    public SceneObject? Sound_on, Sound_off, Music_on, Music_off, Vibarate_on, Vibrate_off;

    [PerLaunch]
    static void FirstValues() => currentLevel = 1;

    static SoundManger? Snd => SoundManger.mee;

    // ---- start of a level ----

    protected override void OnCreate()
    {
        currentCharNum = GameEnums.currentPlayer;
        currentLevelNumber = PlayableFrom(LevelChoice.LevelToPlay());
        Log.Info($"level {currentLevelNumber} character {currentCharNum}");
        if (is杀怪物)
        {
            bossFightObj?.SetActive(true);
            Invoke(nameof(Disable杀怪物Obj), 3f);
            if (bossFightText is not null)
                Tween.MoveFrom(bossFightText, new Vector3(-1500, Tween.Keep, Tween.Keep), time: 1f, ease: Ease.OutBack, isLocal: true);
        }
        StartScreenUp();
        foreach (var e in AllEnvi) e?.SetActive(false);
        Time.TimeScale = 1;
        instance = this;
        UIPagesHandler.from_game = false;
        BackKey.Fallback(SceneObject, BackInLevel);
        if (keys.Length > 0) _emptyKeySprite = keys[0]?.GetComponent<Image>()?.Sprite;
        ShowHeldKeys();
    }

    /// <summary>The key ring's empty slot, as the scene draws it before any key is held.</summary>
    Sprite? _emptyKeySprite;

    /// <summary>Draws the keys held as held and the rest as empty slots, so the ring shows what the chest room can spend.</summary>
    public void ShowHeldKeys()
    {
        int held = GameEnums.keyCollected;
        for (int i = 0; i < keys.Length; i++) SetSprite(keys[i], i < held ? collectedKeySprite : _emptyKeySprite);
    }

    protected override void OnStart()
    {
        OnDone = false;
        currentLevel = currentLevelNumber;
        playedlevel = currentLevel;
        foreach (var l in allLevels) l?.SetActive(false);
        if (currentLevel - 1 >= 0 && currentLevel - 1 < allLevels.Length) allLevels[currentLevel - 1]?.SetActive(true);
        else Log.Error($"level {currentLevel} is not in the level scene");

        mainCharControllerObj = FindObjectOfType<CharacterController>();
        if (mainCharControllerObj is not null)
        {
            var chars = mainCharControllerObj.allChars;
            foreach (var c in chars) c?.SetActive(false);
            if (currentCharNum >= 0 && currentCharNum < chars.Length) chars[currentCharNum]?.SetActive(true);
            else if (chars.Length > 0) chars[0]?.SetActive(true);
            var follower = mainCharControllerObj.GetComponent<Engine.Paths.PathFollower>();
            if (follower is not null) follower.PathEnded += OnPlayerPathEnded;
        }

        var level = LevelData.instance;
        if (level is not null && level.iswaterLevel && obiRender is not null) obiRender.Enabled = true;
        AdManager.instance?.RunActions(AdManager.PageType.InGame, currentLevelNumber, 0);
        if (Snd is not null) Snd.PlayBgSound(Snd.Playbg_snd);
    }

    void OnPlayerPathEnded(Engine.Paths.PathFollower f)
    {
        if (f.IsPlayer) LevelEndSequence();
    }

    /// <summary>
    /// A level whose file is refused cannot be played (asking is what reads and checks a level's file, the first time):
    /// the road goes on with the next level that can, as a skipped level would, so one broken file never blocks the
    /// levels after it.
    /// </summary>
    int PlayableFrom(int level)
    {
        if (!Refused(level)) return level;
        int next = level;
        while (next <= allLevels.Length && Refused(next)) next++;
        if (next > allLevels.Length) for (next = level; next >= 1 && Refused(next); next--) { }
        if (next < 1) return level;
        Log.Error($"level {level} cannot be played ({allLevels[level - 1].LoadProblem}); level {next} is played instead");
        if (next > level && Preferences.GetInt(GameEnums.levelUnlocked, 0) == level) Preferences.SetInt(GameEnums.levelUnlocked, next);
        return next;
    }

    bool Refused(int level) => level >= 1 && level <= allLevels.Length && allLevels[level - 1]?.LoadProblem is not null;

    public void Disable杀怪物Obj()
    {
        bossFightObj?.SetActive(false);
        is杀怪物 = false;
    }

    // ---- the end of a level ----

    /// <summary>Whether this level has had its result (won or lost); a level ends once.</summary>
    public bool LevelOver { get; private set; }

    /// <summary>Claims the level's one result: false when it already ended, and the caller then does nothing.</summary>
    public bool TryEndLevel()
    {
        if (LevelOver) return false;
        LevelOver = true;
        return true;
    }

    /// <summary>Runs when the character's follower reaches the end of its path.</summary>
    public void LevelEndSequence()
    {
        if (!TryEndLevel()) return;
        // A hint's demonstration reaching the finish pays and unlocks nothing: the climber rides off and the
        // level starts again for the player.
        if (HintDemo.Intercepts())
        {
            ReachedDestination();
            return;
        }
        keycollectIndex += 1;
        if (keycollectIndex == keylevel)
        {
            StartRoutine(CollecteKey(0));
            Invoke(nameof(StartScreenDown), 1f);
            AfterRatePopup(() => StartRoutine(ShowLevelCompletePage(2.0f)));
            keycollectIndex = 0;
        }
        else
        {
            StartScreenDown();
            AfterRatePopup(() => StartRoutine(ShowLevelCompletePage(1.5f)));
        }
        ReachedDestination();
    }

    /// <summary>The complete page waits for the rate popup when one is due after this level. A level
    /// played without the ad layer (started on its own) has none, and goes on at once.</summary>
    void AfterRatePopup(Action next)
    {
        var ad = AdManager.instance;
        if (ad is null) next();
        else ad.ShowRatePopWithCallback(currentLevelNumber, () => next());
    }

    public void ReachedDestination()
    {
        var ch = mainCharControllerObj ?? CharacterController.instance;
        if (ch is null) return;
        ch.myPlayerState = CharacterController.PlayerState.reachDestination;
        var ship = LevelData.instance?.finishShip;
        if (ship is not null) Tween.MoveBy(ship.SceneObject, new Vector3(0, 10, 0), time: 5f, ease: Ease.OutQuart);
        if (Snd is not null) Snd.boatSound(Snd.ship_snd);
        ch.myAnim?.SetTrigger("Idle");
        if (ship is not null) ch.Transform.SetParent(ship);
    }

    public void StartScreenUp()
    {
        if (cloudAnim is null) return;
        cloudAnim.SceneObject.SetActive(true);
        cloudAnim.SetTrigger("In");
    }

    public void StartScreenDown()
    {
        cloudAnim?.SetTrigger("Out");
        Invoke(nameof(StartScreenUp), 1.5f);
    }

    public void StartScreenDown2() => cloudAnim?.SetTrigger("Out");

    public void ExplodeBomb(Vector3 pos)
    {
        Log.Info("blast");
        if (bombExplosion is not null)
        {
            // Made where the blast is: the effect bursts the moment it is made, so a copy made here and
            // moved afterwards would throw its whole burst at the level controller.
            var fx = SceneObject.Clone(bombExplosion, pos, Quaternion.Identity);
            fx.Transform.Position = pos;
        }
        if (Snd is not null) Snd.EffectSound(Snd.bomb_snd);
    }

    // ---- result pages ----

    public IEnumerator ShowLevelCompletePage(float _delay)
    {
        if (Snd is not null) Snd.Effect2Sound(Snd.preLc_snd);
        OnDone = true;
        AdManager.instance?.RunActions(AdManager.PageType.LCPage, currentLevelNumber, 0);
        yield return new WaitSeconds(_delay);

        if (Snd is not null) { Snd.Effect2Sound(Snd.Lc_snd); Snd.StopBgSound(); }
        if (GameEnums.keyCollected == GameInfo.KeysForChest)
        {
            nextBtn?.SetActive(false);
            openChestBtn?.SetActive(true);
        }
        // The dot is only counted with the bar's growth (OnUpdate): a page left before the bar is full keeps
        // both at the progress of before, so they never disagree.
        dotsShown = clearedlvlDots + 1;
        if (levelPercentage >= 0.9f)
        {
            levelPercentage = -0.24f;
            clearedlvlDots = dotsShown = 0;
        }
        if (levelPercentageBar is not null) levelPercentageBar.FillAmount = Mathf.Clamp01(levelPercentage);
        for (int i = 0; i < dotsShown && i < clearedDots.Length; i++) clearedDots[i]?.SetActive(true);
        if (refcirc is not null && dotsShown < clearedDots.Length && clearedDots[dotsShown] is not null)
            refcirc.Transform.LocalPosition = clearedDots[dotsShown].Transform.LocalPosition;
        incrementLevelPercentage = true;
        SetText(lvlNumTxt, "关卡" + playedlevel.ToString(CultureInfo.InvariantCulture));
        yield return new WaitSeconds(0.2f);

        WinParticles?.SetActive(false);
        levelCompletePage?.SetActive(true);
        yield return new WaitSeconds(0.2f);

        if (LevelChoice.UnlockAfter(currentLevelNumber)) FinalPage?.SetActive(true);
        if (Preferences.GetString(PrefKeys.UnlockedAllLevels) == "true") SetText(lvlNumTxt, " ");
        int before = GameEnums.totalCoins;
        SetText(lccoinstText, before.ToString(CultureInfo.InvariantCulture));
        GameEnums.AddCoins(GameInfo.CoinsPerLevel);
        yield return new WaitSeconds(0.25f);

        Star(0, s => s.EnemySound(s.s1_snd));
        yield return new WaitSeconds(0.25f);
        Star(1, s => s.EffectSound(s.s2_snd));
        yield return new WaitSeconds(0.25f);
        Star(2, s => s.EnemySound(s.s3_snd));
        yield return new WaitSeconds(0.25f);

        WinParticles2?.SetActive(true);
        if (dotsShown == 0)
        {
            if (currentLevelNumber > 7) charunlockpage?.SetActive(true);
            if (GameEnums.charUnlockHelpHandIndex == 0)
            {
                charHlepHand?.SetActive(true);
                GameEnums.charUnlockHelpHandIndex = 1;
            }
            else charHlepHand?.SetActive(false);
        }
        yield return new WaitSeconds(0.5f);

        CoinParticleObj?.SetActive(true);
        yield return new WaitSeconds(0.2f);

        int balance = GameEnums.totalCoins;
        Tween.ValueTo(SceneObject, balance - GameInfo.CoinsPerLevel, balance, tweenOnUpdateCallBack, time: 1f, ease: Ease.OutQuad);
        lcHelpHand?.SetActive(currentLevelNumber < 5);
    }

    void Star(int i, Action<SoundManger> sound)
    {
        if (i < star_obj.Length) star_obj[i]?.SetActive(true);
        if (Snd is not null) sound(Snd);
    }

    public void tweenOnUpdateCallBack(int newValue)
    {
        McoinVal = newValue;
        SetText(lccoinstText, newValue.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnUpdate()
    {
        if (!incrementLevelPercentage || levelPercentageBar is null) return;
        float fill = levelPercentageBar.FillAmount + Time.DeltaTime * 0.12f;
        levelPercentageBar.FillAmount = Mathf.Clamp01(fill);
        if (fill >= levelPercentage + 0.24f)
        {
            levelPercentageBar.FillAmount = Mathf.Clamp01(levelPercentage + 0.25f);
            levelPercentage = levelPercentageBar.FillAmount;
            clearedlvlDots = dotsShown;
            incrementLevelPercentage = false;
        }
        if (levelPercentage >= 0.9f)
        {
            if (nextBtnS is not null)
            {
                nextBtnS.Sprite = bossFightSprite;
                var caption = nextBtnS.Transform.ChildCount > 0 ? nextBtnS.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;
                SetText(caption, "杀怪物 ");
            }
            is杀怪物 = true;
        }
        if (levelPercentage <= 0) levelPercentage = 0;
    }

    public IEnumerator ShowLevelFailPage(float _delay)
    {
        if (HintDemo.Intercepts()) yield break;
        if (Preferences.GetString(PrefKeys.Vibrate) == "on") Vibration.Vibrate();
        // The moment before the fail page opens has an interstitial slot of its own.
        AdManager.instance?.RunActions(AdManager.PageType.PreLF, 1, 0);
        AdManager.instance?.RunActions(AdManager.PageType.LFPage, currentLevelNumber, 0);
        OnDone = true;
        yield return new WaitSeconds(_delay);
        levelFailPage?.SetActive(true);
        lFset?.SetTrigger("TweenIn");
        SetText(lftxt, Preferences.GetString(PrefKeys.UnlockedAllLevels) == "true" ? " " : "关卡" + playedlevel.ToString(CultureInfo.InvariantCulture));
        if (Snd is not null) { Snd.Effect2Sound(Snd.Lf_snd); Snd.StopBgSound(); }
    }

    public IEnumerator CollecteKey(float delay)
    {
        yield return new WaitSeconds(delay);
        // The chest is offered at exactly three keys and a room left unused keeps them: a key earned on
        // top of a full ring would lift the count past three and the chest would never be offered again.
        int count = Math.Min(GameEnums.keyCollected + 1, GameInfo.KeysForChest);
        GameEnums.keyCollected = count;
        if (Snd is not null) Snd.EnemySound(Snd.Key_found1);
        if (keyCollectedAnim is not null)
        {
            var t = keyCollectedAnim.Transform;
            if (t.ChildCount > 1) t.GetChild(1).SceneObject.SetActive(true);
        }
        Log.Error("keycollected : " + count);
        keyCollectedAnim?.SetTrigger("KeyAnim" + count.ToString(CultureInfo.InvariantCulture));
        yield return new WaitSeconds(4f);
        if (Snd is not null) Snd.EnemySound(Snd.Key_found);
        if (count - 1 < keys.Length) SetSprite(keys[count - 1], collectedKeySprite);
    }

    public void NothanksCharUnlock()
    {
        if (charunlockpage is null) return;
        charunlockpage.GetComponent<MoveMe>()?.TweenOut();
        Destroy(charunlockpage, 2f);
    }

    // ---- buttons ----

    public void NextLevel(bool NeedAd)
    {
        LevelChoice.Choose(LevelChoice.After(currentLevelNumber));
        StartScreenDown2();
        UIPagesHandler.from_game = true;
        WinParticles2?.SetActive(false);
        ButtonSound();
        if (NeedAd) AdManager.instance?.RunActions(AdManager.PageType.LC, currentLevelNumber, GameEnums.totalCoins);
        Invoke(nameof(AfterNextClicked), 1f);
    }

    public void AfterNextClicked() => Scene.LoadAsync(UIPagesHandler.IngameScene);

    public void RetryLevel()
    {
        LevelChoice.Choose(currentLevelNumber);
        Time.TimeScale = 1;
        ButtonSound();
        AdManager.instance?.RunActions(AdManager.PageType.LC, currentLevelNumber, GameEnums.totalCoins);
        StartScreenDown2();
        UIPagesHandler.from_game = true;
        levelFailPage?.GetComponent<MoveMe>()?.TweenOut();
        Invoke(nameof(AfterNextClicked), 1f);
    }

    /// <summary>Skipping asks for a rewarded video; only a video watched to its end skips the level.</summary>
    public void SkipLevel(bool showadd)
    {
        ButtonSound();
        AdManager.instance?.ShowRewardVideoWithCallback(rewarded =>
        {
            if (rewarded) SkipGranted(showadd);
        });
    }

    /// <summary>What a granted skip does: the level counts as won for unlocking (wrapping after the last
    /// level as a win there does), and play goes on with the level after it.</summary>
    public void SkipGranted(bool showadd)
    {
        LevelChoice.UnlockAfter(currentLevelNumber);
        NextLevel(showadd);
    }

    public void Resetlv()
    {
        LevelChoice.Choose(currentLevelNumber);
        Time.TimeScale = 1;
        Scene.Load(UIPagesHandler.IngameScene);
    }

    public void OpenPause()
    {
        SetText(pauselvlTxt, "关卡" + playedlevel.ToString(CultureInfo.InvariantCulture));
        Time.TimeScale = 0;
        pausepage?.SetActive(true);
        SettingImages();
    }

    /// <summary>The back key during play, when no page of the level is open: it pauses, as the pause button does.
    /// Once the level has ended the result pages have no back, so the key is left alone.</summary>
    void BackInLevel()
    {
        if (OnDone || pausepage is null || pausepage.ActiveSelf) return;
        OpenPause();
    }

    public void ClosePause()
    {
        Time.TimeScale = 1;
        pausepage?.SetActive(false);
    }

    public void SettingImages()
    {
        Show(Sound_on, Sound_off, Preferences.GetFloat(PrefKeys.Sound) == 0.8f);
        Show(Music_on, Music_off, Preferences.GetFloat(PrefKeys.Music) == 0.8f);
        Show(Vibarate_on, Vibrate_off, Preferences.GetString(PrefKeys.Vibrate) == "on");
    }

    static void Show(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    public void SoundOnOff() { Snd?.Snd_onoff(); SettingImages(); }
    public void MusicOnOff() { Snd?.Music_onoff(); SettingImages(); }
    public void VibrateOnOff() { Snd?.Vibrate_onoff(); SettingImages(); }

    public void OpenUpgradePage()
    {
        ButtonSound();
        UIPagesHandler.from_game = true;
        Scene.Load("1Menu");
    }

    public void rateUs()
    {
        ButtonSound();
        Preferences.SetString(PrefKeys.IsRated, "true");
        Urls.Open("market://details?id=" + GameInfo.PackageId);
    }

    public void privacy()
    {
        ButtonSound();
        AdManager.instance?.Privacypolicybuttonfunction();
    }

    public void FbLike()
    {
        ButtonSound();
        FBLikeNewHandler.LikeAndShare();
    }

    public void OpenChest()
    {
        chestPage?.SetActive(true);
        WinParticles2?.SetActive(false);
    }

    public void CloseChest()
    {
        chestPage?.SetActive(false);
        nextBtn?.SetActive(true);
        openChestBtn?.SetActive(false);
    }

    public void Close_Load()
    {
        load_pg?.SetActive(true);
        loadSet?.SetTrigger("TweenOut2");
    }

    public void loadscn() => Scene.Load("2loading");

    public void DummyLC()
    {
        Log.Info("assd");
        LevelEndSequence();
    }

    void ButtonSound()
    {
        if (Snd is not null) Snd.BtnBgSound(Snd.btn_snd);
    }

    static void SetText(Text? t, string value)
    {
        if (t is not null) t.Value = value;
    }

    static void SetSprite(SceneObject? o, Sprite? sprite)
    {
        var img = o?.GetComponent<Image>();
        if (img is not null) img.Sprite = sprite;
    }
}
