using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Analytics;
using Page = CragRescue.Game.AdManager.PageType;

namespace CragRescue.Game.Tests.Services;

/// <summary>Level events to the analytics service and the once-only usage events, on the real first scene.</summary>
public class AnalyticsTests
{
    static JsonLinesAnalytics Service => Analytics.Desktop ?? (JsonLinesAnalytics)Analytics.Current;

    [Fact]
    public void Only_level_start_complete_and_fail_reach_the_service_each_as_one_line_with_its_level()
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

            foreach (var page in Enum.GetValues<Page>()) a.SetGameAnalyticsEvent(page, 7);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
            var (events, broken) = JsonLinesAnalytics.Read(Service.FilePath!);
            Assert.Equal(0, broken);
            Assert.Equal(new[] { "Level Start", "Level Complete", "Level Fail" }, events.Select(e => e.Params[AnalyticsNames.ParameterContentType]));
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
            using var l = new ServiceLaunch(dir, () => Analytics.Settings = new AnalyticsSettings { Dependencies = DependencyStatus.UnavailableMissing }, toMenu: false);
            AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.InGame, 1);
            l.ToMenu();
            Assert.False(AnalyticsSetup.Instance.initialized);
            Assert.True(l.Logged("Could not resolve all analytics dependencies: UnavailableMissing", LogLevel.Error));
            AnalyticsSetup.Instance.SetGameAnalyticsEvent(Page.LF, 1);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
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
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, new AnalyticsSettings().FileName);
            File.WriteAllBytes(file, new byte[] { 0x7B, 0x22, 0x6E, 0xFF, 0x00, 0x13 }); // cut short, not even text
            using var l = new ServiceLaunch(dir);
            AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.LC, 3);
            Assert.True(Service.WaitWritten(TimeSpan.FromSeconds(5)));
            var (events, broken) = JsonLinesAnalytics.Read(file);
            Assert.Equal(1, broken);
            Assert.Equal("Level Complete", Assert.Single(events).Params[AnalyticsNames.ParameterContentType]);
            Assert.True(l.Logged("ends in a damaged line", LogLevel.Error));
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
            Directory.CreateDirectory(Path.Combine(dir, new AnalyticsSettings().FileName)); // a folder in its place
            using var l = new ServiceLaunch(dir, () => Analytics.Settings = new AnalyticsSettings { RetrySeconds = 0.05 });
            GameEnums.totalCoins = 77;
            for (int i = 0; i < 50; i++)
            {
                AnalyticsSetup.Instance!.SetGameAnalyticsEvent(Page.InGame, i);
                l.Host.Step();
            }
            Assert.True(WebViewTests.Until(l, () => Log.Contains("cannot write the events file", LogLevel.Error)));
            Thread.Sleep(300);
            Assert.Single(Log.Captured, e => e.Text.Contains("cannot write the events file"));
            Assert.Equal(77, GameEnums.totalCoins);
            Assert.Equal(GameSetup.MenuScene, Scene.ActiveName);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Usage_events_are_raised_once_per_install_by_their_keys()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                Assert.True(UsageEvents.RaiseForLevel(3, "Start"));
                Assert.False(UsageEvents.RaiseForLevel(3, "Start"));
                Assert.Equal(1, Preferences.GetInt("3_Start"));

                Assert.True(UsageEvents.RaiseForLevel(12, "Start"));
                Assert.Equal(1, Preferences.GetInt("StartEvent"));
                Assert.False(UsageEvents.RaiseForLevel(15, "Start"));

                Assert.True(UsageEvents.RaiseForLevel(5, "Complete"));
                Assert.True(Preferences.HasKey("5_Complete"));
                Assert.True(UsageEvents.RaiseOnce("Menu", "MenuEvent"));
            }
            using (var again = new ServiceLaunch(dir))
            {
                Assert.False(UsageEvents.RaiseOnce("Menu", "MenuEvent"));
                Assert.False(UsageEvents.RaiseForLevel(3, "Start"));
                Assert.True(UsageEvents.RaiseForLevel(3, "Fail"));
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
