/*
 * Keeps the pending work of behaviours in lists that the Run methods go through: delayed calls,
 * delayed destroys and routines. A routine lives in one of three lists, chosen by Park from what
 * it last yielded, and each list has its own resume stage. Resume empties the list, moves the
 * ready routines on through Advance and parks them again. Stopping and cancelling set a flag, and
 * the entries leave their lists on a later pass, so code that is being run from here may stop or
 * cancel work.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CragRescue.Engine;

/// <summary>
/// Delayed calls by operation name and timed routines. Both count scaled time, so a time scale of 0
/// holds them; routines of an object end when it is deactivated or destroyed.
/// </summary>
internal sealed class Scheduler
{
    sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Seconds between firings; zero or less makes it a one-shot.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    sealed class DelayedDestroy
    {
        public required EngineObject Target;
        public double Due;
    }

    readonly List<DelayedCall> _calls = new();
    readonly List<DelayedDestroy> _destroys = new();
    readonly List<Routine> _routines = new();
    readonly List<Routine> _endOfFrame = new();
    readonly List<Routine> _afterFixed = new();
    /// <summary>
    /// Shared by all schedulers. A failed lookup is cached as null too, so a wrong name costs one
    /// reflection search per type, though the error is logged at each attempt.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public void AddInvoke(Behaviour owner, string name, Action? call, float delay, float repeat)
    {
        if (call is null)
        {
            var mi = Methods.GetOrAdd((owner.GetType(), name), static k =>
                k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (mi is null)
            {
                Log.Error($"Trying to invoke method {owner.GetType().Name}.{name} couldn't be called.");
                return;
            }
            call = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi);
        }
        // A negative delay counts as zero, which makes the call due at the next RunDelayedCalls.
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Call = call, Due = Time._time + Math.Max(0f, delay), Repeat = repeat });
    }

    public void CancelInvoke(Behaviour owner, string? name)
    {
        // Flags instead of removing, because a delayed call may cancel others while
        // RunDelayedCalls is walking this list by index.
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name) return true;
        return false;
    }

    public void AddDelayedDestroy(EngineObject target, float delay)
        => _destroys.Add(new DelayedDestroy { Target = target, Due = Time._time + delay });

    /// <summary>Fires the delayed calls that are due. A call scheduled by a call waits for the next frame.</summary>
    public void RunDelayedCalls()
    {
        // The count is taken before the loop, so entries appended by a running call lie beyond n
        // and are left for the next pass. An index is used because a foreach would throw once the
        // list grows.
        int n = _calls.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) { any = true; continue; }
            if (c.Owner._destroyed) { c.Cancelled = true; any = true; continue; }
            // The small tolerance keeps rounding in the summed frame times from pushing a call one
            // frame late: due at 2.0, it fires at 1.99995.
            if (Time._time + 1e-4 < c.Due) continue;
            // Counted on from the due time, not from now, so a repeat doesn't drift. It fires at
            // most once per pass: due 1.0 with repeat 0.5 at time 2.2 fires now, again in the next
            // two frames (1.5 and 2.0), then waits for 2.5. A one-shot is flagged before it runs,
            // so IsInvoking is already false inside the call unless it schedules itself again.
            if (c.Repeat > 0) c.Due += c.Repeat;
            else { c.Cancelled = true; any = true; }
            try { c.Call(); }
            catch (Exception e) { GameRuntime.ReportException(c.Owner, e); }
        }
        if (any) _calls.RemoveAll(static c => c.Cancelled);

        if (_destroys.Count > 0)
        {
            // Backwards, so that RemoveAt doesn't shift entries still to be visited.
            for (int i = _destroys.Count - 1; i >= 0; i--)
            {
                var d = _destroys[i];
                if (Time._time + 1e-4 < d.Due) continue;
                _destroys.RemoveAt(i);
                SceneObject.Destroy(d.Target);
            }
        }
    }

    // ---- routines ----

    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (body is null) return null;
        if (owner._destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.SceneObject.Name}' is inactive!");
            return null;
        }
        var r = new Routine(owner, body);
        // The body runs up to its first unfinished wait before Start returns, so the routine
        // handed back may already have ended; then it is not parked.
        Advance(r);
        if (!r.Stopped) Park(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || r.Stopped) return;
        r.Stopped = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.Stopped = true;
        foreach (var r in _endOfFrame) if (ReferenceEquals(r.Owner, owner)) r.Stopped = true;
        foreach (var r in _afterFixed) if (ReferenceEquals(r.Owner, owner)) r.Stopped = true;
        // A running routine has been taken out of its list, so the loops above can't reach it.
        if (_current is not null && ReferenceEquals(_current.Owner, owner)) _current.Stopped = true;
    }

    public void StopAllOn(SceneObject o)
    {
        foreach (var c in o._components) if (c is Behaviour b) StopAll(b);
    }

    /// <summary>
    /// The innermost routine now inside Advance, or null.
    /// </summary>
    Routine? _current;

    /// <summary>Resumes the routines whose wait is over (the frame's routine stage).</summary>
    public void RunRoutines() => Resume(_routines);

    public void RunEndOfFrame() => Resume(_endOfFrame);

    public void RunAfterFixed() => Resume(_afterFixed);

    /// <summary>
    /// Shared by the three resume stages, so one Resume must not run inside another.
    /// </summary>
    readonly List<Routine> _scratch = new();

    void Resume(List<Routine> list)
    {
        if (list.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(list);
        // Emptied before anything runs, so a routine that parks itself here again waits for the
        // next pass instead of being resumed twice in this one.
        list.Clear();
        foreach (var r in _scratch)
        {
            // Not added back, so this is where stopped routines leave the list. The flag is also
            // set for a destroyed owner, since routines waiting on this one test it.
            if (r.Stopped || r.Owner._destroyed) { r.Stopped = true; continue; }
            if (!Ready(r)) { list.Add(r); continue; }
            r.Waiting = null;
            Advance(r);
            if (!r.Stopped) Park(r);
        }
        _scratch.Clear();
    }

    static bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds: return Time._time + 1e-4 >= r.WaitUntilTime;
            case WaitRealSeconds: return Time._unscaledTime + 1e-4 >= r.WaitUntilTime;
            case WaitUntil u: return u.Condition();
            case WaitForTask t: return t.Task.IsCompleted;
            case Routine inner: return inner.Stopped;
            // These two need no test: Park put them in a list that is resumed at the right stage.
            case WaitEndOfFrame: return true;
            case WaitFixedStep: return true;
            default: return true;
        }
    }

    void Park(Routine r)
    {
        switch (r.Waiting)
        {
            case WaitEndOfFrame: _endOfFrame.Add(r); break;
            case WaitFixedStep: _afterFixed.Add(r); break;
            default: _routines.Add(r); break;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    void Advance(Routine r)
    {
        // A routine's body may call Start, which enters Advance again; the outer routine has to be
        // current once more afterwards.
        var prev = _current;
        _current = r;
        try
        {
            while (!r.Stopped)
            {
                if (r.Frames.Count == 0) { r.Stopped = true; return; }
                var top = r.Frames.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    GameRuntime.ReportException(r.Owner, e);
                    r.Stopped = true;
                    return;
                }
                // The body may have stopped its own routine during MoveNext; what it yielded then
                // no longer matters.
                if (r.Stopped) return;
                // When a nested enumerator ends, the one that yielded it goes on at once, without
                // losing a frame.
                if (!more) { r.Frames.Pop(); continue; }
                var y = top.Current;
                switch (y)
                {
                    case IEnumerator nested:
                        r.Frames.Push(nested);
                        continue;
                    case WaitSeconds s:
                        r.Waiting = s; r.WaitUntilTime = Time._time + s.Seconds;
                        return;
                    case WaitRealSeconds s:
                        r.Waiting = s; r.WaitUntilTime = Time._unscaledTime + s.Seconds;
                        return;
                    case WaitUntil u:
                        // True means the condition already holds, or that it threw and the routine
                        // is now stopped, in which case the loop ends.
                        if (SafeTest(r, u)) continue;
                        r.Waiting = u;
                        return;
                    case Routine inner:
                        if (inner.Stopped) continue;
                        r.Waiting = inner;
                        return;
                    default:
                        r.Waiting = y; // null, end of frame, a task, a physics step
                        return;
                }
            }
        }
        finally { _current = prev; }
    }

    static bool SafeTest(Routine r, WaitUntil u)
    {
        try { return u.Condition(); }
        catch (Exception e) { GameRuntime.ReportException(r.Owner, e); r.Stopped = true; return true; }
    }

    /// <summary>
    /// Includes stopped routines that no pass has dropped yet.
    /// </summary>
    public int RoutineCount => _routines.Count + _endOfFrame.Count + _afterFixed.Count;

    public void Clear()
    {
        _calls.Clear();
        _destroys.Clear();
        // Flagged as well as removed, so that anyone holding the Routine sees it as ended.
        foreach (var r in _routines) r.Stopped = true;
        foreach (var r in _endOfFrame) r.Stopped = true;
        foreach (var r in _afterFixed) r.Stopped = true;
        _routines.Clear();
        _endOfFrame.Clear();
        _afterFixed.Clear();
    }

    /// <summary>Forgets the work of objects that did not survive a scene switch.</summary>
    public void DropDestroyed()
    {
        _calls.RemoveAll(static c => c.Owner._destroyed);
        _destroys.RemoveAll(static d => d.Target._destroyed);
        _routines.RemoveAll(static r => r.Owner._destroyed);
        _endOfFrame.RemoveAll(static r => r.Owner._destroyed);
        _afterFixed.RemoveAll(static r => r.Owner._destroyed);
    }
}
