using CragRescue.Engine;

namespace CragRescue.Game;

// The remote configuration and the in-house videos: looked after on the remote branch. Everything below is a
// placeholder until that work lands; the configuration reader writes the ad manager's fields directly.
public partial class AdManager
{
    /// <summary>The folder the configuration documents are served from. PLACEHOLDER (remote): the setting.</summary>
    static string RemoteFolderUrl() => "";

    /// <summary>The common document has been read this launch. PLACEHOLDER (remote): XMLLoadHandler.Instance.IsXmlDataLoaded.</summary>
    static bool IsXmlDataLoaded() => false;

    /// <summary>Asks the in-house video player to load the current video. PLACEHOLDER (remote): VideoController.instance.LoadGameAd().</summary>
    void LoadGameAd() => Log.Info("LoadGameAd: there is no in-house video player");
}
