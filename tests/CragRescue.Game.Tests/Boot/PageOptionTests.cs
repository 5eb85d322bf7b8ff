/*
 * Checks the --page option, both in play and on the command line. The first test attaches
 * PageOpener to a running level 1 and looks at which page is open, and the second passes page
 * names through CommandLine.Parse.
 */
using CragRescue.Engine;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Boot;

/// <summary>--page with --level opens one of the level's pages for a look, by the game's own road to it.</summary>
public class PageOptionTests
{
    [Theory]
    [InlineData("complete")]
    [InlineData("fail")]
    [InlineData("chest")]
    [InlineData("pause")]
    public void Each_level_page_opens_on_a_level_being_played(string page)
    {
        using var l = new PlayedLevel(1);
        PageOpener.Attach(page);
        l.Seconds(5f);
        var gm = l.Game;
        var pages = new Dictionary<string, SceneObject?>
        {
            ["complete"] = gm.levelCompletePage, ["fail"] = gm.levelFailPage, ["chest"] = gm.chestPage, ["pause"] = gm.pausepage,
        };
        // Every page is checked, not just the requested one: with "fail", the fail page must be
        // active and the other three inactive.
        foreach (var (name, o) in pages) Assert.True(o!.ActiveInHierarchy == (name == page), $"{name} page with --page {page}");
        if (page == "complete") Assert.Equal(GameInfo.CoinsPerLevel, GameEnums.totalCoins);
        if (page == "chest") Assert.Equal(GameInfo.KeysForChest, GameEnums.keyCollected);
        // Only the pause page stops game time; the others leave it at normal speed.
        Assert.Equal(page == "pause" ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void An_unknown_page_is_refused_and_the_level_pages_are_known_to_the_command_line()
    {
        Assert.Throws<FormatException>(() => CommandLine.Parse(new[] { "--level", "1", "--page", "shop" }));
        foreach (var page in PageOpener.LevelPages) Assert.Equal(page, CommandLine.Parse(new[] { "--level", "2", "--page", page }).Page);
        Assert.True(CommandLine.Parse(new[] { "--play-road", "--headless", "--frames", "9" }).Road);
    }
}
