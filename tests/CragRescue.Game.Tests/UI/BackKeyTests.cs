/*
 * Presses Escape on the running menu and level scenes and checks that one press closes one page
 * and brings back what lay behind it. Menu tests start from MenuLaunch and level tests from
 * PlayedLevel, and both send the key through the Escape helper. The seconds stepped between
 * actions give pages time to open and close before their state is read. With no page open, the key
 * goes to the exit popup on the menu and to the pause page in a level.
 */
using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Level;
using CragRescue.Game.Tests.Menu;

namespace CragRescue.Game.Tests.UI;

/// <summary>Escape on the real scenes: it does what the open page's close or back button does.</summary>
public class BackKeyTests
{
    const string Pages = "/Canvas/";

    /// <summary>
    /// Queues a full press, with an idle step keeping key down and key up apart, then plays the
    /// queue. The extra frame lets the effects of the press settle before a test looks.
    /// </summary>
    static void Escape(Engine.Hosting.HeadlessHost host)
    {
        host.Input.KeyDown(KeyCode.Escape);
        host.Input.Idle();
        host.Input.KeyUp(KeyCode.Escape);
        host.StepInput();
        host.Step();
    }

    /// <summary>Each menu page, opened by its button, and the page that shows again after Escape.</summary>
    public static TheoryData<string, string, string> MenuPages => new()
    {
        { "MenuPage/SettingsButton", "SettingsPage", "MenuPage" },
        { "MenuPage/CharactersButton", "UpgradePage", "MenuPage" },
        { "MenuPage/LevelsButton", "LevelSelectionPage", "MenuPage" },
    };

    /// <summary>
    /// Each row runs on a fresh menu. For the first, the settings button opens SettingsPage, and
    /// Escape must hide it and show MenuPage without leaving the menu scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuPages))]
    public void Escape_closes_the_open_menu_page_like_its_close_button(string opener, string page, string behind)
    {
        using var m = new MenuLaunch();
        m.Host.StepSeconds(2f);
        m.Click(Pages + opener);
        m.Host.StepSeconds(1f);
        Assert.True(m.Shown(Pages + page));
        Escape(m.Host);
        m.Host.StepSeconds(1f);
        Assert.False(m.Shown(Pages + page));
        Assert.True(m.Shown(Pages + behind));
        Assert.Equal(GameSetup.MenuScene, Scene.ActiveName);
    }

    [Fact]
    public void Escape_closes_the_page_opened_last_first_and_on_the_bare_menu_does_nothing()
    {
        using var m = new MenuLaunch();
        m.Host.StepSeconds(2f);
        m.Click(Pages + "MenuPage/CharactersButton");
        m.Host.StepSeconds(1f);
        // Level selection is opened from the upgrade page, so two pages now lie over the menu.
        // Escape must take them off in reverse order, one for each press.
        m.Click(Pages + "UpgradePage/LevelsButton");
        m.Host.StepSeconds(1f);
        Escape(m.Host);
        Assert.False(m.Shown(Pages + "LevelSelectionPage"));
        Assert.True(m.Shown(Pages + "UpgradePage"));
        Escape(m.Host);
        Assert.False(m.Shown(Pages + "UpgradePage"));
        Assert.True(m.Shown(Pages + "MenuPage"));

        // Nothing of the menu is left to close: the key goes to the exit popup, which asks before leaving.
        Assert.Equal("ExitPopup", BackKey.Topmost?.Name);
        // Set before the key is pressed, because the exit popup shows its ExitInNoNet part when
        // the network cannot be reached.
        Engine.Net.Network.Override = Engine.Net.NetworkReachability.NotReachable;
        Escape(m.Host);
        Assert.True(m.Shown(Pages + "MenuPage"));
        Assert.True(m.Find("/Services/ExitPopup/ExitInNoNet").ActiveInHierarchy);
        Assert.Equal(GameSetup.MenuScene, Scene.ActiveName);
    }

    [Fact]
    public void In_a_level_Escape_pauses_and_on_the_pause_page_resumes()
    {
        using var level = new PlayedLevel(1);
        level.Seconds(1f);
        var pause = level.Game.pausepage!;
        Escape(level.Host);
        Assert.True(pause.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // Time stands still at this point, so the second press also shows that input is still
        // handled at a time scale of 0.
        Escape(level.Host);
        Assert.False(pause.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The level's own pages: opened by the controller, closed by Escape as their button closes them.</summary>
    [Theory]
    [InlineData("chest")]
    [InlineData("offer")]
    public void Escape_closes_the_level_pages_that_have_a_close_button(string which)
    {
        using var level = new PlayedLevel(1);
        level.Seconds(0.5f);
        var gm = level.Game;
        SceneObject page;
        if (which == "chest")
        {
            // Builds by hand the state in which a chest can be opened: three keys collected, the
            // level-complete page up, the next button hidden and the chest button shown. The chest
            // page is then opened through the controller, as in play.
            GameEnums.keyCollected = 3;
            gm.levelCompletePage!.SetActive(true);
            gm.nextBtn!.SetActive(false);
            gm.openChestBtn!.SetActive(true);
            gm.OpenChest();
            page = gm.chestPage!;
        }
        else
        {
            gm.charunlockpage!.SetActive(true);
            page = gm.charunlockpage;
        }
        level.Seconds(1.5f);
        Escape(level.Host);
        level.Seconds(2.5f);
        // The page may be destroyed or only hidden when it closes, and either counts. IsDestroyed
        // is tested first so that a destroyed object is not asked whether it is active.
        Assert.True(page.IsDestroyed || !page.ActiveInHierarchy);
        Assert.False(level.Game.pausepage!.ActiveInHierarchy); // one press, one page
        // The next button was hidden above, so finding it active shows that Escape ran the chest
        // page's own closing steps and did not merely hide the page.
        if (which == "chest") Assert.True(gm.nextBtn!.ActiveSelf);
    }
}
