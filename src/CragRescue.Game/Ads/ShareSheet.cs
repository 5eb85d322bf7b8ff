using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>The share actions' way out of the game, through the launch's <see cref="IShareSheet"/>.</summary>
public static class ShareSheet
{
    [PerLaunch] static IShareSheet? _sheet;

    public static IShareSheet Sheet
    {
        get => _sheet ??= new ToastShareSheet();
        set => _sheet = value;
    }

    [PerLaunch] static List<string>? _shared;

    /// <summary>The links shared in this launch, in order.</summary>
    public static IReadOnlyList<string> Shared => _shared ??= new();

    public static void Share(string? link)
    {
        link ??= "";
        (_shared ??= new()).Add(link);
        Log.Info("share " + link);
        Sheet.Share(link);
    }

    public static void ShareIt(int rewardDesc)
    {
        (_shared ??= new()).Add(AdManager.instance?.ShareUrl ?? "");
        Sheet.ShareIt(rewardDesc);
    }
}
