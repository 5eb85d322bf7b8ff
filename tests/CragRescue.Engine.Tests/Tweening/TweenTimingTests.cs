/*
 * Checks how tween progress follows frames, delay, loop type and time scale. Most tests use a
 * linear one-second tween, so position divided by distance gives the progress directly and each
 * expected number can be worked out from the frame count. Time.TimeScale is set in the test body
 * to slow, pause or speed up the game, and ignoreTimeScale tweens must take no notice of it.
 */
using System.Numerics;
using CragRescue.Engine.Tweening;

namespace CragRescue.Engine.Tests.Tweening;

public class TweenTimingTests
{
    // A 1 s linear move from x = 0 to x = 10, started between frames, looked at after some 60 fps frames.
    [Theory]
    [InlineData(LoopType.None, 0f, 30, 5f, true)]
    [InlineData(LoopType.None, 0f, 59, 9.8333f, true)]
    [InlineData(LoopType.None, 0f, 60, 10f, false)]
    [InlineData(LoopType.None, 0f, 200, 10f, false)]
    [InlineData(LoopType.None, 0.5f, 30, 0f, true)]
    [InlineData(LoopType.None, 0.5f, 45, 2.5f, true)]
    [InlineData(LoopType.None, 0.5f, 90, 10f, false)]
    [InlineData(LoopType.None, 0.125f, 30, 3.75f, true)]
    [InlineData(LoopType.Loop, 0f, 75, 2.5f, true)]
    [InlineData(LoopType.Loop, 0f, 90, 5f, true)]
    [InlineData(LoopType.Loop, 0f, 630, 5f, true)]
    [InlineData(LoopType.Loop, 0.5f, 120, 5f, true)]
    [InlineData(LoopType.PingPong, 0f, 30, 5f, true)]
    [InlineData(LoopType.PingPong, 0f, 60, 10f, true)]
    [InlineData(LoopType.PingPong, 0f, 75, 7.5f, true)]
    [InlineData(LoopType.PingPong, 0f, 120, 0f, true)]
    [InlineData(LoopType.PingPong, 0f, 135, 2.5f, true)]
    [InlineData(LoopType.PingPong, 0f, 1215, 2.5f, true)]
    public void PositionFollowsDelayAndLoop(LoopType loop, float delay, int frames, float expectedX, bool stillRunning)
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("slider");
        int completed = 0;
        // Elapsed time less the delay gives the progress: with a delay of 0.125 s, 30 frames leave
        // 0.375 s and x = 3.75, so the part of a frame beyond the delay counts. A loop waits once:
        // 120 frames less 0.5 s are 1.5 rounds, x = 5. Ping-pong repeats after 2 s: 1215 frames
        // are 20.25 s, so 0.25 s into a way out, x = 2.5.
        var h = Tween.MoveTo(o, new Vector3(10, 0, 0), time: 1f, delay: delay, ease: Ease.Linear, loop: loop, onComplete: () => completed++);

        l.Step(frames);

        Assert.Equal(expectedX, o.Transform.Position.X, 2);
        Assert.Equal(stillRunning, h.IsRunning);
        Assert.Equal(stillRunning ? 1 : 0, Tween.Count(o));
        // Looping tweens never complete; a plain one completes exactly once.
        Assert.Equal(loop == LoopType.None && !stillRunning ? 1 : 0, completed);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void ADelayedTweenStartsWhenItsDelayIsOverAndEndsOneDurationLater(float delay)
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("button");
        var journal = new List<string>();
        Tween.MoveTo(o, new Vector3(0, 6, 0), time: 0.5f, delay: delay, ease: Ease.OutQuart,
            onStart: () => journal.Add("start@" + Time.FrameCount),
            onUpdate: () => journal.Add("update"),
            onComplete: () => journal.Add("complete@" + Time.FrameCount));

        // Rounded before the cast, because the float product can fall just short of a whole number
        // and the cast alone would drop a frame.
        int delayFrames = (int)MathF.Round(delay * 60);
        l.Step(delayFrames);
        // The small tolerance admits a tiny overrun when summed frame times end slightly past the
        // delay.
        TweenLaunch.Near(Vector3.Zero, o.Transform.Position, 1e-4f);
        Assert.DoesNotContain(journal, j => j.StartsWith("complete", StringComparison.Ordinal));

        l.Step();
        Assert.True(o.Transform.Position.Y > 0.1f, "moving one frame after the delay");

        // With the frame above this makes 30, the whole 0.5 s, so completion must fall on frame
        // delayFrames + 30.
        l.Step(29);
        Assert.Equal(new Vector3(0, 6, 0), o.Transform.Position);
        Assert.Equal(0, Tween.Count(o));
        Assert.Equal($"complete@{delayFrames + 30}", journal[^1]);
        Assert.Single(journal, j => j.StartsWith("start", StringComparison.Ordinal));
        Assert.Equal(1, journal.Count(j => j.StartsWith("complete", StringComparison.Ordinal)));
        // The last update comes right before the completion, so onUpdate has seen the end position
        // by then.
        Assert.Equal("update", journal[^2]);
    }

    [Theory]
    [InlineData(0f, false, 60, 0f)]
    [InlineData(0f, true, 60, 10f)]
    [InlineData(0f, true, 30, 5f)]
    [InlineData(0.5f, false, 60, 5f)]
    [InlineData(0.5f, true, 60, 10f)]
    [InlineData(2f, false, 30, 10f)]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesDoNot(float timeScale, bool ignoreTimeScale, int frames, float expectedX)
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("page");
        // A scale of 0.5 over 60 frames gives 0.5 s and x = 5; a scale of 2 needs just 30 frames
        // for the full way.
        Time.TimeScale = timeScale;
        Tween.MoveTo(o, new Vector3(10, 0, 0), ease: Ease.Linear, ignoreTimeScale: ignoreTimeScale);

        l.Step(frames);

        Assert.Equal(expectedX, o.Transform.Position.X, 2);
    }

    [Fact]
    public void APausedDelayDoesNotRunOutAndThePausedTweenResumesWhereItStood()
    {
        using var l = new TweenLaunch();
        var waiting = new SceneObject("waiting");
        var moving = new SceneObject("moving");
        Tween.MoveTo(waiting, new Vector3(10, 0, 0), delay: 0.5f, ease: Ease.Linear);
        Tween.MoveTo(moving, new Vector3(10, 0, 0), ease: Ease.Linear);
        // 15 frames use up half of the waiting tween's delay and a quarter of the moving one's
        // way.
        l.Step(15);
        Time.TimeScale = 0f;
        l.Step(600);
        Assert.Equal(0f, waiting.Transform.Position.X);
        Assert.Equal(2.5f, moving.Transform.Position.X, 3);

        Time.TimeScale = 1f;
        // The other half of the delay runs out here. Had the 600 paused frames counted, the
        // waiting object would have long arrived.
        l.Step(15);
        Assert.Equal(0f, waiting.Transform.Position.X, 1e-4f);
        Assert.Equal(5f, moving.Transform.Position.X, 3);
        l.Step(30);
        Assert.Equal(5f, waiting.Transform.Position.X, 3);
    }

    [Fact]
    public void AnUnscaledPingPongPulseKeepsBeatingWhileTheGameIsPaused()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("pulse");
        Time.TimeScale = 0f;
        Tween.ScaleFrom(o, new Vector3(0.9f, 0.9f, Tween.Keep), ease: Ease.Linear, loop: LoopType.PingPong, ignoreTimeScale: true);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), o.Transform.LocalScale);

        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Each 30 frames are half a way: up from 0.9 to 0.95 and 1, then back through 0.95 to
            // 0.9.
            l.Step(30);
            seen.Add(o.Transform.LocalScale.X);
            Assert.Equal(1f, o.Transform.LocalScale.Z);
        }
        Assert.Equal(new[] { 0.95f, 1f, 0.95f, 0.9f }, seen.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void AnEasedPingPongPlaysItsWayBackAsTheMirrorOfTheWayOut()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("swing");
        Tween.MoveTo(o, new Vector3(0, 0, 4), ease: Ease.OutBack, loop: LoopType.PingPong);
        // Index i holds the position after frame i + 1, so the turning point, frame 60, is at
        // index 59.
        var path = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            l.Step();
            path.Add(o.Transform.Position.Z);
        }
        // Frame 60 + k shows what frame 60 - k showed.
        for (int k = 1; k < 59; k++) Assert.Equal(path[59 - k], path[59 + k], 3);
        // Proves that the easing was really applied; a linear path would pass the mirror check as
        // well.
        Assert.True(path.Max() > 4f, "ease-out-back overshoots on the way out");
    }

    [Fact]
    public void AZeroTimeTweenLandsInTheFrameItWasStarted()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("backdrop");
        int done = 0;
        Tween.ValueTo(o, 1f, 0f, _ => { }, time: 0f, ignoreTimeScale: true, onComplete: () => done++);
        Tween.ScaleTo(o, new Vector3(2, 2, 2), time: 0f);
        // One step is enough: with no duration to divide by, the tween must go straight to its
        // target and complete once.
        l.Step();
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.Equal(0, Tween.Count(o));
    }
}
