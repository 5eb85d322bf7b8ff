namespace CragRescue.Game;

/// <summary>Facts about the game that more than one page needs.</summary>
public static class GameInfo
{
    /// <summary>The application identifier the store pages are addressed by.</summary>
    public const string PackageId = "com.cragrescue.game";

    /// <summary>The name the player's desktop shows for the game (reminders carry it as their title).</summary>
    public const string DisplayName = "Crag Rescue";

    /// <summary>
    /// The game's own page, followed by <see cref="PackageId"/>, where a store link ("market://details?id=…",
    /// the rate button) goes on the desktop; a phone store's web page is no use there. The address is a
    /// setting (<c>--store-page</c>); this is where the game's page lives until its publisher says otherwise.
    /// </summary>
    public const string StorePageBase = "https://crag-rescue.example/store/?id=";

    public const int LastLevel = 49;

    /// <summary>After the last level, play continues from here.</summary>
    public const int ReplayFromLevel = 15;

    public const int CoinsPerLevel = 120;

    /// <summary>Keys that open the treasure room; the ring holds no more.</summary>
    public const int KeysForChest = 3;
}
