using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// The hint buttons of the level: one on the pause page, and one on the fail page once the same level has
/// been lost twice in a row. A hint shows the level's recorded solution (<see cref="HintDemo"/>). It costs a
/// rewarded video, except the first hint of each of the first <see cref="freeFirstHintLevels"/> levels and any
/// hint of a level the player has already won.
/// </summary>
public class HintHandler : Behaviour
{
    [PerLaunch] public static HintHandler? instance;

    /// <summary>Levels up to this one give their first hint without a video (a gentle start).</summary>
    public int freeFirstHintLevels = 3;
    /// <summary>A level already won shows its hint without a video.</summary>
    public bool freeWhenWon = true;
    /// <summary>Losses of the same level in a row before the fail page offers a hint.</summary>
    public int failuresBeforeHint = 2;
    public SceneObject? pauseHintButton;
    public SceneObject? failHintButton;
    public SceneObject? failPage;
    /// <summary>Shown on a hint button when it costs nothing.</summary>
    public SceneObject? pauseFreeBadge;
    public SceneObject? failFreeBadge;

    // Losses of one level in a row, for the whole run: the fail page reloads the scene.
    [PerLaunch] static int _failedLevel;
    [PerLaunch] static int _failures;
    bool _failCounted;
    bool _asking;

    public static string UsedKey(int level) => "HintUsed" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        instance = this;
        HintDemo.Ensure();
    }

    int Level => GameManager.instance?.currentLevelNumber ?? 0;

    /// <summary>Whether the next hint of the level being played costs nothing.</summary>
    public bool IsFree
    {
        get
        {
            int level = Level;
            if (freeWhenWon && (level < LevelChoice.HighestUnlocked || LevelChoice.AllWon)) return true;
            return level >= 1 && level <= freeFirstHintLevels && Preferences.GetInt(UsedKey(level), 0) == 0;
        }
    }

    public static int FailuresInARow(int level) => _failedLevel == level ? _failures : 0;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (failPage is null) return;
        bool failing = failPage.ActiveInHierarchy;
        if (failing && !_failCounted)
        {
            _failCounted = true;
            int level = Level;
            _failures = _failedLevel == level ? _failures + 1 : 1;
            _failedLevel = level;
            Refresh();
        }
        else if (!failing && _failCounted) _failCounted = false;
    }

    void Refresh()
    {
        bool free = IsFree;
        pauseFreeBadge?.SetActive(free);
        failFreeBadge?.SetActive(free);
        failHintButton?.SetActive(FailuresInARow(Level) >= failuresBeforeHint);
    }

    /// <summary>The hint button: free hints play at once; the others after a rewarded video watched to the end.</summary>
    public void HintClick()
    {
        if (_asking || HintDemo.Playing) return;
        int level = Level;
        if (SoundManger.mee is { } snd) snd.BtnBgSound(snd.btn_snd);
        if (IsFree)
        {
            Play(level);
            return;
        }
        var ads = AdManager.instance;
        if (ads is null)
        {
            Log.Info("hint: no rewarded video without the ad layer");
            return;
        }
        _asking = true;
        ads.ShowRewardVideoWithCallback(rewarded =>
        {
            _asking = false;
            // The level may have been left while the video played.
            if (SceneObject.IsDestroyed) return;
            if (rewarded) Play(level);
            else Log.Info("hint: the video was not watched to the end; no hint");
        });
    }

    static void Play(int level)
    {
        Preferences.SetInt(UsedKey(level), Preferences.GetInt(UsedKey(level), 0) + 1);
        HintDemo.Begin(level);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
