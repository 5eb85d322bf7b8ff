using System.Diagnostics;
using CragRescue.Engine.Prefs;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>Another process holding the store's write lock costs the game no frame and no save.</summary>
public sealed class LockedStoreTests
{
    static readonly string WriterDll = Path.Combine(AppContext.BaseDirectory, "CragRescue.PrefsWriter.dll");

    /// <summary>Starts a process that holds the write lock of the store in <paramref name="dataDir"/> for
    /// <paramref name="seconds"/>; returns once it holds it.</summary>
    public static Process HoldLock(string dataDir, double seconds)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { WriterDll, dataDir, "--hold-lock", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var holder = Process.Start(start)!;
        Assert.Equal("holding", holder.StandardOutput.ReadLine());
        return holder;
    }

    sealed class Saver : Behaviour
    {
        public int Frames;
        protected internal override void OnUpdate()
        {
            // Far more saving than the game does: every frame writes, as a win or a purchase would.
            Frames++;
            GameRuntime.Current.Preferences.SetInt("totalcoins", 120 * Frames);
            GameRuntime.Current.Preferences.SetInt("frame", Frames);
        }
    }

    [Fact]
    public void Saves_while_another_process_holds_the_lock_never_wait_and_land_once_it_lets_go()
    {
        using var tmp = new TempFolder();
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Preferences.SetInt("levelUnlocked", 7);

        using var holder = HoldLock(tmp.Path, 2.5);
        var longest = TimeSpan.Zero;
        int frames;
        using (var host = new Hosting.HeadlessHost(new RuntimeOptions { DataDir = tmp.Path }))
        {
            var store = Assert.IsType<SqlitePreferenceStore>(host.Runtime.Preferences);
            Assert.Equal(7, Preferences.GetInt("levelUnlocked"));
            var saver = new SceneObject("Saver").AddComponent<Saver>();
            var watch = new Stopwatch();
            while (!holder.HasExited)
            {
                watch.Restart();
                host.Step();
                if (watch.Elapsed > longest) longest = watch.Elapsed;
                Thread.Sleep(5);
            }
            frames = saver.Frames;
            Assert.True(frames > 100, $"only {frames} frames ran while the lock was held");
            Assert.True(Log.Contains("Could not save preferences", LogLevel.Error));
            // Before, each save waited a whole second for the lock and was then dropped.
            Assert.True(longest < TimeSpan.FromMilliseconds(250), $"a frame took {longest.TotalMilliseconds:F0} ms");
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(store.SaveProblem);
        }
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path }))
        {
            Assert.Equal(frames, Preferences.GetInt("frame"));
            Assert.Equal(120 * frames, Preferences.GetInt("totalcoins"));
            Assert.Equal(7, Preferences.GetInt("levelUnlocked"));
        }
    }
}
