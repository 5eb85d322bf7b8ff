/*
 * Checks how long a tween lives: what replaces it, what stops it and what happens to it when its
 * object is deactivated, destroyed or kept through a scene load. The tests read liveness in three
 * ways: a handle's IsRunning, Tween.Count for one object and the module's ActiveCount for the
 * whole launch. Move, scale and rotate tweens are replaced by a newer one of their kind, while
 * value tweens on one object run side by side. Tween records are pooled, so some tests also check
 * that stale handles and old settings do not leak into the next tween.
 */
using System.Numerics;
using CragRescue.Engine.Tweening;
using static CragRescue.Engine.Tests.Tweening.TweenLaunch;

namespace CragRescue.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    /// <summary>Restarts a 1 s move toward its target in every frame, the way a charging creature does.</summary>
    sealed class Charger : Behaviour
    {
        /// <summary>
        /// Has to be assigned before the first step, because OnUpdate reads it without a null
        /// check.
        /// </summary>
        public SceneObject target = null!;
        public int starts;
        protected internal override void OnUpdate()
        {
            Tween.MoveTo(SceneObject, target.Transform.Position);
            starts++;
        }
    }

    [Fact]
    public void ATweenRestartedEveryFrameReplacesItselfAndStillArrives()
    {
        using var l = new TweenLaunch();
        var prey = new SceneObject("prey");
        prey.Transform.Position = new Vector3(8, 0, 0);
        var lion = new SceneObject("lion");
        var charger = lion.AddComponent<Charger>();
        charger.target = prey;

        float lastX = 0f;
        for (int i = 0; i < 300; i++)
        {
            l.Step();
            Assert.Equal(1, Tween.Count(lion));
            float x = lion.Transform.Position.X;
            // Growth is required from frame 0 on, so a tween begun in OnUpdate must already
            // advance in that same frame. Within 0.001 of the target the strict test is dropped,
            // since the remaining gain per frame becomes too small for a float to show reliably.
            Assert.True(x <= 8f && (x > lastX || 8f - lastX < 1e-3f), $"frame {i}: from {lastX} to {x}");
            lastX = x;
        }
        // One start per frame and still a single active tween: the 299 earlier ones must have been
        // released rather than piled up.
        Assert.Equal(300, charger.starts);
        Assert.Equal(1, l.Tweens.ActiveCount);
        Assert.True(lastX > 7.9f && lastX <= 8f, $"arrived near the prey, at {lastX}");
    }

    [Fact]
    public void OfTwoTweensStartedInOneFrameTheLaterOneWins()
    {
        using var l = new TweenLaunch();
        var lion = new SceneObject("lion");
        var back = Tween.MoveTo(lion, new Vector3(-5, 0, 0));
        var forward = Tween.MoveTo(lion, new Vector3(5, 0, 0));
        // Checked before any frame has passed: an undelayed tween replaces its predecessor in the
        // starting call itself.
        Assert.False(back.IsRunning);
        Assert.True(forward.IsRunning);
        l.Step(60);
        Assert.Equal(new Vector3(5, 0, 0), lion.Transform.Position);
    }

    [Fact]
    public void ADelayedTweenTakesOverOnlyWhenItsDelayIsOver()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("strip");
        var first = Tween.MoveTo(o, new Vector3(10, 0, 0), ease: Ease.Linear);
        var second = Tween.MoveTo(o, new Vector3(10, 10, 0), delay: 0.5f, ease: Ease.Linear);
        // The delay of 0.5 s is 30 frames, so after 29 both tweens still count and the first one
        // still moves the object.
        l.Step(29);
        Assert.True(first.IsRunning);
        Assert.Equal(2, Tween.Count(o));
        l.Step();
        Assert.False(first.IsRunning);
        // The first tween had half of its second, which leaves the object at x = 5. The second
        // starts from there and not from where the object stood when it was created.
        Near(new Vector3(5, 0, 0), o.Transform.Position);
        l.Step(30);
        // Half way from (5, 0, 0) to (10, 10, 0).
        Near(new Vector3(7.5f, 5, 0), o.Transform.Position);
        l.Step(30);
        Near(new Vector3(10, 10, 0), o.Transform.Position);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void ADelayedMoveFromTakesOverAtOnceBecauseItPlacesTheObjectAtOnce()
    {
        using var l = new TweenLaunch();
        var button = new SceneObject("button");
        var slidingOut = Tween.MoveTo(button, new Vector3(0, 4, 0), isLocal: true);
        l.Step(10);
        // The button is caught in mid-slide. This position becomes the destination of the MoveFrom
        // below, so it must be read before that call moves the button away.
        var place = button.Transform.LocalPosition;

        // Keep leaves y and z at their current values, so just x jumps to -1500.
        Tween.MoveFrom(button, new Vector3(-1500, Tween.Keep, Tween.Keep), time: 0.5f, delay: 0.4f, isLocal: true);
        Assert.False(slidingOut.IsRunning);
        // The 24 turns cover the 0.4 s delay. The check comes before the step, so the first one
        // sees the position set by the call itself, with no frame run.
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(new Vector3(-1500, place.Y, 0), button.Transform.LocalPosition);
            l.Step();
        }
        l.Step(30);
        Near(place, button.Transform.LocalPosition);
    }

    [Fact]
    public void KindsAreIndependentAndStopCanPickOne()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("button");
        int completes = 0;
        Tween.MoveTo(o, new Vector3(4, 0, 0), onComplete: () => completes++);
        Tween.ScaleTo(o, new Vector3(2, 2, 2), onComplete: () => completes++);
        Tween.RotateTo(o, new Vector3(0, 90, 0), onComplete: () => completes++);
        float a = 0, b = 0;
        Tween.ValueTo(o, 0f, 1f, v => a = v, onComplete: () => completes++);
        // A second value tween does not replace the first, since the two may drive unrelated
        // values. That is why five tweens are counted and not four.
        Tween.ValueTo(o, 0f, 2f, v => b = v, onComplete: () => completes++);
        Assert.Equal(5, Tween.Count(o));
        Assert.Equal(2, Tween.Count(o, TweenKind.Value));

        l.Step(10);
        Tween.Stop(o, TweenKind.Scale);
        // Read after the stop, so the later comparison shows that the scale froze where it was,
        // without jumping to its target or back to its start.
        var scaleWhenStopped = o.Transform.LocalScale;
        Assert.Equal(4, Tween.Count(o));
        Assert.Equal(0, Tween.Count(o, TweenKind.Scale));

        l.Step(50);
        Assert.Equal(scaleWhenStopped, o.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.Equal((1f, 2f), (a, b));
        // Five tweens were given a completion callback; the stopped scale tween must not call its
        // own.
        Assert.Equal(4, completes);
    }

    [Fact]
    public void StoppingFreezesWithoutCompletingAndSparesOtherObjects()
    {
        using var l = new TweenLaunch();
        var stopped = new SceneObject("stopped");
        var other = new SceneObject("other");
        var completed = new List<string>();
        int valueUpdates = 0;
        Tween.MoveTo(stopped, new Vector3(0, 9, 0), delay: 0.1f, onComplete: () => completed.Add("move"));
        Tween.ValueTo(stopped, 0, 100, _ => valueUpdates++, onComplete: () => completed.Add("value"));
        var h = Tween.MoveTo(other, new Vector3(3, 0, 0), onComplete: () => completed.Add("other"));
        // The move spends 6 of these 20 frames in its delay and 14 moving, so it is stopped with
        // part of its way done.
        l.Step(20);
        var where = stopped.Transform.Position;
        Assert.True(where.Y > 0f);

        Tween.Stop(stopped);
        Assert.Equal(0, Tween.Count(stopped));
        Assert.True(h.IsRunning);
        int updatesWhenStopped = valueUpdates;
        l.Step(120);

        Assert.Equal(where, stopped.Transform.Position);
        Assert.Equal(updatesWhenStopped, valueUpdates);
        Assert.Equal(new[] { "other" }, completed);
        Assert.Equal(new Vector3(3, 0, 0), other.Transform.Position);
        // Nothing is left after 120 frames: the stopped tweens were released and the other
        // object's tween has finished.
        Assert.Equal(0, l.Tweens.ActiveCount);
    }

    [Fact]
    public void AHandleStopsOnlyItsOwnTweenAndGoesStaleWhenItsRecordIsReused()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("o");
        var a = Tween.ValueTo(o, 0f, 1f, _ => { });
        var b = Tween.ValueTo(o, 0f, 1f, _ => { });
        // Both tweens share object and kind, so stopping by handle must pick out the single record
        // and not go by those two.
        a.Stop();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        l.Step(); // the stopped record goes back to the pool
        var c = Tween.ValueTo(o, 0f, 1f, _ => { });
        a.Stop(); // must not stop c, which may well use a's old record
        Assert.True(c.IsRunning);
        Assert.Equal(2, Tween.Count(o));
        // A default handle refers to no tween and must answer false without throwing.
        Assert.False(default(TweenHandle).IsRunning);
    }

    /// <summary>
    /// The ways an object can go away under its tweens. DestroyFromCallback has no case in the
    /// switch below, because it happens inside the third move update.
    /// </summary>
    public enum Ending { DestroyObject, DestroyParent, DeactivateObject, DeactivateParent, BlinkParent, DestroyFromCallback }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.BlinkParent)]
    [InlineData(Ending.DestroyFromCallback)]
    public void TweensEndQuietlyWithTheirObject(Ending ending)
    {
        using var l = new TweenLaunch();
        var parent = new SceneObject("page");
        var o = new SceneObject("button", parent.Transform);
        int moveUpdates = 0, valueUpdates = 0, completes = 0;
        Tween.MoveTo(o, new Vector3(5, 0, 0), onUpdate: () =>
        {
            if (++moveUpdates == 3 && ending == Ending.DestroyFromCallback) SceneObject.Destroy(o);
        }, onComplete: () => completes++);
        // A ping-pong tween has no end of its own, so an ActiveCount of zero later proves that the
        // object's ending released it. Being unscaled, it covers that path too.
        Tween.ScaleFrom(o, Vector3.Zero, loop: LoopType.PingPong, ignoreTimeScale: true);
        Tween.ValueTo(o, 0, 10, _ => valueUpdates++, onComplete: () => completes++);
        l.Step(5);

        switch (ending)
        {
            case Ending.DestroyObject: SceneObject.Destroy(o); break;
            case Ending.DestroyParent: SceneObject.Destroy(parent); break;
            case Ending.DeactivateObject: o.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            // The object is active again before the next step, so a check of its active state made
            // once per frame would miss the change. The tweens must still end.
            case Ending.BlinkParent: parent.SetActive(false); parent.SetActive(true); break; // off and on between two frames
        }
        l.Step(10);
        var counts = (moveUpdates, valueUpdates);
        var pose = (o.Transform.LocalPosition, o.Transform.LocalScale);
        // Five frames ran before the ending, so six updates allow for one more at most. In the
        // callback case the count stays at three.
        Assert.True(moveUpdates <= 6, "stopped within the frame it ended");
        l.Step(120);

        // Counts and pose were taken ten frames after the ending; 120 more frames, longer than the
        // one-second tweens, must change neither.
        Assert.Equal(counts, (moveUpdates, valueUpdates));
        Assert.Equal(0, completes);
        Assert.Equal(0, l.Tweens.ActiveCount);
        Assert.Equal(0, Tween.Count(o));
        Assert.Equal(pose, (o.Transform.LocalPosition, o.Transform.LocalScale));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        // Coming back does not bring them back.
        if (ending is Ending.DeactivateObject or Ending.DeactivateParent)
        {
            o.SetActive(true);
            parent.SetActive(true);
            l.Step(30);
            Assert.Equal(pose, (o.Transform.LocalPosition, o.Transform.LocalScale));
        }
    }

    [Fact]
    public void InactiveAndDestroyedObjectsRefuseNewTweens()
    {
        using var l = new TweenLaunch();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var gone = new SceneObject("gone");
        SceneObject.Destroy(gone);
        l.Step();

        foreach (var o in new[] { hidden, gone })
        {
            // MoveFrom and ScaleFrom normally place the object during the call. The untouched
            // position and scale checked below show that the refusal comes before that placement.
            Assert.False(Tween.MoveFrom(o, new Vector3(9, 9, 9)).IsRunning);
            Assert.False(Tween.ScaleFrom(o, Vector3.Zero).IsRunning);
            Assert.False(Tween.ValueTo(o, 0f, 1f, _ => throw new InvalidOperationException("never called")).IsRunning);
            Assert.Equal(Vector3.Zero, o.Transform.Position);
            Assert.Equal(Vector3.One, o.Transform.LocalScale);
            Assert.Equal(0, Tween.Count(o));
            // Stopping an object that has no tweens must do nothing and not throw.
            Tween.Stop(o);
        }
        // A null object yields a handle that is not running, instead of an exception.
        Assert.False(Tween.MoveTo(null!, Vector3.One).IsRunning);
        // Activating the object must not revive the refused tweens; they were dropped, not queued.
        hidden.SetActive(true);
        l.Step(60);
        Assert.Equal(Vector3.Zero, hidden.Transform.Position);
        Assert.Equal(0, l.Tweens.ActiveCount);
    }

    [Fact]
    public void TweensOfObjectsKeptThroughASceneLoadKeepRunning()
    {
        using var l = new TweenLaunch();
        var kept = new SceneObject("music");
        SceneObject.DontDestroyOnLoad(kept);
        var dropped = new SceneObject("page");
        Tween.MoveTo(kept, new Vector3(1, 0, 0), time: 2f);
        Tween.MoveTo(dropped, new Vector3(1, 0, 0), time: 2f);
        l.Step();
        l.Host.Runtime.DestroySceneObjects();
        // Checked without a further step: the dropped page's tween has to leave the count during
        // the scene clean-up itself.
        Assert.Equal(1, l.Tweens.ActiveCount);
        l.Step(120);
        Assert.Equal(new Vector3(1, 0, 0), kept.Transform.Position);
    }

    [Fact]
    public void RecycledRecordsCarryNothingOverFromTheirLastTween()
    {
        using var l = new TweenLaunch();
        // Twenty objects with three tweens each fill 60 records with varied settings: callbacks,
        // loops, delays, unscaled time and kept axes.
        var objects = Enumerable.Range(0, 20).Select(i => new SceneObject("o" + i)).ToArray();
        int oldCallbacks = 0;
        foreach (var o in objects)
        {
            Tween.ValueTo(o, Vector3.Zero, Vector3.One, _ => oldCallbacks++, time: 0.1f, loop: LoopType.PingPong);
            Tween.RotateBy(o, new Vector3(0, 0, 90), time: 0.1f, delay: 0.05f, ignoreTimeScale: true);
            Tween.ScaleTo(o, new Vector3(Tween.Keep, 2, Tween.Keep), time: 0.1f);
        }
        // 12 frames are 0.2 s, beyond the 0.15 s of the delayed rotation and the 0.1 s of the
        // scale. The ping-pong value tweens are then the ones still running.
        l.Step(12);
        Tween.Stop(objects[0]);
        foreach (var o in objects) Tween.Stop(o, TweenKind.Value);
        l.Step(); // every record is back in the pool
        Assert.Equal(0, l.Tweens.ActiveCount);
        int callbacksBefore = oldCallbacks;

        // At half speed the second batch is half way after 60 frames. A leftover unscaled flag
        // would show as a finished tween, a leftover delay or duration as a wrong position.
        Time.TimeScale = 0.5f;
        foreach (var o in objects)
        {
            // The first batch left y at 2, and the expected scale below needs a start of 1 on each
            // axis.
            o.Transform.LocalScale = Vector3.One;
            Tween.MoveTo(o, new Vector3(Tween.Keep, 3, Tween.Keep), ease: Ease.Linear);
            Tween.ScaleFrom(o, new Vector3(0, Tween.Keep, Tween.Keep), ease: Ease.Linear);
        }
        l.Step(60);

        Assert.Equal(callbacksBefore, oldCallbacks);
        foreach (var o in objects)
        {
            // Half of the way from 0 to 3 in y, and in the next check half of the way from 0 back
            // to 1 in x.
            Near(new Vector3(0, 1.5f, 0), o.Transform.Position);
            Near(new Vector3(0.5f, 1, 1), o.Transform.LocalScale);
        }
    }
}
