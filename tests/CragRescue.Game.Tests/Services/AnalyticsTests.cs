/*
 * Starts the real first scene on a fresh directory, raises page events and reads the analytics
 * file back to see which lines were written. Events enter either straight through AnalyticsSetup
 * or through AdManager.RunActions, which also keeps the once-only usage keys in Preferences. Lines
 * reach the file some time after the call, so a test waits with WaitWritten before it reads.
 * Settings that must differ from the defaults are put in place by the callback given to
 * ServiceLaunch, and each test removes its directory at the end.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Analytics;
using Page = CragRescue.Game.AdManager.PageType;

namespace CragRescue.Game.Tests.Services;

/// <summary>Level events to the analytics service and the once-only usage events, on the real first scene.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Falls back to the current service when no desktop one is set; the cast throws if that is of
    /// another type.
    /// </summary>
    static JsonLinesAnalytics Service => Analytics.Desktop ?? (JsonLinesAnalytics)Analytics.Current;

    [Fact]
    public void The_reporter_sends_only_level_start_complete_and_fail_each_as_one_line_with_its_level()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            var a = AnalyticsSetup.Instance!;
            Assert.True(a.initialized);
            Assert.Equal(DependencyStatus.Available, a.dependencyStatus);
            Assert.Equal("Crag RescueAndroid", Service.UserId);
            Assert.Equal("Google", Service.UserProperties[AnalyticsNames.UserPropertySignUpMethod]);

            // Enum.GetValues returns the pages in order of their numeric values, and the expected
            // list below relies on that order.
            foreach (var page in Enum.GetValues<Page>()) a.SetGameAnalyticsEvent(page, 7);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
            var (events, broken) = JsonLinesAnalytics.Read(Service.FilePath!);
            Assert.Equal(0, broken);
            Assert.Equal(new[] { "Level Start", "Level Complete", "Level Fail" }, events.Select(e => e.Params[AnalyticsNames.ParameterContentType]));
            // All three kinds share one event name, so only the content type parameter tells a
            // start from a completion or a failure.
            Assert.All(events, e => Assert.Equal(AnalyticsNames.EventLevelStart, e.Name));
            Assert.All(events, e => Assert.Equal("Level7", e.Params[AnalyticsNames.ParameterLevelName]));
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Events_go_out_before_the_start_up_check_answers_and_when_it_fails()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            // With toMenu false the test regains control before the start-up check has answered,
            // which lets the next line send an event ahead of it. The check then reports the
            // missing dependency during ToMenu.
            using var l = new ServiceLaunch(dir, () => Analytics.Settings = new AnalyticsSettings { Dependencies = DependencyStatus.UnavailableMissing }, toMenu: false);
            AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.InGame, 1);
            l.ToMenu();
            Assert.False(AnalyticsSetup.Instance.initialized);
            Assert.True(l.Logged("Could not resolve all analytics dependencies: UnavailableMissing", LogLevel.Error));
            AnalyticsSetup.Instance.SetGameAnalyticsEvent(Page.LF, 1);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
            // One event from before the answer and one from after the failure: neither is held
            // back or dropped.
            Assert.Equal(2, JsonLinesAnalytics.Read(Service.FilePath!).Events.Count);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void A_damaged_events_file_is_kept_and_new_events_still_read_back()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            // The damaged file has to be in place before the launch, so the test makes the
            // directory itself.
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, new AnalyticsSettings().FileName);
            // There is no line break at the end, so an event simply appended would join the
            // damaged line and be lost with it. One broken and one good line show that the event
            // got a line of its own.
            File.WriteAllBytes(file, new byte[] { 0x7B, 0x22, 0x6E, 0xFF, 0x00, 0x13 }); // cut short, not even text
            using var l = new ServiceLaunch(dir);
            AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.LC, 3);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
            var (events, broken) = JsonLinesAnalytics.Read(file);
            Assert.Equal(1, broken);
            Assert.Equal("Level Complete", Assert.Single(events).Params[AnalyticsNames.ParameterContentType]);
            Assert.True(l.Logged("ends in a damaged line", LogLevel.Error));
            // The old bytes still open the file, so it was added to and not replaced.
            Assert.Equal(new byte[] { 0x7B, 0x22, 0x6E, 0xFF, 0x00, 0x13 }, File.ReadAllBytes(file)[..6]);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_logged_once_and_the_game_goes_on_with_its_progress()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            // A directory under the file's name makes each attempt to open it for writing fail.
            Directory.CreateDirectory(Path.Combine(dir, new AnalyticsSettings().FileName)); // a folder in its place
            using var l = new ServiceLaunch(dir, () => Analytics.Settings = new AnalyticsSettings { RetrySeconds = 0.05 });
            GameEnums.totalCoins = 77;
            for (int i = 0; i < 50; i++)
            {
                AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.InGame, i);
                l.Host.Step();
            }
            Assert.True(WebViewTests.Until(l, () => Log.Contains("cannot write the events file", LogLevel.Error)));
            // At a retry interval of 0.05 s, 300 ms leave time for several more attempts, so a
            // single log entry shows that repeats stay quiet.
            Thread.Sleep(300);
            Assert.Single(Log.Captured, e => e.Text.Contains("cannot write the events file"));
            Assert.Equal(77, GameEnums.totalCoins);
            Assert.Equal(GameSetup.MenuScene, Scene.ActiveName);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Page_announcements_raise_their_usage_events_once_per_install_and_only_start_complete_and_fail_reach_analytics()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                var ad = AdManager.instance!;
                ad.RunActions(Page.InGame, 3, 0);
                Assert.Equal(1, Preferences.GetInt("3_Start"));
                // The value 5 is a marker: a second write of the event would put it back to 1.
                Preferences.SetInt("3_Start", 5); // a second start finds the key and leaves it
                ad.RunActions(Page.InGame, 3, 0);
                Assert.Equal(5, Preferences.GetInt("3_Start"));

                ad.RunActions(Page.InGame, 12, 0);
                Assert.Equal(1, Preferences.GetInt("StartEvent"));
                ad.RunActions(Page.InGame, 15, 0);
                // Level 15 gets no start key of its own, though its start still goes to analytics
                // below.
                Assert.False(Preferences.HasKey("15_Start"));

                ad.RunActions(Page.LCPage, 5, 0);
                Assert.Equal(1, Preferences.GetInt("5_Complete"));
                ad.RunActions(Page.LFPage, 5, 0);
                ad.RunActions(Page.LC, 5, 0);
                ad.RunActions(Page.LF, 5, 0);
                ad.RunActions(Page.PauseReset, 5, 0);
                Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
                var events = JsonLinesAnalytics.Read(Service.FilePath!).Events;
                // Level 3 appears twice because analytics gets a line per call, while the usage
                // key is written once. LCPage, LFPage and PauseReset add no line.
                Assert.Equal(new[] { "Level Start:Level3", "Level Start:Level3", "Level Start:Level12", "Level Start:Level15", "Level Complete:Level5", "Level Fail:Level5" },
                    events.Select(e => e.Params[AnalyticsNames.ParameterContentType] + ":" + e.Params[AnalyticsNames.ParameterLevelName]));
            }
            // Opens the same directory after the first launch is disposed. The marker 5 surviving
            // another start shows that once means per install and not per launch.
            using (var again = new ServiceLaunch(dir))
            {
                AdManager.instance!.RunActions(Page.InGame, 3, 0);
                Assert.Equal(5, Preferences.GetInt("3_Start"));
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
