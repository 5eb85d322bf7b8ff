/*
 * Plays the rate and share popups from their triggers (the menu button, a direct call or a
 * finished level) through to stored flags, opened links and coins. FinishLevel loads a level and
 * runs its end sequence, after which the tests check whether the complete page waits behind the
 * rate popup or appears at once. Popups need time to slide in and coins arrive after a delay, so
 * most checks are preceded by a timed step.
 */
using CragRescue.Engine;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// The rate and share popups on the real scenes: the stars and their two buttons, the level end that waits
/// for the rate popup, the share popup after a level, and the one-way "done" flags.
/// </summary>
public class RateShareTests
{
    const string Rate = AdLaunch.Popups + "RatePop";
    const string Share = AdLaunch.Popups + "SharePop";

    static bool Lit(AdLaunch l, int star) => l.Find($"{Rate}/PopUp/Star{star}/Fill").ActiveSelf;

    /// <summary>Plays a level of the real level scene in this launch and ends it as the climber reaching the balloon does.</summary>
    static GameManager FinishLevel(AdLaunch l, int level)
    {
        // The level to play is taken from the stored unlocked level, so it is written before the
        // scene loads. Use the returned manager for later checks: each call loads the scene again,
        // and a manager kept from an earlier level belongs to the old scene.
        Preferences.SetInt(GameEnums.levelUnlocked, level);
        Scene.Load(GameSetup.LevelScene);
        Assert.True(l.Host.StepUntil(() => GameManager.instance is not null && Scene.ActiveName == GameSetup.LevelScene, 2000));
        l.Host.Step(2);
        var gm = GameManager.instance!;
        gm.LevelEndSequence();
        return gm;
    }

    [Theory]
    [InlineData(3, "ThankYouBtn", false)]
    [InlineData(4, "RateBtn", true)]
    [InlineData(5, "RateBtn", true)]
    public void Fewer_than_four_stars_only_thank_four_or_five_lead_to_the_store_and_the_coins(int stars, string button, bool toStore)
    {
        using var l = new AdLaunch();
        var rateButton = l.Find("/Canvas/MenuPage/SocialBtns/RateButton").GetComponent<Button>()!;
        Assert.True(rateButton.Interactable);
        l.Click("/Canvas/MenuPage/SocialBtns/RateButton");
        Assert.True(l.Shown(Rate));
        l.Seconds(0.5f);
        l.Click($"{Rate}/PopUp/Star{stars}");
        // With 3 stars chosen, stars 1 to 3 light up and 4 and 5 stay dark.
        for (int s = 1; s <= 5; s++) Assert.Equal(s <= stars, Lit(l, s));
        Assert.Equal(button == "RateBtn", l.Shown(Rate + "/PopUp/RateBtn"));
        Assert.Equal(button == "ThankYouBtn", l.Shown(Rate + "/PopUp/ThankYouBtn"));

        l.Click($"{Rate}/PopUp/{button}");
        Assert.False(l.Shown(Rate));
        // The flag is set on both roads, so a low rating also ends the asking, though it opens no
        // store page and pays no coins.
        Assert.Equal("true", Preferences.GetString("IsRated"));
        Assert.False(rateButton.Interactable, "the menu's rate button is done with");
        Assert.Equal(toStore, AdLaunch.Opened.Any(u => u.EndsWith("id=" + GameInfo.PackageId)));
        l.Seconds(2.2f);
        Assert.Equal(toStore ? AdLaunch.Ad.RateCoins : 0, AdLaunch.Coins);
        Assert.Equal(toStore, l.Shown(AdLaunch.Popups + "CoinsClaimPop"));
    }

    [Fact]
    public void Stars_once_lit_stay_lit_until_the_popup_opens_again_and_an_empty_text_keeps_the_scene_text()
    {
        using var l = new AdLaunch();
        var desc = l.Find(Rate + "/PopUp/Desc").GetComponent<Text>()!;
        string sceneText = desc.Value;
        AdLaunch.Ad.RateDesc = "";
        AdLaunch.Ad.ShowRatePopUp();
        l.Seconds(0.5f);
        Assert.Equal(sceneText, desc.Value);
        l.Click($"{Rate}/PopUp/Star5");
        l.Click($"{Rate}/PopUp/Star2");
        // Pressing star 2 after star 5 does not darken stars 3 to 5, yet the button follows the
        // latest press: two stars swap the rate button for the thank-you one.
        Assert.All(Enumerable.Range(1, 5), s => Assert.True(Lit(l, s)));
        Assert.True(l.Shown(Rate + "/PopUp/ThankYouBtn"));
        Assert.False(l.Shown(Rate + "/PopUp/RateBtn"));

        AdLaunch.Ad.RateDesc = "Like it? Rate it!";
        AdLaunch.Ad.ShowRatePopUp();
        l.Host.Step();
        Assert.Equal("Like it? Rate it!", desc.Value);
        // Showing the popup again clears the stars and hides both buttons, so a new choice is
        // needed.
        Assert.All(Enumerable.Range(1, 5), s => Assert.False(Lit(l, s)));
        Assert.False(l.Shown(Rate + "/PopUp/ThankYouBtn") || l.Shown(Rate + "/PopUp/RateBtn"));
    }

    [Fact]
    public void A_second_press_of_the_rate_button_pays_nothing_more()
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.ShowRatePopUp();
        l.Seconds(0.5f);
        l.Click($"{Rate}/PopUp/Star5");
        var rate = l.Find(Rate + "/PopUp/RateBtn").GetComponent<Button>()!;
        // Clicks the component directly, since the popup is gone after the first press and could
        // not be hit on screen. The handler is then called once more without the button.
        rate.Click();
        rate.Click();
        RatePopHandler.instance!.RateClick();
        l.Seconds(3f);
        Assert.Equal(AdLaunch.Ad.RateCoins, AdLaunch.Coins);
        Assert.Single(AdLaunch.Opened, u => u.EndsWith("id=" + GameInfo.PackageId));
    }

    [Fact]
    public void Opened_again_while_it_slides_in_the_popup_starts_its_slide_over_and_settles_in_place()
    {
        using var l = new AdLaunch();
        var panel = l.Find(Rate + "/PopUp");
        AdLaunch.Ad.ShowRatePopUp();
        l.Host.Step(2);
        Assert.True(panel.Transform.LocalPosition.Y > 50f, "still sliding");
        AdLaunch.Ad.ShowRatePopUp();
        // The second opening puts the panel back at its starting height of 1000 instead of adding
        // a slide from where it was; 0.6 seconds later it must rest exactly at zero.
        Assert.Equal(1000f, panel.Transform.LocalPosition.Y, 1);
        l.Seconds(0.6f);
        Assert.Equal(System.Numerics.Vector3.Zero, panel.Transform.LocalPosition);
    }

    [Fact]
    public void Closing_every_popup_closes_the_rate_popup_through_its_own_close_so_the_level_end_goes_on()
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.RatingPopInLevels = new() { 3 };
        var gm = FinishLevel(l, 3);
        l.Seconds(AdLaunch.Ad.PopUpDelayTime + 0.2f);
        Assert.True(l.Shown(Rate));
        Assert.True(AdLaunch.Ad.Checkanyactivepopupmethod());
        AdLaunch.Ad.CloseAllactivepopups();
        Assert.False(l.Shown(Rate));
        // The complete page appears only if closing all popups also ran the rate popup's
        // continuation; merely hiding the popup would leave the level end waiting.
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage!.ActiveSelf, 300));
    }

    [Fact]
    public void A_listed_level_holds_its_complete_page_until_the_rate_popup_closes_and_after_rating_no_level_asks_again()
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.RatingPopInLevels = new() { 3, 7 };
        var gm = FinishLevel(l, 3);
        l.Seconds(AdLaunch.Ad.PopUpDelayTime + 0.2f);
        Assert.True(l.Shown(Rate), "the rate popup opens after the popup delay");
        // Gives the complete page ample time to appear wrongly behind the open popup.
        l.Seconds(4f);
        Assert.False(gm.levelCompletePage!.ActiveSelf, "the complete page waits for the popup");
        l.Escape(); // closed without rating
        Assert.False(l.Shown(Rate));
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage.ActiveSelf, 300));
        // Closing without a choice leaves the flag unset, which is why level 7 may ask again.
        Assert.Equal("false", Preferences.GetString("IsRated", "false"));

        gm = FinishLevel(l, 4);
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage!.ActiveSelf, 300), "an unlisted level goes on at once");
        Assert.False(l.Shown(Rate));

        gm = FinishLevel(l, 7);
        l.Seconds(AdLaunch.Ad.PopUpDelayTime + 0.2f);
        l.Click($"{Rate}/PopUp/Star2");
        l.Click($"{Rate}/PopUp/ThankYouBtn");
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage!.ActiveSelf, 300));

        // Level 9 is listed as well, so only the flag set by the thank-you button can keep the
        // popup away.
        AdLaunch.Ad.RatingPopInLevels = new() { 3, 7, 9 };
        gm = FinishLevel(l, 9);
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage!.ActiveSelf, 300), "rated: never asked again");
        Assert.False(l.Shown(Rate));
    }

    [Fact]
    public void Offline_the_rate_popup_is_not_offered_and_the_complete_page_opens_at_once()
    {
        using var l = new AdLaunch();
        AdLaunch.Ad.RatingPopInLevels = new() { 3 };
        // Set after the launch has started and before the level ends, so the offer itself meets
        // the missing network.
        Network.Override = NetworkReachability.NotReachable;
        var gm = FinishLevel(l, 3);
        Assert.True(l.Host.StepUntil(() => gm.levelCompletePage!.ActiveSelf, 300));
        Assert.False(l.Shown(Rate));
    }

    [Fact]
    public void The_share_popup_follows_a_listed_level_shows_its_close_button_late_shares_the_link_pays_and_is_not_offered_again()
    {
        using var l = new AdLaunch();
        var ad = AdLaunch.Ad;
        ad.SharingPopInLevels = new() { 5 };
        ad.ShareCoins = 60;
        // The return value tells whether a popup will follow: false for unlisted level 4, true for
        // level 5.
        Assert.False(ad.CheckAndDisplayPopUp(4));
        Assert.True(ad.CheckAndDisplayPopUp(5));
        l.Seconds(ad.PopUpDelayTime + 0.1f);
        Assert.True(l.Shown(Share));
        var close = l.Find(Share + "/PopUp/CloseBtn");
        // The close button is active from the start but scaled to nothing. It is still below half
        // size after 2.4 more seconds and at full size a second later.
        Assert.Equal((0f, 0f), (close.Transform.LocalScale.X, close.Transform.LocalScale.Y));
        l.Seconds(2.4f);
        Assert.True(close.Transform.LocalScale.X < 0.5f, "still hidden at 2.4 s");
        l.Seconds(1f);
        Assert.Equal(1f, close.Transform.LocalScale.X, 2);

        int shared = ShareSheet.Shared.Count;
        l.Click(Share + "/PopUp/ShareBtn");
        Assert.False(l.Shown(Share));
        Assert.Equal("true", Preferences.GetString("IsFBShared"));
        Assert.Equal(shared + 1, ShareSheet.Shared.Count);
        Assert.Equal(ad.ShareUrl, ShareSheet.Shared[^1]);
        var toast = l.Find(AdLaunch.Popups + "Toasts/ShareToast");
        Assert.Contains(ad.ShareUrl, toast.GetComponentInChildren<Text>()!.Value); // the desktop shows the link to pass on
        Assert.Equal(ad.ShareUrl, CragRescue.Engine.Device.Clipboard.Text); // and puts it on the clipboard
        // Coins are due within 2.2 seconds of sharing, and the toast must have removed itself by
        // 4.2.
        l.Seconds(2.2f);
        Assert.Equal(60, AdLaunch.Coins);
        l.Seconds(2f);
        Assert.True(toast.IsDestroyed);
        Assert.False(ad.CheckAndDisplayPopUp(5), "shared: never offered again");
    }
}
