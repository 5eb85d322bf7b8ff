using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CragRescue.Game.Tests.Services;

/// <summary>A small web server on loopback that serves the pages a test gives it, slowly when asked.</summary>
public sealed class PageServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Dictionary<string, (string Type, byte[] Body, int DelayMs)> _pages = new();
    readonly CancellationTokenSource _stop = new();

    public int Port { get; }

    public PageServer()
    {
        // HttpListener needs a port number in its prefix, so a probe on port 0 lets the system
        // pick a free one and is stopped before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Add(string path, string body, string type = "text/html; charset=utf-8", int delayMs = 0)
        => Add(path, Encoding.UTF8.GetBytes(body), type, delayMs);

    public string Add(string path, byte[] body, string type, int delayMs = 0)
    {
        // The key gets exactly one leading slash to match AbsolutePath: "p" and "/p" both become
        // "/p". Adding a path again replaces its page.
        lock (_pages) _pages["/" + path.TrimStart('/')] = (type, body, delayMs);
        return Url(path);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait throw, which is how the loop ends on Dispose.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    (string Type, byte[] Body, int DelayMs) page;
                    bool found;
                    lock (_pages) found = _pages.TryGetValue(ctx.Request.Url!.AbsolutePath, out page);
                    if (!found) { ctx.Response.StatusCode = 404; ctx.Response.Close(); return; }
                    if (page.DelayMs > 0) await Task.Delay(page.DelayMs, _stop.Token);
                    ctx.Response.ContentType = page.Type;
                    ctx.Response.ContentLength64 = page.Body.Length;
                    await ctx.Response.OutputStream.WriteAsync(page.Body);
                    ctx.Response.Close();
                }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
