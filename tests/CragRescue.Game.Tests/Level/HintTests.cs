/*
 * Plays real levels on a headless host and checks the hint: when it is free, what its
 * demonstration leaves behind, and when the fail page offers it. Buttons are found by scene path
 * and clicked, then frames are stepped until a condition holds or a frame limit runs out. A
 * demonstration ends with the level started again, and Retry brings a new GameManager, so the
 * static instances are read again after either one instead of being kept.
 */
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Level;

public class HintTests
{
    static void Press(PlayedLevel l, string path)
    {
        var o = SceneObject.Find(path) ?? throw new InvalidOperationException("no " + path);
        l.Host.Click(o);
    }

    /// <summary>An object of the level's canvas, hidden ones included.</summary>
    static SceneObject Ui(string path) => SceneObject.Find("Canvas")!.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    static void Pause(PlayedLevel l) => Press(l, "Canvas/PauseButton");

    /// <summary>Plays frames until the demonstration has run to its end and the level has started again.</summary>
    static bool UntilDemonstrationEnds(PlayedLevel l, int frames = 4000)
        => l.Host.StepUntil(() => HintDemo.Finished > 0 && !HintDemo.Playing && GameManager.instance is not null, frames);

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(33)]
    public void TheDemonstrationWinsTheLevelPaysNothingAndTheLevelStartsAgainForThePlayer(int level)
    {
        using var l = new PlayedLevel(level);
        int coins = GameEnums.totalCoins;
        // Begin is called directly, so whether the hint is free plays no part and levels 12 and 33
        // can be demonstrated too.
        Assert.True(HintDemo.Begin(level));
        l.Host.Step(2);
        Assert.True(HintDemo.Playing);
        l.Host.StepSeconds(2f);
        Assert.DoesNotContain(LevelData.instance!.helpHand, h => h is not null && h.ActiveInHierarchy); // only the demonstration's glove
        // While there is no character the comparison is simply false, so stepping goes on, up to
        // 3000 frames.
        bool reached = l.Host.StepUntil(() => CharacterController.instance?.myPlayerState == CharacterController.PlayerState.reachDestination, 3000);
        Assert.True(reached, $"the demonstration of level {level} reaches the finish");
        Assert.True(UntilDemonstrationEnds(l), "the level starts again after the demonstration");
        l.Host.Step(2);
        Assert.Equal(coins, GameEnums.totalCoins);
        // An ordinary win of the highest level raises the stored number, so 5 would become 6;
        // after a demonstration it must still read 5.
        Assert.Equal(level, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal(level, GameManager.instance!.currentLevelNumber);
        Assert.Equal(CharacterController.PlayerState.hanging, CharacterController.instance!.myPlayerState);
        Assert.False(GameManager.instance.levelCompletePage!.ActiveInHierarchy);
        // The player's own strokes cut again.
        var (solution, _) = LevelVerifier.ReadPlans(l.Host.Runtime.Options.ContentDir, level);
        SolutionPlayer.Attach(l.Host.Runtime, solution!);
        // The strokes now come from the level's stored plan, so this fails if the demonstration
        // leaves cutting or winning switched off.
        Assert.True(l.Host.StepUntil(() => GameManager.instance!.levelCompletePage!.ActiveInHierarchy, 3000), "won by hand after the hint");
    }

    [Fact]
    public void TheFirstHintOfAnEarlyLevelIsFreeTheSecondIsNot()
    {
        using var l = new PlayedLevel(2);
        Pause(l);
        var hint = HintHandler.instance!;
        Assert.True(hint.IsFree);
        Assert.True(SceneObject.Find("Canvas/PausePage/HintButton/Free")!.ActiveInHierarchy);
        Press(l, "Canvas/PausePage/HintButton");
        l.Host.Step(2);
        Assert.True(HintDemo.Playing);
        Assert.True(UntilDemonstrationEnds(l));
        l.Host.Step(2);
        // Level 2 is still one of the first three, so it is the hint already taken that makes this
        // false.
        Assert.False(HintHandler.instance!.IsFree);
        // Without the ad layer there is no video to pay with: the button does nothing.
        Pause(l);
        Press(l, "Canvas/PausePage/HintButton");
        l.Host.Step(2);
        Assert.False(HintDemo.Playing);
    }

    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(12, 20, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 4, false)]
    public void AHintIsFreeOnALevelAlreadyWonOrForTheFirstThreeLevels(int level, int unlocked, bool free)
    {
        using var l = new PlayedLevel(level);
        // Written after the level has started, so the launch still plays the given level. Level 12
        // with 20 unlocked counts as won and is free; 12 with 12 is not, while 3 with 3 is free as
        // an early level.
        Preferences.SetInt(GameEnums.levelUnlocked, unlocked);
        Assert.Equal(free, HintHandler.instance!.IsFree);
    }

    [Fact]
    public void TheFailPageOffersAHintFromTheSecondLossOfTheSameLevel()
    {
        using var l = new PlayedLevel(12);
        var game = GameManager.instance!;
        game.StartRoutine(game.ShowLevelFailPage(0f));
        l.Host.StepSeconds(1f);
        Assert.True(game.levelFailPage!.ActiveInHierarchy);
        // The page is open, so ActiveSelf shows that the button itself is switched off.
        Assert.False(Ui("LevelFailPage/HintButton").ActiveSelf);

        Press(l, "Canvas/LevelFailPage/RetryButton");
        // Waits for a different GameManager, not just any, or the second loss could be started on
        // the one being replaced.
        Assert.True(l.Host.StepUntil(() => GameManager.instance is { } g && !ReferenceEquals(g, game), 600));
        l.Host.Step(2);
        game = GameManager.instance!;
        game.StartRoutine(game.ShowLevelFailPage(0f));
        l.Host.StepSeconds(1f);
        Assert.True(Ui("LevelFailPage/HintButton").ActiveInHierarchy);
    }
}
