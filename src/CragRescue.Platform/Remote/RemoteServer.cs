using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CragRescue.Platform.Remote;

/// <summary>
/// A static file server for the remote configuration folder, on 127.0.0.1 only. The game starts one on its
/// shipped folder when no other address is configured, so a launch fetches its documents, pictures and videos
/// over real HTTP exactly as it would from a web server or CDN; `serve-remote` runs one on its own.
/// It is our own small HTTP/1.1 server on a socket rather than a web framework, because the framework's
/// assemblies cost the window process about 20 MB for a job this size. Only GET and HEAD; only regular files
/// of the folder with a known type (<see cref="Types"/>); no path that leaves the folder, names a dot file or
/// dot folder, or passes through a link; nothing is listed, nothing is written. Every response closes its
/// connection: the game's requests are a handful per launch, so keeping connections open would buy nothing.
/// </summary>
public sealed class RemoteServer : IDisposable
{
    /// <summary>The file types served, by extension; anything else is not found.</summary>
    static readonly Dictionary<string, string> Types = new(StringComparer.OrdinalIgnoreCase)
    {
        [".xml"] = "application/xml; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".txt"] = "text/plain; charset=utf-8",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".webp"] = "image/webp",
        [".mp4"] = "video/mp4",
        [".ogg"] = "audio/ogg",
        [".wav"] = "audio/wav",
        [".mp3"] = "audio/mpeg",
    };

    /// <summary>The request line and headers together; a request that needs more is refused.</summary>
    internal const int MaxHeadBytes = 8192;

    /// <summary>Connections served at once; more are closed as they arrive, so a flood cannot grow memory.</summary>
    internal const int MaxConnections = 64;

    static readonly TimeSpan DefaultHeadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long one write of the body may wait on a client that does not read.</summary>
    static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(30);

    readonly TcpListener _listener;
    readonly string _root;
    readonly TimeSpan _headTimeout;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<Socket, Task> _open = new();
    readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    readonly Task _accepting;

    RemoteServer(TcpListener listener, string root, TimeSpan headTimeout)
    {
        _listener = listener;
        _root = root;
        _headTimeout = headTimeout;
        Folder = root;
        BaseUrl = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _accepting = Task.Run(AcceptLoop);
    }

    /// <summary>The folder's address, ending in "/": documents are BaseUrl + "allcomman.xml" and so on.</summary>
    public Uri BaseUrl { get; }

    public string Folder { get; }

    /// <summary>How many requests asked for <paramref name="path"/> ("/allcomman.xml"), served or not.</summary>
    public int RequestsFor(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>Serves <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/> (0 = a free port the system picks).</summary>
    public static RemoteServer Start(string folder, int port = 0) => Start(folder, port, DefaultHeadTimeout);

    /// <summary>As <see cref="Start(string, int)"/>, dropping a client that has not sent its whole request head within <paramref name="headTimeout"/>.</summary>
    internal static RemoteServer Start(string folder, int port, TimeSpan headTimeout)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no folder to serve at {root}");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "a port is 0 to 65535");

        var listener = new TcpListener(IPAddress.Loopback, port);
        try { listener.Start(); }
        catch (SocketException e) { throw new IOException($"cannot listen on 127.0.0.1:{port}: {e.Message}", e); }
        return new RemoteServer(listener, Path.TrimEndingDirectorySeparator(root), headTimeout);
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (_stop.IsCancellationRequested) return;
                continue; // a connection that failed while it was accepted
            }
            if (_open.Count >= MaxConnections)
            {
                socket.Dispose();
                continue;
            }
            var served = new TaskCompletionSource();
            _open[socket] = served.Task;
            _ = Task.Run(async () =>
            {
                try { await Serve(socket).ConfigureAwait(false); }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // The client went away or was too slow: its connection simply ends.
                }
                finally
                {
                    _open.TryRemove(socket, out _);
                    socket.Dispose();
                    served.SetResult();
                }
            });
        }
    }

    async Task Serve(Socket socket)
    {
        socket.NoDelay = true;
        using var stream = new NetworkStream(socket, ownsSocket: false);
        var (status, head) = await ReadHead(stream).ConfigureAwait(false);
        if (head is null)
        {
            if (status != 0) await Respond(stream, status).ConfigureAwait(false);
            return;
        }
        var (method, target) = head.Value;
        var path = PathOf(target);
        _requests.AddOrUpdate(path ?? target, 1, (_, n) => n + 1);

        if (method is not ("GET" or "HEAD"))
        {
            await Respond(stream, 405, "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return;
        }
        var file = path is null ? null : FileFor(path);
        if (file is null || !Types.TryGetValue(Path.GetExtension(file), out var type))
        {
            await Respond(stream, 404).ConfigureAwait(false);
            return;
        }

        FileStream body;
        try { body = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Respond(stream, 404).ConfigureAwait(false);
            return;
        }
        await using (body)
        {
            long length = body.Length;
            var header = $"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n";
            await Write(stream, Encoding.ASCII.GetBytes(header)).ConfigureAwait(false);
            if (method == "GET") await Send(stream, body, length).ConfigureAwait(false);
        }
        socket.Shutdown(SocketShutdown.Send);
    }

    async Task Send(NetworkStream stream, FileStream body, long length)
    {
        var buffer = new byte[Math.Min(64 * 1024, Math.Max(length, 1))];
        // Exactly the length announced, even if the file grows while it is sent.
        for (long left = length; left > 0;)
        {
            int n = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), _stop.Token).ConfigureAwait(false);
            if (n == 0) break; // it shrank: the client sees a short body and fails the request
            await Write(stream, buffer.AsMemory(0, n)).ConfigureAwait(false);
            left -= n;
        }
    }

    /// <summary>
    /// The method and target of the request, read up to the blank line that ends its head; or the status to
    /// answer with (0: say nothing, the client sent nothing or too slowly).
    /// </summary>
    async Task<(int Status, (string Method, string Target)? Head)> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[MaxHeadBytes];
        int filled = 0;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(_headTimeout);
        while (true)
        {
            int n;
            try { n = await stream.ReadAsync(buffer.AsMemory(filled), timeout.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return (0, null); }
            if (n == 0) return (0, null);
            int from = Math.Max(0, filled - 3);
            filled += n;
            int end = buffer.AsSpan(from, filled - from).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return ParseHead(buffer.AsSpan(0, from + end));
            if (filled == buffer.Length) return (431, null);
        }
    }

    static (int, (string, string)?) ParseHead(ReadOnlySpan<byte> head)
    {
        int eol = head.IndexOf("\r\n"u8);
        var line = eol >= 0 ? head[..eol] : head;
        // Request lines are plain ASCII; anything else is not a request we understand.
        foreach (var b in line)
            if (b is < 0x20 or >= 0x7f) return (400, null);
        var parts = Encoding.ASCII.GetString(line).Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[1].StartsWith('/') || parts[2] is not ("HTTP/1.1" or "HTTP/1.0"))
            return (400, null);
        return (0, (parts[0], parts[1]));
    }

    /// <summary>The decoded path of a request target ("/videos/a.mp4"), or null when it does not decode.</summary>
    static string? PathOf(string target)
    {
        int query = target.IndexOfAny(['?', '#']);
        var raw = query >= 0 ? target[..query] : target;
        for (int i = 0; i < raw.Length; i++)
            if (raw[i] == '%' && (i + 2 >= raw.Length || !Uri.IsHexDigit(raw[i + 1]) || !Uri.IsHexDigit(raw[i + 2])))
                return null;
        try
        {
            var bytes = Uri.UnescapeDataString(raw);
            return bytes.Contains('\uFFFD') ? null : bytes; // percent-escapes that are not UTF-8
        }
        catch (UriFormatException) { return null; }
    }

    /// <summary>
    /// The regular file of the folder a decoded path names, or null. Every segment must be an ordinary name:
    /// no empty, "." or ".." segment, none beginning with a dot, no backslash, colon or control character, and no
    /// link on the way (a link could lead out of the folder, and resolving it safely is not worth it here).
    /// </summary>
    string? FileFor(string path)
    {
        var segments = path.Split('/');
        if (segments.Length < 2 || segments[0].Length != 0) return null;
        var at = _root;
        for (int i = 1; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s.Length == 0 || s[0] == '.' || s.Length > 255) return null;
            foreach (char c in s)
                if (c is '\\' or ':' or < ' ' or '\x7f') return null;
            at = Path.Join(at, s);
            FileSystemInfo info = i == segments.Length - 1 ? new FileInfo(at) : new DirectoryInfo(at);
            if (!info.Exists || info.LinkTarget is not null) return null;
            if (i == segments.Length - 1 && (info.Attributes & FileAttributes.Directory) != 0) return null;
        }
        var full = Path.GetFullPath(at);
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    async Task Respond(NetworkStream stream, int status, string extra = "")
    {
        var reason = status switch
        {
            400 => "Bad Request",
            404 => "Not Found",
            405 => "Method Not Allowed",
            431 => "Request Header Fields Too Large",
            _ => "Error",
        };
        await Write(stream, Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\n{extra}Content-Length: 0\r\nConnection: close\r\n\r\n")).ConfigureAwait(false);
        // Whatever else the client sent (a body we refused) is read and dropped for a moment, so closing does
        // not reset the connection before the client has read the answer.
        var socket = stream.Socket;
        socket.Shutdown(SocketShutdown.Send);
        using var linger = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        linger.CancelAfter(TimeSpan.FromSeconds(1));
        var sink = new byte[4096];
        try
        {
            for (int total = 0; total < 256 * 1024;)
            {
                int n = await stream.ReadAsync(sink, linger.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task Write(NetworkStream stream, ReadOnlyMemory<byte> bytes)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(WriteTimeout);
        await stream.WriteAsync(bytes, timeout.Token).ConfigureAwait(false);
    }

    /// <summary>Stops listening and ends every open connection; returns within about 2 s.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var socket in _open.Keys)
            try { socket.Close(); } catch (ObjectDisposedException) { }
        var all = _open.Values.Append(_accepting).ToArray();
        try { Task.WaitAll(all, TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
