using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Engine.UI;

namespace CragRescue.Game.Tests.Level;

/// <summary>
/// The end of a level on the real level scene: what the complete page pays and unlocks, the progress bar
/// round by round, the last level, and the chest button once three keys are held.
/// </summary>
public class LevelEndTests
{
    /// <summary>Ends the level as if the climber had reached the balloon and waits out the whole complete
    /// page: its stars, the coin count-up and the bar's growth.</summary>
    static void Complete(PlayedLevel l)
    {
        l.Game.DummyLC();
        Assert.True(l.Host.StepUntil(() => l.Game.levelCompletePage!.ActiveSelf, 600), "the complete page opens");
        l.Seconds(5f);
    }

    static void PressNext(PlayedLevel l, string at = "")
    {
        var old = l.Game;
        l.Host.ClickUi(old.nextBtn!);
        l.Host.StepInput();
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { } g && g != old, 600), "Next reloads the level scene " + at);
        l.Host.Step();
    }

    static string Caption(Image button) => button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Each_completion_fills_a_quarter_of_the_bar_the_fourth_makes_next_the_boss_button_and_the_boss_level_starts_it_again()
    {
        // After each completion: the bar's fill, the dots lit, and whether Next has turned into the boss button.
        var rounds = new (float Fill, int Dots, bool Boss)[]
        {
            (0.25f, 1, false), (0.5f, 2, false), (0.75f, 3, false), (1f, 4, true),
            (0.01f, 0, false), // the boss level: the bar starts from empty
            (0.26f, 1, false),
        };
        using var l = new PlayedLevel(1);
        string plainCaption = Caption(l.Game.nextBtnS!);
        for (int i = 0; i < rounds.Length; i++)
        {
            var (fill, dots, boss) = rounds[i];
            int coins = GameEnums.totalCoins;
            GameEnums.keyCollected = 0; // the third key would put the chest button in Next's place
            Complete(l);
            var gm = l.Game;
            string at = $"completion {i + 1}";
            Assert.True(Math.Abs(fill - gm.levelPercentageBar!.FillAmount) < 0.005f, $"{at}: the bar shows {gm.levelPercentageBar.FillAmount}, not {fill}");
            Assert.Equal(fill, GameManager.levelPercentage, 2);
            for (int d = 0; d < gm.clearedDots.Length; d++)
                Assert.True(d < dots == gm.clearedDots[d].ActiveSelf, $"{at}: dot {d + 1}");
            Assert.True(boss == (gm.nextBtnS!.Sprite == gm.bossFightSprite), $"{at}: the boss picture on Next");
            Assert.Equal(boss ? "杀怪物 " : plainCaption, Caption(gm.nextBtnS));
            Assert.Equal(boss, GameManager.is杀怪物);
            Assert.Equal(coins + GameInfo.CoinsPerLevel, GameEnums.totalCoins);
            Assert.Equal(i + 2, Preferences.GetInt(GameEnums.levelUnlocked));
            PressNext(l, at);
            Assert.Equal(i + 2, l.Game.currentLevelNumber);
            Assert.Equal(boss, l.Game.bossFightObj!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(48, 49, false)]
    [InlineData(49, GameInfo.ReplayFromLevel, true)]
    public void Completing_the_last_level_shows_the_final_page_and_play_goes_on_from_fifteen(int level, int unlockedAfter, bool final)
    {
        // The level scene is played the way it will be with all 49 levels in it: the stored level decides.
        using var l = new PlayedLevel(level);
        Assert.Equal(level, l.Game.currentLevelNumber);
        Complete(l);
        var gm = l.Game;
        Assert.Equal(unlockedAfter, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal(final, gm.FinalPage!.ActiveSelf);
        Assert.Equal(final, Preferences.GetString("unlockedalllevels") == "true");
        Assert.Equal(final ? " " : "关卡" + level, gm.lvlNumTxt!.Value);
        Assert.Equal(GameInfo.CoinsPerLevel, GameEnums.totalCoins);
        if (!final) return;

        // The final page's button goes on to level 15, and from now on the pages hide the level number.
        l.Host.ClickUi(l.Host.Runtime.AllObjects().Single(o => o.Name == "ContinueButton"));
        l.Host.StepInput();
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { } g && g != gm, 600));
        l.Host.Step();
        Assert.Equal(GameInfo.ReplayFromLevel, l.Game.currentLevelNumber);
        Assert.True(l.Game.allLevels[GameInfo.ReplayFromLevel - 1].ActiveSelf);
        l.Game.StartRoutine(l.Game.ShowLevelFailPage(0f));
        l.Host.Step(2);
        Assert.True(l.Game.levelFailPage!.ActiveSelf);
        Assert.Equal(" ", l.Game.lftxt!.Value);
    }

    [Theory]
    // keys held and levels completed toward the next key before this completion; the keys after; the chest offered
    [InlineData(2, 1, 3, true)]   // this completion earns the third key
    [InlineData(3, 0, 3, true)]   // a room closed with its keys unused offers the chest again
    [InlineData(1, 1, 2, false)]
    [InlineData(2, 0, 2, false)]  // no key this time
    [InlineData(3, 1, 3, true)]   // the ring is full: the key earned on top is not counted past three
    public void The_chest_button_takes_the_place_of_next_when_three_keys_are_held(int held, int toward, int after, bool chest)
    {
        using var l = new PlayedLevel(3);
        GameEnums.keyCollected = held;
        GameManager.keycollectIndex = toward;
        Complete(l);
        l.Seconds(2f); // the key award plays out
        var gm = l.Game;
        Assert.Equal(after, GameEnums.keyCollected);
        Assert.Equal(chest, gm.openChestBtn!.ActiveInHierarchy);
        Assert.Equal(!chest, gm.nextBtn!.ActiveInHierarchy);
        if (toward == 1) Assert.Same(gm.collectedKeySprite, gm.keys[after - 1].GetComponent<Image>()!.Sprite);
        if (!chest) return;

        // The button opens the room; three boxes spend the keys; closing it brings Next back.
        int coins = GameEnums.totalCoins;
        l.Host.ClickUi(gm.openChestBtn);
        l.Host.StepInput();
        Assert.True(gm.chestPage!.ActiveInHierarchy);
        var room = ChestRoom.instance!;
        int paid = 0;
        foreach (var box in room.treasures)
        {
            int prize = box.GetComponent<Treasure>()!.randomPrice;
            Assert.InRange(prize, 50, 199);
            paid += prize;
            l.Host.ClickUi(box.SceneObject);
            l.Host.StepInput();
            l.Seconds(1.7f);
        }
        Assert.Equal(coins + paid, GameEnums.totalCoins);
        Assert.Equal(0, GameEnums.keyCollected);
        l.Host.ClickUi(l.Host.Runtime.AllObjects().Single(o => o.Name == "CloseButton" && o.Transform.Parent?.SceneObject == gm.chestPage));
        l.Host.StepInput();
        Assert.False(gm.chestPage.ActiveInHierarchy);
        Assert.True(gm.nextBtn.ActiveInHierarchy);
        Assert.False(gm.openChestBtn.ActiveInHierarchy);
    }
}

/// <summary>Leaving the complete page before its bar has grown: the dots and the bar keep to one another.</summary>
public class ProgressKeptTogetherTests
{
    [Theory]
    [InlineData(0.5f)]   // left while the bar grows
    [InlineData(4f)]     // left after it has grown
    public void Leaving_the_complete_page_early_never_lets_the_dots_run_ahead_of_the_bar(float leaveAfter)
    {
        using var l = new PlayedLevel(1);
        for (int round = 0; round < 3; round++)
        {
            GameEnums.keyCollected = 0;
            var old = l.Game;
            old.DummyLC();
            Assert.True(l.Host.StepUntil(() => old.levelCompletePage!.ActiveSelf, 600));
            l.Seconds(leaveAfter);
            old.NextLevel(false);
            Assert.True(l.Host.StepUntil(() => GameManager.instance is { } g && g != old, 600));
            l.Host.Step();
            // A bar at p has p / 0.25 quarters filled; the dots count the same levels.
            Assert.Equal(GameManager.clearedlvlDots, (int)MathF.Round(GameManager.levelPercentage / 0.25f));
        }
    }
}
