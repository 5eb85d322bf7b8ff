using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>The progress counters of the game, each a direct read or write of one stored key.</summary>
public static class GameEnums
{
    /// <summary>The key of the highest unlocked level; everyone uses this field instead of the literal.</summary>
    public static readonly string levelUnlocked = PrefKeys.LevelUnlocked;

    public static int totalCoins
    {
        get => Preferences.GetInt(PrefKeys.TotalCoins, 0);
        set => Preferences.SetInt(PrefKeys.TotalCoins, value);
    }

    /// <summary>Adds to the coin balance (or takes away, with a negative amount), stopping at 0 and at the largest
    /// balance a counter holds instead of wrapping round.</summary>
    public static void AddCoins(int amount) => totalCoins = (int)Math.Clamp((long)totalCoins + amount, 0, int.MaxValue);

    public static int runOnce
    {
        get => Preferences.GetInt(PrefKeys.RunOnce, 0);
        set => Preferences.SetInt(PrefKeys.RunOnce, value);
    }

    public static int currentPlayer
    {
        get => Preferences.GetInt(PrefKeys.CurrentPlayer, 0);
        set => Preferences.SetInt(PrefKeys.CurrentPlayer, value);
    }

    public static int keyCollected
    {
        get => Preferences.GetInt(PrefKeys.KeyCollected, 0);
        set => Preferences.SetInt(PrefKeys.KeyCollected, value);
    }

    public static int charUnlockHelpHandIndex
    {
        get => Preferences.GetInt(PrefKeys.CharUnlockHelpHandIndex, 0);
        set => Preferences.SetInt(PrefKeys.CharUnlockHelpHandIndex, value);
    }
}

/// <summary>The name of every stored preference the game reads or writes, each written once here. The names are
/// the ones players' saved files already hold: never correct their spelling or case.</summary>
public static class PrefKeys
{
    public const string LevelUnlocked = "levelUnlocked";
    public const string TotalCoins = "totalcoins";
    /// <summary>1 once the climbers' prices have been written.</summary>
    public const string RunOnce = "runOnce";
    public const string CurrentPlayer = "currentPlayer";
    public const string KeyCollected = "keyCollected";
    public const string CharUnlockHelpHandIndex = "charUnlockHelpHandIndex";
    /// <summary>The climbers' prices, 0 for each one bought (an int array).</summary>
    public const string CharacterPrices = "unlockedX";
    /// <summary>Sound effects volume: 0.8 on, 0 off.</summary>
    public const string Sound = "Sndd";
    /// <summary>Music volume: 0.8 on, 0 off.</summary>
    public const string Music = "Music";
    /// <summary>"on" or "off".</summary>
    public const string Vibrate = "vibrate";
    /// <summary>"true" once every level has been won.</summary>
    public const string UnlockedAllLevels = "unlockedalllevels";
    public const string IsRated = "IsRated";
    public const string LikeEvent = "FBlikeEvent";
}
