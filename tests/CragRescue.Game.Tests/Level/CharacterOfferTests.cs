/*
 * Checks the offer page in two ways: one test follows it from the end of a boss level to the
 * menu's character page, the other opens it directly over given prices to see which climber it
 * picks. The index into the prices is the climber's number, and a price of 0 means nothing is left
 * to pay. Both tests set the static game state after the level is loaded and before the page
 * opens.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Level;

/// <summary>The "New Character!" offer after a boss level: the climber it offers, and where "Get it!" goes.</summary>
public class CharacterOfferTests
{
    [Fact]
    public void After_a_boss_level_the_offer_shows_the_climber_it_offers_and_Get_it_opens_the_character_page_on_it()
    {
        using var l = new PlayedLevel(9);
        GameManager.levelPercentage = 1f; // this level is the boss
        GameEnums.keyCollected = 0;
        l.Game.DummyLC();
        var page = l.Game.charunlockpage!;
        Assert.True(l.Host.StepUntil(() => page.ActiveInHierarchy, 600), "the offer opens after the boss level");
        l.Host.Step(2);
        var offer = page.GetComponent<CharacterOffer>()!;
        Assert.Equal(1, offer.offered);
        Assert.Equal("Mountaineer", offer.nameText!.Value);
        Assert.Equal("500", offer.priceText!.Value);
        Assert.NotNull(offer.photo!.Texture);
        Assert.False(page.Transform.Find("Portrait")!.Find("Icon") is not null, "no placeholder silhouette");
        Assert.Null(SceneObject.Find("OfferStudio")); // the photo is taken and the studio put away

        l.Seconds(1.5f); // the buttons have slid in
        l.Host.ClickUi(page.Transform.Find("GetButton")!.SceneObject);
        l.Host.StepInput();
        Assert.True(l.Host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 600));
        l.Host.Step(2);
        // The menu is a different scene from the level, so its page is looked up afresh by path.
        var upgrade = SceneObject.Find("/Canvas")!.Transform.Find("UpgradePage")!.SceneObject;
        Assert.True(upgrade.ActiveInHierarchy);
        Assert.True(SceneObject.Find("Showcase")!.Transform.Find("Climber1")!.SceneObject.ActiveInHierarchy, "the page shows the climber offered");
        Assert.Equal(0, GameEnums.currentPlayer); // shown, not picked
        Assert.True(upgrade.Transform.Find("BuyButton")!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>The prices left to pay, the climber in use, and the climber offered (−1: no offer at all).</summary>
    public static TheoryData<int[]?, int, int, string> Cases => new()
    {
        { null, 0, 1, "Mountaineer" },
        { new[] { 0, 0, 0, 1500, 2500, 3500, 5000, 7000, 10000 }, 2, 3, "Pirate" },
        { new[] { 0, 500, 1000, 1500, 2500, 3500, 5000, 7000, 0 }, 8, 1, "Mountaineer" },
        { new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 4, -1, "" },
    };

    /// <summary>
    /// The lowest price above 0 decides: with 0, 0, 0, 1500, 2500 and so on it is 1500 at index 3,
    /// the Pirate. In the third case 500 at index 1 wins although climber 8 is in use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_offer_is_the_cheapest_climber_still_locked(int[]? prices, int inUse, int offered, string name)
    {
        using var l = new PlayedLevel(9);
        // A null leaves the stored prices alone, so that case runs on what the level was loaded
        // with.
        if (prices is not null) { GameEnums.runOnce = 1; PreferenceArrays.SetIntArray("unlockedX", prices); }
        GameEnums.currentPlayer = inUse;
        var page = l.Game.charunlockpage!;
        page.SetActive(true);
        l.Host.Step();
        var offer = page.GetComponent<CharacterOffer>()!;
        Assert.Equal(offered, offer.offered);
        // The test itself switched the page on, so with nothing to offer the page must have
        // switched itself off again within the one step.
        Assert.Equal(offered >= 0, page.ActiveSelf);
        if (offered >= 0) Assert.Equal(name, offer.nameText!.Value);
    }
}
