namespace CragRescue.Game;

/// <summary>Facts about the game that more than one page needs.</summary>
public static class GameInfo
{
    /// <summary>The application identifier the store pages are addressed by.</summary>
    public const string PackageId = "com.cragrescue.game";

    /// <summary>The name the player's desktop shows for the game (reminders carry it as their title).</summary>
    public const string DisplayName = "Crag Rescue";

    public const int LastLevel = 49;

    /// <summary>After the last level, play continues from here.</summary>
    public const int ReplayFromLevel = 15;

    public const int CoinsPerLevel = 120;

    /// <summary>Keys that open the treasure room; the ring holds no more.</summary>
    public const int KeysForChest = 3;
}
