/*
 * Opens the real menu scene through MenuLaunch, clicks objects by their path under the canvas,
 * lets the animations run and then compares what is shown. Page checks rely on Shown, which reads
 * whether an object is active in the hierarchy, while the header check compares screen rectangles.
 * Pages are closed with the back key, not with a click on their close button.
 */
using CragRescue.Engine;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Menu;

/// <summary>How the menu's pages look to a player: one page at a time, the settings icon, the settings header.</summary>
public class MenuLookTests
{
    const string Pages = "/Canvas/";

    [Theory]
    [InlineData("MenuPage/SettingsButton", "SettingsPage")]
    [InlineData("MenuPage/CharactersButton", "UpgradePage")]
    [InlineData("MenuPage/LevelsButton", "LevelSelectionPage")]
    public void A_page_opened_from_the_menu_stands_alone_and_its_close_brings_the_menu_back(string opener, string page)
    {
        using var m = new MenuLaunch();
        m.Host.StepSeconds(2f);
        m.Click(Pages + opener);
        m.Host.StepSeconds(1f);
        // Both sides are booleans, so the opened page has to be shown and the other three hidden.
        foreach (var other in new[] { "MenuPage", "SettingsPage", "UpgradePage", "LevelSelectionPage" })
            Assert.True(m.Shown(Pages + other) == (other == page), other);
        Assert.True(BackKeyPressesTheCloseOf(m, page));
        Assert.True(m.Shown(Pages + "MenuPage"));
    }

    static bool BackKeyPressesTheCloseOf(MenuLaunch m, string page)
    {
        m.Host.Input.Tap(Engine.Input.KeyCode.Escape);
        // The tap is fed through an input step and a frame before the result is read; true means
        // that the page is now hidden.
        m.Host.StepInput();
        m.Host.Step();
        return !m.Shown(Pages + page);
    }

    [Fact]
    public void The_settings_button_wears_a_gear_and_not_the_sound_icon()
    {
        using var m = new MenuLaunch();
        Assert.Equal("builtin:gear", m.Find(Pages + "MenuPage/SettingsButton/Icon").GetComponent<Image>()!.Sprite!.Texture.Name);
    }

    [Fact]
    public void The_settings_header_backing_sits_evenly_behind_the_ribbon_and_the_close_button_covers_none_of_it()
    {
        using var m = new MenuLaunch();
        m.Click(Pages + "MenuPage/SettingsButton");
        m.Host.StepSeconds(1.5f);
        RectF R(string n) => m.Find(Pages + "SettingsPage/" + n).GetComponent<RectTransform>()!.ScreenRect;
        var ribbon = R("Ribbon");
        var left = R("RibbonTailL");
        var right = R("RibbonTailR");
        var close = R("CloseButton");
        float mid = ribbon.X + ribbon.Width / 2f;
        // The tails' centres must lie equally far from the ribbon's centre, to one decimal: with
        // the ribbon centred at 500, a left tail at 300 needs a right one at 700.
        Assert.Equal(mid - (left.X + left.Width / 2f), right.X + right.Width / 2f - mid, 1);
        Assert.True(close.X >= right.X + right.Width, $"the close button ({close.X}) covers the backing's end ({right.X + right.Width})");
    }
}
