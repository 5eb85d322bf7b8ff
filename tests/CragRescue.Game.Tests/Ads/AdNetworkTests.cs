/*
 * Drives the ad manager together with its primary and secondary network adapters and checks which
 * network's page appears, what the requester hears and what a failed load leads to. A test starts
 * a launch, often with fill and latency overrides, requests an ad, lets time pass so the network
 * can answer, and then asks the manager to show it. The page on screen and the log are static, so
 * tests take a mark before acting and read the log from there. The last tests check the desktop
 * networks' seeded fills and the parsing of their override text.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Platform.Ads;
using static CragRescue.Game.AdManager;

namespace CragRescue.Game.Tests.Ads;

/// <summary>Rewarded videos, the two adapters' fallbacks and the desktop networks behind them.</summary>
public class AdNetworkTests
{
    /// <summary>What a requester heard back, in order.</summary>
    sealed class Answers
    {
        /// <summary>
        /// A list instead of a flag: comparing it with a one-element array fails on a missing
        /// answer, a wrong one and a repeated one alike.
        /// </summary>
        public readonly List<bool> Heard = new();
        public void Callback(bool rewarded) => Heard.Add(rewarded);
    }

    /// <summary>Preloads the rewarded videos of the rotation and waits for the networks to answer.</summary>
    static void Preload(ScheduleLaunch l)
    {
        l.Manager.RequestRewardVideo();
        // Two seconds outlast the latency=1 that several tests configure, so the first answer,
        // filled or failed, is in before anything is shown.
        l.Seconds(2);
    }

    [Theory]
    [InlineData("primary", true, true)]
    [InlineData("primary", false, false)]
    [InlineData("secondary", true, true)]
    public void A_rewarded_video_answers_its_requester_once_with_whether_it_was_watched_to_the_end(string network, bool toTheEnd, bool rewarded)
    {
        using var l = new ScheduleLaunch();
        // Code 4 is the secondary network's slot. As the sole entry it makes the show take that
        // network, while the other rows keep the launch's own rotation and get the primary one.
        if (network == "secondary") { l.SecondaryOn(); l.Manager.RotationVideoAdsList = new() { 4 }; }
        Preload(l);
        var answers = new Answers();
        l.Manager.ShowRewardVideoWithCallback(answers.Callback);
        var page = ScheduleLaunch.Shown!;
        Assert.Equal(network == "primary" ? "Cairn Ads" : "Pebble Ads", page.NetworkName);
        // Game time stands still under an ad, so the video is advanced in real seconds. Two
        // seconds in, it still plays and nobody has been answered.
        l.RealSeconds(2);
        Assert.Empty(answers.Heard);
        // Two seconds have already run, so adding the whole length surely passes the end. Without
        // this step the page is closed early and the answer is false.
        if (toTheEnd) l.RealSeconds((float)page.Length);
        Assert.Equal(toTheEnd, page.Completed);
        l.ClickAd("CloseButton");
        Assert.Null(ScheduleLaunch.Shown);
        Assert.Equal(new[] { rewarded }, answers.Heard);
        Assert.False(l.Primary.IsRewardVideoRequested);
        // The answered callback is cleared from the manager, so a later video has no old requester
        // left to answer.
        Assert.Null(l.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void The_secondary_networks_rewarded_video_cannot_be_closed_before_its_end()
    {
        using var l = new ScheduleLaunch();
        l.SecondaryOn();
        l.Manager.RotationVideoAdsList = new() { 4 };
        Preload(l);
        var answers = new Answers();
        l.Manager.ShowRewardVideoWithCallback(answers.Callback);
        var page = ScheduleLaunch.Shown!;
        // Closing directly and pressing the back key are separate routes to the same end, so both
        // are tried before the video finishes and both must leave this page up.
        Assert.False(page.Close());
        l.PressEscape();
        Assert.Same(page, ScheduleLaunch.Shown);
        page.WatchToEnd();
        l.PressEscape();
        Assert.Null(ScheduleLaunch.Shown);
        // Two frames give the answer time to reach the callback before it is read.
        l.Host.Step(2);
        Assert.Equal(new[] { true }, answers.Heard);
    }

    [Fact]
    public void The_back_key_closes_a_primary_rewarded_video_early_and_that_earns_nothing()
    {
        using var l = new ScheduleLaunch();
        Preload(l);
        var answers = new Answers();
        l.Manager.ShowRewardVideoWithCallback(answers.Callback);
        // One second is short of the end, yet the primary network's rewarded page already obeys
        // the back key. The secondary network's page would have ignored it.
        l.RealSeconds(1);
        l.PressEscape();
        l.Host.Step(2);
        Assert.Null(ScheduleLaunch.Shown);
        Assert.Equal(new[] { false }, answers.Heard);
    }

    [Fact]
    public void The_rewarded_rotation_alternates_networks_request_after_request_ready_or_not()
    {
        // With fill=0 every secondary load fails, so each secondary slot is reached empty and must
        // be served by the fallback.
        using var l = new ScheduleLaunch(secondary: "fill=0,latency=1");
        l.SecondaryOn();
        l.Manager.RotationVideoAdsList = new() { 2, 4 };
        var shown = new List<string?>();
        var slots = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Preload(l);
            // Read before the show, because the show moves the index on. From 0 the four shows
            // take it to 1, 0, 1 and back to 0, which is why the final check expects 0.
            slots.Add(l.Manager.AdIndexAtVideoRAdsList);
            l.Manager.ShowRewardVideoWithCallback(_ => { });
            var page = ScheduleLaunch.Shown;
            shown.Add(page?.NetworkName);
            // A missing page stays in the list as null, so the comparison after the loop reports
            // which round failed.
            if (page is null) continue;
            page.WatchToEnd();
            page.Close();
            l.Host.Step(2);
        }
        // The secondary slots had nothing and fell back on the primary network's video when it was ready.
        Assert.Equal(new[] { 0, 1, 0, 1 }, slots);
        Assert.Equal(new string?[] { "Cairn Ads", "Cairn Ads", "Cairn Ads", "Cairn Ads" }, shown);
        Assert.Equal(0, l.Manager.AdIndexAtVideoRAdsList);
    }

    [Fact]
    public void Asking_for_a_rewarded_video_while_one_is_on_screen_does_nothing_at_all()
    {
        using var l = new ScheduleLaunch();
        l.SecondaryOn();
        l.Manager.RotationVideoAdsList = new() { 2, 4 };
        Preload(l);
        var first = new Answers();
        var second = new Answers();
        l.Manager.ShowRewardVideoWithCallback(first.Callback);
        var page = ScheduleLaunch.Shown!;
        // Taken after the first show has already advanced the rotation, so a later difference
        // could come from the second request alone.
        int slot = l.Manager.AdIndexAtVideoRAdsList;
        int mark = ScheduleLaunch.LogMark;
        l.Manager.ShowRewardVideoWithCallback(second.Callback);
        l.Host.Step(2);
        Assert.Same(page, ScheduleLaunch.Shown);
        Assert.Equal(slot, l.Manager.AdIndexAtVideoRAdsList);
        // The second request must stop before the not-ready path, which would tell the player that
        // no video is available while one is playing.
        Assert.DoesNotContain(ScheduleLaunch.LogSince(mark), s => s.StartsWith("toast"));
        page.WatchToEnd();
        page.Close();
        l.Host.Step(2);
        Assert.Equal(new[] { true }, first.Heard);
        // The second callback neither replaces the first nor joins it: the finished video answers
        // its own requester.
        Assert.Empty(second.Heard);
    }

    [Fact]
    public void With_no_video_anywhere_the_player_gets_the_not_ready_toast_and_the_callback_stays_pending()
    {
        // The primary network never fills and the secondary one is not switched on, so there is no
        // fallback to rescue the request.
        using var l = new ScheduleLaunch(primary: "fill=0,latency=1");
        Preload(l);
        int mark = ScheduleLaunch.LogMark;
        var answers = new Answers();
        l.Manager.ShowRewardVideoWithCallback(answers.Callback);
        Assert.Null(ScheduleLaunch.Shown);
        Assert.Contains(ScheduleLaunch.LogSince(mark), s => s.EndsWith("--------- Video not ready to display"));
        // Nothing was shown, so nothing has answered, and the manager still holds the callback.
        Assert.NotNull(l.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void A_failed_primary_rewarded_load_is_retried_once_at_once()
    {
        using var l = new ScheduleLaunch(primary: "fill=0,latency=1");
        int mark = ScheduleLaunch.LogMark;
        l.Manager.RequestRewardVideo();
        l.Seconds(5);
        var fails = ScheduleLaunch.LogSince(mark).Count(s => s.StartsWith("HandleRewardBasedVideoFailedToLoad"));
        // Two failures are the requested load and its single retry. At one second of latency each,
        // five seconds leave room for a third to show up if the retry repeated itself.
        Assert.Equal((2, 1, false), (fails, l.Primary.RequestCount, l.Primary.IsRequestedlibadRewardBasedVideo));
    }

    [Fact]
    public void An_answer_for_a_page_that_went_with_its_scene_touches_nothing()
    {
        using var l = new ScheduleLaunch();
        Preload(l);
        var menu = UIPagesHandler.instance!;
        bool heard = false;
        // The menu's page asks, then the player's next scene replaces the menu while the video plays.
        l.Manager.ShowRewardVideoWithCallback(new Bound(menu, () => heard = true).Answer);
        GameRuntime.Current.Scenes.Load(CragRescue.Game.Boot.GameSetup.LevelScene);
        // The scene change needs a few frames to destroy the menu. The ad page is not part of that
        // scene and is still on screen afterwards.
        l.Host.Step(3);
        Assert.True(menu.IsDestroyed);
        var page = ScheduleLaunch.Shown!;
        page.WatchToEnd();
        page.Close();
        l.Host.Step(2);
        // The video was watched to its end, so the answer would have been a reward. It is dropped
        // because the page behind the callback is destroyed.
        Assert.False(heard);
        Assert.Contains(Log.Captured, c => c.Text.Contains("dropped: its page is gone"));
    }

    /// <summary>A callback holding its page, as a page's closure does.</summary>
    sealed class Bound(Behaviour page, Action heard)
    {
        /// <summary>
        /// The discard matters: a primary constructor parameter is stored in the object only when a
        /// member uses it. Without this use the callback's target would hold no reference to the
        /// page.
        /// </summary>
        public void Answer(bool rewarded) { _ = page; heard(); }
    }

    [Theory]
    [InlineData(new[] { 2 }, 0)]
    [InlineData(new[] { 2, 4 }, 1)]
    public void A_failed_primary_interstitial_load_asks_the_secondary_network_once_when_it_is_in_the_rotation(int[] rotation, int secondaryLoads)
    {
        using var l = new ScheduleLaunch(primary: "fill=0,latency=1", secondary: "fill=0,latency=1", settings: m => m.RotationAdsList = rotation.ToList());
        l.SecondaryOn();
        int mark = ScheduleLaunch.LogMark;
        l.Manager.RequestAd();
        l.Seconds(6);
        var log = ScheduleLaunch.LogSince(mark).ToList();
        // The failure line shows whether the secondary network was asked: rotation 2 gives none,
        // rotation 2, 4 gives one. The single primary request shows that the secondary failure
        // does not bounce back.
        Assert.Equal((1, secondaryLoads), (log.Count(s => s == "----- libad interstitial requested"), log.Count(s => s.StartsWith("FB Interstitial ad failed"))));
        Assert.Equal(1, l.Primary.RequestNextAdInFail);
        // The next request of the ad manager allows one fallback again.
        l.Manager.RequestAd();
        l.Seconds(6);
        // The count still runs from the first mark, so it covers both requests: 2 for the rotation
        // with both networks, 0 for the primary alone.
        Assert.Equal(2 * secondaryLoads, ScheduleLaunch.LogSince(mark).Count(s => s.StartsWith("FB Interstitial ad failed")));
    }

    [Fact]
    public void A_failed_secondary_interstitial_asks_the_primary_network_once_and_that_failure_asks_nothing_more()
    {
        // Code 4 comes first, so the request starts at the secondary network and the primary one
        // is the fallback.
        using var l = new ScheduleLaunch(primary: "fill=0,latency=1", secondary: "fill=0,latency=1", settings: m => m.RotationAdsList = new() { 4, 2 });
        l.SecondaryOn();
        int mark = ScheduleLaunch.LogMark;
        l.Manager.RequestAd();
        l.Seconds(8);
        var log = ScheduleLaunch.LogSince(mark).ToList();
        // One line each means the chain ends after the fallback. If the primary failure asked
        // back, the eight seconds would hold further secondary failures.
        Assert.Equal((1, 1), (log.Count(s => s.StartsWith("FB Interstitial ad failed")), log.Count(s => s == "----- libad interstitial requested")));
    }

    [Theory]
    [InlineData(new[] { 2 }, "Cairn Ads")]
    [InlineData(new[] { 4 }, "Pebble Ads")]
    public void A_shown_interstitial_comes_from_the_slots_network_or_falls_back_on_the_other(int[] rotation, string first)
    {
        using var l = new ScheduleLaunch(settings: m => m.RotationAdsList = rotation.ToList());
        l.SecondaryOn();
        // Only the other network has an ad ready.
        if (rotation[0] == 2) l.Secondary.LoadFBInterstitial(); else l.Primary.RequestlibadInterstitial();
        l.Seconds(2);
        // A first launch still holds interstitials back at 40 seconds of game time and allows them
        // at 70.
        l.Until(70);
        l.Manager.ShowAd();
        Assert.Equal(first == "Cairn Ads" ? "Pebble Ads" : "Cairn Ads", ScheduleLaunch.Shown?.NetworkName);
    }

    [Fact]
    public void The_first_shown_interstitial_of_a_page_raises_its_usage_event_once_per_install()
    {
        // Both launches share this folder, so what the first one stores about the raised event is
        // there for the second.
        var dir = ScheduleLaunch.NewDataDir();
        try
        {
            int raised = 0;
            for (int launch = 0; launch < 2; launch++)
            {
                using var l = new ScheduleLaunch(dir);
                int mark = ScheduleLaunch.LogMark;
                // The page name becomes the tail of the event: Complete gives
                // libad_Normal_Complete.
                l.Manager.CurrentPageName = "Complete";
                l.Primary.RequestlibadInterstitial();
                l.Seconds(2);
                l.Until(70);
                l.Manager.ShowAd();
                // An ad must come up in both launches, otherwise the missing second event would
                // prove nothing.
                Assert.NotNull(ScheduleLaunch.Shown);
                raised += ScheduleLaunch.LogSince(mark).Count(s => s == "PassEvent libad_Normal_Complete");
            }
            Assert.Equal(1, raised);
        }
        finally { ScheduleLaunch.DeleteDir(dir); }
    }

    [Fact]
    public void The_in_house_slot_without_a_stored_video_looks_in_the_data_folder_and_falls_back_on_the_networks()
    {
        // Code 5 is the in-house video slot, here the only one in the rotation.
        using var l = new ScheduleLaunch(settings: m => m.RotationAdsList = new() { 5 });
        l.Primary.RequestlibadInterstitial();
        l.Seconds(2);
        l.Until(70);
        int mark = ScheduleLaunch.LogMark;
        l.Manager.ShowAd();
        // With no stored video name, the logged path is just the data folder and its slash.
        Assert.Contains(ScheduleLaunch.LogSince(mark), s => s == "game ad video path=" + CragRescue.Engine.Device.Application.PersistentDataPath + "/");
        Assert.Equal("Cairn Ads", ScheduleLaunch.Shown?.NetworkName);
    }

    [Fact]
    public void A_seed_makes_a_networks_fills_repeatable()
    {
        // Records twelve loads as a string of 1 for filled and 0 for failed. A new launch per call
        // starts the network's random sequence again from the seed.
        string Fills(int seed)
        {
            using var l = new ScheduleLaunch(primary: $"fill=0.5,latency=0.5,seed={seed}");
            var s = "";
            for (int i = 0; i < 12; i++)
            {
                l.Primary.RequestlibadInterstitial();
                l.Seconds(1);
                s += l.Primary.libadInterstitial?.IsLoaded() == true ? "1" : "0";
                // The ad is destroyed and cleared so that the next round cannot read this round's
                // result.
                l.Primary.libadInterstitial?.Destroy();
                l.Primary.libadInterstitial = null;
            }
            return s;
        }
        Assert.Equal(Fills(11), Fills(11));
        // At fill 0.5 the string must contain both outcomes. A network that always or never filled
        // would pass the equality check without using its seed.
        Assert.Contains('1', Fills(11));
        Assert.Contains('0', Fills(11));
    }

    /// <summary>
    /// The second row names only the latency, so its other values are the defaults: fill 0.9,
    /// reward 10, close 3 and no seed. The word never becomes an infinite latency.
    /// </summary>
    [Theory]
    [InlineData("fill=0.25,latency=2,reward=6,close=1,seed=9", 0.25, 2.0, 6.0, 1.0, 9)]
    [InlineData("latency=never", 0.9, double.PositiveInfinity, 10.0, 3.0, null)]
    public void Settings_overrides_change_only_what_they_name(string text, double fill, double latency, double reward, double close, int? seed)
    {
        var s = DesktopPrimaryNetwork.Defaults.With(text);
        Assert.Equal((fill, latency, reward, close, seed), (s.FillRate, s.Latency, s.RewardSeconds, s.CloseAfter, s.Seed));
    }

    /// <summary>
    /// The rows cover a fill above 1, an unknown key, a key without a value and a seed that is not
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("fill=2")]
    [InlineData("speed=3")]
    [InlineData("latency")]
    [InlineData("seed=x")]
    public void Bad_settings_overrides_are_refused_with_a_message(string text)
        => Assert.Throws<FormatException>(() => DesktopPrimaryNetwork.Defaults.With(text));
}
