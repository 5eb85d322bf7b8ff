using System.Numerics;

namespace CragRescue.Engine.Tweening;

/// <summary>
/// Starts and stops tweens, with named arguments for everything but the target and the value:
/// <code>
/// Tween.MoveFrom(button, new Vector3(-1500, Tween.Keep, Tween.Keep), time: 0.5f, delay: 0.2f, ease: Ease.OutQuart, isLocal: true);
/// Tween.ValueTo(this.SceneObject, balance - 120, balance, tweenOnUpdateCallBack, ease: Ease.OutQuad);
/// </code>
/// Shared arguments: <c>time</c> in seconds (1), <c>delay</c> before it starts (0), <c>ease</c>
/// (ease-out-expo), <c>loop</c> (none), <c>isLocal</c> for positions and rotations in the parent's space
/// instead of the world's (world), <c>ignoreTimeScale</c> to keep moving while the game is paused
/// (false), and the <c>onStart</c>, <c>onUpdate</c> (after each step) and <c>onComplete</c> callbacks;
/// a looping tween never completes. A <see cref="Keep"/> component leaves that axis as it is.
/// See <see cref="TweenModule"/> for what happens to tweens of the same kind on one object.
/// </summary>
public static class Tween
{
    /// <summary>Put in a vector component to leave that axis alone: <c>new Vector3(2.82f, Tween.Keep, 7.49f)</c>.</summary>
    public const float Keep = float.NaN;

    [PerLaunch] static TweenModule? _module;

    static TweenModule ModuleOf(SceneObject? target)
    {
        var rt = target is null ? GameRuntime.Current : target.Runtime;
        var m = _module;
        if (m is not null && ReferenceEquals(m.Runtime, rt)) return m;
        m = rt.GetModule<TweenModule>() ?? throw new InvalidOperationException("this launch has no tween module; hosts add it through EngineModules");
        _module = m;
        return m;
    }

    static TweenHandle Start(SceneObject? target, TweenKind kind, TweenOp op, Vector3 value, in TweenSettings s)
        => target is null || target.IsDestroyed ? default : ModuleOf(target).Start(target, kind, op, new Vector4(value, 0f), s);

    // ---- position ----

    /// <summary>Moves to <paramref name="position"/> (world, or the parent's space with <paramref name="isLocal"/>).</summary>
    public static TweenHandle MoveTo(SceneObject target, Vector3 position, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Position, TweenOp.To, position, new(time, delay, ease, loop, isLocal, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Puts the object at <paramref name="position"/> at once and moves it back to where it is now.</summary>
    public static TweenHandle MoveFrom(SceneObject target, Vector3 position, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Position, TweenOp.From, position, new(time, delay, ease, loop, isLocal, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Moves by <paramref name="amount"/> along the object's own axes, as they point when it starts.</summary>
    public static TweenHandle MoveBy(SceneObject target, Vector3 amount, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Position, TweenOp.By, amount, new(time, delay, ease, loop, false, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Moves by <paramref name="amount"/> along the world's axes.</summary>
    public static TweenHandle MoveAdd(SceneObject target, Vector3 amount, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Position, TweenOp.Add, amount, new(time, delay, ease, loop, false, ignoreTimeScale, onStart, onUpdate, onComplete));

    // ---- scale (always the local scale) ----

    public static TweenHandle ScaleTo(SceneObject target, Vector3 scale, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Scale, TweenOp.To, scale, new(time, delay, ease, loop, true, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Sets the scale to <paramref name="scale"/> at once and grows or shrinks it back to its present scale.</summary>
    public static TweenHandle ScaleFrom(SceneObject target, Vector3 scale, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Scale, TweenOp.From, scale, new(time, delay, ease, loop, true, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Multiplies the scale by <paramref name="factor"/>, axis by axis.</summary>
    public static TweenHandle ScaleBy(SceneObject target, Vector3 factor, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Scale, TweenOp.By, factor, new(time, delay, ease, loop, true, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Adds <paramref name="amount"/> to the scale.</summary>
    public static TweenHandle ScaleAdd(SceneObject target, Vector3 amount, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Scale, TweenOp.Add, amount, new(time, delay, ease, loop, true, ignoreTimeScale, onStart, onUpdate, onComplete));

    // ---- rotation (Euler degrees) ----

    /// <summary>Turns to the Euler angles <paramref name="eulerDegrees"/>, each angle the short way round.</summary>
    public static TweenHandle RotateTo(SceneObject target, Vector3 eulerDegrees, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Rotation, TweenOp.To, eulerDegrees, new(time, delay, ease, loop, isLocal, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Turns to <paramref name="eulerDegrees"/> at once and back to the present rotation.</summary>
    public static TweenHandle RotateFrom(SceneObject target, Vector3 eulerDegrees, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Rotation, TweenOp.From, eulerDegrees, new(time, delay, ease, loop, isLocal, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Turns by <paramref name="degrees"/> about the object's own axes; 720 on one axis is two full turns.</summary>
    public static TweenHandle RotateBy(SceneObject target, Vector3 degrees, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Rotation, TweenOp.By, degrees, new(time, delay, ease, loop, false, ignoreTimeScale, onStart, onUpdate, onComplete));

    /// <summary>Turns by <paramref name="degrees"/> about the world's axes.</summary>
    public static TweenHandle RotateAdd(SceneObject target, Vector3 degrees, float time = 1f, float delay = 0f, Ease ease = Ease.OutExpo,
        LoopType loop = LoopType.None, bool ignoreTimeScale = false,
        Action? onStart = null, Action? onUpdate = null, Action? onComplete = null)
        => Start(target, TweenKind.Rotation, TweenOp.Add, degrees, new(time, delay, ease, loop, false, ignoreTimeScale, onStart, onUpdate, onComplete));

    // ---- plain values: the object only owns the tween (stopping, destruction) ----

    public static TweenHandle ValueTo(SceneObject owner, float from, float to, Action<float> onUpdate, float time = 1f, float delay = 0f,
        Ease ease = Ease.OutExpo, LoopType loop = LoopType.None, bool ignoreTimeScale = false, Action? onStart = null, Action? onComplete = null)
        => StartValue(owner, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), ValueShape.Float, onUpdate,
            new(time, delay, ease, loop, false, ignoreTimeScale, onStart, null, onComplete));

    /// <summary>Counts in whole numbers: each step hands the value rounded to the nearest integer, the last step exactly <paramref name="to"/>.</summary>
    public static TweenHandle ValueTo(SceneObject owner, int from, int to, Action<int> onUpdate, float time = 1f, float delay = 0f,
        Ease ease = Ease.OutExpo, LoopType loop = LoopType.None, bool ignoreTimeScale = false, Action? onStart = null, Action? onComplete = null)
        => StartValue(owner, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), ValueShape.Int, onUpdate,
            new(time, delay, ease, loop, false, ignoreTimeScale, onStart, null, onComplete));

    public static TweenHandle ValueTo(SceneObject owner, Vector2 from, Vector2 to, Action<Vector2> onUpdate, float time = 1f, float delay = 0f,
        Ease ease = Ease.OutExpo, LoopType loop = LoopType.None, bool ignoreTimeScale = false, Action? onStart = null, Action? onComplete = null)
        => StartValue(owner, new Vector4(from, 0, 0), new Vector4(to, 0, 0), ValueShape.Vector2, onUpdate,
            new(time, delay, ease, loop, false, ignoreTimeScale, onStart, null, onComplete));

    public static TweenHandle ValueTo(SceneObject owner, Vector3 from, Vector3 to, Action<Vector3> onUpdate, float time = 1f, float delay = 0f,
        Ease ease = Ease.OutExpo, LoopType loop = LoopType.None, bool ignoreTimeScale = false, Action? onStart = null, Action? onComplete = null)
        => StartValue(owner, new Vector4(from, 0), new Vector4(to, 0), ValueShape.Vector3, onUpdate,
            new(time, delay, ease, loop, false, ignoreTimeScale, onStart, null, onComplete));

    /// <summary>Four components at once, such as a colour as (r, g, b, a).</summary>
    public static TweenHandle ValueTo(SceneObject owner, Vector4 from, Vector4 to, Action<Vector4> onUpdate, float time = 1f, float delay = 0f,
        Ease ease = Ease.OutExpo, LoopType loop = LoopType.None, bool ignoreTimeScale = false, Action? onStart = null, Action? onComplete = null)
        => StartValue(owner, from, to, ValueShape.Vector4, onUpdate,
            new(time, delay, ease, loop, false, ignoreTimeScale, onStart, null, onComplete));

    static TweenHandle StartValue(SceneObject? owner, Vector4 from, Vector4 to, ValueShape shape, Delegate onUpdate, in TweenSettings s)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return owner is null || owner.IsDestroyed ? default : ModuleOf(owner).StartValue(owner, from, to, shape, onUpdate, s);
    }

    // ---- stopping and counting ----

    /// <summary>Stops every tween of the object (running or waiting out its delay), without on-complete callbacks.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target is not null && !target.IsDestroyed) ModuleOf(target).Stop(target, null);
    }

    /// <summary>Stops the object's tweens of one kind.</summary>
    public static void Stop(SceneObject? target, TweenKind kind)
    {
        if (target is not null && !target.IsDestroyed) ModuleOf(target).Stop(target, kind);
    }

    /// <summary>How many tweens of the object are running or waiting out their delay.</summary>
    public static int Count(SceneObject? target)
        => target is null || target.IsDestroyed ? 0 : ModuleOf(target).Count(target, null);

    public static int Count(SceneObject? target, TweenKind kind)
        => target is null || target.IsDestroyed ? 0 : ModuleOf(target).Count(target, kind);
}
