/*
 * Plays levels 15, 38 and 39 one after another, each in a new headless host with its own temporary
 * folder, and prints the mean time and allocation per frame. The first 120 frames are stepped
 * before the counters start, so building the level stays out of the figures.
 */
using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Bench;

/// <summary>The chain, trolley and water levels played headlessly while everything hangs and moves.</summary>
public sealed class ChainLevelBenchmark : IBenchmark
{
    public string Name => "chain-levels";

    public void Run()
    {
        Log.EchoToConsole = false;
        foreach (var (level, what) in new[] { (15, "a chain of 10 links, a walking gorilla"), (38, "a trolley with a stone, a rolling pool"), (39, "two chains of 11 links, a bomb, a barrel") })
        {
            var dir = Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = LevelVerifier.StartLevel(level, dir);
                host.Step(120); // built and settled
                const int frames = 600;
                // Counts this thread's allocations only; work done on other threads would show up
                // in the time at most.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(frames);
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine($"level {level}, {what}: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame (goal < 1 ms), {bytes / (double)frames:F0} bytes per frame");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
