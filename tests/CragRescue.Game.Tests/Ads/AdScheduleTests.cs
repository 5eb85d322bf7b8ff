/*
 * Checks when the ad manager preloads and shows interstitials, what each page announcement
 * triggers, and how the game pauses under an ad, all on the real first and menu scenes. Most tests
 * move game time to a chosen second, announce a level start and then a result page, and look at
 * whether an ad came up. The outcome depends on the launch number, the start delay, the time since
 * the last show and the rotation. Tests about several launches share one data folder, which they
 * delete at the end.
 */
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;
using static CragRescue.Game.AdManager;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The launch, the interstitial schedule and the page announcements, on the real first and menu scenes.</summary>
public class AdScheduleTests
{
    /// <summary>A level starts (the interstitial is preloaded) and the player leaves its result page at
    /// <paramref name="at"/> seconds of game time; true when an interstitial came up for it.</summary>
    static bool ResultPageAt(ScheduleLaunch l, float at)
    {
        // The level start comes two seconds ahead so that the preload has time to answer. The
        // given time must therefore be at least two seconds later than the current game time.
        l.Until(at - 2);
        l.Manager.RunActions(PageType.InGame, 1, 0);
        l.Until(at);
        l.Manager.RunActions(PageType.LC, 1, 0);
        // The ad follows the page after a short delay, for example the 0.5 seconds some tests set,
        // so one second is enough to see it.
        l.Seconds(1);
        return ScheduleLaunch.Shown is not null;
    }

    /// <summary>
    /// Compared with whole log lines, not as a part of them, so it must match the primary adapter's
    /// text exactly.
    /// </summary>
    const string InterstitialRequested = "----- libad interstitial requested";

    static void CloseAd()
    {
        var page = ScheduleLaunch.Shown!;
        // The page refuses to close while its close button is withheld, so it is run to the end
        // first.
        page.WatchToEnd();
        Assert.True(page.Close());
    }

    /// <summary>
    /// The first launch refuses at 40 seconds and shows at 70. The second launch already shows at
    /// 10, so the start delay applies to the first alone.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, false)]
    [InlineData(1, 70f, true)]
    [InlineData(2, 10f, true)]
    public void The_first_launch_shows_no_interstitial_before_its_start_delay(int launch, float at, bool shown)
    {
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            for (int i = 1; i < launch; i++) new ScheduleLaunch(dir).Dispose();
            using var l = new ScheduleLaunch(dir);
            Assert.Equal(launch, l.Manager.SessionCount);
            Assert.Equal(shown, ResultPageAt(l, at));
            if (shown) Assert.Equal("Cairn Ads", ScheduleLaunch.Shown!.NetworkName);
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }

    [Fact]
    public void Launches_below_the_first_ad_launch_neither_preload_nor_show_interstitials()
    {
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            for (int launch = 1; launch <= 3; launch++)
            {
                // With the limit at 3, launches 1 and 2 must stay quiet in both respects: no
                // request to the network and no ad. Launch 3 does both.
                using var l = new ScheduleLaunch(dir, settings: m => m.AdsStartFromSession = 3);
                int mark = ScheduleLaunch.LogMark;
                bool shown = ResultPageAt(l, 70);
                bool requested = ScheduleLaunch.LogSince(mark).Contains(InterstitialRequested);
                Assert.Equal((launch, launch == 3, launch == 3), (ScheduleLaunch.SessionCount, requested, shown));
            }
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }

    [Fact]
    public void A_second_result_page_within_the_spacing_gets_no_interstitial_and_keeps_the_rotation_slot()
    {
        using var l = new ScheduleLaunch(settings: m => m.RotationAdsList = new() { 2, 1 });
        Assert.True(ResultPageAt(l, 70));
        CloseAd();
        // The first show used slot 0 and moved the index to 1.
        Assert.Equal(1, l.Manager.AdIndexAtRAdsList);
        int mark = ScheduleLaunch.LogMark;
        // Thirty seconds after the first ad is too soon. The refusal must come before the rotation
        // moves, or this slot would be lost without having been tried.
        Assert.False(ResultPageAt(l, 100));
        Assert.Contains("------- Wait for addelay or Ads Not Activated", ScheduleLaunch.LogSince(mark));
        Assert.Equal(1, l.Manager.AdIndexAtRAdsList);
    }

    [Fact]
    public void A_preload_asked_for_inside_the_spacing_runs_halfway_to_its_end()
    {
        using var l = new ScheduleLaunch();
        Assert.True(ResultPageAt(l, 70));
        float shownAt = l.Manager.LastAdShownTime;
        CloseAd();
        // The spacing ends about 90 seconds after a show. Asked at 30, the preload has 60 left and
        // waits half of that, so nothing happens for 29 seconds and the request is out by 31.
        l.Until(shownAt + 30);
        int mark = ScheduleLaunch.LogMark;
        l.Manager.RequestAd();
        l.Seconds(29);
        Assert.DoesNotContain(InterstitialRequested, ScheduleLaunch.LogSince(mark));
        l.Seconds(2);
        Assert.Contains(InterstitialRequested, ScheduleLaunch.LogSince(mark));
    }

    [Fact]
    public void A_rotation_of_no_source_shows_nothing_but_still_restarts_the_spacing()
    {
        // Code 1 is a slot without an ad source.
        using var l = new ScheduleLaunch(settings: m => m.RotationAdsList = new() { 1 });
        int mark = ScheduleLaunch.LogMark;
        Assert.False(ResultPageAt(l, 70));
        Assert.Contains("----------- Ads Not Activated", ScheduleLaunch.LogSince(mark));
        // The time of the last show is set even though nothing came up, which is why the attempt
        // at 100 is refused for the spacing and not for the empty slot.
        Assert.InRange(l.Manager.LastAdShownTime, 70f, 71f);
        Assert.False(ResultPageAt(l, 100));
        Assert.Contains("------- Wait for addelay or Ads Not Activated", ScheduleLaunch.LogSince(mark));
    }

    [Theory]
    [InlineData(new[] { 9 }, 0.5f)]
    [InlineData(new[] { -1, 0 }, 0.5f)]
    [InlineData(new int[0], 0.5f)]
    [InlineData(new[] { 2 }, -5f)]
    public void Bad_rotation_codes_and_delays_are_logged_and_leave_the_game_playable(int[] rotation, float delay)
    {
        using var l = new ScheduleLaunch(settings: m => { m.RotationAdsList = rotation.ToList(); m.LcAdDelay = delay; });
        int mark = ScheduleLaunch.LogMark;
        bool shown = ResultPageAt(l, 70);
        var log = ScheduleLaunch.LogSince(mark).ToList();
        // The row with rotation 2 still shows its ad despite the negative delay. The bad or empty
        // rotations show nothing.
        Assert.Equal(rotation.SequenceEqual(new[] { 2 }), shown);
        // Valid codes run from 1 to 5, so 9, -1 and 0 must be logged. The empty list has no code
        // to complain about.
        if (rotation.Any(c => c is < 1 or > 5)) Assert.Contains(log, s => s.Contains("names no ad source"));
        if (delay < 0) Assert.Contains(log, s => s.Contains("is not a number of seconds"));
        // Searches everything captured, not just the lines since the mark, so an exception while
        // the settings were applied counts too.
        Assert.DoesNotContain(Log.Captured, c => c.Text.Contains("Exception"));
        if (shown) CloseAd();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(UIPagesHandler.instance is { IsDestroyed: false });
    }

    [Theory]
    [InlineData("fill=1,latency=never")]
    [InlineData("fill=0,latency=1")]
    public void A_network_that_never_answers_or_never_fills_shows_nothing(string primary)
    {
        using var l = new ScheduleLaunch(primary: primary);
        Assert.False(ResultPageAt(l, 70));
        // At 200 the spacing from the first attempt is long over, so this miss is again the
        // network's doing.
        Assert.False(ResultPageAt(l, 200));
        Assert.DoesNotContain(Log.Captured, c => c.Text.Contains("Exception"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Offline_a_level_start_preloads_nothing_and_a_later_show_shows_what_is_already_loaded()
    {
        using var l = new ScheduleLaunch(online: false);
        int mark = ScheduleLaunch.LogMark;
        Assert.False(ResultPageAt(l, 70));
        Assert.DoesNotContain(InterstitialRequested, ScheduleLaunch.LogSince(mark));
        // The empty show still restarted the spacing.
        Assert.False(ResultPageAt(l, 100));
        // Calls the adapter directly, past the manager's check for a connection, so an ad is
        // loaded although the device counts as offline.
        l.Primary.RequestlibadInterstitial();
        l.Seconds(2);
        // The spacing runs from the empty show just after 70, so 165 is past it. The refused
        // attempt at 100 must not have restarted it, or this one would be too early.
        Assert.True(ResultPageAt(l, 165));
    }

    [Fact]
    public void The_launch_counts_itself_keeps_the_manager_through_scene_loads_and_hides_its_loading_overlay()
    {
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            // This launch exists only to be counted, so the next one in the same folder is number
            // 2.
            new ScheduleLaunch(dir).Dispose();
            using var l = new ScheduleLaunch(dir);
            var manager = l.Manager;
            Assert.Equal((2, 2, "AdManager"), (ScheduleLaunch.SessionCount, manager.SessionCount, manager.Name));
            Assert.False(manager.Loading!.ActiveSelf);
            Assert.Equal(CragRescue.Engine.Device.SleepTimeout.NeverSleep, Screen.SleepTimeout);
            GameRuntime.Current.Scenes.Load(GameSetup.LevelScene);
            l.Host.Step(3);
            // The manager must be the same living object after the menu scene is gone, since it
            // holds the rotation and the spacing.
            Assert.Same(manager, AdManager.instance);
            Assert.False(manager.IsDestroyed);
            Assert.NotNull(AllAdsHandler.instance);
            Assert.Equal((0, 0), (manager.AdIndexAtRAdsList, manager.AdIndexAtVideoRAdsList));
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }

    [Theory]
    [InlineData(PageType.PauseReset)]
    [InlineData(PageType.PLFToGame)]
    [InlineData(PageType.PLFToLF)]
    public void Pages_without_actions_change_nothing_but_still_report_the_analytics_event(PageType page)
    {
        using var l = new ScheduleLaunch();
        // A value tuple compares by content, so one equality check covers the page name, the
        // rotation slot and the time of the last show.
        var before = (l.Manager.CurrentPageName, l.Manager.AdIndexAtRAdsList, l.Manager.LastAdShownTime);
        int mark = ScheduleLaunch.LogMark;
        l.Manager.RunActions(page, 4, 10);
        l.Seconds(2);
        Assert.Equal(before, (l.Manager.CurrentPageName, l.Manager.AdIndexAtRAdsList, l.Manager.LastAdShownTime));
        Assert.Contains(ScheduleLaunch.LogSince(mark), s => s.StartsWith("analytics: " + page));
        Assert.Null(ScheduleLaunch.Shown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(120, true)]
    public void A_level_complete_page_submits_only_a_score_of_at_least_one(int score, bool submitted)
    {
        using var l = new ScheduleLaunch();
        int mark = ScheduleLaunch.LogMark;
        // A score of 0 is below the minimum and is not submitted, while the page name is set for
        // both scores.
        l.Manager.RunActions(PageType.LCPage, 5, score);
        Assert.Equal(submitted, ScheduleLaunch.LogSince(mark).Any(s => s.StartsWith("SubmitScore")));
        Assert.Equal("Complete", l.Manager.CurrentPageName);
    }

    [Fact]
    public void Level_usage_events_are_raised_once_per_install()
    {
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            int raised = 0;
            for (int launch = 0; launch < 2; launch++)
            {
                // The second launch reads the first one's preferences, which is where a raised
                // event is remembered.
                using var l = new ScheduleLaunch(dir);
                int mark = ScheduleLaunch.LogMark;
                l.Manager.RunActions(PageType.InGame, 3, 0);
                l.Manager.RunActions(PageType.InGame, 3, 0);
                l.Manager.RunActions(PageType.InGame, 12, 0);
                l.Manager.RunActions(PageType.InGame, 15, 0);
                raised += ScheduleLaunch.LogSince(mark).Count(s => s is "PassEvent 3_Start" or "PassEvent Start");
            }
            // Eight level starts over two launches leave two matching lines: repeats within a
            // launch and in the next one are silent.
            Assert.Equal(2, raised);
            // Another launch on the same folder, to read the keys back as they were stored.
            using var check = new ScheduleLaunch(dir);
            Assert.True(Preferences.HasKey("3_Start") && Preferences.HasKey("StartEvent"));
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_game_stands_paused_and_silent_under_an_ad_and_comes_back_as_it_was(float timeScale)
    {
        using var l = new ScheduleLaunch();
        Assert.True(ResultPageAt(l, 70));
        CloseAd();
        l.Manager.RunActions(PageType.InGame, 1, 0);
        // Outlasts the spacing from the ad at 70 and gives the postponed preload time to run, so
        // the next show has an ad.
        l.Seconds(95);
        // Set after the wait, since game time does not advance at scale 0. The 0 row covers a game
        // that was already paused and must stay so after the ad.
        Time.TimeScale = timeScale;
        // The list is fixed here. A lazy query would be run again under the ad, when the cameras
        // are off, and find nothing to check.
        var cameras = CragRescue.Engine.Rendering.Camera.AllCameras.Where(c => c.Enabled).ToList();
        Assert.NotEmpty(cameras);
        l.Manager.ShowAd();
        var page = ScheduleLaunch.Shown!;
        float gameTime = Time.GameTime;
        l.RealSeconds(2);
        Assert.Equal((0f, true, gameTime), (Time.TimeScale, AudioListener.Pause, Time.GameTime));
        Assert.DoesNotContain(cameras, c => c.Enabled);
        page.WatchToEnd();
        l.ClickAd("CloseButton");
        Assert.Null(ScheduleLaunch.Shown);
        Assert.Equal((timeScale, false), (Time.TimeScale, AudioListener.Pause));
        Assert.All(cameras, c => Assert.True(c.Enabled));
        // The time scale is static, so the 0 row must not leave it stopped for whatever runs next.
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_back_key_is_held_by_an_interstitial_until_its_close_button_shows_and_then_closes_it()
    {
        using var l = new ScheduleLaunch();
        Assert.True(ResultPageAt(l, 70));
        var page = ScheduleLaunch.Shown!;
        Assert.False(page.CanClose);
        l.PressEscape();
        Assert.Same(page, ScheduleLaunch.Shown);
        // The menu must not be first in line for the back key, or the refused press would act on
        // the menu behind the ad.
        Assert.NotEqual(UIPagesHandler.instance!.SceneObject, CragRescue.Engine.Input.BackKey.Topmost);
        // Just over the 3 seconds after which the primary network's default settings allow
        // closing.
        l.RealSeconds(3.1f);
        Assert.True(page.CanClose);
        l.PressEscape();
        Assert.Null(ScheduleLaunch.Shown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Tapping_the_creative_opens_the_store_page_and_the_network_reports_leaving_the_game()
    {
        using var l = new ScheduleLaunch();
        Assert.True(ResultPageAt(l, 70));
        int mark = ScheduleLaunch.LogMark;
        l.ClickAd("InstallButton");
        Assert.Contains(CragRescue.Engine.Device.Urls.Recorder!.Opened, u => u.EndsWith("com.cragrescue.game"));
        Assert.Contains("HandleAdLeftApplication event received", ScheduleLaunch.LogSince(mark));
        // Opening the store does not close the ad: it is still there when the player returns.
        Assert.NotNull(ScheduleLaunch.Shown);
    }

    [Fact]
    public void The_splash_film_plays_at_the_start_and_a_click_or_the_back_key_skips_it()
    {
        foreach (var how in new[] { "click", "escape" })
        {
            // The host is built by hand so that the splash can be examined one frame after the
            // first scene loads.
            using var host = new CragRescue.Engine.Hosting.HeadlessHost(new RuntimeOptions());
            Log.EchoToConsole = false;
            GameSetup.Configure(host.Runtime);
            host.Runtime.Scenes.LoadNow(0);
            host.Step();
            var manager = AdManager.instance!;
            Assert.True(manager.IsSplashShowing);
            Assert.Equal(AdManager.SplashVideo, CragRescue.Engine.Video.FullScreenVideo.Current?.Url);
            // The click goes to the splash's catcher object, the key press through the input
            // source. Both must end the film the same way.
            if (how == "click") host.ClickUi(SceneObject.Find("SplashSkip/Catcher")!);
            else { host.Input.KeyDown(CragRescue.Engine.Input.KeyCode.Escape); host.Input.KeyUp(CragRescue.Engine.Input.KeyCode.Escape); }
            host.StepInput();
            host.Step();
            Assert.False(manager.IsSplashShowing);
            Assert.False(CragRescue.Engine.Video.FullScreenVideo.IsShowing);
            // Skipping must also let the start continue, so the menu scene has to become active
            // within 600 steps.
            Assert.True(host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 600));
        }
    }
}
