/*
 * Presses the back key on the real menu and checks which way out the player gets. The choice rests
 * on two things that each test sets after the launch: the network state, through Online, and the
 * exit link on the ads object. With a network and a link the web view shows the exit page, or a
 * plain leave panel if the page fails; otherwise ExitPopHandler opens its yes/no popup. A further
 * press closes what is showing, and leaving is seen as QuitRequested on the runtime.
 */
using CragRescue.Engine;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.WebView;

namespace CragRescue.Game.Tests.Services;

/// <summary>The back key's last word on the real menu: the exit page online, the yes/no popup offline, and leaving.</summary>
public class ExitTests
{
    /// <summary>
    /// The title matters: the panel must show it once the page has loaded.
    /// </summary>
    const string ExitPage = "<!doctype html><html><head><title>Leaving so soon?</title></head><body><p>Try our other games before you go.</p>" +
                            "<a href=\"market://details?id=com.cragrescue.dunes\">Dune Riders</a></body></html>";

    static DesktopWebView Desktop => WebViewPlugin.Desktop!;
    static ExitPopHandler Exit => ExitPopHandler.instance!;

    /// <summary>
    /// Replaces the detected network state, so the result does not depend on the machine that runs
    /// the tests.
    /// </summary>
    static void Online(bool on) => Network.Override = on ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    [Fact]
    public void Offline_the_yes_no_popup_slides_in_with_its_buttons_popping_in_after_it_and_a_second_press_hides_it()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            Online(false);
            // A link is set on purpose: being offline must lead to the popup even when there is an
            // exit page to show.
            ServiceLaunch.Ads.ExitLink = "http://127.0.0.1:1/exit.html";
            l.Escape();
            var popup = l.Find("/Services/ExitPopup/ExitInNoNet");
            Assert.True(popup.ActiveInHierarchy);
            Assert.True(Exit.isNativeExtiOpened);
            Assert.False(WebViewController.instance!.showExitView);
            Assert.True(Exit.PopUp!.Transform.LocalPosition.Y > 100, "the panel starts above and slides down");
            l.Seconds(0.3f);
            Assert.True(Exit.YesBtn!.Transform.LocalScale.X < 0.05f && Exit.NoBtn!.Transform.LocalScale.X < 0.05f, "the buttons wait for the panel");
            // This brings the clock to 0.42 s, between the two delays: yes has started to grow at
            // 0.4 s, while no waits until 0.5 s.
            l.Seconds(0.12f);
            Assert.True(Exit.YesBtn.Transform.LocalScale.X > 0.05f, "yes pops in after 0.4 s");
            Assert.True(Exit.NoBtn.Transform.LocalScale.X < 0.05f, "no pops in after 0.5 s");
            l.Seconds(1.2f);
            Assert.Equal(1f, Exit.YesBtn.Transform.LocalScale.X, 2);
            Assert.Equal(1f, Exit.NoBtn.Transform.LocalScale.X, 2);
            Assert.Equal(0f, Exit.PopUp.Transform.LocalPosition.Y, 1);

            l.Escape();
            Assert.False(popup.ActiveInHierarchy);
            Assert.False(Exit.isNativeExtiOpened);

            // "Stay" does the same.
            l.Escape();
            // The no button only starts to grow at 0.5 s, so the click waits until it has its
            // size.
            l.Seconds(1.2f);
            l.Click("/Services/ExitPopup/ExitInNoNet/Panel/No");
            Assert.False(popup.ActiveInHierarchy);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Online_with_an_exit_page_the_key_shows_it_hides_it_and_shows_it_again_and_the_popup_never_opens()
    {
        using var server = new PageServer();
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            Online(true);
            ServiceLaunch.Ads.ExitLink = server.Add("exit.html", ExitPage);
            var bridge = WebViewController.instance!;
            // The second round shows that hiding the page leaves nothing behind that would stop it
            // from opening again.
            for (int round = 0; round < 2; round++)
            {
                l.Escape();
                Assert.True(bridge.showExitView);
                Assert.Equal(DesktopWebView.PageKind.Exit, Desktop.Showing);
                // The panel is up at once, but the page arrives some steps later; its title can be
                // checked only then.
                Assert.True(WebViewTests.Until(l, () => Desktop.Page is not null));
                Assert.Equal("Leaving so soon?", Desktop.PanelTitle);
                Assert.False(Exit.isNativeExtiOpened);

                l.Escape();
                Assert.False(bridge.showExitView);
                Assert.False(Desktop.IsShowing);
                Assert.Equal(1f, Time.TimeScale);
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Online_without_an_exit_page_the_popup_opens_and_a_showing_popup_is_closed_without_the_bridge()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            Online(true);
            ServiceLaunch.Ads.ExitLink = "";
            l.Escape();
            Assert.True(Exit.isNativeExtiOpened);

            // The link arrives while the popup is open. The next press must still close the popup
            // and not go on to the exit page.
            ServiceLaunch.Ads.ExitLink = "http://127.0.0.1:1/exit.html";
            l.Escape();
            Assert.False(Exit.isNativeExtiOpened);
            Assert.False(WebViewController.instance!.showExitView);
            // The web view may not have been created, as no page was asked for; null counts as not
            // showing.
            Assert.False(Desktop?.IsShowing ?? false);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>
    /// Two ways to fail: a scheme that is not a web page's, and a web address whose page cannot be
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/exit.html")]
    [InlineData("http://127.0.0.1:1/exit.html")]
    public void An_exit_page_that_cannot_be_shown_falls_back_to_a_plain_leave_panel_and_leaving_ends_the_game_with_progress_kept(string link)
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                Online(true);
                // Set before leaving, so the second launch can show that quitting this way saved
                // it.
                GameEnums.totalCoins = 345;
                ServiceLaunch.Ads.ExitLink = link;
                l.Escape();
                Assert.True(WebViewTests.Until(l, () => Log.Contains("cannot be shown", LogLevel.Error)));
                l.Host.Step();
                Assert.True(Desktop.IsShowing);
                Assert.Equal("Leave Crag Rescue?", Desktop.PanelTitle);
                Desktop.PressLeave();
                // The press is acted on in the following steps, not inside PressLeave.
                l.Host.Step(2);
                Assert.True(l.Logged("ExitApp"));
                Assert.True(l.Host.Runtime.QuitRequested);
            }
            // The first launch is disposed by now, so the coins can only come from what was stored
            // in the directory.
            using (var again = new ServiceLaunch(dir))
                Assert.Equal(345, GameEnums.totalCoins);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Yes_on_the_popup_ends_the_game()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            Online(false);
            l.Escape();
            // Lets the popup finish its entrance, as the yes button starts to grow only after 0.4
            // s.
            l.Seconds(1.5f);
            l.Click("/Services/ExitPopup/ExitInNoNet/Panel/Yes");
            Assert.True(l.Host.Runtime.QuitRequested);
            Assert.True(Preferences.HasKey(WelcomePageHandler.AcceptedKey));
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
