/*
 * Measures the SQLite preference store in a temporary folder: write and read rates, the cost of
 * opening a filled file, and frame times while another process holds its write lock. Run fills the
 * file through one runtime, disposes it, and opens the same folder with a second.
 * FramesWhileLocked then plays a level in a sibling folder, first with the store free and then
 * with it locked. The log switches are process-wide, so Run saves them and restores them in its
 * finally block.
 */
using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.Game;
using CragRescue.Game.Boot;

namespace CragRescue.Bench;

/// <summary>How fast the preference file takes durable writes and answers reads, and what opening it costs.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";

    /// <summary>
    /// Must stay a multiple of 3, because the mixed test writes keys i, i + 1 and i + 2 in each
    /// turn; the last turn, at 29,997, ends on key 29,999.
    /// </summary>
    const int Writes = 30_000;
    const int Reads = 300_000;

    public void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cragrescue-bench-prefs-" + Guid.NewGuid().ToString("N"));
        bool echo = Log.EchoToConsole, capture = Log.Capture;
        Log.EchoToConsole = false;
        Log.Capture = true;
        try
        {
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
            {
                var store = runtime.Preferences;
                // Without this check a launch that got some other store would yield figures that
                // say nothing about the file.
                if (store is not SqlitePreferenceStore) throw new InvalidOperationException("the launch did not get the file store");
                // Warm the JIT and the page cache so the first figure is not the start-up's.
                for (int i = 0; i < 1000; i++) store.SetInt("warm" + i, i);

                var keys = Enumerable.Range(0, Writes).Select(i => "key" + i).ToArray();
                // Writes are queued and committed by the store's writer thread: each figure includes waiting for the commit.
                var file = (SqlitePreferenceStore)store;
                Report("upserts, new int keys", Writes, () => { foreach (var k in keys) store.SetInt(k, 1); file.Flush(TimeSpan.FromMinutes(1)); });
                Report("upserts, the same key", Writes, () => { for (int i = 0; i < Writes; i++) store.SetInt("totalcoins", i); file.Flush(TimeSpan.FromMinutes(1)); });
                // Flushing inside the loop makes every write wait for its own commit, so this test
                // uses 3000 writes instead of the full count.
                Report("upserts, one commit each", 3000, () => { for (int i = 0; i < 3000; i++) { store.SetInt(keys[i], i); file.Flush(TimeSpan.FromMinutes(1)); } });
                Report("upserts, ints/floats/strings", Writes, () =>
                {
                    for (int i = 0; i < Writes; i += 3)
                    {
                        store.SetInt(keys[i], i);
                        store.SetFloat(keys[i + 1], i * 0.5f);
                        store.SetString(keys[i + 2], "value " + i);
                    }
                    file.Flush(TimeSpan.FromMinutes(1));
                });
                // Collects every read's result, and the comparison further down uses it, so the
                // JIT cannot discard the reads as dead code.
                long sum = 0;
                Report("reads, present keys", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.GetInt(keys[i % Writes]); });
                // The mask cycles through 1024 names, absent0 to absent1023; building each name is
                // part of the measured time.
                Report("reads, missing keys", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.GetInt("absent" + (i & 1023), 1); });
                Report("has-key checks", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.HasKey(keys[i % Writes]) ? 1 : 0; });
                if (sum == 42) Console.WriteLine();
                if (Log.Contains("", LogLevel.Error)) Console.WriteLine("  (the store logged errors during the run)");
            }

            var open = Stopwatch.StartNew();
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
            {
                // Stopped as soon as the constructor returns, so the figure covers the runtime's
                // whole start but not its disposal.
                open.Stop();
                long size = new FileInfo(Path.Combine(dir, SqlitePreferenceStore.FileName)).Length;
                // The extra 1001 are the 1000 warm-up keys plus totalcoins, which makes 31,001.
                Console.WriteLine($"  opening a file of {Writes + 1001} keys ({size / 1024} KiB, with its integrity check): {open.Elapsed.TotalMilliseconds:F1} ms");
            }
            FramesWhileLocked(dir + "-locked", holdLock: false);
            FramesWhileLocked(dir + "-locked", holdLock: true);
        }
        finally
        {
            Log.EchoToConsole = echo;
            Log.Capture = capture;
            try { Directory.Delete(dir, recursive: true); Directory.Delete(dir + "-locked", recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Plays level 1 of the real level scene, saving coins every frame, while another process holds the
    /// store's write lock: no frame may wait for the lock (goal: none longer than 20 ms).</summary>
    static void FramesWhileLocked(string dir, bool holdLock)
    {
        // Has to agree with the 4 passed to the lock holder and to sleep; the loop below gives up
        // 5 seconds after it.
        const double HoldSeconds = 4;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CragRescue.PrefsWriter.dll"), dir, "--hold-lock", "4" }) start.ArgumentList.Add(a);

        using var host = LevelVerifier.StartLevel(1, dir);
        var store = (SqlitePreferenceStore)host.Runtime.Preferences;
        // The level's first frames build it and warm the JIT; what is measured is play.
        host.Step(120);
        GC.Collect();
        // The free run starts a plain sleep of the same length, so both runs share one loop and
        // one exit condition and differ only in the lock.
        using var holder = Process.Start(holdLock ? start : new ProcessStartInfo("sleep", "4") { UseShellExecute = false, RedirectStandardOutput = true })!;
        // Blocks until the child reports that it has the lock, so no frame is timed too early. A
        // child that exits first yields null, which also throws.
        if (holdLock && holder.StandardOutput.ReadLine() != "holding") throw new InvalidOperationException("the lock holder did not start");
        var times = new List<double>();
        var frame = new Stopwatch();
        var all = Stopwatch.StartNew();
        while (!holder.HasExited && all.Elapsed.TotalSeconds < HoldSeconds + 5)
        {
            frame.Restart();
            // The total changes from frame to frame (0, 120, 240), so each frame has a new value
            // to save.
            GameEnums.totalCoins = times.Count * 120;
            host.Step();
            times.Add(frame.Elapsed.TotalMilliseconds);
            // Pace the frames as a 60 Hz window would.
            double left = 1000.0 / 60 - frame.Elapsed.TotalMilliseconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
        // Runs after the loop, when the holder has normally exited, and tells whether the queued
        // saves reached the file within 10 seconds.
        bool saved = store.Flush(TimeSpan.FromSeconds(10));
        times.Sort();
        Console.WriteLine($"  {times.Count} frames of level 1 with a save each, {(holdLock ? "while another process held the write lock" : "with the store free")}: " +
            $"median {times[times.Count / 2]:F2} ms, 99th {times[times.Count * 99 / 100]:F2} ms, longest {times[^1]:F2} ms (goal: none over 20 ms); " +
            $"saves landed after it let go: {(saved ? "yes" : "NO")}");
    }

    static void Report(string what, int count, Action run)
    {
        // For example, 30,000 operations in 0.5 s print as 60,000/s and 16.67 µs each.
        var watch = Stopwatch.StartNew();
        run();
        watch.Stop();
        Console.WriteLine($"  {what}: {count / watch.Elapsed.TotalSeconds:N0}/s ({watch.Elapsed.TotalMilliseconds * 1000 / count:F2} µs each)");
    }
}
