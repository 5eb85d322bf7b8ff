using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Menu;

namespace CragRescue.Game.Tests.Level;

/// <summary>Which level the level scene plays: the one chosen in the grid, Retry, Next and a granted skip.</summary>
public class LevelChoiceTests
{
    /// <summary>A launch whose store holds <paramref name="unlocked"/>, entering the level scene on <paramref name="chosen"/>.</summary>
    sealed class Launch : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-choice-" + Guid.NewGuid().ToString("N"));
        public HeadlessHost Host { get; }

        public Launch(int unlocked, int chosen, bool allWon)
        {
            Log.EchoToConsole = false;
            Host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
            GameSetup.Configure(Host.Runtime);
            Preferences.SetInt(GameEnums.levelUnlocked, unlocked);
            Preferences.SetString("unlockedalllevels", allWon ? "true" : "false");
            LevelChoice.Choose(chosen);
            Host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
            Host.Step();
        }

        public GameManager Game => GameManager.instance!;

        public void Win()
        {
            GameEnums.keyCollected = 0;
            Game.DummyLC();
            Assert.True(Host.StepUntil(() => Game.levelCompletePage!.ActiveSelf, 600), "the complete page opens");
            Host.StepSeconds(3f);
        }

        /// <summary>Runs <paramref name="press"/> and waits for the level scene to come back; the level it plays.</summary>
        public int Reload(Action press)
        {
            var old = Game;
            press();
            Host.StepInput();
            Assert.True(Host.StepUntil(() => GameManager.instance is { } g && g != old, 600), "the level scene reloads");
            Host.Step();
            return Game.currentLevelNumber;
        }

        public void Click(SceneObject button) => Host.ClickUi(button);

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Choosing_an_unlocked_level_in_the_grid_plays_that_level_and_keeps_the_highest_unlocked()
    {
        using var m = new MenuLaunch(() => Preferences.SetInt(GameEnums.levelUnlocked, 9));
        m.Click("/Canvas/MenuPage/LevelsButton");
        m.Host.StepSeconds(1f);
        m.Click("/Canvas/LevelSelectionPage/Grid/Row1/Level3");
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LevelScene && GameManager.instance is not null, 200_000));
        m.Host.Step(2);
        Assert.Equal(3, GameManager.instance!.currentLevelNumber);
        Assert.Equal(3, GameManager.currentLevel);
        Assert.Equal(9, MenuLaunch.Unlocked);
    }

    /// <summary>
    /// Highest unlocked and all-won flag before, the level played, the button pressed after the win
    /// ("retry", "next", or "skip" on the fail page without a win), then the level the reload plays, the
    /// highest unlocked and the all-won flag.
    /// </summary>
    public static TheoryData<int, bool, int, string, int, int, bool> Roads => new()
    {
        { 5, false, 5, "retry", 5, 6, false },    // Retry replays the level just won
        { 5, false, 5, "next", 6, 6, false },
        { 9, false, 3, "retry", 3, 9, false },    // a replay unlocks nothing
        { 9, false, 3, "next", 4, 9, false },     // and Next goes to the level after it
        { 49, false, 49, "next", 15, 15, true },  // the last level wraps (the final page's Continue)
        { 15, true, 49, "next", 15, 15, true },   // and so does a replay of it, without the final page again
        { 15, true, 30, "next", 31, 15, true },   // once all are won every level can be played
        { 49, false, 49, "skip", 15, 15, true },  // a skip from the last level wraps as a win there does
        { 9, false, 3, "skip", 4, 9, false },
        { 7, false, 7, "skip", 8, 8, false },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Retry_Next_and_skip_play_the_level_a_player_expects(int unlocked, bool allWon, int played, string press, int plays, int unlockedAfter, bool allWonAfter)
    {
        using var l = new Launch(unlocked, played, allWon);
        Assert.Equal(played, l.Game.currentLevelNumber);
        int next;
        if (press == "skip")
        {
            next = l.Reload(() => l.Game.SkipGranted(true));
        }
        else
        {
            l.Win();
            var page = l.Game.levelCompletePage!.Transform;
            var final = l.Game.FinalPage!;
            Assert.Equal(played == GameInfo.LastLevel && !allWon, final.ActiveSelf);
            var button = press == "retry" ? page.Find("RetryButton")!.SceneObject
                : final.ActiveSelf ? final.Transform.Find("ContinueButton")!.SceneObject : l.Game.nextBtn!;
            next = l.Reload(() => l.Click(button));
        }
        Assert.Equal(plays, next);
        Assert.Equal(unlockedAfter, LevelChoice.HighestUnlocked);
        Assert.Equal(allWonAfter, LevelChoice.AllWon);
    }

    [Fact]
    public void Restart_from_the_pause_page_replays_the_level_being_played()
    {
        using var l = new Launch(9, 4, false);
        l.Game.OpenPause();
        Assert.Equal(4, l.Reload(() => l.Game.Resetlv()));
    }

    [Fact]
    public void A_store_raised_past_the_last_level_plays_on_from_the_replay_level()
    {
        using var l = new Launch(50, 0, false);
        Assert.Equal(GameInfo.ReplayFromLevel, l.Game.currentLevelNumber);
        Assert.True(LevelChoice.AllWon);
    }
}
