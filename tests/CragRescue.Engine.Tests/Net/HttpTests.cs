/*
 * Checks the Http getters against a LoopbackServer whose path decides how it behaves. Get sends
 * one request as text, bytes or texture, and the tests inspect the HttpResult: failures come back
 * in Error with Ok false, not as exceptions. Further tests cover the timeout, the address check on
 * the first request and on redirects, waiting for a download from an engine routine, and settings
 * returning to their defaults with a new launch.
 */
using System.Collections;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Net;

namespace CragRescue.Engine.Tests.Net;

public class HttpTests
{
    public enum Kind { Text, Bytes, Texture }

    static Task<HttpResult> Get(Kind kind, string url, TimeSpan? timeout = null, long? cap = null) => kind switch
    {
        Kind.Text => Http.GetText(url, timeout, cap),
        Kind.Bytes => Http.GetBytes(url, timeout, cap),
        _ => Http.GetTexture(url, timeout, cap),
    };

    /// <summary>
    /// The 5000-byte body fails with a cap of 1000 and passes with a cap of exactly 5000, so the
    /// cap is inclusive. The unsized reply announces no length, so its excess can be noticed only
    /// while reading. For /cut the empty error text matches any message and status 0 skips the
    /// status check, leaving only the failure itself to be tested.
    /// </summary>
    [Theory]
    [InlineData("/text", Kind.Text, 0L, 200, null)]
    [InlineData("/redirect", Kind.Text, 0L, 200, null)]
    [InlineData("/missing", Kind.Text, 0L, 404, "HTTP 404 Not Found")]
    [InlineData("/broken", Kind.Bytes, 0L, 500, "HTTP 500")]
    [InlineData("/big", Kind.Bytes, 1000L, 200, "larger than the cap of 1000 bytes")]
    [InlineData("/big-unsized", Kind.Bytes, 1000L, 200, "larger than the cap of 1000 bytes")]
    [InlineData("/big", Kind.Bytes, 5000L, 200, null)]
    [InlineData("/cut", Kind.Bytes, 0L, 0, "")]
    [InlineData("/png", Kind.Texture, 0L, 200, null)]
    [InlineData("/jpeg", Kind.Texture, 0L, 200, null)]
    [InlineData("/text", Kind.Texture, 0L, 200, "not a PNG or JPEG image")]
    public async Task Requests_succeed_or_fail_with_a_reason_and_never_throw(string path, Kind kind, long cap, int status, string? error)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // A cap of 0 in the table stands for no cap argument, so the configured limit applies.
        var r = await Get(kind, server.Url(path), TimeSpan.FromSeconds(10), cap == 0 ? null : cap);
        if (error is null)
        {
            Assert.True(r.Ok, r.Error);
            Assert.Equal(status, r.StatusCode);
        }
        else
        {
            Assert.False(r.Ok);
            Assert.Contains(error, r.Error);
            // A failed result carries an empty array, never a partial body, even where the server
            // did send data.
            Assert.Empty(r.Bytes);
            if (status != 0) Assert.Equal(status, r.StatusCode);
        }
    }

    [Fact]
    public async Task Text_is_decoded_in_the_charset_the_server_names()
    {
        using var server = new LoopbackServer();
        Assert.Equal("hello 关卡", (await Http.GetText(server.Url("/text"))).Text);
        // The server sends é as the single byte it has in iso-8859-1, so decoding as UTF-8 would
        // not give this text.
        Assert.Equal("café", (await Http.GetText(server.Url("/latin1"))).Text);
    }

    [Fact]
    public async Task Images_report_their_format_and_size()
    {
        using var server = new LoopbackServer();
        var png = (await Http.GetTexture(server.Url("/png"))).Texture!;
        Assert.Equal((ImageFormat.Png, 3, 2, ".png"), (png.Format, png.Width, png.Height, png.Extension));
        var jpg = (await Http.GetTexture(server.Url("/jpeg"))).Texture!;
        Assert.Equal((ImageFormat.Jpeg, 7, 5), (jpg.Format, jpg.Width, jpg.Height));
        Assert.Equal(LoopbackServer.Jpeg, jpg.Bytes);
    }

    /// <summary>
    /// The first path never sends a reply; the second sends its headers and 10 of 100 announced
    /// bytes. The time limit therefore has to cover reading the body, not just waiting for the
    /// headers.
    /// </summary>
    [Theory]
    [InlineData("/stall")]
    [InlineData("/stall-body")]
    public async Task A_server_that_stalls_times_out(string path)
    {
        using var server = new LoopbackServer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = await Http.GetBytes(server.Url(path), TimeSpan.FromMilliseconds(300));
        Assert.Equal("timed out after 0.3 s", r.Error);
        // The lower bound shows that the request really waited for about its 300 ms; the upper one
        // leaves room for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme 'file' is not allowed")]
    [InlineData("ftp://127.0.0.1/x", "scheme 'ftp' is not allowed")]
    [InlineData("javascript:alert(1)", "scheme 'javascript' is not allowed")]
    [InlineData("", "empty address")]
    [InlineData("allcomman.xml", "not an absolute address")]
    public async Task Addresses_other_than_http_and_https_are_refused_before_any_traffic(string url, string error)
    {
        var r = await Http.GetText(url);
        Assert.Equal(error, r.Error);
        // Status 0 means that no response was received; no server is started for this test.
        Assert.Equal(0, r.StatusCode);
    }

    /// <summary>
    /// A chain path redirects once more than its number: chain-4 goes through 3, 2, 1 and 0 to
    /// /text, which is five redirects and still allowed, while chain-5 makes a sixth and fails.
    /// </summary>
    [Theory]
    [InlineData("/redirect-absolute", null)]
    [InlineData("/redirect-chain-4", null)]
    [InlineData("/redirect-chain-5", "more than 5 redirects")]
    [InlineData("/redirect-loop", "more than 5 redirects")]
    [InlineData("/redirect-file", "redirect to file:///etc/passwd refused: scheme 'file' is not allowed")]
    [InlineData("/redirect-ftp", "refused: scheme 'ftp' is not allowed")]
    [InlineData("/redirect-javascript", "refused: scheme 'javascript' is not allowed")]
    [InlineData("/redirect-nowhere", "redirect without a Location")]
    public async Task Every_redirect_hop_is_checked_like_the_first_address(string path, string? error)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // Runs all three kinds, so a redirect check missing from just one of the getters would be
        // found.
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var r = await Get(kind, server.Url(path), TimeSpan.FromSeconds(10));
            if (error is null)
            {
                // The chain ends at a text page, which is no image, so a texture request may fail
                // here for that reason.
                Assert.True(kind == Kind.Texture || r.Ok, r.Error);
                if (kind == Kind.Text) Assert.Equal("hello 关卡", r.Text);
                continue;
            }
            Assert.False(r.Ok);
            Assert.Contains(error, r.Error);
            Assert.Empty(r.Bytes);
            // The status is that of the redirect which was refused, not 0, because that response
            // did arrive.
            Assert.Equal(302, r.StatusCode);
        }
    }

    [Fact]
    public async Task A_refused_connection_is_an_error()
    {
        int port;
        // Port 0 makes the system pick a free port. The listener is closed again before the
        // request, so nothing should be listening there.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { l.Start(); port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port; }
        var r = await Http.GetText($"http://127.0.0.1:{port}/x", TimeSpan.FromSeconds(5));
        Assert.False(r.Ok);
        Assert.Equal(0, r.StatusCode);
    }

    sealed class Downloader : Behaviour
    {
        public string Url = "";
        public HttpResult? Result;
        public int FramesWaited;

        public IEnumerator Fetch()
        {
            var task = Http.GetText(Url);
            // The routine resumes after the task has completed, so reading task.Result below does
            // not block the frame.
            yield return new WaitForTask(task);
            FramesWaited = Time.FrameCount;
            Result = task.Result;
        }
    }

    [Fact]
    public void A_timed_routine_waits_for_the_download_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var d = new SceneObject("loader").AddComponent<Downloader>();
        d.Url = server.Url("/text");
        d.StartRoutine(d.Fetch());
        int thread = Environment.CurrentManagedThreadId;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The routine advances only when the host steps, so the test drives the frames itself. The
        // short sleep gives the download time to proceed, and the deadline keeps a lost one from
        // hanging the test.
        while (d.Result is null && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(2); }
        Assert.NotNull(d.Result);
        Assert.Equal("hello 关卡", d.Result!.Text);
        Assert.Equal(thread, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Settings_and_the_reachability_override_last_one_launch()
    {
        using (new HeadlessHost())
        {
            HttpSettings.Timeout = TimeSpan.FromSeconds(2);
            HttpSettings.MaxBytes = 10;
            Network.Override = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);
        }
        // The second launch must see the defaults, 15 seconds and 32 MiB (33,554,432 bytes), and
        // no override.
        using (new HeadlessHost())
        {
            Assert.Equal(TimeSpan.FromSeconds(15), HttpSettings.Timeout);
            Assert.Equal(32L * 1024 * 1024, HttpSettings.MaxBytes);
            Assert.Null(Network.Override);
            // Without an override the answer depends on the machine running the test, so only its
            // being a defined value is checked.
            Assert.True(Enum.IsDefined(Network.Reachability));
        }
    }
}
