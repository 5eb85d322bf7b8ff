using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// Which level the level scene plays. The store keeps the highest unlocked level; the player may also
/// play any open level below it (from the level grid, Retry, Next after a replay), so the choice travels
/// beside the store for the run instead of lowering it.
/// </summary>
public static class LevelChoice
{
    /// <summary>The level asked for; 0 asks for the highest unlocked.</summary>
    [PerLaunch] static int _chosen;

    /// <summary>Asks the next load of the level scene to play <paramref name="level"/> (0: the highest unlocked).</summary>
    public static void Choose(int level) => _chosen = level;

    /// <summary>Plays <paramref name="level"/> from now on, by number (the command line's --level): the highest unlocked
    /// level is raised to it when lower and never lowered, so playing an early level again costs no progress.</summary>
    public static void PlayByNumber(int level)
    {
        if (HighestUnlocked < level) Preferences.SetInt(GameEnums.levelUnlocked, level);
        Choose(level);
    }

    /// <summary>Every level has been won once: the grid keeps all of them open.</summary>
    public static bool AllWon => Preferences.GetString(PrefKeys.UnlockedAllLevels) == "true";

    public static int HighestUnlocked => Preferences.GetInt(GameEnums.levelUnlocked, 0);

    /// <summary>Whether the player may start <paramref name="level"/>.</summary>
    public static bool IsOpen(int level) => level >= 1 && level <= GameInfo.LastLevel && (level <= HighestUnlocked || AllWon);

    /// <summary>The level played after <paramref name="level"/>: the next one, or after the last the one play goes on from.</summary>
    public static int After(int level) => level >= GameInfo.LastLevel ? GameInfo.ReplayFromLevel : level + 1;

    /// <summary>The level a load of the level scene plays: the one chosen while it is open, else the highest unlocked.</summary>
    public static int LevelToPlay()
    {
        // A store that was raised past the last level (an old skip from level 49 did) is wrapped as
        // completing the last level wraps it, instead of opening a level that does not exist.
        if (HighestUnlocked > GameInfo.LastLevel) Wrap();
        return IsOpen(_chosen) ? _chosen : HighestUnlocked;
    }

    /// <summary>
    /// <paramref name="level"/> was won (or skipped): the next level unlocks when it was the highest; past
    /// the last level play goes on from <see cref="GameInfo.ReplayFromLevel"/> with every level open.
    /// True when this wrapped past the last level.
    /// </summary>
    public static bool UnlockAfter(int level)
    {
        int unlocked = HighestUnlocked;
        if (unlocked == level)
        {
            unlocked += 1;
            Preferences.SetInt(GameEnums.levelUnlocked, unlocked);
        }
        if (unlocked <= GameInfo.LastLevel) return false;
        Wrap();
        return true;
    }

    static void Wrap()
    {
        Preferences.SetInt(GameEnums.levelUnlocked, GameInfo.ReplayFromLevel);
        Preferences.SetString(PrefKeys.UnlockedAllLevels, "true");
    }
}
