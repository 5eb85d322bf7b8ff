/*
 * Opens GameRuntime instances in turn, and once two together, then checks what the static Log and
 * the texture loader carry over. Log settings are process-wide, so each test that reads or
 * switches the log first silences the console echo. The one that turns Capture off restores it in
 * a finally block, because later tests read captured lines.
 */
using CragRescue.Engine.Rendering;
using CragRescue.Engine.Tests.Data;
using CragRescue.Engine.Tests.Net;

namespace CragRescue.Engine.Tests.Core;

/// <summary>What one launch leaves behind for the next: a leaked launch is reported, the log keeps nothing in
/// memory unless asked, and textures read from files belong to the launch that read them.</summary>
public sealed class LaunchHygieneTests
{
    const string Leak = "a game launch opened while another in this process is not disposed";

    [Fact]
    public void A_launch_opened_beside_an_undisposed_one_is_reported_and_one_after_a_disposed_one_is_not()
    {
        Log.EchoToConsole = false;
        var first = new GameRuntime();
        using (new GameRuntime()) Assert.True(Log.Contains(Leak, LogLevel.Error));
        first.Dispose();
        // False here also shows that the report captured two lines earlier is gone, since the same
        // text is searched for again.
        using (new GameRuntime()) Assert.False(Log.Contains(Leak));
    }

    [Fact]
    public void Without_the_capture_the_log_keeps_no_lines_and_refuses_to_be_read_as_clean()
    {
        Log.EchoToConsole = false;
        using var launch = new GameRuntime();
        try
        {
            Log.Capture = false;
            Log.Error("nobody keeps this");
            Assert.Throws<InvalidOperationException>(() => Log.Contains("nobody"));
            Assert.Throws<InvalidOperationException>(() => Log.Captured);
            Log.Capture = true;
            // Switching capture back on starts from nothing: the error logged while it was off is
            // not recovered.
            Assert.Empty(Log.Captured);
        }
        finally { Log.Capture = true; }
        Log.Info("kept");
        Assert.True(Log.Contains("kept", LogLevel.Info));
    }

    [Fact]
    public void A_texture_read_from_a_file_is_shared_within_a_launch_and_read_again_by_the_next()
    {
        using var c = new ContentFolder();
        File.WriteAllBytes(Path.Combine(c.Dir, "dot.png"), LoopbackServer.Png);
        Texture2D first;
        using (new GameRuntime(new RuntimeOptions { ContentDir = c.Dir }))
        {
            first = RenderingTypes.LoadTexture("dot.png");
            Assert.Same(first, RenderingTypes.LoadTexture("dot.png"));
        }
        // Folder and file name are unchanged, so only the new launch can account for a different
        // object.
        using (new GameRuntime(new RuntimeOptions { ContentDir = c.Dir }))
            Assert.NotSame(first, RenderingTypes.LoadTexture("dot.png"));
    }
}
