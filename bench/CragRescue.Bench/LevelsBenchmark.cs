using System.Diagnostics;
using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game;
using CragRescue.Game.Boot;

namespace CragRescue.Bench;

/// <summary>
/// Every level of the level scene played with its recorded swipes, headless, timing each frame from the
/// first swipe to the finish; and the time the level scene takes to load with all its levels in it.
/// </summary>
public sealed class LevelsBenchmark : IBenchmark
{
    public string Name => "levels";

    const int LoadRuns = 9;

    public void Run()
    {
        Log.EchoToConsole = false;
        var content = ContentLocator.Find();
        int files = LevelVerifier.CountLevels(content);

        // ---- the scene's load ----
        // A load as the player meets it, in a fresh launch: reading and checking the files, building the
        // objects, and the first frame, where the level is switched on. Reading alone is timed apart, since a
        // background load does it off the frame.
        var loads = new List<double>();
        var reads = new List<double>();
        int inScene = 0;
        for (int i = 0; i < 2 * LoadRuns; i++)
        {
            var dir = TempDir();
            try
            {
                using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
                GameSetup.Configure(host.Runtime);
                Preferences.SetInt(GameEnums.levelUnlocked, 1);
                long t0 = Stopwatch.GetTimestamp();
                if (i % 2 == 1)
                {
                    host.Runtime.Scenes.Get(GameSetup.LevelScene)!.Source.Prepare();
                    reads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    continue;
                }
                host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
                host.Step();
                loads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                inScene = GameManager.instance?.allLevels.Length ?? 0;
            }
            finally { Delete(dir); }
        }
        static double Median(IEnumerable<double> xs) { var o = xs.Order().ToList(); return o[o.Count / 2]; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level scene with {inScene} levels: load and first frame {Median(loads.Skip(1)):F1} ms (median of {loads.Count - 1}; goal < 150 ms), first load in the process {loads[0]:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  reading and checking the files alone: {Median(reads):F1} ms"));
        // Where the reading goes: each level's subtree is checked in full, its character holder with it.
        var perLevel = new List<double>();
        for (int pass = 0; pass < 2; pass++)
            for (int level = 1; level <= files; level++)
            {
                long t = Stopwatch.GetTimestamp();
                Prefabs.Validate(content, LevelVerifier.LevelFile(level));
                if (pass == 1) perLevel.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        long th = Stopwatch.GetTimestamp();
        Prefabs.Validate(content, "PlayerHolder");
        double holder = Stopwatch.GetElapsedTime(th).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one level file read and checked: {perLevel.Average():F1} ms on average (the character holder with its nine climbers: {holder:F1} ms); 49 levels: about {perLevel.Average() * GameInfo.LastLevel:F0} ms"));
        if (inScene < files) Console.WriteLine($"note: {files} level files, but the scene lists {inScene}");

        // ---- every level played ----
        // One pass first so that the code is compiled to its final form; the second pass is reported.
        for (int level = 1; level <= Math.Min(files, inScene); level++)
            if (LevelVerifier.ReadPlans(content, level).Solution is { } warmUp) Play(level, warmUp);
        Console.WriteLine("level  frames   mean ms   p95 ms   max ms");
        (int Level, double Mean, double Max) slowest = (0, 0, 0);
        double worstFrame = 0;
        int worstFrameLevel = 0;
        for (int level = 1; level <= Math.Min(files, inScene); level++)
        {
            var (solution, _) = LevelVerifier.ReadPlans(content, level);
            if (solution is null) { Console.WriteLine($"{level,5}  no recorded solution"); continue; }
            var (frames, won) = Play(level, solution);
            if (frames.Count == 0) { Console.WriteLine($"{level,5}  did not start"); continue; }
            var sorted = frames.Order().ToArray();
            double mean = frames.Average(), p95 = sorted[(int)(sorted.Length * 0.95)], max = sorted[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {frames.Count,6}  {mean,8:F3}  {p95,7:F3}  {max,7:F3}{(won ? "" : "  (did not win)")}"));
            if (mean > slowest.Mean) slowest = (level, mean, max);
            if (max > worstFrame) (worstFrame, worstFrameLevel) = (max, level);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slowest level: {slowest.Level}, {slowest.Mean:F3} ms per frame on average (goal < 1 ms); longest single frame {worstFrame:F2} ms (level {worstFrameLevel})"));
    }

    /// <summary>Plays one level in a launch of its own, timing every frame until the finish or the plan's time limit.</summary>
    static (List<double> Frames, bool Won) Play(int level, LevelVerifier.Plan plan)
    {
        var dir = TempDir();
        var frames = new List<double>(4096);
        try
        {
            using var host = LevelVerifier.StartLevel(level, dir, seed: 1);
            host.Step(); // creation of the level's ropes happens in its first frames; not part of play
            float start = Time.GameTime;
            int next = 0;
            while (Time.GameTime - start < plan.Timeout)
            {
                while (next < plan.Swipes.Count && Time.GameTime - start >= plan.Swipes[next].At && host.Input.PendingSteps == 0)
                {
                    var s = plan.Swipes[next++];
                    host.SwipeWorld(s.From, s.To, s.Frames);
                }
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (CharacterController.instance?.myPlayerState == CharacterController.PlayerState.reachDestination)
                    return (frames, true);
            }
            return (frames, false);
        }
        finally { Delete(dir); }
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N"));

    static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }
}
