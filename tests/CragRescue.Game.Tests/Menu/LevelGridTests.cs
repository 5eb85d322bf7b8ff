using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Menu;

/// <summary>The level grid of the real menu scene: which levels open, the boss mark, and where closing it goes.</summary>
public class LevelGridTests
{
    const string Pages = "/Canvas/";

    static LevelSelection Grid(MenuLaunch m) => m.Find(Pages + "LevelSelectionPage").GetComponent<LevelSelection>()!;

    static bool Locked(LevelSelection g, int level) => g.levelImages[level - 1].Transform.GetChild(1).SceneObject.ActiveSelf;

    [Theory]
    [InlineData(15, "true", 49)]  // every level won once: all stay open though play went back to 15
    [InlineData(15, "false", 15)]
    [InlineData(20, "", 20)]
    public void Levels_open_up_to_the_highest_unlocked_or_all_once_every_level_was_won(int unlocked, string allWon, int open)
    {
        using var m = new MenuLaunch(() =>
        {
            Preferences.SetInt(GameEnums.levelUnlocked, unlocked);
            Preferences.SetFloat("Sndd", 0.8f); // a returning player: the first-run settings are not written again
            if (allWon != "") Preferences.SetString("unlockedalllevels", allWon);
        });
        m.Click(Pages + "MenuPage/LevelsButton");
        var g = Grid(m);
        for (int n = 1; n <= 49; n++) Assert.True(Locked(g, n) == n > open, $"level {n}");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 12)]
    public void Only_the_level_a_due_boss_is_fought_on_wears_the_boss_colour(bool bossDue, int bossLevel)
    {
        using var m = new MenuLaunch(() => Preferences.SetInt(GameEnums.levelUnlocked, 12));
        GameManager.is杀怪物 = bossDue;
        m.Click(Pages + "MenuPage/LevelsButton");
        var g = Grid(m);
        for (int n = 1; n <= 49; n++)
            Assert.True((g.levelImages[n - 1].GetComponent<Image>()!.Color == g.bossColor) == (n == bossLevel), $"level {n}");
    }

    /// <summary>Where the grid was opened from, and the page that shows once it is closed.</summary>
    [Theory]
    [InlineData("MenuPage/LevelsButton", "MenuPage", "UpgradePage")]
    [InlineData("UpgradePage/LevelsButton", "UpgradePage", "MenuPage")]
    public void Closing_the_grid_returns_to_the_page_it_was_opened_from(string opener, string back, string notShown)
    {
        using var m = new MenuLaunch();
        m.Host.StepSeconds(2f);
        if (opener.StartsWith("UpgradePage", StringComparison.Ordinal))
        {
            m.Click(Pages + "MenuPage/CharactersButton");
            m.Host.StepSeconds(1f);
        }
        m.Click(Pages + opener);
        m.Host.StepSeconds(1f);
        // The grid stands alone: no page behind it shows round its edges.
        foreach (var p in new[] { "MenuPage", "UpgradePage", "SettingsPage" }) Assert.False(m.Shown(Pages + p), p);
        m.Click(Pages + "LevelSelectionPage/CloseButton");
        Assert.False(m.Shown(Pages + "LevelSelectionPage"));
        Assert.True(m.Shown(Pages + back));
        Assert.False(m.Shown(Pages + notShown));
    }
}
