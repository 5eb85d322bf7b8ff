using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Net;

namespace CragRescue.Platform.Remote;

/// <summary>
/// Where this launch finds the remote configuration folder (the two documents, the menu-ad and more-games
/// pictures, the in-house videos, the web pages). In order: the `--remote URL` option, the "remote" entry of
/// settings.json in the data folder, else the game's own shipped folder served on loopback by
/// <see cref="RemoteServer"/>. `--offline` (or a machine without a network) means no data connection at all.
/// </summary>
public static class RemoteFolder
{
    /// <summary>The shipped folder, under the content folder.</summary>
    public const string ShippedFolder = "remote";

    /// <summary>The settings file of the data folder; its "remote" entry names the folder's address.</summary>
    public const string SettingsFile = "settings.json";

    [PerLaunch] static string? _url;

    /// <summary>The folder's address, ending in "/", or null when none is set (the scene's own addresses stay).</summary>
    public static string? Url => _url;

    /// <summary>Sets the folder's address; refused unless it is an absolute http or https address.</summary>
    public static void Use(string url)
    {
        var why = Http.CheckUrl(url, out var uri);
        if (why is not null) throw new ArgumentException($"the remote folder '{url}' cannot be used: {why}");
        var s = uri!.AbsoluteUri;
        _url = s.EndsWith('/') ? s : s + "/";
    }

    /// <summary>The address of one file of the folder, or null when no folder is set.</summary>
    public static string? UrlOf(string fileName) => _url is null ? null : _url + Uri.EscapeDataString(fileName);

    /// <summary>
    /// Starts the embedded server on a worker when this launch will serve its shipped folder (no address given or
    /// set, not offline), else null. Starting the server takes about a tenth of a second; begun before the window
    /// opens, it is ready by the time <see cref="Configure"/> asks for it. Nothing per launch is touched here.
    /// </summary>
    public static Task<RemoteServer>? StartServing(string? remoteOption, bool offline, string? dataDir, string contentDir)
    {
        if (offline || remoteOption is not null || SettingFrom(dataDir, quiet: true) is not null) return null;
        var shipped = Path.Combine(contentDir, ShippedFolder);
        return Directory.Exists(shipped) ? Task.Run(() => RemoteServer.Start(shipped)) : null;
    }

    /// <summary>
    /// Sets up the launch's remote folder before the first scene. Returns the embedded server when one had to be
    /// started (the caller disposes it at exit), else null. <paramref name="serving"/> is the server
    /// <see cref="StartServing"/> began for the same settings, taken instead of starting one here.
    /// </summary>
    public static RemoteServer? Configure(string? remoteOption, bool offline, string? dataDir, string contentDir, Task<RemoteServer>? serving = null)
    {
        if (offline)
        {
            Network.Override = NetworkReachability.NotReachable;
            Log.Info("offline: no data connection for this launch");
        }
        var configured = remoteOption ?? SettingFrom(dataDir);
        if (configured is not null)
        {
            // A server begun before the settings file changed is not needed after all.
            serving?.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            Use(configured);
            Log.Info($"remote folder: {_url}");
            return null;
        }
        // Offline there is nothing to fetch, so there is nothing to serve either: the launch starts on defaults.
        if (offline) return null;
        var shipped = Path.Combine(contentDir, ShippedFolder);
        if (!Directory.Exists(shipped))
        {
            Log.Error($"no remote folder configured and none shipped at {shipped}");
            return null;
        }
        var server = serving?.GetAwaiter().GetResult() ?? RemoteServer.Start(shipped);
        _url = server.BaseUrl.AbsoluteUri;
        Log.Info($"remote folder: serving {shipped} at {_url}");
        return server;
    }

    static string? SettingFrom(string? dataDir, bool quiet = false)
    {
        if (dataDir is null) return null;
        var file = Path.Combine(dataDir, SettingsFile);
        if (!File.Exists(file)) return null;
        try
        {
            var entry = DataReader.ReadFile(file, SettingsFile)["remote"];
            if (entry is null) return null;
            if (entry.Kind != DataKind.String)
            {
                if (!quiet) Log.Error($"{SettingsFile}:{entry.Line}: \"remote\" must be an address in quotes; it is ignored");
                return null;
            }
            return string.IsNullOrWhiteSpace(entry.AsString) ? null : entry.AsString.Trim();
        }
        catch (DataException e)
        {
            if (!quiet) Log.Error($"{SettingsFile} is not readable, its remote entry is ignored: {e.Message}");
            return null;
        }
    }
}
