/*
 * Writes through the static Log into a temporary data folder and inspects the files left on disk.
 * Rotation is forced by lowering Log.MaxFileBytes, a process-wide setting that must be put back
 * afterwards. The other two tests leave the cap alone and check appending across launches and the
 * moment at which buffered lines reach the file.
 */
using CragRescue.Engine.Tests.Prefs;

namespace CragRescue.Engine.Tests.Core;

/// <summary>game.log never grows without bound: a full log moves down a short line of old ones.</summary>
public sealed class LogFileTests
{
    /// <summary>
    /// Ordinal sorting makes the result independent of the order in which the directory lists its
    /// entries.
    /// </summary>
    static string[] LogFiles(TempFolder tmp) =>
        Directory.GetFiles(tmp.Path, "game.log*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData(1, 400)]      // one long session that writes a lot
    [InlineData(40, 4000)]    // many launches, each writing a little
    public void The_log_is_rotated_at_its_cap_and_only_a_few_old_files_are_kept(int launches, int linesPerLaunch)
    {
        using var tmp = new TempFolder();
        long cap = Log.MaxFileBytes;
        Log.MaxFileBytes = 4096;
        try
        {
            for (int launch = 0; launch < launches; launch++)
            {
                using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
                // The second argument is divided among the launches: 400 / 1 gives 400 lines in
                // one session, 4000 / 40 gives 100 lines in each of forty. A line has at least 56
                // characters, so even the first case writes over 22,000 bytes, more than four
                // files of 4096 can hold.
                for (int i = 0; i < linesPerLaunch / launches; i++) Log.Info($"launch {launch} line {i} " + new string('x', 40));
            }
            using (new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Log.Info("the last word");
        }
        finally { Log.MaxFileBytes = cap; }

        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2", "game.log.3" }, LogFiles(tmp));
        foreach (var f in LogFiles(tmp))
            Assert.InRange(new FileInfo(tmp.File(f)).Length, 1, 4096 + 200);
        Assert.Contains("the last word", File.ReadAllText(tmp.File("game.log")));
        // The kept files are the newest ones, oldest last.
        string lastLaunch = $"launch {launches - 1} line {linesPerLaunch / launches - 1} ";
        Assert.Contains(lastLaunch, File.ReadAllText(tmp.File("game.log")) + File.ReadAllText(tmp.File("game.log.1")));
        Assert.DoesNotContain("launch 0 line 0 ", File.ReadAllText(tmp.File("game.log.3")));
    }

    [Fact]
    public void A_small_log_keeps_growing_across_launches_without_rotating()
    {
        using var tmp = new TempFolder();
        for (int launch = 0; launch < 3; launch++)
            using (new GameRuntime(new RuntimeOptions { DataDir = tmp.Path })) Log.Info("launch " + launch);
        Assert.Equal(new[] { "game.log" }, LogFiles(tmp));
        var text = File.ReadAllText(tmp.File("game.log"));
        Assert.True(text.Contains("launch 0") && text.Contains("launch 2"));
    }

    [Fact]
    public void A_frame_writes_its_lines_out_at_its_end_and_an_error_goes_out_at_once_after_them()
    {
        using var tmp = new TempFolder();
        using var runtime = new GameRuntime(new RuntimeOptions { DataDir = tmp.Path });
        // Sharing for read and write lets the file be opened while the running launch still has it
        // open for writing.
        string Disk() { using var s = new FileStream(tmp.File("game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return new StreamReader(s).ReadToEnd(); }

        for (int i = 0; i < 1000; i++) Log.Info($"burst line {i}");
        runtime.Step(1 / 60f);
        var text = Disk();
        Assert.Contains("burst line 0\n", text);
        Assert.Contains("burst line 999\n", text);

        // An error mid-frame does not wait for the frame's end, and nothing logged before it is lost or reordered.
        Log.Info("just before the fault");
        Log.Error("the fault");
        // No Step lies between the error and this read, so the error itself must have pushed both
        // lines out.
        text = Disk();
        int before = text.IndexOf("just before the fault", StringComparison.Ordinal);
        // The check for zero or more matters because a missing line gives -1, which would also
        // count as coming before the error.
        Assert.True(before >= 0 && before < text.IndexOf("[error] the fault", StringComparison.Ordinal));
    }
}
