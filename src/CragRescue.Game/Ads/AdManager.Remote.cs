using CragRescue.Platform.Remote;

namespace CragRescue.Game;

// What the ad manager takes from the remote configuration and the in-house videos.
public partial class AdManager
{
    /// <summary>The folder the configuration documents are served from: the launch's setting (the command line,
    /// settings.json, or the embedded server of the shipped folder); empty when there is none.</summary>
    static string RemoteFolderUrl() => RemoteFolder.Url ?? "";

    /// <summary>The common document has been read to its end in this launch.</summary>
    static bool IsXmlDataLoaded() => XMLLoadHandler.Instance?.IsXmlDataLoaded ?? false;

    /// <summary>Asks the in-house video player to load (download if missing) the current video.</summary>
    void LoadGameAd() => VideoController._instance?.LoadGameAd();
}
