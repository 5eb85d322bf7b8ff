/*
 * Follows the daily reward from the menu's announcement to its payment, and the upgrade offer that
 * can follow a level. AnnounceMenu stands in for the menu page and gives the popup its delay to
 * appear; the tests then let three seconds pass before using the buttons, because clicks and the
 * back key have no effect earlier. Session count and variant are seeded as preferences through the
 * AdLaunch constructor, or carried from launch to launch with Next.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// The daily reward: the one launch popup, from the second launch on, its variants in turn across
/// launches, its buttons' three-second wait, and what its buttons pay.
/// </summary>
public class LaunchPopupTests
{
    const string Daily = AdLaunch.Popups + "DailyRewardPop";

    /// <summary>The menu page announces itself (as it does when it shows); the launch popup follows after the popup delay.</summary>
    static void AnnounceMenu(AdLaunch l)
    {
        // The result of StepUntil is ignored on purpose, since some callers expect no popup and
        // make their own check. Seconds become steps at 60 per second: a delay of 0.8 s would
        // allow 60 steps.
        AdLaunch.Ad.RunActions(AdManager.PageType.Menu, 0, 0);
        l.Host.StepUntil(() => l.Shown(Daily), (int)((AdLaunch.Ad.PopUpDelayTime + 0.2f) * 60));
    }

    static int ShownVariant(AdLaunch l)
    {
        // Gives the index of the first active variant, or -1 when none is active.
        var pop = Dailyrewardscript.Obj!;
        return Array.FindIndex(pop.Rewardpopuptypes, v => v!.ActiveSelf);
    }

    [Fact]
    public void The_first_launch_never_opens_the_daily_reward_the_second_opens_it_once_and_the_variants_take_turns_across_launches()
    {
        // Not a using declaration, because Next replaces the launch on each turn; the finally
        // block disposes the last one and removes the folder.
        var l = new AdLaunch();
        try
        {
            AnnounceMenu(l);
            Assert.False(l.Shown(Daily), "not at the first launch");
            var seen = new List<int>();
            for (int launch = 2; launch <= 5; launch++)
            {
                l = l.Next();
                Assert.Equal(launch, AdLaunch.Ad.SessionCount);
                Assert.False(l.Shown(Daily), "only once the menu has been announced");
                AnnounceMenu(l);
                Assert.True(l.Shown(Daily), $"launch {launch}");
                seen.Add(ShownVariant(l));
                l.Seconds(3.2f);
                // The claim button is looked up under the variant just seen, as each variant has
                // its own.
                l.Click(Daily + $"/Variant{seen[^1]}/ClaimButton");
                Assert.False(l.Shown(Daily));
                AnnounceMenu(l);
                Assert.False(l.Shown(Daily), "once per launch");
            }
            // Three variants over four launches: the fourth showing wraps back to 0.
            Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        }
        finally { l.Dispose(); Directory.Delete(l.Dir, true); }
    }

    [Fact]
    public void Play_pressed_within_the_popup_delay_keeps_the_daily_reward_off_the_loading_page_until_the_menu_shows_again()
    {
        using var l = new AdLaunch(() => Preferences.SetInt("SessionCount", 3));
        AdLaunch.Ad.RunActions(AdManager.PageType.Menu, 0, 0);
        UIPagesHandler.instance!.Open_game(0);
        l.Host.StepSeconds(AdLaunch.Ad.PopUpDelayTime + 0.5f);
        Assert.True(UIPagesHandler.instance.loading_pg!.ActiveInHierarchy);
        Assert.False(l.Shown(Daily), "not over the loading page");

        // Stops the pending scene load, so the menu stays and can be announced again. The attempt
        // suppressed by the loading page has not used up this launch's one showing.
        UIPagesHandler.instance.CancelInvoke(nameof(UIPagesHandler.loadscn));
        UIPagesHandler.instance.loading_pg.SetActive(false);
        AnnounceMenu(l);
        Assert.True(l.Shown(Daily), "the next time the menu shows");
    }

    [Fact]
    public void A_stored_variant_beyond_the_variants_falls_back_to_the_first()
    {
        using var l = new AdLaunch(() => { Preferences.SetInt("SessionCount", 3); Preferences.SetInt(Dailyrewardscript.VariantKey, 7); });
        AnnounceMenu(l);
        Assert.Equal(0, ShownVariant(l));
        // The stored value moves on from the variant really shown, 0, and not from the invalid 7.
        Assert.Equal(1, Preferences.GetInt(Dailyrewardscript.VariantKey));
    }

    [Fact]
    public void The_buttons_wait_three_seconds_counted_only_while_no_menu_ad_covers_the_popup()
    {
        using var l = new AdLaunch(() => Preferences.SetInt("SessionCount", 1));
        var ad = AdLaunch.Ad;
        AnnounceMenu(l);
        var claim = l.Find(Daily + "/Variant0/ClaimButton");
        var video = l.Find(Daily + "/Variant0/VideoButton");
        l.Seconds(1f);
        ad.IsMenuadloaded = true; // a menu ad opens over it for two seconds
        l.Seconds(2f);
        ad.IsMenuadloaded = false;
        // The popup has now been uncovered for 1 + 1.7 = 2.7 seconds. Were the two covered seconds
        // counted, it would be 4.7 and the buttons would already be out. The next 0.4 brings the
        // count to 3.1.
        l.Seconds(1.7f);
        Assert.False(claim.ActiveSelf, "only 2.8 s of the popup have been seen");
        l.Escape(); // no way out yet
        Assert.True(l.Shown(Daily));
        l.Seconds(0.4f);
        Assert.True(claim.ActiveSelf && video.ActiveSelf);
        l.Seconds(0.5f);
        l.Escape(); // now the back key claims
        Assert.False(l.Shown(Daily));
    }

    [Theory]
    [InlineData("ClaimButton", false, 50)]
    [InlineData("VideoButton", false, 0)]
    [InlineData("VideoButton", true, 150)]
    public void The_claim_pays_the_gift_and_a_watched_video_pays_the_bigger_one_once(string button, bool watched, int paid)
    {
        using var l = new AdLaunch(() => Preferences.SetInt("SessionCount", 1));
        AnnounceMenu(l);
        l.Seconds(3.5f);
        var path = Daily + "/Variant0/" + button;
        l.Click(path);
        if (button == "VideoButton") l.Video(watched);
        // An abandoned video pays nothing and leaves the popup open, so the player can still
        // claim; a payment closes it and brings up the coins popup a little later.
        Assert.Equal(paid == 0, l.Shown(Daily));
        l.Seconds(1f);
        Assert.Equal(paid, AdLaunch.Coins);
        Assert.Equal(paid > 0, l.Shown(AdLaunch.Popups + "CoinsClaimPop"));
    }

    [Fact]
    public void The_upgrade_offer_after_a_listed_level_holds_its_callers_continuation_until_it_closes_and_a_watched_video_closes_it()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.Watchvideoupgradelevelcomplete = new() { 4 };
        const string Offer = AdLaunch.Popups + "UpgradeOfferPop";
        // Counts how often the continuation runs. It must rise at once for unlisted level 3, but
        // for listed level 4 only when the offer closes.
        int told = 0;
        ad.CheckUpgradeUnlockPopup(3, () => told++);
        Assert.Equal(1, told); // not listed: at once
        Assert.False(l.Shown(Offer));

        ad.CheckUpgradeUnlockPopup(4, () => told++);
        Assert.True(l.Shown(Offer));
        Assert.True(ad.Sessionpopupopened);
        l.Escape(); // its buttons are not there yet
        l.Seconds(3.2f);
        Assert.Equal(1, told);
        l.Click(Offer + "/Variant0/VideoButton");
        l.Video(watchToEnd: true);
        Assert.False(l.Shown(Offer));
        Assert.Equal(2, told);

        ad.CheckUpgradeUnlockPopup(4, () => told++);
        Assert.True(l.Find(Offer + "/Variant1").ActiveSelf, "the next variant");
        l.Seconds(3.2f);
        l.Escape(); // the close button
        Assert.False(l.Shown(Offer));
        Assert.Equal(3, told);
        // Reporting the check done again must not run a continuation that has already been used.
        ad.UpgradeUnlockPopupCheckDone();
        Assert.Equal(3, told); // told once
    }
}
