using System.Diagnostics;
using CragRescue.Engine.Prefs;
using CragRescue.PrefsWriter;

namespace CragRescue.Engine.Tests.Prefs;

/// <summary>A game killed at any instant keeps every preference it had already written.</summary>
public sealed class PreferenceCrashTests
{
    static readonly string WriterDll = Path.Combine(AppContext.BaseDirectory, "CragRescue.PrefsWriter.dll");

    [Fact]
    public void Killing_writers_mid_stream_loses_no_acknowledged_write()
    {
        using var tmp = new TempFolder();
        var acknowledged = new List<(string Run, int Index)>();
        // Kill points from the very first write to well past the log's first checkpoint (1000 pages).
        int[] killAfter = { 1, 2, 5, 40, 120, 300, 800, 1500, 3000, 6000 };
        for (int r = 0; r < killAfter.Length; r++)
        {
            string run = "run" + r;
            int seen = RunAndKill(tmp.Path, run, killAfter[r], acknowledged);
            Assert.True(seen >= killAfter[r], $"{run}: the writer acknowledged only {seen} writes");
        }

        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        var store = Assert.IsType<SqlitePreferenceStore>(runtime.Preferences);
        var lost = acknowledged.Where(a => !PrefsWriterValues.Holds(store, a.Run, a.Index)).Select(a => PrefsWriterValues.Key(a.Run, a.Index)).ToList();
        Assert.Empty(lost);
        Assert.False(Log.Contains("", LogLevel.Error));
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path, "prefs.db.broken-*"));
        Assert.True(acknowledged.Count >= killAfter.Sum());
    }

    /// <summary>Starts a writer, kills it with SIGKILL once it acknowledged <paramref name="killAfter"/> writes, and
    /// collects every acknowledgement it printed, including those still in the pipe when it died.</summary>
    static int RunAndKill(string dataDir, string run, int killAfter, List<(string, int)> acknowledged)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterDll);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(run);
        using var writer = Process.Start(start)!;
        // A writer that hangs must not hang the test run with it.
        using var watchdog = new Timer(_ => Kill(writer), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        var errors = writer.StandardError.ReadToEndAsync();

        int seen = 0;
        bool killed = false;
        string? line;
        while ((line = writer.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith("ack ", StringComparison.Ordinal)) continue;
            string key = line[4..];
            int slash = key.LastIndexOf('/');
            Assert.Equal(run, key[..slash]);
            acknowledged.Add((run, int.Parse(key[(slash + 1)..])));
            if (++seen >= killAfter && !killed)
            {
                // Process.Kill is SIGKILL on Linux: no finalisers, no closing of the database.
                Kill(writer);
                killed = true;
            }
        }
        writer.WaitForExit();
        Assert.True(killed, $"{run}: the writer stopped by itself ({writer.ExitCode}): {errors.Result}");
        Assert.NotEqual(0, writer.ExitCode);
        return seen;
    }

    static void Kill(Process process)
    {
        try { process.Kill(); }
        catch (InvalidOperationException) { }
    }
}
