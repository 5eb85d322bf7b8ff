namespace CragRescue.Game;

// The in-house interstitial video, as the adapter reaches it.
public partial class AllAdsHandler
{
    /// <summary>The in-house video to show: the panel's current slot.</summary>
    static int CurrentGameAdIndex() => GameAdController.Instance?.CurrentGameAdIndex ?? AdManager.instance?.GameAdIndex ?? 0;

    /// <summary>Plays a cached in-house video; false when there is no player.</summary>
    static bool StartVideoClip(string path)
    {
        if (VideoController._instance is not { } player) return false;
        player.Start_VideoClip(path);
        return true;
    }
}
