using CragRescue.Engine.Prefs;
using CragRescue.Engine.Scenes;

namespace CragRescue.Engine;

/// <summary>
/// One launch of the game: its objects, clock, scenes, preferences and engine modules.
///
/// The frame, in this order (<see cref="Step"/>):
///  1. input (modules' ReadInput)
///  2. "before its first frame" for components enabled since the last frame
///  3. fixed physics steps, as many as the scaled time owes (at most MaxFixedStepsPerFrame):
///     each runs the fixed-step callbacks, then the physics modules, which simulate and deliver the
///     contact-began and trigger-entered callbacks, then routines waiting for a physics step
///     (the 3D world simulates each fixed step in 4 substeps, which joint limits need; 2D in one)
///  4. per-frame callbacks
///  5. delayed calls, then timed routines
///  6. modules' Animate (tweens, animators)
///  7. after-frame callbacks (rope drawing)
///  8. modules' Render
///  9. routines waiting for the end of the frame
/// 10. pending destruction
/// 11. a pending scene switch
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] static GameRuntime? _threadCurrent;
    static GameRuntime? _current;
    // Launches share the [PerLaunch] statics, so a launch opened beside a live one resets the first's under it.
    static GameRuntime? _lastOpened;

    /// <summary>The launch the calling code belongs to.</summary>
    public static GameRuntime Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("no game launch is running");

    public static bool HasCurrent => (_threadCurrent ?? _current) is not null;

    public RuntimeOptions Options { get; }
    public IPreferenceStore Preferences { get; }
    public SceneManager Scenes { get; }
    internal Scheduler Scheduler { get; } = new();
    internal Activation Activation { get; }

    readonly List<SceneObject> _roots = new();
    readonly CallbackList _update = new(CallbackMask.Update);
    readonly CallbackList _late = new(CallbackMask.LateUpdate);
    readonly CallbackList _fixed = new(CallbackMask.FixedUpdate);
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startScratch = new();
    readonly List<EngineObject> _pendingDestroy = new();
    readonly List<RuntimeModule> _modules = new();
    double _fixedAccumulator;
    bool _disposed;

    static readonly Action<Component> CallUpdate = static c => c.OnUpdate();
    static readonly Action<Component> CallLate = static c => c.OnLateUpdate();
    static readonly Action<Component> CallFixed = static c => c.OnFixedUpdate();

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        LaunchStatics.Reset();
        _threadCurrent = this;
        _current = this;
        Log.BeginLaunch(Options.DataDir);
        var earlier = Interlocked.Exchange(ref _lastOpened, this);
        if (earlier is { _disposed: false })
        {
            Log.Error("a game launch opened while another in this process is not disposed: dispose the first one");
        }
        if (Options.Seed is int seed) GameRandom.Seed(seed);
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Activation = new Activation(this);
        Preferences = Options.DataDir is null ? new MemoryPreferenceStore() : PreferenceStoreFactory.Open(Options.DataDir);
        Scenes = new SceneManager(this);
    }

    // ---- modules ----

    public T AddModule<T>(T module) where T : RuntimeModule
    {
        module.Runtime = this;
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : RuntimeModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    public IReadOnlyList<RuntimeModule> Modules => _modules;

    /// <summary>Something asked the launch to end (the exit page's leave button): the host stops after this
    /// frame and shuts down the way closing the window does.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
    }

    /// <summary>Raised once when the launch ends, before the preferences close: services write out what they hold.</summary>
    public event Action? Ending;

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameRuntime));
        MakeCurrent();
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, 0.25f);
        float delta = unscaledDelta * Time.TimeScale;
        Time._frameCount++;
        Time._unscaledDeltaTime = unscaledDelta;
        Time._deltaTime = delta;
        Time._unscaledTime += unscaledDelta;

        foreach (var m in _modules) Guard(m, static m => m.ReadInput());
        FlushStarts();

        // Physics advances in scaled time, so a paused game simulates nothing.
        _fixedAccumulator += delta;
        float fdt = Time.FixedDeltaTime;
        int steps = 0;
        double fixedTime = Time._time;
        while (_fixedAccumulator >= fdt - 1e-7)
        {
            _fixedAccumulator -= fdt;
            if (++steps > Options.MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            fixedTime += fdt;
            Time._inFixedStep = true;
            double frameTime = Time._time;
            Time._time = fixedTime;
            _fixed.ForEach(CallFixed);
            foreach (var m in _modules) m.PhysicsStepGuarded(fdt);
            Time._inFixedStep = false;
            Time._time = frameTime;
            Scheduler.RunAfterFixed();
            FlushStarts();
        }
        Time._time += delta;

        _update.ForEach(CallUpdate);
        Scheduler.RunDelayedCalls();
        Scheduler.RunRoutines();
        foreach (var m in _modules) Guard(m, static m => m.Animate());
        _late.ForEach(CallLate);
        foreach (var m in _modules) Guard(m, static m => m.Render());
        Scheduler.RunEndOfFrame();
        ProcessDestroys();
        foreach (var m in _modules) Guard(m, static m => m.EndFrame());
        Scenes.ApplyPendingSwitch();
        Log.Flush();
    }

    internal void MakeCurrent()
    {
        _threadCurrent = this;
        _current = this;
    }

    static void Guard(RuntimeModule m, Action<RuntimeModule> call)
    {
        try { call(m); }
        catch (Exception e) { Log.Error($"{m.GetType().Name}: {e}"); }
    }

    void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startScratch)
            {
                c._startQueued = false;
                if (c._started || c._destroyed || !c._live) continue;
                c._started = true;
                try { c.OnStart(); }
                catch (Exception e) { ReportException(c, e); }
            }
        }
        _startScratch.Clear();
    }

    internal void QueueStart(Component c)
    {
        c._startQueued = true;
        _pendingStart.Add(c);
    }

    internal void Register(Component c)
    {
        if ((c._mask & CallbackMask.Update) != 0) _update.Add(c);
        if ((c._mask & CallbackMask.LateUpdate) != 0) _late.Add(c);
        if ((c._mask & CallbackMask.FixedUpdate) != 0) _fixed.Add(c);
        foreach (var m in _modules) m.ComponentEnabled(c);
    }

    internal void Unregister(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        foreach (var m in _modules) m.ComponentDisabled(c);
    }

    internal void ComponentEnabledChanged(Component c) => Activation.EnabledChanged(c);

    internal void NotifyLayerChanged(SceneObject o)
    {
        foreach (var m in _modules) m.LayerChanged(o);
    }

    public int UpdateCallbackCount => _update.Count;

    // ---- objects ----

    internal void RegisterNew(SceneObject o)
    {
        _roots.Add(o);
        ObjectsMade++;
    }

    /// <summary>Scene objects made since the launch began (a benchmark tells frames that make things from steady ones).</summary>
    public long ObjectsMade { get; private set; }

    /// <summary>Scene objects destroyed since the launch began.</summary>
    public long ObjectsDestroyed { get; private set; }

    internal void OnParentChanged(SceneObject o, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null && newParent is not null) _roots.Remove(o);
        else if (oldParent is not null && newParent is null) _roots.Add(o);
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    /// <summary>Every live object, depth-first from the roots in order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.SceneObject;
            if (o._destroyed) continue;
            yield return o;
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    internal IEnumerable<SceneObject> FindAll(Func<SceneObject, bool> match, bool firstOnly)
    {
        foreach (var o in AllObjects())
        {
            if (!match(o)) continue;
            yield return o;
            if (firstOnly) yield break;
        }
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            bool rooted = nameOrPath.StartsWith('/');
            var parts = nameOrPath.TrimStart('/');
            int slash = parts.IndexOf('/');
            string first = slash < 0 ? parts : parts[..slash];
            string rest = slash < 0 ? "" : parts[(slash + 1)..];
            foreach (var root in _roots)
            {
                if (root._destroyed || root.Name != first) continue;
                var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                if (t is not null && t.SceneObject._activeInHierarchy) return t.SceneObject;
            }
            if (rooted) return null;
            // A relative path may start at any object.
            foreach (var o in AllObjects())
            {
                if (o.Name != first || !o._activeInHierarchy) continue;
                var t = rest.Length == 0 ? o.Transform : o.Transform.Find(rest);
                if (t is not null && t.SceneObject._activeInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in AllObjects())
            if (o._activeInHierarchy && o.Name == nameOrPath) return o;
        return null;
    }

    // ---- destruction ----

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f) { Scheduler.AddDelayedDestroy(target, delay); return; }
        if (target._destroyPending) return;
        target._destroyPending = true;
        _pendingDestroy.Add(target);
    }

    void ProcessDestroys()
    {
        // Destroying may ask for more destruction (an OnDestroy that destroys a neighbour): loop until quiet.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch)
            {
                if (t._destroyed) continue;
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys an object and its subtree immediately; used at the end of the frame and by scene switches.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        ObjectsDestroyed++;
        // Disable first (the whole subtree sees "disabled" before anyone sees "destroyed").
        if (o._activeInHierarchy)
        {
            o._destroyPending = true;
            Activation.Apply(o, false);
        }
        DestroyTree(o);
        var parent = o.Transform.Parent;
        if (parent is not null) parent._children.Remove(o.Transform);
        else _roots.Remove(o);
    }

    void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform._children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in o._components.ToArray())
        {
            if (c._destroyed) continue;
            Activation.DisableOne(c);
            c._destroyed = true;
            if (c._created && c is not Transform)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportException(c, e); }
            }
            foreach (var m in _modules) m.ComponentDisabled(c);
        }
        o._destroyed = true;
        if (o._components.Exists(static c => c is Behaviour)) Scheduler.StopAllOn(o);
        foreach (var m in _modules) m.ObjectDestroyed(o);
    }

    void DestroyComponentNow(Component c)
    {
        var o = c.OwnerOrNull;
        if (o is null) return;
        Activation.DisableOne(c);
        c._destroyed = true;
        if (c._created)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(c, e); }
        }
        if (c is Behaviour b) Scheduler.StopAll(b);
        o._components.Remove(c);
        foreach (var m in _modules) m.ComponentDisabled(c);
    }

    /// <summary>Destroys every object that does not survive scene loads; part of a scene switch.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in _roots.ToArray())
            if (!root._persistent) DestroyNow(root);
        _pendingDestroy.RemoveAll(static t => t._destroyed);
        _pendingStart.RemoveAll(static c => c._destroyed);
        Scheduler.DropDestroyed();
        foreach (var m in _modules) Guard(m, static m => m.SceneUnloaded());
    }

    internal void BeginBatch() => Activation.BeginBatch();
    internal void EndBatch() => Activation.EndBatch();

    /// <summary>Runs <paramref name="build"/> with "when created" held back until it returns.</summary>
    public void Batch(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
    }

    internal static void ReportException(Component c, Exception e)
    {
        string where = c.OwnerOrNull is null ? c.GetType().Name : $"{c.OwnerOrNull.Transform.Path} ({c.GetType().Name})";
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.CompareExchange(ref _lastOpened, null, this);
        MakeCurrent();
        if (Ending is { } ending)
            foreach (var handler in ending.GetInvocationList())
            {
                try { ((Action)handler)(); }
                catch (Exception e) { Log.Error($"launch end ({handler.Method.DeclaringType?.Name}): {e.GetType().Name}: {e.Message}"); }
            }
        foreach (var m in _modules)
        {
            try { m.Dispose(); }
            catch (Exception e) { Log.Error($"{m.GetType().Name} dispose: {e.Message}"); }
        }
        _modules.Clear();
        Scheduler.Clear();
        Preferences.Dispose();
        Log.EndLaunch();
        if (ReferenceEquals(_threadCurrent, this)) _threadCurrent = null;
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
