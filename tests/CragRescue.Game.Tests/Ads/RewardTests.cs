/*
 * Runs the coin rewards of a launched game end to end: a test triggers a reward through the ad
 * manager, a popup handler or RewardCallbacksHandler, lets time run, then reads the coin balance
 * and the texts of the claim popup. The ad manager, the handlers and the balance are reached
 * through static members, so a launch has to exist before a test touches them. Tests move time on
 * themselves, which lets them check just before and just after the two-second grant. The last test
 * uses a launch for something else, the graphics quality chosen at start.
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using static CragRescue.Game.AdManager;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// Rewards as the player sees them: the claim popup that opens with the coins it pays, the delayed grant
/// after rating, sharing and following, the second video, and the faults around them.
/// </summary>
public class RewardTests
{
    const string Claim = AdLaunch.Popups + "CoinsClaimPop";

    /// <summary>
    /// The text must sit under the popup's PopUp child; a child without a Text component ends in a
    /// null reference, not an empty string.
    /// </summary>
    static string Line(AdLaunch l, string name) => l.Find(Claim + "/PopUp/" + name).GetComponent<Text>()!.Value;

    /// <summary>Who pays, how, and what the claim popup then says (null: no popup at all).</summary>
    public static TheoryData<string, int, string?, string?> Grants => new()
    {
        { "video without a caller, coins", 50, "Thank you for Watching!", "Your reward 50 Coins" },
        { "video without a caller, double coins", 0, null, null },
        { "video without a caller, resume", 0, null, null },
        { "rate popup", 100, "Thank you for Rating!", "Your reward 100 Coins" },
        { "share popup", 40, "Thank you for Sharing!", "Your reward 40 Coins" },
        { "welcome gift", 0, null, null },
    };

    /// <summary>
    /// The row's text selects the case below and must match its label exactly, because the switch
    /// has no default and an unknown text would trigger no reward. The paid column is the change in
    /// balance, not the balance itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grants))]
    public void A_reward_opens_the_claim_popup_with_its_thanks_and_pays_what_it_announces(string how, int paid, string? thanks, string? reward)
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        int before = AdLaunch.Coins;
        switch (how)
        {
            // The three video rows all offer 50 coins, so a payout of 0 comes from the reward type
            // and not from the amount.
            case "video without a caller, coins": ad.VideoRewardCoins = 50; ad.VideoRewardType = RewardType.Coins; ad.VideoWatchedSuccessfully(true); break;
            case "video without a caller, double coins": ad.VideoRewardCoins = 50; ad.VideoRewardType = RewardType.DoubleCoins; ad.VideoWatchedSuccessfully(true); break;
            case "video without a caller, resume": ad.VideoRewardCoins = 50; ad.VideoRewardType = RewardType.Resume; ad.VideoWatchedSuccessfully(true); break;
            // One frame runs between opening the popup and using its handler's instance.
            case "rate popup": ad.RateCoins = 100; ad.ShowRatePopUp(); l.Host.Step(); RatePopHandler.instance!.StarClick(5); RatePopHandler.instance.RateClick(); break;
            case "share popup": ad.ShareCoins = 40; ad.ShowSharePopUp(); l.Host.Step(); SharePopHandler.instance!.ShareClick(); break;
            // The gift is handed over as 500, yet the row expects no popup and no change in the
            // balance by this route.
            case "welcome gift": ad.WelcomeGiftReward = 500; RewardCallbacksHandler.instance!.AddCoins(ad.WelcomeGiftReward, RewardDescType.WelcomeGift, RewardType.WelcomeGift); break;
        }
        // 1.9 and then 0.3 seconds put the checks on both sides of the two-second grant, at 1.9
        // and 2.2. Only the rate and share rows are held to the wait.
        l.Seconds(1.9f);
        if (how is "rate popup" or "share popup") Assert.False(l.Shown(Claim), "the grant waits two seconds");
        l.Seconds(0.3f);
        Assert.Equal(thanks is not null, l.Shown(Claim));
        Assert.Equal(before + paid, AdLaunch.Coins);
        if (thanks is null) return;
        Assert.Equal(thanks, Line(l, "Desc"));
        Assert.Equal(reward, Line(l, "RewardDesc"));
        l.Seconds(10f);
        Assert.Equal(before + paid, AdLaunch.Coins); // paid once
    }

    /// <summary>
    /// The button starts at scale 0 and cannot be used. It is growing after about 2.5 seconds, and
    /// after about 3.1 the back key closes the popup. The 30 coins are still the whole balance
    /// then, so closing pays nothing more.
    /// </summary>
    [Fact]
    public void The_collect_button_comes_up_only_after_the_reward_has_been_shown_for_two_and_a_half_seconds()
    {
        using var l = new AdLaunch();
        RewardCallbacksHandler.instance!.AddCoins(30, RewardDescType.Rating, RewardType.Coins);
        l.Host.Step();
        var collect = l.Find(Claim + "/PopUp/CloseBtn");
        Assert.Equal(0f, collect.Transform.LocalScale.X);
        l.Escape(); // the back key does not skip the wait either
        l.Click(collect);
        Assert.True(l.Shown(Claim));
        l.Seconds(2.5f);
        Assert.True(collect.Transform.LocalScale.X > 0.3f, "growing in");
        l.Seconds(0.6f);
        l.Escape();
        Assert.False(l.Shown(Claim));
        Assert.Equal(30, AdLaunch.Coins);
    }

    /// <summary>
    /// The first reward pays 100 and the second video adds RewardToWatchAnotherVideo, 20, which
    /// makes 120. Abandoning the video leaves both the popup and the balance as they were, and the
    /// button can be used again.
    /// </summary>
    [Fact]
    public void A_second_video_from_the_claim_popup_pays_the_extra_coins_says_so_twice_and_closes_it_but_an_unwatched_one_changes_nothing()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.RewardToWatchAnotherVideo = 20;
        RewardCallbacksHandler.instance!.AddCoins(100, RewardDescType.Rating, RewardType.Coins);
        l.Seconds(3f);

        l.Click(Claim + "/PopUp/VideoButton");
        l.Video(watchToEnd: false);
        Assert.True(l.Shown(Claim));
        Assert.Equal(100, AdLaunch.Coins);

        l.Click(Claim + "/PopUp/VideoButton");
        // Taken after the abandoned video, so that only messages from the watched one are counted.
        int mark = Log.Captured.Count;
        l.Video(watchToEnd: true);
        Assert.False(l.Shown(Claim));
        Assert.Equal(120, AdLaunch.Coins);
        var toasts = Log.Captured.Skip(mark).Select(c => c.Text).Where(t => t.Contains("added successfully")).ToList();
        Assert.Equal(2, toasts.Count);
        // The two messages differ only in the capital C, and the comparison is case-sensitive, so
        // this checks their order as well.
        Assert.Contains("20 coins added successfully", toasts[0]);
        Assert.Contains("20 Coins added successfully", toasts[1]);
    }

    /// <summary>
    /// Two grants, 100 and 50, are still waiting when the first launch has run for one second. The
    /// second launch pays them together as 150 in a single popup, and the third shows that nothing
    /// is left to pay again.
    /// </summary>
    [Fact]
    public void Coins_promised_when_the_game_closes_inside_the_two_second_wait_are_paid_once_at_the_next_launch()
    {
        string dir;
        using (var first = new AdLaunch())
        {
            dir = first.Dir;
            var ad = AdLaunch.Ad;
            ad.StartRoutine(ad.AddCoinsWithDelay(2f, 100, RewardDescType.Rating));
            ad.YoutubeSubscribe(50);
            first.Seconds(1f);
            Assert.Equal(0, AdLaunch.Coins);
            using var second = first.Next();
            Assert.Equal(150, AdLaunch.Coins);
            Assert.True(second.Shown(Claim));
            Assert.Equal("Your reward 150 Coins", Line(second, "RewardDesc"));
            using var third = second.Next();
            Assert.Equal(150, AdLaunch.Coins);
            Assert.False(third.Shown(Claim));
        }
        // Checked outside the block because the folder goes only when the launches are disposed,
        // in the order third, second, first.
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>
    /// Negative amounts are tried through the delayed grant and directly. Neither changes the
    /// balance, opens the popup or leaves a pending entry that a later launch could pay.
    /// </summary>
    [Fact]
    public void A_negative_reward_is_refused_and_a_missing_claim_popup_still_pays()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.StartRoutine(ad.AddCoinsWithDelay(2f, -50, RewardDescType.Rating));
        RewardCallbacksHandler.instance!.AddCoins(-10, RewardDescType.Sharing, RewardType.Coins);
        l.Seconds(3f);
        Assert.Equal(0, AdLaunch.Coins);
        Assert.False(l.Shown(Claim));
        Assert.False(Preferences.HasKey(RewardCallbacksHandler.PendingKey));

        // With the popup object gone there is nothing to announce the reward, but the 70 coins
        // must still arrive after the delay.
        SceneObject.Destroy(l.Find(Claim));
        l.Host.Step();
        ad.StartRoutine(ad.AddCoinsWithDelay(2f, 70, RewardDescType.Rating));
        l.Seconds(3f);
        Assert.Equal(70, AdLaunch.Coins);
    }

    /// <summary>
    /// The level is the number of cores minus one, capped at 3: 1 core gives 0, 3 cores give 2, and
    /// 4 or 16 both give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(16, 3)]
    public void The_graphics_quality_follows_the_processor_cores(int cores, int level)
    {
        // The core count goes in through the launch's callback; no frame is stepped afterwards, so
        // the level must be settled once the constructor returns.
        using var l = new AdLaunch(() => SystemInfo.ProcessorCount = cores);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }
}
