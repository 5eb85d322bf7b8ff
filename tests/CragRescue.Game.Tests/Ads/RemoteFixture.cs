using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Platform.Remote;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// A remote folder in a temporary directory served by the game's own embedded server, and launches that read
/// it: each launch has the ad manager, the adapter and the configuration loader on one object, as the first
/// scene has them, and a data folder that outlives it (for the cached videos and the stored names).
/// </summary>
public sealed class RemoteFixture : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("cr-remote-").FullName;
    public string Data { get; } = Directory.CreateTempSubdirectory("cr-remote-data-").FullName;
    public RemoteServer Server { get; }

    public RemoteFixture(bool shipped = true)
    {
        Log.EchoToConsole = false;
        if (shipped) CopyShipped(Folder);
        Server = RemoteServer.Start(Folder);
    }

    public static void CopyShipped(string into)
    {
        var from = Path.Combine(ContentLocator.Find(), RemoteFolder.ShippedFolder);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(into, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, true);
        }
    }

    public string Url(string file = "") => Server.BaseUrl + file;

    public void Write(string file, string text)
    {
        var path = Path.Combine(Folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A launch against this folder (or <paramref name="folderUrl"/>); the loader starts on the first step.</summary>
    public RemoteLaunch Launch(string? folderUrl = null, Action<AdManager>? setUp = null, bool offline = false)
        => new(this, folderUrl ?? Url(), setUp, offline);

    public void Dispose()
    {
        Server.Dispose();
        foreach (var d in new[] { Folder, Data })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}

public sealed class RemoteLaunch : IDisposable
{
    public HeadlessHost Host { get; }
    public AdManager Ads { get; }
    public AllAdsHandler Adapter { get; }
    public XMLLoadHandler Xml { get; }

    public RemoteLaunch(RemoteFixture fixture, string folderUrl, Action<AdManager>? setUp, bool offline)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDir = fixture.Data });
        RemoteFolder.Configure(folderUrl, offline, null, ContentLocator.Find());
        var o = new SceneObject("AdManager");
        Ads = o.AddComponent<AdManager>();
        AdManager.instance ??= Ads;
        Ads.Game_Category = AdManager.GameCategory.Casual;
        Ads.MenuAdUrl = "http://example.invalid/Casual.xml";
        Ads.AllCommonUrl = "http://example.invalid/allcomman.xml";
        setUp?.Invoke(Ads);
        Adapter = o.AddComponent<AllAdsHandler>();
        AllAdsHandler.instance ??= Adapter;
        Xml = o.AddComponent<XMLLoadHandler>();
    }

    /// <summary>Steps frames (with the wall clock running, for the real requests) until the loader has
    /// nothing left in flight, or <paramref name="seconds"/> have passed.</summary>
    public void Settle(double seconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Host.Step(2);
        int quiet = 0;
        while (DateTime.UtcNow < until && quiet < 3)
        {
            Host.Step();
            quiet = Xml.PendingRequests == 0 ? quiet + 1 : 0;
            if (quiet == 0) Thread.Sleep(2);
        }
        if (Xml.PendingRequests > 0) throw new TimeoutException("the loader was still waiting for " + Xml.PendingRequests + " requests");
    }

    public bool Logged(string text) => Log.Contains(text);

    public void Dispose() => Host.Dispose();
}
