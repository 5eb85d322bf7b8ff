/*
 * Plays the opening of the game in three ways: step by step through a hosted menu, through
 * Program.Main without a window, and as a separate process in a window. The first test clicks the
 * real buttons and replays level 1's recorded swipes, checking the game's state along the way. The
 * other two leave the playing to --play-road and judge it by the exit code and the "road:" lines
 * it logs. Each executable run has its own data folder, deleted at the end.
 */
using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Menu;

namespace CragRescue.Game.Tests.Boot;

/// <summary>A new player's first minutes: first scene, menu, level selection, the loading scene, level 1 won
/// by its recorded swipes, the complete page, Next, level 2.</summary>
public class RoadTests
{
    [Fact]
    public void A_new_player_goes_from_the_menu_through_level_one_to_level_two()
    {
        using var m = new MenuLaunch();
        m.Host.StepSeconds(2.2f);
        m.Click("/Canvas/MenuPage/LevelsButton");
        Assert.True(m.Shown("/Canvas/LevelSelectionPage"));
        m.Host.StepSeconds(1.2f);
        m.Click("/Canvas/LevelSelectionPage/Grid/Row1/Level1");
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LoadingScene, 600));
        // The scene name alone is not enough: the code below reads GameManager.instance, so the
        // wait also needs that to be set.
        Assert.True(m.Host.StepUntil(() => Scene.ActiveName == GameSetup.LevelScene && GameManager.instance is not null, 600));
        m.Host.Step();

        var gm = GameManager.instance!;
        Assert.Equal(1, gm.currentLevelNumber);
        Assert.True(gm.allLevels[0].ActiveInHierarchy);
        Assert.Equal(CharacterController.PlayerState.hanging, CharacterController.instance!.myPlayerState);
        var (solution, _) = LevelVerifier.ReadPlans(m.Host.Runtime.Options.ContentDir, 1);
        // Swipe times count from this moment, not from launch, so the seconds spent in the menu
        // and loading scene must be taken off.
        float start = Time.GameTime;
        foreach (var s in solution!.Swipes)
        {
            // With start at 6.0, for example, a swipe whose At is 1.5 waits until game time
            // reaches 7.5.
            m.Host.StepUntil(() => Time.GameTime - start >= s.At);
            m.Host.SwipeWorld(s.From, s.To, s.Frames);
            m.Host.StepInput();
        }
        Assert.True(m.Host.StepUntil(() => gm.levelCompletePage!.ActiveInHierarchy, 60 * 30), "level 1 is won");
        Assert.Equal(CharacterController.PlayerState.reachDestination, CharacterController.instance!.myPlayerState);

        // The stars and the coin total are checked only after this wait, which gives the complete
        // page time to fill in.
        m.Host.StepSeconds(4.5f);
        Assert.All(gm.star_obj, s => Assert.True(s.ActiveInHierarchy));
        Assert.Equal(GameInfo.CoinsPerLevel, GameEnums.totalCoins);
        Assert.Equal(GameInfo.CoinsPerLevel.ToString(), gm.lccoinstText!.Value);
        // Winning level 1 stores 2 as the unlocked level, which is the level that Next must then
        // open.
        Assert.Equal(2, Preferences.GetInt(GameEnums.levelUnlocked));
        Assert.Equal("关卡1", gm.lvlNumTxt!.Value);

        m.Host.ClickUi(gm.nextBtn!);
        m.Host.StepInput();
        // The next level uses the same scene, so its name would not show the reload; a GameManager
        // other than the old one does.
        Assert.True(m.Host.StepUntil(() => GameManager.instance is { } g && g != gm, 600), "Next loads the level scene again");
        m.Host.Step();
        var second = GameManager.instance!;
        Assert.Equal(2, second.currentLevelNumber);
        Assert.True(second.allLevels[1].ActiveInHierarchy);
        Assert.False(second.allLevels[0].ActiveInHierarchy);
        Assert.False(second.levelCompletePage!.ActiveInHierarchy);
    }

    [Fact]
    public void The_executable_plays_the_road_headless_and_says_each_step()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--play-road", "--frames", "3000", "--data-dir", dir }));
            var log = File.ReadAllText(Path.Combine(dir, "game.log"));
            // Each search starts where the previous step was found, so the steps must appear in
            // the log in the order of RoadPlayer.Steps, with "done" last.
            int at = 0;
            foreach (var step in RoadPlayer.Steps.Append("done"))
            {
                int i = log.IndexOf("road: " + step, at, StringComparison.Ordinal);
                Assert.True(i >= 0, $"the road never reached '{step}'");
                at = i;
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_executable_refuses_success_when_the_road_runs_out_of_frames()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The same road is given 3000 frames in the test above; 200 are too few, so the run
            // must end with exit code 1 and not pass as a success.
            Assert.Equal(1, Program.Main(new[] { "--headless", "--play-road", "--frames", "200", "--data-dir", dir }));
            Assert.Contains("road: stopped before", File.ReadAllText(Path.Combine(dir, "game.log")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>The same road in the real window under a virtual display, as its own process.</summary>
    [WindowFact]
    public async Task The_game_plays_the_road_in_its_window()
    {
        var dll = typeof(Program).Assembly.Location;
        var dir = Path.Combine(Path.GetTempPath(), "cr-road-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "level2.png");
        try
        {
            var psi = new ProcessStartInfo(Xvfb.Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList passes each item as one argument, so the whole "-screen 0 1280x720x24"
            // reaches -s unsplit. The -a switch picks a free display number, which keeps parallel
            // runs apart.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--play-road", "--frames", "1800", "--screenshot", png, "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. If they were read only after the exit,
            // a full pipe would block the game and the wait would last until the limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            // The game is a descendant of the started process, so the whole tree is killed; ending
            // only the parent could leave the game running.
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not finish within 3 minutes"); }
            string output = await stdout + await stderr;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}");
            foreach (var step in RoadPlayer.Steps) Assert.Contains("road: " + step, output);
            Assert.True(File.Exists(png), "the last frame was photographed");
            Assert.True(File.Exists(Path.Combine(dir, CragRescue.Engine.Hosting.LaunchWarmUp.CompileProfileFile)),
                "the launch left the list of what it compiled at run time for the next launch");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
