using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Bench;

/// <summary>A real level played headlessly: the logic, the physics of its ropes and the rope drawing per frame.</summary>
public sealed class LevelBenchmark : IBenchmark
{
    public string Name => "level";

    public void Run()
    {
        Log.EchoToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = LevelVerifier.StartLevel(5, dir);
            host.Step(180); // the ropes are built and have settled
            const int frames = 1200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"level 5, three ropes hanging: {sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame (goal < 1 ms)");
            Console.WriteLine($"allocated: {bytes / (double)frames:F1} bytes per frame (goal 0)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
