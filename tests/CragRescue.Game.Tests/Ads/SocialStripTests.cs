/*
 * Checks which follow button the menu strip offers and what it remembers between showings. The
 * strip keeps a rotation number and one visited mark per platform in the preferences; after a
 * showing, the stored number is one more than the platform shown, so it runs from 1 to 4.
 * ShownPlatform turns the visible button into its number, and Reopen makes the strip choose again.
 * The remaining tests follow a tap through to its delayed coins and cover the like button.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The menu's follow strip: one platform at a time in turn, visited pages skipped, and the like button.</summary>
public class SocialStripTests
{
    const string Strip = "/Canvas/MenuPage/SocialBtns/Follow";
    /// <summary>
    /// The position in this array is the platform number used by the test data and by VisitedKeys,
    /// so the order must not change.
    /// </summary>
    static readonly string[] Buttons = { "gameoptsBtn", "YoutubeBtn", "TwitterBtn", "InstagramBtn" };

    /// <summary>The platform whose button shows, or -1 for none; there is never more than one.</summary>
    static int ShownPlatform(AdLaunch l)
    {
        var shown = Enumerable.Range(0, 4).Where(i => l.Shown(Strip + "/" + Buttons[i])).ToList();
        Assert.True(shown.Count <= 1);
        return shown.Count == 0 ? -1 : shown[0];
    }

    /// <summary>The menu page comes back (from another page): the strip opens again.</summary>
    static void Reopen(AdLaunch l)
    {
        // The strip is already active, so it has to be switched off first for switching it on to
        // count as opening.
        var strip = l.Find(Strip);
        strip.SetActive(false);
        strip.SetActive(true);
        l.Host.Step();
    }

    [Fact]
    public void A_fresh_install_shows_the_four_platforms_in_turn_and_then_the_first_again()
    {
        using var l = new AdLaunch();
        // The launch itself is the first showing, so platform 0 is up and 1 is stored before any
        // reopening.
        var seen = new List<(int Shown, int Stored)> { (ShownPlatform(l), Preferences.GetInt(SocialBtnsController.RotationKey)) };
        for (int i = 0; i < 4; i++)
        {
            Reopen(l);
            seen.Add((ShownPlatform(l), Preferences.GetInt(SocialBtnsController.RotationKey)));
        }
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 3), (3, 4), (0, 1) }, seen);
        Assert.Equal("50", l.Find(Strip + "/YoutubeBtn/Reward/Amount").GetComponent<Engine.UI.Text>()!.Value);
    }

    /// <summary>Visited platforms and the stored index before the menu opens, and what the strip then shows and stores.</summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1, 3, 4)]
    [InlineData(new[] { 0 }, 4, 1, 2)]
    [InlineData(new[] { 0, 1, 2, 3 }, 2, -1, 2)]
    [InlineData(new int[0], 9, 0, 1)]
    public void Visited_platforms_are_skipped_and_with_all_four_visited_the_strip_is_empty(int[] visited, int stored, int shown, int storedAfter)
    {
        // With 1 and 2 visited and 1 stored, the strip passes both, shows 3 and stores 4. With 0
        // visited and 4 stored, it wraps round, passes 0, shows 1 and stores 2. With all four
        // visited nothing shows and the stored 2 stays. A stored 9 is out of range and starts
        // again at 0.
        using var l = new AdLaunch(() =>
        {
            foreach (var v in visited) Preferences.SetString(SocialBtnsController.VisitedKeys[v], "true");
            Preferences.SetInt(SocialBtnsController.RotationKey, stored);
        });
        Assert.Equal(shown, ShownPlatform(l));
        Assert.Equal(storedAfter, Preferences.GetInt(SocialBtnsController.RotationKey));
    }

    [Fact]
    public void Tapping_the_shown_platform_opens_its_page_marks_it_visited_moves_the_strip_on_and_pays_two_seconds_later()
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.FBPageUrl = "https://cragrescue.example/social";
        Assert.Equal(0, ShownPlatform(l));
        l.Click(Strip + "/gameoptsBtn");
        Assert.Equal("https://cragrescue.example/social", AdLaunch.Opened[^1]);
        Assert.Equal("true", Preferences.GetString("gameoptsUsed"));
        // The strip moves on at the tap itself, without being reopened and before the coins
        // arrive.
        Assert.Equal(1, ShownPlatform(l));
        l.Seconds(1.9f);
        Assert.Equal(0, AdLaunch.Coins);
        l.Seconds(0.3f);
        Assert.Equal(50, AdLaunch.Coins);
        Assert.True(l.Shown(AdLaunch.Popups + "CoinsClaimPop"));

        // Three reopenings go from 1 to 2, to 3 and then round past 0, the point where the visited
        // platform would come up again.
        for (int i = 0; i < 3; i++) Reopen(l);
        Assert.NotEqual(0, ShownPlatform(l)); // never offered again
    }

    /// <summary>
    /// The taps are one second apart and each has its own two-second wait: at about 2.1 seconds
    /// only the first has paid, 50, and at about 3.1 both have, 100.
    /// </summary>
    [Fact]
    public void Subscribing_twice_opens_the_channel_twice_and_pays_twice_each_two_seconds_after_its_tap()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.YoutubeChannelUrl = "https://cragrescue.example/channel";
        ad.YoutubeSubscribe(50);
        l.Seconds(1f);
        ad.YoutubeSubscribe(50);
        Assert.Equal(2, AdLaunch.Opened.Count(u => u == ad.YoutubeChannelUrl));
        l.Seconds(1.1f);
        Assert.Equal(50, AdLaunch.Coins);
        l.Seconds(1f);
        Assert.Equal(100, AdLaunch.Coins);
    }

    [Fact]
    public void The_like_button_reports_its_event_once_per_install_but_shares_every_time()
    {
        using var l = new AdLaunch();
        // Log and share list are static, so both are compared with their counts from before the
        // taps.
        int mark = Log.Captured.Count;
        int shared = ShareSheet.Shared.Count;
        for (int i = 0; i < 3; i++) l.Click("/Canvas/MenuPage/SocialBtns/LikeButton");
        Assert.Equal(shared + 3, ShareSheet.Shared.Count);
        Assert.Equal(1, Preferences.GetInt("FBlikeEvent"));
        Assert.Single(Log.Captured.Skip(mark), c => c.Text.Contains("FBlikeEvent"));
        Assert.Equal(0, AdLaunch.Coins);
    }
}
