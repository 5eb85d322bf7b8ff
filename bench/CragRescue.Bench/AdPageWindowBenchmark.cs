using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

namespace CragRescue.Bench;

/// <summary>
/// An ad page drawn in the window at 1280x720 over level 5 (reached from the first scene, so with the ad
/// manager), its clip playing, against the same level without the page, measured in turns. Goal: the page
/// draws at the game's own frame rate, no slower than the level it covers (whose world it stops drawing).
/// </summary>
public sealed class AdPageWindowBenchmark : IBenchmark
{
    public string Name => "ads-window";
    public bool NeedsWindow => true;

    const int Frames = 300;

    public void Run()
    {
        Log.EchoToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "cr-bench-adwin-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var window = new WindowHost(new RuntimeOptions { DataDir = dir, ScreenWidth = 1280, ScreenHeight = 720, Headless = false }, "ad page benchmark");
            WindowSettings.VSync = false;
            WindowSettings.TargetFrameRate = 100_000;
            GameSetup.Configure(window.Runtime);
            AdNetworks.Configure("fill=1,latency=0.2,reward=60,seed=1", null, null);
            // A returning player: the welcome page of a first launch would hold the start before the menu.
            WelcomePageHandler.MarkAccepted();
            window.Runtime.Scenes.LoadNow(0);
            for (int i = 0; Scene.ActiveName != GameSetup.MenuScene; i++)
            {
                if (i > 300) throw new InvalidOperationException("the menu never opened");
                window.Run(10);
            }
            AdManager.instance?.SkipSplash();
            Preferences.SetInt(GameEnums.levelUnlocked, 5);
            window.Runtime.Scenes.Load(GameSetup.LevelScene);
            while (GameManager.instance is not { currentLevelNumber: 5 }) window.Run(10);
            window.Run(180);
            // In turns, so that whatever else the machine is doing weighs on both alike.
            var level = new List<double>();
            var page = new List<double>();
            bool shown = true;
            for (int round = 0; round < 3; round++)
            {
                level.Add(Measure(window));
                AdManager.instance!.ShowRewardVideoWithCallback(_ => { });
                // CRAG_BENCH_SHOT=file.png photographs the first page after CRAG_BENCH_SHOT_AT frames (30 unless set).
                window.Run(round == 0 && Environment.GetEnvironmentVariable("CRAG_BENCH_SHOT_AT") is { } at ? int.Parse(at) : 30, round == 0 ? Environment.GetEnvironmentVariable("CRAG_BENCH_SHOT") : null);
                shown &= AdPage.Current is not null;
                page.Add(Measure(window));
                AdPage.Current?.Close();
                window.Run(60);
            }
            double l = level.Min(), p = page.Min();
            Console.WriteLine($"level 5 in the window:            {l:F2} ms per frame (quickest of 3 runs of {Frames} frames)");
            Console.WriteLine($"the same with a rewarded ad page: {p:F2} ms per frame{(shown ? "" : " (no page came up!)")}");
            Console.WriteLine($"goal: the page no slower than the level it covers ({p / l:F2}): {(p <= l * 1.05 ? "met" : "missed")}; under 16.7 ms: {(p < 16.7 ? "yes" : "no, on this machine")}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double Measure(WindowHost window)
    {
        var sw = Stopwatch.StartNew();
        window.Run(Frames);
        return sw.Elapsed.TotalMilliseconds / Frames;
    }
}
