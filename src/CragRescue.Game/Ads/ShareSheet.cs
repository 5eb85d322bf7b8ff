using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// The share actions' way out of the game. A phone shows its share sheet; the desktop has none, so the
/// link goes where the player can paste it and a toast says so.
/// </summary>
public static class ShareSheet
{
    [PerLaunch] static List<string>? _shared;

    /// <summary>The links shared in this launch, in order.</summary>
    public static IReadOnlyList<string> Shared => _shared ??= new();

    public static void Share(string? link)
    {
        link ??= "";
        (_shared ??= new()).Add(link);
        Log.Info("share " + link);
        AdManager.instance?.ShowToast("Link copied - paste it to share");
    }

    public static void ShareIt(int rewardDesc) => Share(AdManager.instance?.ShareUrl);
}
