using System.Diagnostics;
using CragRescue.Engine;
using CragRescue.Engine.Prefs;

namespace CragRescue.Bench;

/// <summary>How fast the preference file takes durable writes and answers reads, and what opening it costs.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";

    const int Writes = 30_000;
    const int Reads = 300_000;

    public void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cragrescue-bench-prefs-" + Guid.NewGuid().ToString("N"));
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
            {
                var store = runtime.Preferences;
                if (store is not SqlitePreferenceStore) throw new InvalidOperationException("the launch did not get the file store");
                // Warm the JIT and the page cache so the first figure is not the start-up's.
                for (int i = 0; i < 1000; i++) store.SetInt("warm" + i, i);

                var keys = Enumerable.Range(0, Writes).Select(i => "key" + i).ToArray();
                Report("upserts, new int keys", Writes, () => { foreach (var k in keys) store.SetInt(k, 1); });
                Report("upserts, the same key", Writes, () => { for (int i = 0; i < Writes; i++) store.SetInt("totalcoins", i); });
                Report("upserts, ints/floats/strings", Writes, () =>
                {
                    for (int i = 0; i < Writes; i += 3)
                    {
                        store.SetInt(keys[i], i);
                        store.SetFloat(keys[i + 1], i * 0.5f);
                        store.SetString(keys[i + 2], "value " + i);
                    }
                });
                long sum = 0;
                Report("reads, present keys", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.GetInt(keys[i % Writes]); });
                Report("reads, missing keys", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.GetInt("absent" + (i & 1023), 1); });
                Report("has-key checks", Reads, () => { for (int i = 0; i < Reads; i++) sum += store.HasKey(keys[i % Writes]) ? 1 : 0; });
                if (sum == 42) Console.WriteLine();
                if (Log.Contains("", LogLevel.Error)) Console.WriteLine("  (the store logged errors during the run)");
            }

            var open = Stopwatch.StartNew();
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = dir }))
            {
                open.Stop();
                long size = new FileInfo(Path.Combine(dir, SqlitePreferenceStore.FileName)).Length;
                Console.WriteLine($"  opening a file of {Writes + 1001} keys ({size / 1024} KiB, with its integrity check): {open.Elapsed.TotalMilliseconds:F1} ms");
            }
        }
        finally
        {
            Log.EchoToConsole = echo;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Report(string what, int count, Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        watch.Stop();
        Console.WriteLine($"  {what}: {count / watch.Elapsed.TotalSeconds:N0}/s ({watch.Elapsed.TotalMilliseconds * 1000 / count:F2} µs each)");
    }
}
