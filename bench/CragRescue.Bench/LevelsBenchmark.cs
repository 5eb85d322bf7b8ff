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

    /// <summary>The word that runs the cold pass in a process of its own: <c>levels-cold PROFILE-DIR</c>.</summary>
    public const string ColdWord = "levels-cold";

    public void Run()
    {
        Log.EchoToConsole = false;
        var content = ContentLocator.Find();
        int files = LevelVerifier.CountLevels(content);
        int inScene = MeasureLoads(content, files, print: true);

        // ---- every level played ----
        // A level's first seconds are measured in fresh processes that do what this one did up to here and then
        // play every level once: a first launch (nothing compiled but what was compiled ahead of time), and a
        // returning one, which starts from the list of methods the first had to compile, as the game does. The table
        // reports this process's second pass, when its code is steady.
        int levels = Math.Min(files, inScene);
        var profiles = TempDir();
        Directory.CreateDirectory(profiles);
        Dictionary<int, double> firstLaunch, returning;
        try
        {
            firstLaunch = ColdPass(profiles);
            returning = ColdPass(profiles);
        }
        finally { Delete(profiles); }
        // The live managed heap after each level, over both passes: a session of 98 levels (about ten minutes of
        // play) shows whether anything builds up from level to level.
        var plans = new Dictionary<int, LevelVerifier.Plan>();
        var liveFirst = new List<long>();
        var liveSecond = new List<long>();
        for (int level = 1; level <= levels; level++)
            if (LevelVerifier.ReadPlans(content, level).Solution is { } plan)
            {
                plans[level] = plan;
                Play(level, plan);
                liveFirst.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        Console.WriteLine("A level is played cold in two fresh processes (a first launch, and a returning launch that starts from the");
        Console.WriteLine("first's list of methods compiled at run time), then twice here: the second time, with steady code, is the table.");
        Console.WriteLine("The clock starts as verify-levels plays: right after the scene's first frame.");
        Console.WriteLine("Allocation: the median bytes of the frames that make and destroy no scene object; the frames that allocated");
        Console.WriteLine("anything, and of those the frames that made or destroyed objects (a cut rope's pieces, a splash, a water drop);");
        Console.WriteLine("the rest are events too (a contact beginning in the physics libraries, a list growing).");
        Console.WriteLine("first 3 s: the mean frame of the first 180 frames in a first launch, a returning launch, and warm; the ratios to warm.");
        Console.WriteLine("level  frames   mean ms   p95 ms   max ms  median B  allocating (making/destroying)  first 3 s: first  returning   warm   ratios");
        (int Level, double Mean) slowest = (0, 0);
        (int Level, double Ratio) worstStart = (0, 0), worstFirst = (0, 0);
        (int Level, double Bytes) worstBytes = (0, 0);
        long allocatingFrames = 0, allFrames = 0;
        double worstFrame = 0;
        int worstFrameLevel = 0;
        for (int level = 1; level <= levels; level++)
        {
            if (!plans.TryGetValue(level, out var plan)) { Console.WriteLine($"{level,5}  no recorded solution"); continue; }
            var run = Play(level, plan);
            liveSecond.Add(GC.GetTotalMemory(forceFullCollection: true));
            if (run.Frames.Count == 0) { Console.WriteLine($"{level,5}  did not start"); continue; }
            var sorted = run.Frames.Order().ToArray();
            double mean = run.Frames.Average(), p95 = sorted[(int)(sorted.Length * 0.95)], max = sorted[^1];
            var quiet = run.Bytes.Where((_, i) => !run.Making[i]).Order().ToList();
            long bytes = quiet.Count == 0 ? 0 : quiet[quiet.Count / 2];
            int allocating = run.Bytes.Count(b => b > 0);
            double first = firstLaunch.GetValueOrDefault(level, double.NaN), again = returning.GetValueOrDefault(level, double.NaN);
            double warm = run.FirstSeconds, ratioFirst = first / warm, ratio = again / warm;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {run.Frames.Count,6}  {mean,8:F3}  {p95,7:F3}  {max,7:F3}  {bytes,8}  {allocating,10} ({run.MakingFrames,4})  {first,13:F3} ms  {again,6:F3} ms  {warm,6:F3}  {ratioFirst,5:F2} {ratio,5:F2}{(run.Won ? "" : "  (did not win)")}"));
            allocatingFrames += allocating;
            allFrames += run.Frames.Count;
            if (mean > slowest.Mean) slowest = (level, mean);
            if (max > worstFrame) (worstFrame, worstFrameLevel) = (max, level);
            if (!(ratio <= worstStart.Ratio)) worstStart = (level, ratio);
            if (!(ratioFirst <= worstFirst.Ratio)) worstFirst = (level, ratioFirst);
            if (bytes > worstBytes.Bytes) worstBytes = (level, bytes);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: a frame under 1 ms on every level: slowest level {slowest.Level}, {slowest.Mean:F3} ms on average: {Met(slowest.Mean < 1)}; longest single frame {worstFrame:F2} ms (level {worstFrameLevel})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: 0 bytes allocated per frame on every level: the median frame (making nothing) of the worst level allocates {worstBytes.Bytes:F0} bytes (level {worstBytes.Level}): {Met(worstBytes.Bytes < 1)}; {allocatingFrames} of {allFrames} frames allocate at all ({100.0 * allocatingFrames / allFrames:F1} %, each an event)"));
        if (liveFirst.Count > 0 && liveSecond.Count > 0)
        {
            double mb(long b) => b / 1048576.0;
            long growth = liveSecond[^1] - liveFirst[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"live managed heap after a level (after a full collection): first pass {mb(liveFirst[0]):F1} MB after level 1, {mb(liveFirst.Max()):F1} MB at most, {mb(liveFirst[^1]):F1} MB after the last; second pass {mb(liveSecond.Max()):F1} MB at most, {mb(liveSecond[^1]):F1} MB after the last"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"goal: memory flat over a long session ({2 * liveFirst.Count} levels in a row): the second pass ends {growth / 1024.0:F0} KB from the first: {Met(Math.Abs(growth) < 1048576)}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: a level's first 3 s at most 1.5x the same frames warm, in a returning launch: worst {worstStart.Ratio:F2}x (level {worstStart.Level}): {Met(worstStart.Ratio <= 1.5)}; in a first launch worst {worstFirst.Ratio:F2}x (level {worstFirst.Level}): {Met(worstFirst.Ratio <= 1.5)}"));
    }

    /// <summary>The cold pass, in this process: the same loads as the benchmark, then every level once, each
    /// level's first-seconds mean printed as a line the benchmark reads.</summary>
    public static int ColdChild(string profileDir)
    {
        LaunchWarmUp.Start(profileDir); // as the game's launch does
        Log.EchoToConsole = false;
        var content = ContentLocator.Find();
        int files = LevelVerifier.CountLevels(content);
        int levels = Math.Min(files, MeasureLoads(content, files, print: false));
        for (int level = 1; level <= levels; level++)
            if (LevelVerifier.ReadPlans(content, level).Solution is { } plan)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cold {level} {Play(level, plan).FirstSeconds:R}"));
        return 0;
    }

    /// <summary>Runs the cold pass in a fresh process with its compile profile in <paramref name="profileDir"/>.</summary>
    static Dictionary<int, double> ColdPass(string profileDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CragRescue.Bench.dll"));
        psi.ArgumentList.Add(ColdWord);
        psi.ArgumentList.Add(profileDir);
        using var p = Process.Start(psi)!;
        var result = new Dictionary<int, double>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "cold")
                result[int.Parse(parts[1], CultureInfo.InvariantCulture)] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        return result;
    }

    /// <summary>The level scene's load in fresh launches (printed when <paramref name="print"/>); the number of levels the scene lists.</summary>
    static int MeasureLoads(string content, int files, bool print)
    {
        var output = print ? Console.Out : TextWriter.Null;
        // ---- the scene's load ----
        // A load as the player meets it, in a fresh launch: reading and checking the scene's files, building the
        // objects, and the first frame, where the level played is switched on (its own file is read, checked and
        // built then; the other 48 are not touched). Reading alone is timed apart, since a background load does it
        // off the frame.
        var loads = new List<double>();
        var reads = new List<double>();
        double firstScene = 0, firstJit = 0;
        int inScene = 0;
        for (int i = 0; i < 2 * LoadRuns; i++)
        {
            var dir = TempDir();
            try
            {
                using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
                GameSetup.Configure(host.Runtime);
                Preferences.SetInt(GameEnums.levelUnlocked, 1);
                var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long t0 = Stopwatch.GetTimestamp();
                if (i % 2 == 1)
                {
                    host.Runtime.Scenes.Get(GameSetup.LevelScene)!.Source.Prepare();
                    reads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    continue;
                }
                host.Runtime.Scenes.LoadNow(GameSetup.LevelScene);
                if (i == 0) firstScene = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                host.Step();
                loads.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (i == 0) firstJit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds;
                inScene = GameManager.instance?.allLevels.Length ?? 0;
            }
            finally { Delete(dir); }
        }
        static double Median(IEnumerable<double> xs) { var o = xs.Order().ToList(); return o[o.Count / 2]; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level scene with {inScene} levels: load and first frame in a fresh launch {Median(loads.Skip(1)):F1} ms (median of {loads.Count - 1}), first load in the process {loads[0]:F1} ms (the scene {firstScene:F1} ms, its first frame {loads[0] - firstScene:F1} ms; compiling its code on the way {firstJit:F0} ms of it)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: the level scene loads in under 100 ms: {Median(loads.Skip(1)):F1} ms: {Met(Median(loads.Skip(1)) < 100)}; in a process where nothing has run yet {loads[0]:F1} ms: {Met(loads[0] < 100)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  reading and checking the scene's own files alone: {Median(reads):F1} ms (a level's file is read when the level is first needed)"));
        // What the level played adds to its first frame: its subtree checked in full, its character holder with it.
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
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one level file read and checked: {perLevel.Average():F1} ms on average (the character holder with its nine climbers: {holder:F1} ms); a load checks the one level played, not all {files} (about {perLevel.Average() * files:F0} ms)"));
        if (inScene < files) output.WriteLine($"note: {files} level files, but the scene lists {inScene}");

        return inScene;
    }

    static string Met(bool met) => met ? "met" : "NOT met";

    const int FirstFrames = 180;

    sealed record Played(List<double> Frames, bool Won, List<long> Bytes, List<bool> Making)
    {
        public int MakingFrames => Making.Count(m => m);

        /// <summary>Mean frame of the first three seconds of play.</summary>
        public double FirstSeconds => Frames.Take(FirstFrames).DefaultIfEmpty().Average();
    }

    /// <summary>Plays one level exactly as verify-levels does, timing every frame and counting what it allocates.</summary>
    static Played Play(int level, LevelVerifier.Plan plan)
    {
        var frames = new List<double>(4096);
        var allocated = new List<long>(4096);
        var making = new List<bool>(4096);
        var outcome = LevelVerifier.Play(level, plan, new LevelVerifier.PlayOptions
        {
            Step = host =>
            {
                long made = host.Runtime.ObjectsMade + host.Runtime.ObjectsDestroyed;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                allocated.Add(b);
                making.Add(host.Runtime.ObjectsMade + host.Runtime.ObjectsDestroyed != made);
                frames.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            },
        });
        return new Played(frames, outcome.Won, allocated, making);
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "cr-bench-" + Guid.NewGuid().ToString("N"));

    static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }
}
