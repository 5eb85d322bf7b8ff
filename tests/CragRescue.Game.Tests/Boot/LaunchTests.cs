/*
 * Checks how the game starts, first by parsing command lines alone and then by real starts without
 * a window. The parser tests call CommandLine.Parse directly, while the scene test runs
 * Program.Main and judges it by exit code and game.log. The last two tests build a HeadlessHost
 * and pass its runtime to GameSetup.Configure before they use the scene list. Tests that write
 * data do so in a temp folder with a fresh GUID, so runs cannot collide.
 */
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Boot;

public class LaunchTests
{
    /// <summary>
    /// The last case gives --screenshot without --frames and still gets 60 frames; the first gives
    /// neither and gets null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--seed", "7", "--level", "3" }, "/tmp/x", 7, 3, false, null)]
    [InlineData(new[] { "--headless", "--frames", "10" }, null, null, null, true, 10)]
    [InlineData(new[] { "--screenshot", "a.png" }, null, null, null, false, 60)]
    public void CommandLineOptions(string[] args, string? dataDir, int? seed, int? level, bool headless, int? frames)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal((dataDir, seed, level, headless, frames), (cl.DataDir, cl.Seed, cl.Level, cl.Headless, cl.Frames));
    }

    [Theory]
    [InlineData("--seed", "x")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    public void BadCommandLinesAreRefused(params string[] args)
        => Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("ModelShowcase", 0)]
    [InlineData("NoSuchScene", 2)]
    public void TheSceneOptionOpensThatSceneOrRefusesAnUnknownName(string scene, int exitCode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-scene-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(exitCode, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--scene", scene }));
            // A refused start may leave no log, so a missing file counts as empty text.
            var log = File.Exists(Path.Combine(dir, "game.log")) ? File.ReadAllText(Path.Combine(dir, "game.log")) : "";
            Assert.Equal(exitCode == 0, log.Contains($"scene loaded: {scene}"));
            // The named scene must open instead of the first scene, not after it.
            Assert.DoesNotContain("scene loaded: " + GameSetup.FirstScene, log);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheGameBootsHeadlesslyIntoItsFirstScene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { DataDir = dir }))
            {
                GameSetup.Configure(host.Runtime);
                host.Runtime.Scenes.LoadNow(0);
                host.Step(30);
                Assert.Equal(GameSetup.FirstScene, Scene.ActiveName);
            }
            Assert.True(File.Exists(Path.Combine(dir, "game.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void EverySceneInTheBuildListIsValid()
    {
        using var host = new HeadlessHost();
        GameSetup.Configure(host.Runtime);
        // Without this, an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(host.Runtime.Scenes.All);
        foreach (var s in host.Runtime.Scenes.All) s.Source.Prepare(); // throws with file, line and object on a fault
    }
}
