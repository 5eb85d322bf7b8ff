/*
 * Opens the character page from the menu with a chosen balance, taps its buttons and checks
 * prices, locks, coins and the scrolling strip. The "unlockedX" list holds one price per climber,
 * and 0 means the climber is free or bought. OpenWith puts stored values in place through the
 * MenuLaunch callback, before the page opens, because opening it creates or completes that list.
 * PageOf then gives access to the page's own fields.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Menu;

public class CharacterPageTests
{
    const string Page = "/Canvas/UpgradePage/";

    /// <summary>
    /// The extra setup runs after the balance is set, so it can override it. The caller disposes
    /// the returned launch.
    /// </summary>
    static MenuLaunch OpenWith(int coins, Action? more = null)
    {
        var m = new MenuLaunch(() => { GameEnums.totalCoins = coins; more?.Invoke(); });
        m.Click("/Canvas/MenuPage/CharactersButton");
        Assert.True(m.Shown("/Canvas/UpgradePage"));
        m.Host.StepSeconds(1f);
        return m;
    }

    static UpgradePage PageOf(MenuLaunch m) => m.Find("/Canvas/UpgradePage").GetComponent<UpgradePage>()!;

    [Fact]
    public void TheFirstOpeningStoresTheStartingPricesAndOnlyTheFreeClimberIsUnlocked()
    {
        using var m = OpenWith(0);
        var page = PageOf(m);
        Assert.Equal(1, GameEnums.runOnce);
        var prices = PreferenceArrays.GetIntArray("unlockedX");
        Assert.Equal(9, prices.Length);
        Assert.Equal(0, prices[0]);
        // Prices that rise strictly from 0 also prove that no later climber starts out free.
        for (int i = 1; i < 9; i++) Assert.True(prices[i] > prices[i - 1], "prices rise along the strip");
        Assert.False(page.lockImg[0]!.ActiveSelf);
        Assert.False(page.characterCostText[0]!.SceneObject.ActiveSelf);
        for (int i = 1; i < 9; i++) Assert.True(page.lockImg[i]!.ActiveSelf);
        Assert.Equal("0", page.totalCoinsText!.Value);
        Assert.True(m.Shown("/Showcase/Climber0"));
        Assert.True(m.Shown(Page + "SelectButton"));
    }

    [Theory]
    [InlineData(0, 0)]    // exactly the price: bought, nothing left
    [InlineData(-1, -1)]  // one coin short: nothing changes but the picture and the buy button
    [InlineData(250, 250)]
    public void TappingALockedClimberBuysItOnlyWhenTheBalanceCoversThePrice(int extra, int left)
    {
        // The case that is one coin short expects this price to be still stored, so the test also
        // fails if the starting price changes.
        int price = 500; // the second climber's starting price
        using var m = OpenWith(price + extra, () => GameEnums.currentPlayer = 0);
        var page = PageOf(m);
        m.Click(Page + "StripArea/Strip/Thumb2");
        bool bought = extra >= 0;
        // With 250 extra, 750 coins become 250. In the case one coin short the balance must stay
        // 499, and the "left" argument is not used.
        Assert.Equal(bought ? left : price + extra, GameEnums.totalCoins);
        Assert.Equal(bought ? 1 : 0, GameEnums.currentPlayer);
        Assert.Equal(bought ? 0 : price, PreferenceArrays.GetIntArray("unlockedX")[1]);
        Assert.Equal(!bought, page.lockImg[1]!.ActiveSelf);
        Assert.Equal(bought, m.Shown(Page + "SelectButton"));
        Assert.Equal(!bought, m.Shown(Page + "BuyButton"));
        // The large picture follows the tap whether or not the climber was bought.
        Assert.True(m.Shown("/Showcase/Climber1"));
        Assert.False(m.Shown("/Showcase/Climber0"));
        Assert.Equal(GameEnums.totalCoins.ToString(), page.totalCoinsText!.Value);
    }

    [Fact]
    public void SelectOpensTheLevelWithTheClimberJustBought()
    {
        using var m = OpenWith(1000);
        m.Click(Page + "StripArea/Strip/Thumb2");
        Assert.Equal(500, GameEnums.totalCoins);
        m.Click(Page + "SelectButton");
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == CragRescue.Game.Boot.GameSetup.LevelScene, 200_000));
        // The scene name changes first; the manager is read only after two more steps in the
        // level.
        m.Host.Step(2);
        Assert.Equal(1, GameManager.instance!.currentCharNum);
    }

    [Fact]
    public void TheStripScrollsTwiceAndNoFurtherEachWay()
    {
        using var m = OpenWith(0);
        var strip = m.Find(Page + "StripArea/Strip");
        // The third click is one more than the strip allows and must change nothing. The wait
        // gives each slide time to end before the next click.
        for (int i = 0; i < 3; i++) { m.Click(Page + "NextButton"); m.Host.StepSeconds(0.6f); }
        Assert.Equal(2, PageOf(m).nextClickCount);
        // Two scrolls add up to 1512 units to the left, which brings Thumb7 to Thumb9 into the
        // window.
        Assert.Equal(-1512f, strip.Transform.LocalPosition.X, 1);
        // The thumbnails left of the window are hidden and take no taps; the last three are shown.
        var seven = m.Find(Page + "StripArea/Strip/Thumb7").GetComponent<CanvasGroup>()!;
        var one = m.Find(Page + "StripArea/Strip/Thumb1").GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, 0f), (seven.Alpha, one.Alpha));
        Assert.False(one.BlocksRaycasts);

        for (int i = 0; i < 3; i++) { m.Click(Page + "PrevButton"); m.Host.StepSeconds(0.6f); }
        Assert.Equal(0, PageOf(m).nextClickCount);
        Assert.Equal(0f, strip.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void AStoredPriceListShorterThanTheStripKeepsWhatWasBoughtAndTakesTheRestFromTheStartingPrices()
    {
        using var m = OpenWith(0, () =>
        {
            // With the marker set, this does not count as a first opening, so the short list is
            // completed and not replaced.
            GameEnums.runOnce = 1;
            PreferenceArrays.SetIntArray("unlockedX", new[] { 0, 0, 1000 });
        });
        var page = PageOf(m);
        var prices = PreferenceArrays.GetIntArray("unlockedX");
        Assert.Equal(9, prices.Length);
        Assert.Equal(new[] { 0, 0, 1000 }, prices[..3]);
        // The starting prices rise along the strip, so the six added entries must all lie above
        // the third climber's 1000.
        Assert.All(prices[3..], p => Assert.True(p > 1000));
        // Its stored 0 counts as bought, although the starting list asks 500 for this climber.
        Assert.False(page.lockImg[1]!.ActiveSelf);
        Assert.True(page.lockImg[8]!.ActiveSelf);
        Assert.Equal(prices[8].ToString(), page.characterCostText[8]!.Value);
    }
}
