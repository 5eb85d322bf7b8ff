using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>The progress counters of the game, each a direct read or write of one stored key.</summary>
public static class GameEnums
{
    /// <summary>The key of the highest unlocked level; everyone uses this field instead of the literal.</summary>
    public static readonly string levelUnlocked = "levelUnlocked";

    public static int totalCoins
    {
        get => Preferences.GetInt("totalcoins", 0);
        set => Preferences.SetInt("totalcoins", value);
    }

    /// <summary>Adds to the coin balance (or takes away, with a negative amount), stopping at 0 and at the largest
    /// balance a counter holds instead of wrapping round.</summary>
    public static void AddCoins(int amount) => totalCoins = (int)Math.Clamp((long)totalCoins + amount, 0, int.MaxValue);

    public static int runOnce
    {
        get => Preferences.GetInt("runOnce", 0);
        set => Preferences.SetInt("runOnce", value);
    }

    public static int currentPlayer
    {
        get => Preferences.GetInt("currentPlayer", 0);
        set => Preferences.SetInt("currentPlayer", value);
    }

    public static int keyCollected
    {
        get => Preferences.GetInt("keyCollected", 0);
        set => Preferences.SetInt("keyCollected", value);
    }

    public static int charUnlockHelpHandIndex
    {
        get => Preferences.GetInt("charUnlockHelpHandIndex", 0);
        set => Preferences.SetInt("charUnlockHelpHandIndex", value);
    }
}
