/*
 * Checks the embedded content server at the HTTP level, then the command-line and settings choices
 * that decide whether such a server runs and which folder address the game uses. Ordinary requests
 * go through a shared HttpClient. Requests that a client library would tidy up or refuse to send
 * go through Raw, which writes the text to a socket and splits the answer into status, head and
 * body. The later tests parse options, run the whole program in process, or call RemoteFolder
 * directly with a temporary data folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using CragRescue.Engine;
using CragRescue.Platform.Remote;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The embedded content server and the options that choose the remote folder.</summary>
public class RemoteServerTests
{
    /// <summary>
    /// Redirects are not followed, so a status seen in a test is the server's first answer. Sharing
    /// one client lets the tests reuse connections.
    /// </summary>
    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    [Fact]
    public async Task TheServerServesOnlyTheFilesOfItsFolderOnLoopback()
    {
        using var remote = new RemoteFixture();
        // Lies right beside the served folder, so a path that climbs one level would find a real
        // file and not a 404 by chance.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(remote.Folder)!, "secret.txt"), "outside");
        Assert.Equal("127.0.0.1", remote.Server.BaseUrl.Host);

        var xml = await Client.GetAsync(remote.Url("allcomman.xml"));
        Assert.Equal(200, (int)xml.StatusCode);
        Assert.StartsWith("application/xml", xml.Content.Headers.ContentType!.ToString());
        Assert.Equal("video/mp4", (await Client.GetAsync(remote.Url("videos/SnowPeaks.mp4"))).Content.Headers.ContentType!.MediaType);
        // The client's address handling already collapses a plain "../", so that request arrives
        // as /secret.txt, while "%2f" stays encoded and reaches the server. The raw-socket test
        // below covers the untouched forms. The last two entries ask for folders, which give 404
        // and no listing.
        foreach (var escape in new[] { "../secret.txt", "..%2fsecret.txt", "%2e%2e/secret.txt", "videos/..%2f..%2fsecret.txt", "", "videos/" })
            Assert.Equal(404, (int)(await Client.GetAsync(remote.Url(escape))).StatusCode);
    }

    /// <summary>
    /// File names with the full content type expected for them; text types carry a charset and
    /// binary ones do not. B.PNG shows that the extension is matched without regard to case.
    /// </summary>
    static readonly (string File, string Type)[] Served =
    {
        ("a.xml", "application/xml; charset=utf-8"), ("a.html", "text/html; charset=utf-8"),
        ("a.json", "application/json; charset=utf-8"), ("a.txt", "text/plain; charset=utf-8"),
        ("images/a.png", "image/png"), ("images/a.jpg", "image/jpeg"), ("images/a.jpeg", "image/jpeg"),
        ("images/a.gif", "image/gif"), ("images/a.webp", "image/webp"), ("images/B.PNG", "image/png"),
        ("videos/a.mp4", "video/mp4"), ("sounds/a.ogg", "audio/ogg"), ("sounds/a.wav", "audio/wav"), ("sounds/a.mp3", "audio/mpeg"),
    };

    [Fact]
    public async Task EachKnownTypeIsServedWholeWithItsTypeAndHeadGivesOnlyTheHeaders()
    {
        using var remote = new RemoteFixture(shipped: false);
        // A fixed seed gives the same sizes and contents on every run, so a failure can be
        // repeated.
        var random = new Random(21);
        foreach (var (file, type) in Served)
        {
            // One file well past the copy buffer, so the body is streamed in pieces.
            var bytes = new byte[file.EndsWith(".mp4") ? 3_000_017 : random.Next(1, 5000)];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(remote.Folder, file))!);
            File.WriteAllBytes(Path.Combine(remote.Folder, file), bytes);

            using var got = await Client.GetAsync(remote.Url(file));
            Assert.Equal(200, (int)got.StatusCode);
            Assert.Equal(type, got.Content.Headers.ContentType!.ToString());
            // The length is announced up front, also for the large file that is sent in pieces.
            Assert.Equal(bytes.Length, got.Content.Headers.ContentLength);
            Assert.Equal("no-cache", got.Headers.CacheControl!.ToString());
            // The answer must not name the server software.
            Assert.Empty(got.Headers.Server);
            Assert.Equal(bytes, await got.Content.ReadAsByteArrayAsync());

            using var head = await Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, remote.Url(file)));
            Assert.Equal(200, (int)head.StatusCode);
            // HEAD reports the length of the whole file, although no body follows.
            Assert.Equal((type, (long?)bytes.Length), (head.Content.Headers.ContentType!.ToString(), head.Content.Headers.ContentLength));
            // HttpClient would not show a body wrongly sent after a HEAD, so the bytes are also
            // read straight from the socket.
            var raw = await Raw(remote.Server, $"HEAD /{file} HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Equal(200, raw.Status);
            Assert.Empty(raw.Body);
        }
        Assert.Equal(3, remote.Server.RequestsFor("/videos/a.mp4")); // the GET, the HEAD and the raw HEAD
    }

    /// <summary>
    /// Raw request text with the status it must get: 404 for a path that is not a servable file,
    /// 405 for a method other than GET or HEAD, 400 for a malformed request line and 431 for
    /// headers that are too large. Rows that contain their own blank line are sent as they stand,
    /// and the test completes the others.
    /// </summary>
    public static TheoryData<string, int> BadRequests => new()
    {
        { "GET /../secret.txt HTTP/1.1", 404 },
        { "GET /videos/../../secret.txt HTTP/1.1", 404 },
        { "GET /%2e%2e/secret.txt HTTP/1.1", 404 },
        { "GET /%2E%2E%2Fsecret.txt HTTP/1.1", 404 },
        { "GET /videos/..%2f..%2fsecret.txt HTTP/1.1", 404 },
        { "GET /videos%5c..%5c..%5csecret.txt HTTP/1.1", 404 },
        { "GET /videos\\..\\..\\secret.txt HTTP/1.1", 404 },
        { "GET //etc/hostname HTTP/1.1", 404 },
        { "GET /%2fetc%2fhostname HTTP/1.1", 404 },
        { "GET /link.txt HTTP/1.1", 404 },
        { "GET /linked/secret.txt HTTP/1.1", 404 },
        { "GET /.hidden.xml HTTP/1.1", 404 },
        { "GET /.git/config.txt HTTP/1.1", 404 },
        { "GET /notes.exe HTTP/1.1", 404 },
        { "GET /notes HTTP/1.1", 404 },
        { "GET /missing.xml HTTP/1.1", 404 },
        { "GET / HTTP/1.1", 404 },
        { "GET /videos HTTP/1.1", 404 },
        { "GET /videos/ HTTP/1.1", 404 },
        { "GET /videos//a.mp4 HTTP/1.1", 404 },
        { "GET /a%zz.xml HTTP/1.1", 404 },
        { "GET /a.xml%00.txt HTTP/1.1", 404 },
        { "POST /a.xml HTTP/1.1\r\nContent-Length: 5\r\n\r\nhello", 405 },
        { "PUT /new.xml HTTP/1.1\r\nContent-Length: 2\r\n\r\nhi", 405 },
        { "DELETE /a.xml HTTP/1.1", 405 },
        { "GET a.xml HTTP/1.1", 400 },
        { "GET /a.xml HTTP/2.0", 400 },
        { "GET /a.xml", 400 },
        { "\u00ff\u00fe garbage", 400 },
        { "GET /a.xml HTTP/1.1\r\nX-Big: " + new string('x', 9000), 431 },
    };

    /// <summary>Requests that must not reach a file, over a raw socket so nothing tidies the target first.</summary>
    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task RequestsOutsideTheServedFilesAreRefused(string request, int status)
    {
        using var remote = new RemoteFixture(shipped: false);
        var outside = Path.GetDirectoryName(remote.Folder)!;
        var secret = Path.Combine(outside, "secret.txt");
        // The word "outside" is the marker: finding it in a response body would mean that the file
        // had been read.
        File.WriteAllText(secret, "outside");
        remote.Write("a.xml", "<a/>");
        remote.Write("videos/a.mp4", "clip");
        // The hidden and untyped files really exist, so their 404 comes from the serving rules and
        // not from absence.
        remote.Write(".hidden.xml", "<hidden/>");
        remote.Write(".git/config.txt", "hidden");
        remote.Write("notes.exe", "MZ");
        remote.Write("notes", "no type");
        // Both links sit inside the folder and the first has a servable extension, so a check of
        // the path text alone would let them through. The server has to look at where they lead.
        File.CreateSymbolicLink(Path.Combine(remote.Folder, "link.txt"), secret);
        File.CreateSymbolicLink(Path.Combine(remote.Folder, "linked"), outside);

        // Adds a Host header and the blank line that ends the headers. Without that line the
        // server would go on waiting for the rest of the request.
        if (!request.Contains("\r\n\r\n")) request += "\r\nHost: x\r\n\r\n";
        var got = await Raw(remote.Server, request);
        Assert.Equal(status, got.Status);
        // Latin-1 has a character for every byte, so the search works on any body.
        Assert.DoesNotContain("outside", Encoding.Latin1.GetString(got.Body));
        // The POST, PUT and DELETE rows must leave the folder as it was: the old file unchanged
        // and no new one made.
        Assert.Equal("<a/>", File.ReadAllText(Path.Combine(remote.Folder, "a.xml")));
        Assert.False(File.Exists(Path.Combine(remote.Folder, "new.xml")));
        // Still serving after every refusal.
        Assert.Equal("<a/>", await Client.GetStringAsync(remote.Url("a.xml")));
    }

    [Fact]
    public async Task EveryRequestForAPathIsCountedServedOrNot()
    {
        using var remote = new RemoteFixture(shipped: false);
        remote.Write("a.xml", "<a/>");
        for (int i = 0; i < 2; i++)
        {
            await Client.GetAsync(remote.Url("a.xml"));
            await Client.GetAsync(remote.Url("missing.xml"));
        }
        await Client.PostAsync(remote.Url("a.xml"), new StringContent("x"));
        // Two GETs and the refused POST make 3 for a.xml, the two 404s still count as 2, and a
        // path nobody asked for gives 0.
        Assert.Equal((3, 2, 0), (remote.Server.RequestsFor("/a.xml"), remote.Server.RequestsFor("/missing.xml"), remote.Server.RequestsFor("/b.xml")));
    }

    [Fact]
    public async Task AClientThatSendsNothingIsDroppedWithoutHoldingUpOthers()
    {
        var folder = Directory.CreateTempSubdirectory("cr-slow-").FullName;
        File.WriteAllText(Path.Combine(folder, "a.xml"), "<a/>");
        // Started directly and not through the fixture, to pass a short limit of 500 ms for
        // waiting on a request.
        using var server = RemoteServer.Start(folder, 0, TimeSpan.FromMilliseconds(500));
        try
        {
            using var silent = new TcpClient();
            await silent.ConnectAsync(IPAddress.Loopback, server.BaseUrl.Port);
            using var halfway = new TcpClient();
            await halfway.ConnectAsync(IPAddress.Loopback, server.BaseUrl.Port);
            // A request line and a header without the closing blank line, so the server cannot
            // tell that the request is complete.
            await halfway.GetStream().WriteAsync("GET /a.xml HTTP/1.1\r\nHost: x\r\n"u8.ToArray());

            // Many others at once are served while those two wait.
            var others = Enumerable.Range(0, 20).Select(_ => Client.GetStringAsync(server.BaseUrl + "a.xml")).ToArray();
            Assert.All(await Task.WhenAll(others), s => Assert.Equal("<a/>", s));

            // Started after the other requests, so it measures how long the two waiting clients
            // take to be dropped.
            var clock = Stopwatch.StartNew();
            foreach (var client in new[] { silent, halfway })
            {
                // Turns a connection that is never closed into an exception after 10 seconds, so
                // the test cannot hang. A read of 0 bytes means that the other side closed.
                client.ReceiveTimeout = 10_000;
                Assert.Equal(0, client.GetStream().Read(new byte[64])); // closed by the server, nothing said
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), clock.Elapsed.ToString());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task DisposingStopsPromptlyAndClosesOpenConnections()
    {
        using var remote = new RemoteFixture(shipped: false);
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, remote.Server.BaseUrl.Port);
        await Task.Delay(100); // accepted and waiting for its request
        var clock = Stopwatch.StartNew();
        // The fixture disposes the server again at the end of the test, so a second Dispose has to
        // be harmless.
        remote.Server.Dispose();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), clock.Elapsed.ToString());
        idle.ReceiveTimeout = 5000;
        try { Assert.Equal(0, idle.GetStream().Read(new byte[64])); }
        catch (IOException) { } // or reset: either way it is closed
        using var probe = new TcpClient();
        // The listening port itself must be gone too, not just the connections that were open.
        Assert.ThrowsAny<SocketException>(() => probe.Connect(IPAddress.Loopback, remote.Server.BaseUrl.Port));
    }

    /// <summary>Sends <paramref name="request"/> as it stands and reads the answer until the server closes.</summary>
    static async Task<(int Status, string Head, byte[] Body)> Raw(RemoteServer server, string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.BaseUrl.Port);
        var stream = client.GetStream();
        // Latin-1 turns each character up to U+00FF into one byte, so the garbage row goes out as
        // the bytes FF FE and the rest as plain ASCII.
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var into = new MemoryStream();
        using var give = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        // Reads to the end of the stream, so it depends on the server closing the connection after
        // its answer. If that does not happen, the 15-second token ends the wait with an
        // exception.
        await stream.CopyToAsync(into, give.Token);
        var all = into.ToArray();
        // The first blank line separates the head from the body. If it is missing, the assertion
        // below shows what did arrive.
        int end = all.AsSpan().IndexOf("\r\n\r\n"u8);
        Assert.True(end > 0, "no response head: " + Encoding.Latin1.GetString(all));
        var head = Encoding.ASCII.GetString(all, 0, end);
        // Holds for refusals as well, since they come through here too.
        Assert.DoesNotContain("\r\nServer:", head, StringComparison.OrdinalIgnoreCase);
        // "HTTP/1.1 404 Not Found" split at spaces has the status at index 1. The body starts four
        // bytes after the position found, past the two line ends.
        return (int.Parse(head.Split(' ')[1]), head, all[(end + 4)..]);
    }

    /// <summary>
    /// Without --remote the address stays null, which leaves the choice to the later steps.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--remote", "https://cdn.example.com/cr/" }, "https://cdn.example.com/cr/", false)]
    [InlineData(new[] { "--offline" }, null, true)]
    public void TheRemoteOptionsAreRead(string[] args, string? remote, bool offline)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal((remote, offline), (cl.Remote, cl.Offline));
    }

    /// <summary>
    /// Addresses with a scheme other than http or https are refused, and so is a port above 65535.
    /// The params array collects the strings of a row into one argument list.
    /// </summary>
    [Theory]
    [InlineData("--remote", "file:///etc/")]
    [InlineData("--remote", "ftp://example.com/")]
    [InlineData("serve-remote", "--port", "70000")]
    public void UnsafeOrImpossibleRemoteOptionsAreRefused(params string[] args)
        => Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    [Fact]
    public void ALaunchServesTheShippedFolderUntilItEndsAndOfflineStartsNone()
    {
        var dir = Directory.CreateTempSubdirectory("cr-serve-").FullName;
        try
        {
            // Runs the real entry point inside the test process for five frames, with its log
            // going to the temporary data folder. An exit code of 0 means a normal end.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir }));
            var log = File.ReadAllText(Path.Combine(dir, "game.log"));
            // Group 1 is the address and group 2 the port, which the probe below needs.
            var url = Regex.Match(log, @"remote folder: serving .* at (http://127\.0\.0\.1:(\d+)/)");
            Assert.True(url.Success, log);
            // Stopped at exit: nothing listens on its port any more.
            using (var probe = new TcpClient())
                Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", int.Parse(url.Groups[2].Value)));

            // Removes the first run's log, so that its "serving" line cannot be found by the check
            // on the offline run.
            File.Delete(Path.Combine(dir, "game.log"));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--offline" }));
            log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.Contains("offline: no data connection", log);
            Assert.DoesNotContain("serving", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A server is begun early when nothing speaks against it. A remote address, the offline option
    /// and a settings file that names an address each rule it out.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, true)]
    [InlineData("https://cdn.example.com/cr/", false, false, false)]
    [InlineData(null, true, false, false)]
    [InlineData(null, false, true, false)]
    public void TheServerBegunBeforeTheLaunchIsTheOneItServes(string? remote, bool offline, bool settingsName, bool serves)
    {
        var dir = Directory.CreateTempSubdirectory("cr-early-").FullName;
        try
        {
            if (settingsName) File.WriteAllText(Path.Combine(dir, RemoteFolder.SettingsFile), """{ "remote": "https://cdn.example.com/crag" }""");
            // Gives null when no server is wanted, or else a pending start whose Result is the
            // server.
            var serving = RemoteFolder.StartServing(remote, offline, dir, ContentLocator.Find());
            Assert.Equal(serves, serving is not null);
            using var host = new CragRescue.Engine.Hosting.HeadlessHost(new RuntimeOptions { DataDir = dir });
            // Passing the early start in must give back that same server and not a second one.
            // When nothing was begun both sides are null, and the comparison below holds as well.
            using var server = RemoteFolder.Configure(remote, offline, dir, ContentLocator.Find(), serving);
            Assert.Same(serving?.Result, server);
            if (server is not null) Assert.Equal(server.BaseUrl.AbsoluteUri, RemoteFolder.Url);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The address comes from the settings file as long as the command line gives none.
    /// </summary>
    [Fact]
    public void TheSettingsFileNamesTheFolderWhenTheCommandLineDoesNot()
    {
        var dir = Directory.CreateTempSubdirectory("cr-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, RemoteFolder.SettingsFile), """{ "remote": "https://cdn.example.com/crag" }""");
            using var host = new CragRescue.Engine.Hosting.HeadlessHost(new RuntimeOptions { DataDir = dir });
            // No local server is needed for a remote address, hence null. The file's address has
            // no final slash and the stored one does, so that a file name can be appended to it.
            Assert.Null(RemoteFolder.Configure(null, false, dir, ContentLocator.Find()));
            Assert.Equal("https://cdn.example.com/crag/", RemoteFolder.Url);
            Assert.Equal("https://cdn.example.com/crag/Casual.xml", RemoteFolder.UrlOf("Casual.xml"));
            // The settings file is still in the folder, so this shows which of the two takes
            // precedence.
            RemoteFolder.Configure("http://127.0.0.1:9/x/", false, dir, ContentLocator.Find());
            Assert.Equal("http://127.0.0.1:9/x/", RemoteFolder.Url); // the command line wins
        }
        finally { Directory.Delete(dir, true); }
    }
}
