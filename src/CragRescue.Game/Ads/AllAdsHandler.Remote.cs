using CragRescue.Engine;

namespace CragRescue.Game;

// The in-house interstitial video: looked after on the remote branch. Placeholders until that work lands.
public partial class AllAdsHandler
{
    /// <summary>The in-house video to show. PLACEHOLDER (remote): GameAdController.Instance.CurrentGameAdIndex.</summary>
    static int CurrentGameAdIndex() => AdManager.instance?.GameAdIndex ?? 0;

    /// <summary>Plays a cached in-house video; false when there is no player. PLACEHOLDER (remote):
    /// VideoController.instance.Start_VideoClip(path).</summary>
    static bool StartVideoClip(string path)
    {
        Log.Info("no in-house video player for " + path);
        return false;
    }
}
