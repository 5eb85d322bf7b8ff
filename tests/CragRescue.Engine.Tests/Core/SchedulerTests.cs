/*
 * Checks when delayed calls, routines and delayed destruction run, using a clock that moves only
 * when a test steps the host. A test opens a Launch, whose frameDelta sets the seconds each frame
 * adds, schedules work on a scene object and then steps a counted number of frames. Timers is the
 * probe component: its methods and routines append notes to seen, and assertions on the order or
 * number of those notes show what ran and when. Step counts and delays are chosen together, so
 * changing frameDelta means working out both again.
 */
using System.Collections;
using CragRescue.Engine;

namespace CragRescue.Engine.Tests.Core;

public class SchedulerTests
{
    sealed class Timers : Behaviour
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// The entry carries the frame number so that a test can pin the exact frame on which the
        /// delayed call ran.
        /// </summary>
        public void Ping() => seen.Add("ping@" + Time.FrameCount);
        public void Tick() => seen.Add("tick");

        public IEnumerator Waits(float seconds, bool real)
        {
            seen.Add("begin");
            yield return real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
            seen.Add("after-wait");
        }

        /// <summary>
        /// Does not end by itself: it adds one entry when started and one at every resume, so the
        /// number of steps shows how long the scheduler kept it going.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) { seen.Add("step"); yield return null; }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            seen.Add("end-of-frame");
        }

        public bool recordLate;
        protected internal override void OnLateUpdate() { if (recordLate) seen.Add("late"); }

        public IEnumerator Outer()
        {
            yield return Inner();
            seen.Add("outer-done");
        }

        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.1f);
            seen.Add("inner-done");
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void DelayedCallsCountScaledTime(float timeScale, bool fires)
    {
        using var l = new Launch(frameDelta: 0.1f);
        var t = Launch.Obj("t").AddComponent<Timers>();
        Time.TimeScale = timeScale;
        t.Invoke(nameof(Timers.Ping), 0.5f);
        // Twenty frames of 0.1 s are far more than the 0.5 s delay at scale 1, but add no scaled
        // time at scale 0.
        l.Host.Step(20);
        Assert.Equal(fires, t.seen.Count == 1);
        Time.TimeScale = 1;
        // Six more frames give 0.6 s, enough for the held call to fire. In the case that has
        // already fired, the same frames show that the call does not repeat.
        l.Host.Step(6);
        Assert.Single(t.seen); // held, not dropped: it fires once the clock runs again
    }

    [Fact]
    public void DelayedCallFiresOnTheFrameItsDelayIsReachedAndCanBeCancelledByName()
    {
        using var l = new Launch(frameDelta: 0.1f);
        var t = Launch.Obj("t").AddComponent<Timers>();
        t.Invoke(nameof(Timers.Ping), 0.3f);
        t.Invoke(nameof(Timers.Tick), 0.3f);
        Assert.True(t.IsInvoking(nameof(Timers.Tick)));
        t.CancelInvoke(nameof(Timers.Tick));
        l.Host.Step(5);
        // At 0.1 s a frame, 0.3 s is reached on frame 3. Frames 4 and 5 add nothing, and Tick, due
        // at the same moment, is missing because it was cancelled.
        Assert.Equal(new[] { "ping@3" }, t.seen);
        Assert.False(t.IsInvoking(nameof(Timers.Ping)));
    }

    [Fact]
    public void InvokeOfAMissingOperationIsLoggedNotThrown()
    {
        using var l = new Launch();
        var t = Launch.Obj("t").AddComponent<Timers>();
        // The operation is looked up by its string name, so the compiler cannot catch a wrong one.
        // The log is read only after the steps, which leaves open whether the error comes at the
        // call or when it falls due.
        t.Invoke("NoSuchThing", 0.1f);
        l.Host.Step(10);
        Assert.True(Log.Contains("NoSuchThing", LogLevel.Error));
    }

    [Theory]
    [InlineData(false, 0f, false)] // scaled wait, paused: stands still
    [InlineData(true, 0f, true)]   // real-time wait, paused: runs
    [InlineData(false, 1f, true)]
    public void RoutineWaitsFollowTheTimeScale(bool real, float timeScale, bool finished)
    {
        using var l = new Launch(frameDelta: 0.1f);
        var t = Launch.Obj("t").AddComponent<Timers>();
        Time.TimeScale = timeScale;
        t.StartRoutine(t.Waits(1f, real));
        Assert.Equal(new[] { "begin" }, t.seen); // runs at once up to its first wait
        // Fifteen frames make 1.5 s of unscaled time, past the 1 s wait, so an unfinished routine
        // can only have been held by the time scale.
        l.Host.Step(15);
        Assert.Equal(finished, t.seen.Contains("after-wait"));
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsRoutinesForGood()
    {
        using var l = new Launch();
        var t = Launch.Obj("t").AddComponent<Timers>();
        t.StartRoutine(t.Forever());
        l.Host.Step(3);
        int steps = t.seen.Count(s => s == "step");
        t.SceneObject.SetActive(false);
        // Switching the object back on must not revive the routine, so the count taken before
        // stays the same through three more frames.
        t.SceneObject.SetActive(true);
        l.Host.Step(3);
        Assert.Equal(steps, t.seen.Count(s => s == "step"));
        // The object is switched off before the component is added, so the routine is refused: the
        // result is null and an error is logged, with no exception.
        Assert.Null(Launch.Obj("off").Let(o => { o.SetActive(false); return o.AddComponent<Timers>(); }).StartRoutine(t.Forever()));
        Assert.True(Log.Contains("inactive", LogLevel.Error));
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        using var l = new Launch();
        var t = Launch.Obj("t").AddComponent<Timers>();
        t.StartRoutine(t.Forever());
        t.Enabled = false;
        l.Host.Step(3);
        // One step runs inside StartRoutine and one in each of the three frames, which makes four.
        Assert.Equal(4, t.seen.Count(s => s == "step"));
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterTheAfterFrameCallbacks()
    {
        using var l = new Launch();
        var t = Launch.Obj("t").AddComponent<Timers>();
        t.recordLate = true;
        t.StartRoutine(t.EndOfFrame());
        l.Host.Step();
        Assert.Equal(new[] { "late", "end-of-frame" }, t.seen);
    }

    [Fact]
    public void RoutinesWaitForNestedRoutinesConditionsAndTasks()
    {
        using var l = new Launch(frameDelta: 0.05f);
        var t = Launch.Obj("t").AddComponent<Timers>();
        t.StartRoutine(t.Outer());
        bool flag = false;
        var tcs = new TaskCompletionSource();
        t.StartRoutine(WaitFor(t, new WaitUntil(() => flag), "condition"));
        t.StartRoutine(WaitFor(t, new WaitForTask(tcs.Task), "task"));
        // Inner's 0.1 s wait takes two frames of 0.05 s. Four frames leave room for Outer to
        // resume after it, while the condition and the task are still open.
        l.Host.Step(4);
        Assert.Equal(new[] { "inner-done", "outer-done" }, t.seen.Where(s => s.EndsWith("done")));
        Assert.DoesNotContain("condition", t.seen);
        flag = true;
        tcs.SetException(new IOException("download failed")); // a failed task also ends the wait
        l.Host.Step();
        Assert.Contains("condition", t.seen);
        Assert.Contains("task", t.seen);
    }

    /// <summary>
    /// Wraps any wait so that its note appears in the Timers list only once that wait has ended.
    /// </summary>
    static IEnumerator WaitFor(Timers t, Wait w, string note)
    {
        yield return w;
        t.seen.Add(note);
    }

    [Fact]
    public void DestroyWithDelayCountsScaledTime()
    {
        using var l = new Launch(frameDelta: 0.1f);
        var o = Launch.Obj("doomed");
        SceneObject.Destroy(o, 0.5f);
        // Four frames reach 0.4 s, short of the 0.5 s delay; two more reach 0.6 s.
        l.Host.Step(4);
        Assert.False(o.IsDestroyed);
        l.Host.Step(2);
        Assert.True(o.IsDestroyed);
    }
}

static class LetExtensions
{
    /// <summary>
    /// Passes the value through a function, so an object can be set up and used inside one
    /// expression.
    /// </summary>
    public static TResult Let<T, TResult>(this T value, Func<T, TResult> f) => f(value);
}
