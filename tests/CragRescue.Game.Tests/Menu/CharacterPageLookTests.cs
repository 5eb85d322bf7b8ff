using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Menu;

/// <summary>What the character page shows a player: the buttons under the picture, the climber in use, and the menu's climber.</summary>
public class CharacterPageLookTests
{
    const string Page = "/Canvas/UpgradePage/";

    static MenuLaunch OpenWith(int coins, int inUse = 0, int[]? prices = null)
    {
        var m = new MenuLaunch(() =>
        {
            GameEnums.totalCoins = coins;
            GameEnums.currentPlayer = inUse;
            if (prices is not null) { GameEnums.runOnce = 1; PreferenceArrays.SetIntArray("unlockedX", prices); }
        });
        m.Host.StepSeconds(2f);
        m.Click("/Canvas/MenuPage/CharactersButton");
        m.Host.StepSeconds(1.5f);
        return m;
    }

    static bool OnScreen(MenuLaunch m, string path)
    {
        var o = m.Find(path);
        if (!o.ActiveInHierarchy) return false;
        var r = o.GetComponent<RectTransform>()!.ScreenRect;
        return r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Screen.Width && r.Y + r.Height <= Screen.Height;
    }

    [Fact]
    public void Tapping_a_climber_you_cannot_afford_shows_the_need_coins_button_on_screen_in_place_of_Select()
    {
        using var m = OpenWith(0);
        m.Click(Page + "StripArea/Strip/Thumb2");
        m.Host.StepSeconds(1f);
        Assert.False(m.Shown(Page + "SelectButton"));
        Assert.True(OnScreen(m, Page + "BuyButton"), "the need-coins button is where a player can press it");
        Assert.Equal(m.Find(Page + "SelectButton").Transform.LocalPosition, m.Find(Page + "BuyButton").Transform.LocalPosition);
        m.Click(Page + "StripArea/Strip/Thumb1");
        m.Host.StepSeconds(1f);
        Assert.True(OnScreen(m, Page + "SelectButton"));
        Assert.False(m.Shown(Page + "BuyButton"));
    }

    static SceneObject? MarkedThumb(MenuLaunch m)
    {
        var page = m.Find("/Canvas/UpgradePage").GetComponent<UpgradePage>()!;
        return page.characterImgArray.SingleOrDefault(t => t.Transform.Find("InUse") is { } b && b.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_climber_in_use_is_marked_and_the_mark_follows_a_purchase(int inUse, int marked)
    {
        using var m = OpenWith(600, inUse, new[] { 0, 500, 1000, 0, 2500, 3500, 5000, 7000, 10000 });
        Assert.Equal("Thumb" + (marked + 1), MarkedThumb(m)?.Name);
        m.Click(Page + "StripArea/Strip/Thumb3"); // too dear: only looked at
        Assert.Equal("Thumb" + (marked + 1), MarkedThumb(m)?.Name);
        m.Click(Page + "StripArea/Strip/Thumb2"); // bought and picked
        Assert.Equal("Thumb2", MarkedThumb(m)?.Name);
    }

    /// <summary>How the page is left, and the showcase climber the menu shows afterwards (the one in use).</summary>
    [Theory]
    [InlineData("looked")]     // a locked climber looked at, then the page closed
    [InlineData("relaunch")]   // a later launch
    public void The_menu_shows_the_climber_in_use(string how)
    {
        if (how == "relaunch")
        {
            using var again = new MenuLaunch(() => { GameEnums.currentPlayer = 3; GameEnums.runOnce = 1; PreferenceArrays.SetIntArray("unlockedX", new[] { 0, 500, 1000, 0, 2500, 3500, 5000, 7000, 10000 }); });
            Assert.True(again.Shown("/Showcase/Climber3"));
            Assert.False(again.Shown("/Showcase/Climber0"));
            return;
        }
        using var m = OpenWith(0);
        m.Click(Page + "StripArea/Strip/Thumb3");
        Assert.True(m.Shown("/Showcase/Climber2")); // the large picture of the climber looked at
        m.Click(Page + "BackButton");
        Assert.False(m.Shown("/Canvas/UpgradePage"));
        Assert.True(m.Shown("/Showcase/Climber0"));
        Assert.False(m.Shown("/Showcase/Climber2"));
    }

    /// <summary>A stored price list that cannot be read: it is never written over, and what was bought is not lost.</summary>
    [Theory]
    [InlineData("bm90IGFuIGFycmF5")]   // Base64 of text that is not an array
    [InlineData("###")]                // not Base64 at all
    [InlineData("AgAAAAA=")]           // an array of another kind
    public void A_price_list_that_cannot_be_read_is_kept_and_the_climber_in_use_stays_open(string stored)
    {
        using var m = OpenWith(0, inUse: 4, prices: null);
        m.Click(Page + "BackButton");
        Preferences.SetString("unlockedX", stored);
        UIPagesHandler.instance!.Open_Upgrade();
        m.Host.StepSeconds(1f);
        Assert.Equal(stored, Preferences.GetString("unlockedX"));
        var page = m.Find("/Canvas/UpgradePage").GetComponent<UpgradePage>()!;
        Assert.False(page.lockImg[4]!.ActiveSelf, "the climber in use was bought");
        Assert.Equal(4, GameEnums.currentPlayer);

        // A purchase meanwhile sets the unreadable list aside before the new one is written.
        GameEnums.totalCoins = 500;
        page.UpdateCoinsText();
        m.Click(Page + "StripArea/Strip/Thumb2");
        Assert.Equal(stored, Preferences.GetString("unlockedXUnreadable"));
        Assert.Equal(0, PreferenceArrays.GetIntArray("unlockedX")[1]);
    }
}
