using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace CragRescue.Platform.Remote;

/// <summary>
/// A static file server for the remote configuration folder, on 127.0.0.1 only. The game starts one on its
/// shipped folder when no other address is configured, so a launch fetches its documents, pictures and videos
/// over real HTTP exactly as it would from a web server or CDN; `serve-remote` runs one on its own.
/// Only the files of the folder are served (the file provider refuses paths that leave it, dot files and
/// unknown file types); nothing is listed, nothing is written.
/// </summary>
public sealed class RemoteServer : IDisposable
{
    readonly WebApplication _app;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _requests;

    RemoteServer(WebApplication app, Uri baseUrl, string folder, System.Collections.Concurrent.ConcurrentDictionary<string, int> requests)
    {
        _app = app;
        _requests = requests;
        BaseUrl = baseUrl;
        Folder = folder;
    }

    /// <summary>The folder's address, ending in "/": documents are BaseUrl + "allcomman.xml" and so on.</summary>
    public Uri BaseUrl { get; }

    public string Folder { get; }

    /// <summary>How many requests asked for <paramref name="path"/> ("/allcomman.xml"), served or not.</summary>
    public int RequestsFor(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Serves <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/> (0 = a free port the system picks).</summary>
    public static RemoteServer Start(string folder, int port = 0)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder to serve at {root}");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "a port is 0 to 65535");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.Limits.MaxRequestBodySize = 0;
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var requests = new System.Collections.Concurrent.ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        app.Use((c, next) =>
        {
            requests.AddOrUpdate(c.Request.Path.Value ?? "/", 1, (_, n) => n + 1);
            return next(c);
        });
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".xml"] = "application/xml; charset=utf-8";
        types.Mappings[".html"] = "text/html; charset=utf-8";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
            // Every launch fetches afresh: a changed document must not hide behind a cache.
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Run(c =>
        {
            c.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        app.StartAsync().GetAwaiter().GetResult();

        var address = app.Urls.Select(u => new Uri(u)).First();
        var baseUrl = new Uri($"http://127.0.0.1:{address.Port}/");
        return new RemoteServer(app, baseUrl, root, requests);
    }

    public void Dispose()
    {
        using var give = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { _app.StopAsync(give.Token).GetAwaiter().GetResult(); }
        finally { _app.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
