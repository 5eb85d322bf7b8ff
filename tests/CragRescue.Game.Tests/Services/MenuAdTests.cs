/*
 * Drives the menu-ad popup and the more-games list on a launched game, checking which entry each
 * opening shows and which link a click opens. Each test makes its own data folder, launches
 * through ServiceLaunch, and removes the folder in a finally that runs after the launch is
 * disposed. WithMenuAds and WithGames replace the ad manager's lists with made-up pictures and
 * links, while Show plays the ad manager's part of filling and opening the popup. The helpers
 * reach the popup, the list and the ad manager through static instances, so a launch must be live
 * before they are called.
 */
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Services;

/// <summary>The menu-ad popup and the more-games list on the real menu, as the configuration fills them.</summary>
public class MenuAdTests
{
    const string Popup = "/Services/MenuAdPopup";

    static Texture2D Picture(string name) => new(8, 8, name);

    /// <summary>
    /// Makes one slot per flag. A false flag gives a null picture but still a link, so pictures and
    /// links keep the same indexes: (true, false, true) gives ad0, null, ad2 beside the links ad0,
    /// ad1, ad2.
    /// </summary>
    static AdManager WithMenuAds(params bool[] loaded)
    {
        var ad = ServiceLaunch.Ads;
        ad.MenuAdTextures = loaded.Select((l, i) => l ? Picture("ad" + i) : null!).ToList();
        ad.MenuAdLinkTo = loaded.Select((_, i) => $"https://cragrescue.example/ad{i}").ToList();
        // At -1 no ad is chosen yet, so the first SetCurrentMenuAdIndex is expected to land on
        // slot 0 when that slot is loaded.
        ad.CurrentMenuAdIndex = -1;
        ad.menuAdDelay = 1f;
        return ad;
    }

    /// <summary>What the ad manager does for a page with a menu ad: the current ad's picture into the popup, then open it.</summary>
    static void Show(AdManager ad)
    {
        // CurrentMenuAdIndex must already point at a loaded slot here: -1 would throw on the list
        // access, and an empty slot would put a null picture in the popup.
        var popup = MenuAdPageHandler.instance!;
        popup.MenuAdImgNew!.Texture = ad.MenuAdTextures[ad.CurrentMenuAdIndex];
        popup.Open();
    }

    [Fact]
    public void Ads_loaded_in_slots_0_and_2_cycle_2_0_2_as_the_popup_is_closed_and_slot_1_is_skipped()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            var ad = WithMenuAds(true, false, true);
            ad.SetCurrentMenuAdIndex();
            Assert.Equal(0, ad.CurrentMenuAdIndex);
            var seen = new List<int>();
            // Each close moves the index on, and it is read after the close, so seen holds the ad
            // that comes next, not the one just shown. From 0 the rotation passes the empty slot 1
            // to 2, wraps to 0, then goes to 2 again.
            for (int i = 0; i < 3; i++)
            {
                Show(ad);
                Assert.True(ad.IsMenuadloaded, "opening the popup holds the offer timers");
                Assert.False(l.Find(Popup).ActiveSelf, "it shows after the delay");
                // Just past the menuAdDelay of 1 s that WithMenuAds set. A longer delay there
                // needs a longer wait here.
                l.Seconds(1.1f);
                Assert.True(l.Find(Popup).ActiveSelf);
                l.Seconds(3f); // the close button pops in after 2.5 s
                l.Click(Popup + "/Frame/Close");
                Assert.False(l.Find(Popup).ActiveSelf);
                Assert.False(ad.IsMenuadloaded);
                seen.Add(ad.CurrentMenuAdIndex);
            }
            Assert.Equal(new[] { 2, 0, 2 }, seen);
            Assert.True(l.Logged("MenuAdTexture null"));
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void A_tap_on_the_ad_opens_the_link_of_the_ad_shown_even_when_the_rotation_has_moved_on()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            var ad = WithMenuAds(true, true, true);
            ad.CurrentMenuAdIndex = 2;
            Show(ad);
            l.Seconds(1.5f);
            // The index is moved while ad 2 is still on screen. The click must open ad 2's link,
            // so the link cannot be looked up from the index at the time of the click.
            ad.CurrentMenuAdIndex = 0;
            l.Click(Popup + "/Frame/Picture");
            Assert.Equal("https://cragrescue.example/ad2", Urls.Recorder!.Opened.Last());
            Assert.True(l.Logged("MenuAdLink=https://cragrescue.example/ad2"));
            Assert.False(l.Find(Popup).ActiveSelf);
            // The rotation goes on from the moved index, 0 to 1. Going on from the ad shown would
            // have wrapped from 2 to 0.
            Assert.Equal(1, ad.CurrentMenuAdIndex);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void No_loaded_menu_ad_leaves_the_rotation_alone()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            // Two slots exist but neither has a picture, so the search has nowhere to stop and
            // must leave -1 as it is.
            var ad = WithMenuAds(false, false);
            ad.SetCurrentMenuAdIndex();
            Assert.Equal(-1, ad.CurrentMenuAdIndex);
            // The second case has no slots at all, so the search must also cope with a count of
            // zero.
            ad.MenuAdTextures.Clear();
            ad.SetCurrentMenuAdIndex();
            Assert.Equal(-1, ad.CurrentMenuAdIndex);
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    /// <summary>
    /// Fills both lists before CreateMGList builds the entries, so that index i means the same game
    /// in the pictures, the links and MGList.
    /// </summary>
    static void WithGames(AdManager ad, int count)
    {
        ad.MgImgList = Enumerable.Range(0, count).Select(i => Sprite.Create(Picture("game" + i))).ToList();
        ad.MgLinkToList = Enumerable.Range(0, count).Select(i => $"https://cragrescue.example/game{i}").ToList();
        MoreGamesHandler.instance!.CreateMGList(count);
    }

    /// <summary>
    /// Gives the indexes of all active entries rather than the first one, so comparing with a
    /// single-element array also proves that no other entry is shown.
    /// </summary>
    static int[] ShownEntries() => MoreGamesHandler.instance!.MGList.Select((e, i) => (e, i)).Where(x => x.e.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void The_list_shows_one_game_per_opening_in_turn_across_launches_and_after_the_last_comes_the_first()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using (var l = new ServiceLaunch(dir))
            {
                var ad = ServiceLaunch.Ads;
                ad.ShowLCMoreGames();
                Assert.False(l.Find("/Services/MoreGamesPopup").ActiveSelf, "no picture yet: nothing opens");
                WithGames(ad, 3);
                // With 2 stored as the last one shown out of three, the next opening has to wrap
                // round to 0.
                Preferences.SetInt(MoreGamesHandler.LastShownKey, 2);
                ad.ShowLCMoreGames();
                Assert.True(l.Find("/Services/MoreGamesPopup").ActiveSelf);
                Assert.Equal(new[] { 0 }, ShownEntries());
                l.Host.Step();
                l.Click(MoreGamesHandler.instance!.MGList[0]);
                Assert.Equal("https://cragrescue.example/game0", Urls.Recorder!.Opened.Last());
                ad.HideLCMoreGames();
                // Opening again moves on by one from the entry shown before, 0 to 1.
                ad.ShowLCMoreGames();
                Assert.Equal(new[] { 1 }, ShownEntries());
                l.Host.Step();
                l.Click(MoreGamesHandler.instance.MGList[1]);
                Assert.Equal("https://cragrescue.example/game1", Urls.Recorder.Opened.Last());
                l.Escape();
                Assert.False(l.Find("/Services/MoreGamesPopup").ActiveSelf);
            }
            // The first launch is disposed before this one starts on the same folder. The last
            // shown index, 1, has to come back from the stored preferences for entry 2 to appear.
            using (var next = new ServiceLaunch(dir))
            {
                WithGames(ServiceLaunch.Ads, 3);
                ServiceLaunch.Ads.ShowLCMoreGames();
                Assert.Equal(new[] { 2 }, ShownEntries());
            }
        }
        finally { ServiceLaunch.Remove(dir); }
    }

    [Fact]
    public void Ten_pictures_make_ten_entries_each_with_its_own_picture()
    {
        var dir = ServiceLaunch.NewDir();
        try
        {
            using var l = new ServiceLaunch(dir);
            var ad = ServiceLaunch.Ads;
            WithGames(ad, 10);
            var mg = MoreGamesHandler.instance!;
            Assert.True(mg.IsCreatedMGList);
            Assert.Equal(10, mg.MGList.Count);
            Assert.Equal(10, mg.MgListCount);
            // Compares references, so entry i must hold the very sprite at index i and not one
            // that merely looks alike.
            for (int i = 0; i < 10; i++) Assert.Same(ad.MgImgList[i], mg.MGList[i].GetComponent<Image>()!.Sprite);
            // Storing 8 makes the last entry, 9, the next one. This checks that the turn reaches
            // the end of the list before it wraps.
            Preferences.SetInt(MoreGamesHandler.LastShownKey, 8);
            ad.ShowLCMoreGames();
            Assert.Equal(new[] { 9 }, ShownEntries());
            l.Host.Step();
            l.Click(mg.MGList[9]);
            Assert.Equal("https://cragrescue.example/game9", Urls.Recorder!.Opened.Last());
        }
        finally { ServiceLaunch.Remove(dir); }
    }
}
