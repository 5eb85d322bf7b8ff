/*
 * Checks when value and transform tweens call back and what they hand over, by running real tweens
 * on a 60 fps headless launch. Each test starts tweens, collects what the callbacks receive in
 * lists or counters, steps a known number of frames and then checks the record against the
 * expected count, order and end value. The later tests let the callbacks themselves start, stop or
 * replace tweens, or throw, while the module is in the middle of a frame.
 */
using System.Numerics;
using CragRescue.Engine.Tweening;

namespace CragRescue.Engine.Tests.Tweening;

public class TweenCallbackTests
{
    [Fact]
    public void AFloatValueTweenHandsEachStepAndEndsExactlyOnTheTarget()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("spinner");
        var seen = new List<float>();
        // At 60 fps, 15 s make 900 steps. The 30 frames stepped beyond that would expose a
        // callback that still fires after the end.
        Tween.ValueTo(o, 37.5f, 37.5f - 360f, seen.Add, time: 15f, ease: Ease.Linear);
        l.Step(15 * 60 + 30);

        Assert.Equal(900, seen.Count);
        Assert.Equal(37.5f - 360f, seen[^1]);
        // Index 449 is the 450th of 900 steps, so a linear run has done half its way: 37.5 - 180 =
        // -142.5.
        Assert.Equal(37.5f - 180f, seen[449], 2);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] < seen[i - 1]);
    }

    [Theory]
    [InlineData(880, 1000, Ease.OutQuad)]
    [InlineData(0, 120, Ease.OutQuad)]
    [InlineData(500, 380, Ease.InOutSine)]
    [InlineData(7, 8, Ease.Linear)]
    public void AnIntCountUpRoundsEachStepAndEndsOnTheBalance(int from, int to, Ease ease)
    {
        using var l = new TweenLaunch();
        var page = new SceneObject("complete page");
        var seen = new List<int>();
        Tween.ValueTo(page, from, to, seen.Add, ease: ease);
        l.Step(90);

        Assert.Equal(60, seen.Count);
        Assert.Equal(to, seen[^1]);
        for (int k = 1; k <= 60; k++)
        {
            // Recomputes the unrounded value for step k, where k = 60 is the end of the default
            // one second. A correctly rounded int lies within 0.5 of it, and the extra 1e-3
            // absorbs float error in the eased fraction.
            double exact = from + (to - from) * (double)Easing.Evaluate(ease, k / 60f);
            Assert.True(Math.Abs(seen[k - 1] - exact) <= 0.5 + 1e-3, $"step {k}: {seen[k - 1]} for {exact}");
        }
        int dir = Math.Sign(to - from);
        // Multiplying by the direction lets one check serve both ways: 500 to 380 has dir -1, so
        // falling counts give products of zero or more. Equal neighbours are allowed because
        // rounding repeats values, as in 7 to 8.
        for (int i = 1; i < seen.Count; i++) Assert.True((seen[i] - seen[i - 1]) * dir >= 0, "counts one way only");
    }

    [Fact]
    public void VectorAndColourValueTweensLandOnTheirTargets()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("fader");
        Vector2 v2 = default;
        Vector3 v3 = default;
        Vector4 colour = default;
        Tween.ValueTo(o, Vector2.Zero, new Vector2(3, -4), v => v2 = v, time: 0.5f, ease: Ease.OutBounce);
        Tween.ValueTo(o, Vector3.One, new Vector3(1, 2, 3), v => v3 = v, time: 0.5f, ease: Ease.InOutElastic);
        Tween.ValueTo(o, new Vector4(1, 1, 1, 0), Vector4.One, v => colour = v, time: 0.5f, ease: Ease.Linear, ignoreTimeScale: true);
        // 15 frames are 0.25 s, half of the 0.5 s run, so the linear alpha must stand at 0.5.
        l.Step(15);
        Assert.Equal(new Vector4(1, 1, 1, 0.5f), colour);
        l.Step(15);
        Assert.Equal((new Vector2(3, -4), new Vector3(1, 2, 3), Vector4.One), (v2, v3, colour));
    }

    [Fact]
    public void OnStartComesBeforeTheFirstUpdateAndOnCompleteAfterTheLast()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("o");
        var journal = new List<string>();
        // Two frames of delay and three of movement: the frame that uses up the delay reports
        // value 0, then come 1/3, 2/3 and 1. Nothing may be journalled while the delay runs, nor
        // in the frames left after the end.
        Tween.ValueTo(o, 0f, 1f, v => journal.Add($"value {v:0.##}"), time: 3f / 60f, delay: 2f / 60f, ease: Ease.Linear,
            onStart: () => journal.Add("start"), onComplete: () => journal.Add("complete"));
        l.Step(10);
        Assert.Equal(new[] { "start", "value 0", "value 0.33", "value 0.67", "value 1", "complete" }, journal);
    }

    [Fact]
    public void OnCompleteMayStartTheNextTweenOfTheSameKind()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("car");
        int legs = 0;
        void Leg()
        {
            // The fourth call ends the chain, so three legs of 2 units each give x = 6.
            if (++legs > 3) return;
            Tween.MoveAdd(o, new Vector3(2, 0, 0), time: 0.5f, ease: Ease.InOutQuad, onComplete: Leg);
        }
        Leg();
        l.Step(30);
        Assert.Equal(2f, o.Transform.Position.X, 4);
        // 30 + 70 frames exceed the 90 that three legs need, which leaves slack for a leg started
        // inside a callback.
        l.Step(70);
        Assert.Equal(6f, o.Transform.Position.X, 4);
        Assert.Equal(0, Tween.Count(o));
    }

    [Fact]
    public void ThrowingCallbacksAreLoggedAndTheTweenStillFinishes()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("fragile");
        int completes = 0;
        Tween.MoveTo(o, new Vector3(1, 0, 0), time: 0.1f, onStart: () => throw new InvalidOperationException("bad start"),
            onUpdate: () => throw new InvalidOperationException("bad update"));
        // The counter is raised before the throw, so it proves that onComplete ran even though its
        // value callback had failed in each step.
        Tween.ValueTo(o, 0f, 1f, _ => throw new ArgumentException("bad value"), time: 0.1f,
            onComplete: () => { completes++; throw new InvalidOperationException("bad end"); });
        var neighbour = new SceneObject("neighbour");
        Tween.MoveTo(neighbour, new Vector3(0, 1, 0), time: 0.1f, onComplete: () => completes++);

        l.Step(10);

        Assert.Equal(new Vector3(1, 0, 0), o.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), neighbour.Transform.Position);
        // One completion comes from the throwing value tween and one from the neighbour, whose
        // tween must not suffer from the errors of others.
        Assert.Equal(2, completes);
        foreach (var text in new[] { "bad start", "bad update", "bad value", "bad end" })
            Assert.True(Log.Contains(text, LogLevel.Error), $"'{text}' was logged");
        // The log entry has to name the object, so that a failing callback can be traced to its
        // owner.
        Assert.True(Log.Contains("tween on 'fragile'", LogLevel.Error));
        Assert.False(Log.Contains("TweenModule:", LogLevel.Error), "nothing escaped to the frame loop");
    }

    [Fact]
    public void CallbacksMayStopOrReplaceTheTweenThatCalledThem()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("o");
        int updates = 0, completes = 0;
        // Left alone this tween would report 60 values; stopping it from inside the fifth must
        // prevent a sixth as well as the completion.
        Tween.ValueTo(o, 0f, 1f, _ => { if (++updates == 5) Tween.Stop(o, TweenKind.Value); }, onComplete: () => completes++);
        Tween.ScaleTo(o, new Vector3(3, 3, 3), onUpdate: () =>
        {
            // Replaces the scale tween from within its own update. The replaced tween's onComplete
            // must then stay silent, and the new one carries the scale back to 1 well inside the
            // 120 frames.
            if (o.Transform.LocalScale.X > 2f) Tween.ScaleTo(o, Vector3.One, time: 0.5f, ease: Ease.Linear);
        }, onComplete: () => completes++);
        l.Step(120);
        Assert.Equal(5, updates);
        Assert.Equal(0, completes);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(0, Tween.Count(o));
    }
}
