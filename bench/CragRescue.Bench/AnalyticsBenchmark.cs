/*
 * Boots the first scene headlessly in a temporary data folder, steps to the menu and times bursts
 * of 1000 events sent by two routes: straight to the analytics service, and through the game's
 * reporter. Both go through Measure, which sets each burst and the frame after it against a quiet
 * frame stepped just before. Once both are done, Run waits for the desktop writer to catch up and
 * prints how long that took, so disk time is reported apart from the frame cost.
 */
using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Game;
using CragRescue.Game.Boot;
using CragRescue.Platform.Analytics;

namespace CragRescue.Bench;

/// <summary>What a burst of 1000 level events costs the frame it happens in, on the real first scene with its
/// events file in a data folder: the goal is under 1 ms, whatever the disk does.</summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics";

    const int Burst = 1000;
    const int Bursts = 30;

    public void Run()
    {
        // The GUID gives each run its own folder, so events left by an earlier run can't add to
        // the file size printed at the end.
        string dir = Path.Combine(Path.GetTempPath(), "cragrescue-bench-analytics-" + Guid.NewGuid().ToString("N"));
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it was given.
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
            GameSetup.Configure(host.Runtime);
            // A returning player: the welcome page of a first launch would hold the start before the menu.
            WelcomePageHandler.MarkAccepted();
            host.Runtime.Scenes.LoadNow(0);
            // Measure on the menu, once its scene has loaded and settled.
            host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 2000);
            host.Step(120);
            var service = Analytics.Current;
            var reporter = AnalyticsSetup.Instance ?? throw new InvalidOperationException("the first scene has no analytics reporter");

            Measure(host, "service events (LogEvent)", () =>
            {
                for (int i = 0; i < Burst; i++)
                    service.LogEvent(AnalyticsNames.EventLevelStart, (AnalyticsNames.ParameterLevelName, "Level" + i), (AnalyticsNames.ParameterContentType, "Level Start"));
            });
            Measure(host, "game reports (SetGameAnalyticsEvent, with its log line)", () =>
            {
                for (int i = 0; i < Burst; i++) reporter.SetGameAnalyticsEvent(AdManager.PageType.LC, i);
            });
            var desktop = Analytics.Desktop!;
            var wrote = Stopwatch.StartNew();
            bool all = desktop.WaitWritten(TimeSpan.FromSeconds(30));
            // The event total is worked out, not counted from the file: two Measure calls of 33
            // bursts, warm-up included, make 66000.
            Console.WriteLine($"  all {2 * Burst * (Bursts + 3)} events on disk {(all ? "" : "NOT ")}after a further {wrote.Elapsed.TotalMilliseconds:F0} ms " +
                              $"({new FileInfo(desktop.FilePath!).Length / 1024} KiB)");
        }
        finally
        {
            Log.EchoToConsole = echo;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The burst's own cost plus what the next frame pays to hand it over, against quiet frames.</summary>
    static void Measure(HeadlessHost host, string what, Action burst)
    {
        var costs = new List<double>();
        var quiet = new List<double>();
        var withoutPauses = new List<double>();
        int collected = 0;
        double worstPause = 0;
        for (int b = 0; b < Bursts + 3; b++)
        {
            // Each burst gets its own baseline from the frame right before it, so slow drift in
            // the machine's speed largely cancels out. A slow quiet frame can make the difference
            // negative.
            var q = Stopwatch.StartNew();
            host.Step();
            q.Stop();
            // Both collector readings are taken before the stopwatch starts and read again after
            // it stops, so they span the burst and its frame but not the quiet one. The generation
            // 0 count also rises with collections of older generations.
            int gcs = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            var sw = Stopwatch.StartNew();
            burst();
            host.Step();
            sw.Stop();
            double pause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            int collections = GC.CollectionCount(0) - gcs;
            if (Environment.GetEnvironmentVariable("BENCH_TRACE") is not null)
                Console.WriteLine($"    burst {b}: {sw.Elapsed.TotalMilliseconds - q.Elapsed.TotalMilliseconds:F3} ms, {collections} collections ({pause:F3} ms paused)");
            if (b < 3) continue; // the first bursts warm the JIT
            quiet.Add(q.Elapsed.TotalMilliseconds);
            double cost = sw.Elapsed.TotalMilliseconds - q.Elapsed.TotalMilliseconds;
            costs.Add(cost);
            // The pause is taken off only here; the costs list keeps it, and the goal is judged on
            // that list.
            withoutPauses.Add(cost - pause);
            if (collections > 0) { collected++; worstPause = Math.Max(worstPause, pause); }
        }
        costs.Sort();
        quiet.Sort();
        withoutPauses.Sort();
        // With 30 sorted samples the median is index 15 and the 90th percentile index 27, which
        // leaves two slower bursts above it.
        Console.WriteLine($"  {what}: {Burst} events add {costs[costs.Count / 2]:F3} ms to their frame (median), {costs[costs.Count * 9 / 10]:F3} ms (90th percentile), " +
                          $"{costs[^1]:F3} ms (worst of {Bursts}); a quiet frame takes {quiet[quiet.Count / 2]:F3} ms (worst {quiet[^1]:F3} ms)");
        Console.WriteLine($"    {collected} of {Bursts} bursts met a collection of the garbage the events leave (the longest pause {worstPause:F3} ms); " +
                          $"without the collector's pauses the worst burst adds {withoutPauses[^1]:F3} ms");
        // The verdict rests on the 90th percentile alone, so up to two bursts of 30 may exceed 1
        // ms and the goal still counts as met.
        Console.WriteLine($"    goal: a burst of {Burst} adds at most 1 ms to its frame: median {costs[costs.Count / 2]:F3} ms, 90th percentile {costs[costs.Count * 9 / 10]:F3} ms: " +
                          (costs[costs.Count * 9 / 10] <= 1 ? "met" : "NOT met"));
    }
}
