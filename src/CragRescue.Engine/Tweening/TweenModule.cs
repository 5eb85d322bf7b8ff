using System.Numerics;
using CragRescue.Engine.Data;

namespace CragRescue.Engine.Tweening;

/// <summary>
/// Runs the launch's tweens in the animation stage of the frame, after per-frame callbacks, delayed
/// calls and routines, so a tween started in a per-frame callback already moves in that frame.
///
/// The rules the game relies on:
/// - A tween lives only while its object is active: starting one on an inactive or destroyed object
///   does nothing, and deactivating or destroying the object stops its tweens (no on-complete).
/// - A position, scale or rotation tween takes its property over from any older tween of the same kind
///   on the same object, which stops. It claims the property when its delay is over (a move-from
///   claims at once, because it puts the object at its start value at once). So a tween restarted every
///   frame never piles up, and a delayed tween can follow a running one. Value tweens run side by side.
/// - Scaled tweens, delays included, stand still at time scale 0; tweens that ignore the time scale
///   run on unscaled frame time.
/// - A callback that throws is logged; the tween carries on.
///
/// Records are pooled and kept in one list, so a steady stream of tweens allocates nothing per frame.
/// </summary>
public sealed class TweenModule : RuntimeModule
{
    // Frame times are float sums: a hair's difference must not cost a delay or an end a whole frame.
    const float Slack = 1e-4f;
    const byte AllAxes = 0b111;

    readonly List<TweenRecord> _active = new(256);
    readonly Stack<TweenRecord> _pool = new();
    readonly Dictionary<SceneObject, TweenRecord> _byOwner = new(ReferenceEqualityComparer.Instance);
    int _live;

    public TweenModule()
    {
        // Scene files name easings the way designers say them ("easeOutQuart"), not as enum members.
        ValueConverters.Register(ReadEase);
    }

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount => _live;

    static Ease ReadEase(DataNode n) => n.Kind switch
    {
        DataKind.String => Easing.Parse(n.AsString),
        DataKind.Number when n.AsNumber == Math.Floor(n.AsNumber) && Enum.IsDefined(typeof(Ease), (int)n.AsNumber) => (Ease)(int)n.AsNumber,
        _ => throw new FormatException($"expected an easing name such as \"easeOutQuart\", found {n}"),
    };

    // ---- starting ----

    internal TweenHandle Start(SceneObject? owner, TweenKind kind, TweenOp op, Vector4 value, in TweenSettings s)
    {
        if (owner is null || owner._destroyed || !owner._activeInHierarchy) return default;
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord { Module = this };
        r.Owner = owner;
        r.Kind = kind;
        r.Op = op;
        r.Shape = ValueShape.None;
        r.Ease = s.Ease;
        r.Loop = s.Loop;
        r.IsLocal = s.IsLocal;
        r.IgnoreTimeScale = s.IgnoreTimeScale;
        r.Duration = Sanitise(s.Time);
        r.DelayLeft = Sanitise(s.Delay);
        r.Elapsed = 0f;
        r.Begun = r.Claimed = r.StartCalled = r.Dead = false;
        r.OnStart = s.OnStart;
        r.OnUpdate = s.OnUpdate;
        r.OnComplete = s.OnComplete;
        r.Axes = AxesOf(value);
        r.From = r.To = value;

        _active.Add(r);
        _live++;
        LinkToOwner(r);

        if (op == TweenOp.From)
        {
            CaptureFrom(r);
            Claim(r);
            Apply(r, 0f);
        }
        if (r.DelayLeft <= Slack) Begin(r);
        return new TweenHandle(r, r.Generation);
    }

    /// <summary>A value tween: <paramref name="from"/> to <paramref name="to"/>, handed to the record's callback.</summary>
    internal TweenHandle StartValue(SceneObject? owner, Vector4 from, Vector4 to, ValueShape shape, Delegate onValue, in TweenSettings s)
    {
        var h = Start(owner, TweenKind.Value, TweenOp.Value, to, s);
        if (!h.IsRunning) return h;
        var r = h.Record!;
        r.From = from;
        r.To = to;
        r.Axes = AllAxes;
        r.Shape = shape;
        switch (shape)
        {
            case ValueShape.Float: r.OnFloat = (Action<float>)onValue; break;
            case ValueShape.Int: r.OnInt = (Action<int>)onValue; break;
            case ValueShape.Vector2: r.OnVector2 = (Action<Vector2>)onValue; break;
            case ValueShape.Vector3: r.OnVector3 = (Action<Vector3>)onValue; break;
            default: r.OnVector4 = (Action<Vector4>)onValue; break;
        }
        return h;
    }

    static float Sanitise(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    static byte AxesOf(Vector4 v)
    {
        byte axes = 0;
        if (!float.IsNaN(v.X)) axes |= 1;
        if (!float.IsNaN(v.Y)) axes |= 2;
        if (!float.IsNaN(v.Z)) axes |= 4;
        return axes;
    }

    // ---- stopping and counting ----

    internal void Stop(SceneObject? owner, TweenKind? kind)
    {
        if (owner is null || !_byOwner.TryGetValue(owner, out var r)) return;
        while (r is not null)
        {
            var next = r.NextOnOwner;
            if (kind is null || r.Kind == kind) Kill(r);
            r = next;
        }
    }

    internal int Count(SceneObject? owner, TweenKind? kind)
    {
        if (owner is null || !_byOwner.TryGetValue(owner, out var r)) return 0;
        int n = 0;
        for (; r is not null; r = r.NextOnOwner)
            if (kind is null || r.Kind == kind) n++;
        return n;
    }

    internal void Kill(TweenRecord r)
    {
        if (r.Dead) return;
        r.Dead = true;
        r.Generation++;
        _live--;
        UnlinkFromOwner(r);
    }

    protected internal override void ComponentDisabled(Component c)
    {
        // Every component of an object that goes inactive (or is destroyed) is disabled, its transform too.
        if (c is Transform && c.OwnerOrNull is { } o && _byOwner.ContainsKey(o)) Stop(o, null);
    }

    protected internal override void ObjectDestroyed(SceneObject o) => Stop(o, null);

    public override void Dispose()
    {
        foreach (var r in _active) { r.Dead = true; r.Generation++; r.Clear(); }
        _active.Clear();
        _pool.Clear();
        _byOwner.Clear();
        _live = 0;
        base.Dispose();
    }

    void LinkToOwner(TweenRecord r)
    {
        r.PrevOnOwner = null;
        r.NextOnOwner = _byOwner.TryGetValue(r.Owner, out var head) ? head : null;
        if (r.NextOnOwner is not null) r.NextOnOwner.PrevOnOwner = r;
        _byOwner[r.Owner] = r;
    }

    void UnlinkFromOwner(TweenRecord r)
    {
        if (r.PrevOnOwner is not null) r.PrevOnOwner.NextOnOwner = r.NextOnOwner;
        else if (r.NextOnOwner is not null) _byOwner[r.Owner] = r.NextOnOwner;
        else _byOwner.Remove(r.Owner);
        if (r.NextOnOwner is not null) r.NextOnOwner.PrevOnOwner = r.PrevOnOwner;
        r.NextOnOwner = r.PrevOnOwner = null;
    }

    /// <summary>Stops the older tweens of the same kind on the object; the newest claim wins.</summary>
    void Claim(TweenRecord r)
    {
        r.Claimed = true;
        if (r.Kind == TweenKind.Value || !_byOwner.TryGetValue(r.Owner, out var o)) return;
        while (o is not null)
        {
            var next = o.NextOnOwner;
            if (!ReferenceEquals(o, r) && o.Claimed && o.Kind == r.Kind) Kill(o);
            o = next;
        }
    }

    // ---- the frame ----

    protected internal override void Animate()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        // Tweens started by callbacks during this pass begin moving next frame.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (r.Dead) continue;
            if (r.Owner._destroyed || !r.Owner._activeInHierarchy) { Kill(r); continue; }
            Advance(r, r.IgnoreTimeScale ? unscaled : scaled);
        }
        Compact();
    }

    void Advance(TweenRecord r, float dt)
    {
        if (!r.Begun)
        {
            r.DelayLeft -= dt;
            if (r.DelayLeft > Slack) return;
            // The part of the frame after the delay ran out already counts.
            dt = MathF.Max(0f, -r.DelayLeft);
            r.DelayLeft = 0f;
            Begin(r);
            if (r.Dead) return;
        }
        if (!r.StartCalled)
        {
            r.StartCalled = true;
            Invoke(r, r.OnStart);
            if (r.Dead) return;
        }

        r.Elapsed += dt;
        float d = r.Duration;
        float t;
        bool finished = false;
        switch (r.Loop)
        {
            case LoopType.Loop:
                if (d <= 0f) { t = 1f; break; }
                r.Elapsed %= d;
                t = r.Elapsed / d;
                break;
            case LoopType.PingPong:
                if (d <= 0f) { t = 1f; break; }
                r.Elapsed %= 2f * d;
                t = r.Elapsed <= d ? r.Elapsed / d : 2f - r.Elapsed / d;
                break;
            default:
                if (r.Elapsed >= d - Slack) { t = 1f; finished = true; }
                else t = r.Elapsed / d;
                break;
        }

        Apply(r, Easing.Evaluate(r.Ease, t));
        if (r.Dead) return; // a value callback stopped it
        Invoke(r, r.OnUpdate);
        if (!finished || r.Dead) return;
        Kill(r);
        Invoke(r, r.OnComplete);
    }

    void Begin(TweenRecord r)
    {
        r.Begun = true;
        if (r.Op is TweenOp.To or TweenOp.By or TweenOp.Add) CaptureStart(r);
        if (!r.Claimed) Claim(r);
    }

    void Compact()
    {
        int j = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Dead) { r.Clear(); _pool.Push(r); }
            else _active[j++] = r;
        }
        if (j < _active.Count) _active.RemoveRange(j, _active.Count - j);
    }

    // ---- values ----

    Vector3 Current(TweenRecord r)
    {
        var t = r.Owner.Transform;
        return r.Kind switch
        {
            TweenKind.Position => r.IsLocal ? t.LocalPosition : t.Position,
            TweenKind.Scale => t.LocalScale,
            _ => r.IsLocal ? t.LocalEulerAngles : t.EulerAngles,
        };
    }

    /// <summary>A to/by/add tween, when its delay is over: start from wherever the object is now.</summary>
    void CaptureStart(TweenRecord r)
    {
        var t = r.Owner.Transform;
        var amount = r.To;
        switch (r.Kind, r.Op)
        {
            case (TweenKind.Position, TweenOp.To):
            case (TweenKind.Scale, TweenOp.To):
            {
                var now = Current(r);
                r.From = new Vector4(now, 0f);
                r.To = Masked(r.To, now, r.Axes);
                break;
            }
            case (TweenKind.Rotation, TweenOp.To):
            {
                var now = Current(r);
                // Each driven angle turns the short way round.
                r.From = new Vector4(now, 0f);
                r.To = new Vector4(
                    (r.Axes & 1) != 0 ? now.X + DeltaAngle(now.X, amount.X) : now.X,
                    (r.Axes & 2) != 0 ? now.Y + DeltaAngle(now.Y, amount.Y) : now.Y,
                    (r.Axes & 4) != 0 ? now.Z + DeltaAngle(now.Z, amount.Z) : now.Z, 0f);
                break;
            }
            case (TweenKind.Position, _):
            {
                // Moves are kept in the parent's space, so the object rides along if its parent moves.
                var delta = NanTo(amount, 0f);
                var world = r.Op == TweenOp.By ? t.TransformDirection(delta) : delta;
                var local = t.Parent is null ? world : t.Parent.InverseTransformVector(world);
                r.From = new Vector4(t.LocalPosition, 0f);
                r.To = new Vector4(t.LocalPosition + local, 0f);
                r.Axes = AllAxes;
                break;
            }
            case (TweenKind.Scale, _):
            {
                var now = t.LocalScale;
                r.From = new Vector4(now, 0f);
                r.To = new Vector4(r.Op == TweenOp.By ? now * NanTo(amount, 1f) : now + NanTo(amount, 0f), 0f);
                r.Axes = AllAxes;
                break;
            }
            case (TweenKind.Rotation, _):
                r.BaseRotation = t.LocalRotation;
                r.ParentRotation = t.Parent?.Rotation ?? Quaternion.Identity;
                r.From = Vector4.Zero;
                r.To = new Vector4(NanTo(amount, 0f), 0f);
                r.Axes = AllAxes;
                break;
        }
    }

    /// <summary>A from tween, when it is made: it will end where the object is now.</summary>
    void CaptureFrom(TweenRecord r)
    {
        var now = Current(r);
        var from = r.From;
        r.To = new Vector4(now, 0f);
        if (r.Kind == TweenKind.Rotation)
            r.From = new Vector4(
                (r.Axes & 1) != 0 ? now.X + DeltaAngle(now.X, from.X) : now.X,
                (r.Axes & 2) != 0 ? now.Y + DeltaAngle(now.Y, from.Y) : now.Y,
                (r.Axes & 4) != 0 ? now.Z + DeltaAngle(now.Z, from.Z) : now.Z, 0f);
        else
            r.From = Masked(from, now, r.Axes);
    }

    void Apply(TweenRecord r, float e)
    {
        var v = r.From * (1f - e) + r.To * e; // exact at both ends
        var t = r.Owner.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position when r.Op is TweenOp.By or TweenOp.Add:
                t.LocalPosition = AsVector3(v);
                break;
            case TweenKind.Position:
                if (r.IsLocal) t.LocalPosition = Blend(t.LocalPosition, v, r.Axes);
                else t.Position = Blend(t.Position, v, r.Axes);
                break;
            case TweenKind.Scale:
                t.LocalScale = Blend(t.LocalScale, v, r.Axes);
                break;
            case TweenKind.Rotation when r.Op == TweenOp.By:
                t.LocalRotation = r.BaseRotation * Mathf.Euler(AsVector3(v));
                break;
            case TweenKind.Rotation when r.Op == TweenOp.Add:
                t.LocalRotation = Quaternion.Inverse(r.ParentRotation) * Mathf.Euler(AsVector3(v)) * r.ParentRotation * r.BaseRotation;
                break;
            case TweenKind.Rotation:
                if (r.IsLocal) t.LocalEulerAngles = AsVector3(v);
                else t.EulerAngles = AsVector3(v);
                break;
            case TweenKind.Value:
                switch (r.Shape)
                {
                    case ValueShape.Float: Invoke(r, r.OnFloat, v.X); break;
                    case ValueShape.Int: Invoke(r, r.OnInt, (int)MathF.Round(v.X, MidpointRounding.AwayFromZero)); break;
                    case ValueShape.Vector2: Invoke(r, r.OnVector2, new Vector2(v.X, v.Y)); break;
                    case ValueShape.Vector3: Invoke(r, r.OnVector3, AsVector3(v)); break;
                    case ValueShape.Vector4: Invoke(r, r.OnVector4, v); break;
                }
                break;
        }
    }

    static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    static Vector3 Blend(Vector3 current, Vector4 v, byte axes) => axes == AllAxes
        ? AsVector3(v)
        : new Vector3((axes & 1) != 0 ? v.X : current.X, (axes & 2) != 0 ? v.Y : current.Y, (axes & 4) != 0 ? v.Z : current.Z);

    static Vector4 Masked(Vector4 v, Vector3 fallback, byte axes) => new(
        (axes & 1) != 0 ? v.X : fallback.X,
        (axes & 2) != 0 ? v.Y : fallback.Y,
        (axes & 4) != 0 ? v.Z : fallback.Z, 0f);

    static Vector3 NanTo(Vector4 v, float fill) => new(
        float.IsNaN(v.X) ? fill : v.X,
        float.IsNaN(v.Y) ? fill : v.Y,
        float.IsNaN(v.Z) ? fill : v.Z);

    /// <summary>The signed turn in degrees, in (-180, 180], that takes angle <paramref name="from"/> to <paramref name="to"/>.</summary>
    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    // ---- callbacks ----

    static void Invoke(TweenRecord r, Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Report(r, e); }
    }

    static void Invoke<T>(TweenRecord r, Action<T>? callback, T value)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Report(r, e); }
    }

    static void Report(TweenRecord r, Exception e)
        => Log.Error($"tween on '{r.Owner.Transform.Path}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
