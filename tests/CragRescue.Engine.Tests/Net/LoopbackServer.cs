/*
 * Gives the HTTP tests a local peer with scripted replies. The constructor starts listening and
 * runs AcceptLoop in the background, which starts a separate Serve task for each connection. Serve
 * reads one request, chooses the reply by its path and closes the connection, except on the
 * stalling paths, which wait until the server is disposed. Dispose cancels the token shared by
 * these tasks, then closes the listener and the clients.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CragRescue.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and an ephemeral port, answering a fixed set of paths the way real
/// servers misbehave: missing pages, stalls before and during the body, bodies over the cap.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide. The
    /// real number is known only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Locked on itself, because the accept loop adds clients on a pool thread while Dispose may be
    /// walking the list.
    /// </summary>
    readonly List<TcpClient> _clients = new();

    /// <summary>
    /// HttpTests expects width 3 and height 2 to be read from these bytes, so change the two
    /// together.
    /// </summary>
    public static readonly byte[] Png = Convert.FromHexString("89504E470D0A1A0A0000000D49484452000000030000000208060000009D2FC1D5");
    /// <summary>
    /// HttpTests expects width 7 and height 5 here, and also compares the downloaded bytes with
    /// this array.
    /// </summary>
    public static readonly byte[] Jpeg = Convert.FromHexString("FFD8FFE000104A46494600010100000100010000FFC0000B08000500070101110000FFD9");

    public LoopbackServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the pending accept throw, and
            // that is how the loop ends.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(c);
            // Not awaited, so a connection that stalls does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buf = new byte[4096];
            // A request can arrive in several pieces, so they are gathered until the blank line
            // that ends the headers.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf, _stop.Token);
                // Zero bytes means that the client closed its side before the headers were
                // complete, so there is nothing to answer.
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // The request line looks like "GET /text HTTP/1.1", so the second piece between spaces
            // is the path.
            string path = request.ToString().Split(' ')[1];
            // Adds the blank line after the headers itself, so head must not end with a line
            // break. Closing afterwards also marks the end of a body sent without a length.
            async Task Send(string head, byte[] body, bool close = true)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (close) client.Close();
            }
            // Content-Length counts bytes, not characters: these 8 characters take 12 bytes in
            // UTF-8, three for each of the last two.
            byte[] text = Encoding.UTF8.GetBytes("hello 关卡");
            Task Redirect(string to) => Send($"HTTP/1.1 302 Found\r\nLocation: {to}\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>());
            switch (path)
            {
                case "/text": await Send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {text.Length}\r\nConnection: close", text); break;
                case "/latin1": await Send("HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=iso-8859-1\r\nContent-Length: 4\r\nConnection: close", new byte[] { 0x63, 0x61, 0x66, 0xE9 }); break;
                case "/missing": await Send("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>()); break;
                case "/broken": await Send("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>()); break;
                case "/redirect": await Send("HTTP/1.1 302 Found\r\nLocation: /text\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>()); break;
                case "/redirect-file": await Redirect("file:///etc/passwd"); break;
                case "/redirect-ftp": await Redirect($"ftp://127.0.0.1:{Port}/text"); break;
                case "/redirect-javascript": await Redirect("javascript:alert(1)"); break;
                case "/redirect-absolute": await Redirect(Url("/text")); break;
                case "/redirect-loop": await Redirect("/redirect-loop"); break;
                case "/redirect-nowhere": await Send("HTTP/1.1 302 Found\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>()); break;
                case var chain when chain.StartsWith("/redirect-chain-", StringComparison.Ordinal):
                    // The number drops by one per hop and 0 leads to /text, so even chain-0
                    // redirects once.
                    int left = int.Parse(chain["/redirect-chain-".Length..]);
                    await Redirect(left == 0 ? "/text" : $"/redirect-chain-{left - 1}");
                    break;
                case "/stall": await Task.Delay(Timeout.Infinite, _stop.Token); break;
                // Announces 100 bytes, sends 10 and keeps the connection open, so the client goes
                // on waiting for the rest.
                case "/stall-body": await Send("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close", new byte[10], close: false); await Task.Delay(Timeout.Infinite, _stop.Token); break;
                case "/big": await Send("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\nConnection: close", new byte[5000]); break;
                // With no length given, only the closing of the connection tells the client that
                // the body is complete.
                case "/big-unsized": await Send("HTTP/1.1 200 OK\r\nConnection: close", new byte[5000]); break;
                case "/png": await Send($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {Png.Length}\r\nConnection: close", Png); break;
                case "/jpeg": await Send($"HTTP/1.1 200 OK\r\nContent-Type: image/jpeg\r\nContent-Length: {Jpeg.Length}\r\nConnection: close", Jpeg); break;
                // Sends the same short body as /stall-body but closes at once, so the client sees
                // the body break off instead of stalling.
                case "/cut": await Send("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close", new byte[10]); break;
                default: await Send("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close", Array.Empty<byte>()); break;
            }
        }
        catch (Exception) { }
        finally { client.Dispose(); }
    }

    public void Dispose()
    {
        // Cancelling first releases the replies that wait forever and the pending accept, before
        // their sockets are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}
