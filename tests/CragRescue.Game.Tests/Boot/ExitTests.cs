using System.Diagnostics;
using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Boot;

/// <summary>Quitting the game leaves nothing of it running.</summary>
public class ExitTests
{
    const string Mark = "CRAG_RESCUE_TEST_LAUNCH";

    /// <summary>The splash film is still being decoded three frames in. Its decoder used to be left stopped for
    /// good in about one launch of three (four launches here), holding the game's error output open.</summary>
    [WindowFact]
    public async Task Quitting_during_the_splash_film_leaves_no_decoder_behind()
    {
        var dll = typeof(Program).Assembly.Location;
        var mark = Guid.NewGuid().ToString("N");
        var dirs = new List<string>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "cr-exit-" + Guid.NewGuid().ToString("N"));
                dirs.Add(dir);
                var psi = new ProcessStartInfo(Xvfb.Path!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--frames", "3", "--data-dir", dir })
                    psi.ArgumentList.Add(a);
                psi.Environment[Mark] = mark; // every process the launch starts inherits it
                using var p = Process.Start(psi)!;
                // Read as it comes, not awaited: a decoder left behind would keep the error output open.
                _ = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
                using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
                await p.WaitForExitAsync(limit.Token);
                Assert.Equal(0, p.ExitCode);
            }
            // A decoder that was asked to stop may take a moment to go.
            var until = DateTime.UtcNow.AddSeconds(5);
            List<int> left;
            while ((left = Marked(mark)).Count > 0 && DateTime.UtcNow < until) await Task.Delay(100);
            foreach (var pid in left) try { Process.GetProcessById(pid).Kill(); } catch (Exception) { }
            Assert.True(left.Count == 0, $"still running after the game quit: {string.Join(", ", left.Select(Describe))}");
        }
        finally
        {
            foreach (var d in dirs) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    /// <summary>The film tools' processes whose environment carries the mark.</summary>
    static List<int> Marked(string mark)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid) || pid == Environment.ProcessId) continue;
            try
            {
                var program = Path.GetFileName(File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0')[0]);
                if (program is not ("ffmpeg" or "ffprobe")) continue;
                // One that has ended is not running, though a parent that does not reap (some containers' first
                // process) may list it a while longer.
                if (File.ReadLines(Path.Combine(dir, "status")).Any(l => l.StartsWith("State:", StringComparison.Ordinal) && l.Contains("zombie", StringComparison.Ordinal))) continue;
                if (File.ReadAllText(Path.Combine(dir, "environ")).Contains(Mark + "=" + mark, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    static string Describe(int pid)
    {
        try { return $"{pid} ({File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ').Trim()}; {File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("State:"))})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return pid.ToString(); }
    }
}
