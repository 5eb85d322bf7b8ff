/*
 * Loads pages through the game's web view and checks what the panel shows, what a chosen game
 * opens, and how a page that cannot be shown is handled. A PageServer supplies most pages, the ad
 * manager's MgLink names the address, and ShowMoreGames on the bridge starts the load. Downloads
 * take real time while the game moves in stepped frames, so the tests wait through Until. The
 * sharing test needs no page and looks only at the clipboard and toasts.
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Net;
using CragRescue.Platform.Overlay;
using CragRescue.Platform.WebView;

namespace CragRescue.Game.Tests.Services;

/// <summary>The web view's pages on the real menu: fetched from a web server, shown over the paused game,
/// answering the game by name; and every way a page can be bad.</summary>
public class WebViewTests
{
    /// <summary>
    /// Each part stands for one parsing rule. Script, style and the heading stay out of the panel
    /// text, and tags inside a paragraph are dropped. A game is known by the id in a market link,
    /// the id in a store address, or a data-app-id; "/about" has none of these and is no game.
    /// </summary>
    const string GamesPage = """
        <!DOCTYPE html>
        <html><head><title>More from the crag makers</title>
        <script>document.location = 'http://evil.example/';</script><style>p { color: red }</style></head>
        <body><h1>Our games</h1>
        <p>Three more games to <b>climb</b> through.</p>
        <p onclick="steal()">Tap one to see it in the store.</p>
        <a href="market://details?id=com.cragrescue.dunes">Dune Riders</a>
        <a href="https://store.example/apps/details?id=com.cragrescue.peaks&amp;hl=en"><img alt="x"> Peak Hopper</a>
        <a data-app-id="com.cragrescue.game" href="#">this very game</a>
        <a href="javascript:alert(1)" data-app-id="javascript:alert(1)">Bad one</a>
        <a href="/about">About us</a>
        </body></html>
        """;

    /// <summary>
    /// Throws when no desktop web view is installed, so a test stops with that message instead of a
    /// null reference.
    /// </summary>
    static DesktopWebView Desktop => WebViewPlugin.Desktop ?? throw new InvalidOperationException("no desktop web view");

    [Fact]
    public void The_more_games_page_shows_title_text_and_games_and_a_chosen_game_opens_its_store_page()
    {
        using var server = new PageServer();
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            // The address has to be set before ShowMoreGames is called, since that call starts the
            // load.
            ServiceLaunch.Ads.MgLink = server.Add("games.html", GamesPage);
            var bridge = WebViewController.instance!;
            bridge.ShowMoreGames();
            Assert.True(bridge.showWebView);
            // A set Page means the download and parsing are done. One more frame runs before the
            // panel's texts and buttons are read.
            Assert.True(Until(l, () => Desktop.Page is not null));
            l.Host.Step();

            Assert.Equal("More from the crag makers", Desktop.PanelTitle);
            Assert.Equal("Three more games to climb through.\nTap one to see it in the store.", Desktop.PanelText);
            Assert.DoesNotContain("evil", Desktop.PanelText);
            // The game itself is left out; the bad identifier is listed as the page names it and refused when chosen.
            Assert.Equal(new[] { "Dune Riders", "Peak Hopper", "Bad one" }, Desktop.Page!.Games.Where(g => g.AppId != GameInfo.PackageId).Select(g => g.Name));
            // There are three buttons because the entry for this very game gets none. Button 1 is
            // therefore Peak Hopper and index 2 the bad entry.
            Assert.Equal(3, Desktop.GameButtons.Count);
            Assert.Equal(0f, Time.TimeScale); // the game below stands still
            Assert.True(GameCover.IsCovered);

            l.Click(Desktop.GameButtons[1].SceneObject);
            l.Host.Step();
            // The store address carries "&hl=en" after the id, and only the id itself may reach
            // the link.
            Assert.True(l.Logged("---------- OpenLink=com.cragrescue.peaks"));
            Assert.EndsWith("id=com.cragrescue.peaks", Urls.Recorder!.Opened.Last());

            // The count is taken before the refused choice, so an equal count afterwards shows
            // that no address was opened.
            int opened = Urls.Recorder.Opened.Count;
            Desktop.ChooseGame(2);
            l.Host.Step(2);
            Assert.True(l.Logged("OpenLink refused: 'javascript:alert(1)' is not an application identifier", LogLevel.Error));
            Assert.Equal(opened, Urls.Recorder.Opened.Count);

            // Its close button hides it, the game comes back as it was, and the bridge hears of it.
            Desktop.PressClose();
            l.Host.Step(2);
            Assert.False(Desktop.IsShowing);
            Assert.False(bridge.showWebView);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(l.Logged("webViewHidden"));
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>Pages that cannot be shown: each is logged, the more-games page says so in a toast, and the game goes on.</summary>
    public static TheoryData<string, string> BadPages => new()
    {
        { "not html", "it is not an HTML page" },
        { "binary", "it is not text" },
        { "huge", "larger than the cap" },
        { "slow", "timed out" },
        { "unreachable", "cannot be shown" },
        { "missing", "HTTP 404" },
        { "ftp link", "scheme 'ftp' is not allowed" },
    };

    /// <summary>
    /// The kind picks the address to load, and why is a piece of the error expected in the log.
    /// Whatever the cause, the outcome must be the same: panel hidden, toast shown, time running at
    /// normal speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPages))]
    public void A_bad_more_games_page_is_logged_toasted_and_the_game_goes_on(string kind, string why)
    {
        using var server = new PageServer();
        var dir = ServiceLaunch.NewDir();
        try
        {
            // The limits are tight so that the cases stay quick: 0.5 s against the slow page's
            // 3000 ms, and 64 KiB against the huge page's 200 KiB.
            using var l = new ServiceLaunch(dir, () => WebViewPlugin.Settings = new WebViewSettings { TimeoutSeconds = 0.5, MaxPageBytes = 64 * 1024 });
            // The binary page is sent as text/html, so its declared type passes and only its bytes
            // can give it away. The missing page is an address on the server that was never added,
            // which gives its 404.
            string url = kind switch
            {
                "not html" => server.Add("p", "{\"games\": []}", "application/json"),
                "binary" => server.Add("p", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 1 }, "text/html"),
                "huge" => server.Add("p", "<html><body>" + new string('x', 200 * 1024) + "</body></html>"),
                "slow" => server.Add("p", GamesPage, delayMs: 3000),
                "unreachable" => "http://127.0.0.1:1/games.html",
                "missing" => server.Url("nothing-here"),
                _ => "ftp://127.0.0.1/games.html",
            };
            ServiceLaunch.Ads.MgLink = url;
            WebViewController.instance!.ShowMoreGames();
            // The bridge clearing showWebView is the sign that the failure has been handled, so
            // the log and toasts are checked only after it.
            Assert.True(Until(l, () => !WebViewController.instance.showWebView), "the bridge heard the page go");
            Assert.False(Desktop.IsShowing);
            Assert.True(l.Logged(why, LogLevel.Error), string.Join(" | ", Log.Captured.Where(c => c.Level == LogLevel.Error).Select(c => c.Text)));
            Assert.Contains(DesktopWebView.MoreGamesFailedToast, Toasts.History);
            Assert.Equal(1f, Time.TimeScale);
            int frame = Time.FrameCount;
            l.Seconds(0.5f);
            Assert.True(Time.FrameCount > frame);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>Steps frames until <paramref name="done"/>, giving the network real time (a download is not a frame count).</summary>
    internal static bool Until(ServiceLaunch l, Func<bool> done, double seconds = 10)
    {
        // The deadline runs on the real clock because stepped frames can pass far faster than a
        // download. The short sleep in each round leaves the network time to work.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            l.Host.Step();
            Thread.Sleep(5);
        }
        // Checks once more, since the condition may have come true during the last step or sleep.
        return done();
    }

    [Fact]
    public void Sharing_puts_the_link_on_the_clipboard_and_says_so()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            WebViewPlugin.Current.FBShare("https://cragrescue.example/share");
            Assert.Equal("https://cragrescue.example/share", Clipboard.Text);
            // ShareIt is given a number and no link, so the clipboard must still hold the address
            // shared before.
            WebViewPlugin.Current.ShareIt(2);
            Assert.Equal("https://cragrescue.example/share", Clipboard.Text);
            Assert.Equal(DesktopWebView.CopiedToast, Toasts.Showing);
            // Two shares may have queued two toasts, so the wait covers twice the showing time and
            // half a second more.
            l.Seconds(Toasts.Seconds * 2 + 0.5f);
            Assert.Null(Toasts.Showing);
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
