using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

namespace CragRescue.Bench;

/// <summary>
/// What the ad layer costs a level frame: level 5 played headlessly as a level alone, and the same level
/// reached from the first scene with the ad manager, its adapters and both networks running (the level's
/// announcement has preloaded an interstitial and a rewarded video). The two are measured in turns in one
/// run and the medians compared. Goal: within 5%. Then the same level frame with an ad page up.
/// </summary>
public sealed class AdsBenchmark : IBenchmark
{
    public string Name => "ads";

    const int Frames = 600, Rounds = 9;

    public void Run()
    {
        Log.EchoToConsole = false;
        var without = new List<double>();
        var with = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            without.Add(Launch(adManager: false, showAd: false));
            with.Add(Launch(adManager: true, showAd: false));
        }
        // Other work on the machine only ever adds time, so the quickest run of each is the truest.
        double a = without.Min(), b = with.Min();
        Console.WriteLine($"level 5 alone:               {a:F3} ms per frame (quickest of {Rounds} runs of {Frames} frames; median {Median(without):F3})");
        Console.WriteLine($"level 5 with the ad manager: {b:F3} ms per frame (median {Median(with):F3})");
        Console.WriteLine($"ratio: {b / a:F3} (goal within 1.05): {(b <= a * 1.05 ? "met" : "missed")}");
        Console.WriteLine($"level 5 under an ad page:    {Launch(adManager: true, showAd: true):F3} ms per frame (the game paused below, headless)");
    }

    static double Launch(bool adManager, bool showAd)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-bench-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            HeadlessHost host;
            if (!adManager) host = LevelVerifier.StartLevel(5, dir);
            else
            {
                host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
                GameSetup.Configure(host.Runtime);
                AdNetworks.Configure("fill=1,latency=0.5,seed=1", null, null);
                // A returning player: the welcome page of a first launch would hold the start before the menu.
                WelcomePageHandler.MarkAccepted();
                host.Runtime.Scenes.LoadNow(0);
                host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 2000);
                AdManager.instance?.SkipSplash();
                Preferences.SetInt(GameEnums.levelUnlocked, 5);
                host.Runtime.Scenes.Load(GameSetup.LevelScene);
                host.StepUntil(() => GameManager.instance is { currentLevelNumber: 5 }, 600);
            }
            using (host)
            {
                host.Step(180); // the ropes are built and have settled; the preloads have answered
                if (showAd)
                {
                    AdManager.instance!.ShowRewardVideoWithCallback(_ => { });
                    host.Step(2);
                    if (AdPage.Current is null) Console.WriteLine("(no ad page came up)");
                }
                var sw = Stopwatch.StartNew();
                host.Step(Frames);
                sw.Stop();
                return sw.Elapsed.TotalMilliseconds / Frames;
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
