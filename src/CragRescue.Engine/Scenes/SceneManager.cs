namespace CragRescue.Engine.Scenes;

/// <summary>A scene the game can open, by name or by its build index.</summary>
public sealed record SceneInfo(string Name, int BuildIndex, SceneSource Source);

/// <summary>
/// The launch's scenes. A load asked for during a frame happens at the end of that frame: the old
/// scene's objects are destroyed (those kept through loads stay), the new ones are built, then
/// <see cref="SceneLoaded"/> fires with the build index.
/// </summary>
public sealed class SceneManager
{
    readonly GameRuntime _rt;
    readonly List<SceneInfo> _scenes = new();
    SceneLoadOperation? _pending;
    readonly List<SceneLoadOperation> _background = new();

    internal SceneManager(GameRuntime rt) => _rt = rt;

    /// <summary>The scene that was loaded last; null before the first load.</summary>
    public SceneInfo? Active { get; private set; }

    /// <summary>(build index, name) after a scene has been built and its objects woken.</summary>
    public event Action<int, string>? SceneLoaded;

    /// <summary>(scene name, why) when a load asked for during play does not happen: the scene's file is broken.
    /// The old scene goes on; the reason is in the log too.</summary>
    public event Action<string, string>? LoadFailed;

    public void Register(SceneInfo info)
    {
        _scenes.RemoveAll(s => s.Name == info.Name || s.BuildIndex == info.BuildIndex);
        _scenes.Add(info);
    }

    public IReadOnlyList<SceneInfo> All => _scenes;

    public SceneInfo? Get(string name) => _scenes.Find(s => s.Name == name);
    public SceneInfo? Get(int buildIndex) => _scenes.Find(s => s.BuildIndex == buildIndex);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void Load(string name) => Queue(Require(Get(name), name), background: false);
    public void Load(int buildIndex) => Queue(Require(Get(buildIndex), "#" + buildIndex), background: false);

    /// <summary>Reads the scene in the background; the switch happens at the end of the first frame after
    /// it is ready and <see cref="SceneLoadOperation.AllowSceneActivation"/> holds.</summary>
    public SceneLoadOperation LoadAsync(string name) => Queue(Require(Get(name), name), background: true);
    public SceneLoadOperation LoadAsync(int buildIndex) => Queue(Require(Get(buildIndex), "#" + buildIndex), background: true);

    /// <summary>Builds a scene at once, outside the frame (the host's first scene, tests).</summary>
    public void LoadNow(string name)
    {
        var info = Require(Get(name), name);
        var op = new SceneLoadOperation(info);
        op.Prepared = TakeRead(info, out var read) ? read : info.Source.Prepare();
        op.Ready = true;
        Switch(op);
    }

    readonly Dictionary<SceneInfo, object?> _read = new();

    /// <summary>Reads a registered scene ahead of its <see cref="LoadNow(string)"/>, on any thread (a host reads
    /// its first scene while the window opens); the load then only builds it. A read that fails is let go:
    /// the load reads again and reports it where it always does.</summary>
    public void ReadAhead(string name)
    {
        if (Get(name) is not { } info) return;
        object? prepared;
        try { prepared = info.Source.Prepare(); }
        catch (SceneLoadException) { return; }
        lock (_read) _read[info] = prepared;
    }

    bool TakeRead(SceneInfo info, out object? prepared)
    {
        lock (_read) return _read.Remove(info, out prepared);
    }

    public void LoadNow(int buildIndex) => LoadNow(Require(Get(buildIndex), "#" + buildIndex).Name);

    static SceneInfo Require(SceneInfo? info, string what)
        => info ?? throw new ArgumentException($"Scene '{what}' couldn't be loaded because it is not in the build list");

    SceneLoadOperation Queue(SceneInfo info, bool background)
    {
        var op = new SceneLoadOperation(info) { Failing = (o, why) => LoadFailed?.Invoke(o.Info.Name, why) };
        if (background)
        {
            op.Task = Task.Run(() => info.Source.Prepare());
            _background.Add(op);
        }
        else
        {
            _pending = op;
        }
        return op;
    }

    /// <summary>Called by the runtime at the very end of a frame.</summary>
    internal void ApplyPendingSwitch()
    {
        // Headless launches wait for the reading, so a test sees a load take the same frames on any machine.
        foreach (var op in _background) op.Poll(_rt.Options.WaitForBackgroundLoads ?? _rt.Options.Headless);
        SceneLoadOperation? next = _pending;
        _pending = null;
        if (next is not null)
        {
            try
            {
                next.Prepared = next.Info.Source.Prepare();
                next.Ready = true;
            }
            catch (SceneLoadException e)
            {
                next.Fail(e.Message);
                return;
            }
        }
        else
        {
            next = _background.Find(o => o.Ready && o.AllowSceneActivation);
            if (next is null)
            {
                _background.RemoveAll(o => o.Failed);
                return;
            }
            _background.Remove(next);
        }
        Switch(next);
    }

    void Switch(SceneLoadOperation op)
    {
        _rt.MakeCurrent();
        _rt.DestroySceneObjects();
        Active = op.Info;
        _rt.BeginBatch();
        try
        {
            op.Info.Source.Build(_rt, op.Prepared);
        }
        catch (SceneLoadException e)
        {
            op.Fail(e.Message);
        }
        finally
        {
            _rt.EndBatch();
        }
        op.Complete();
        Log.Info($"scene loaded: {op.Info.Name} ({op.Info.BuildIndex})");
        SceneLoaded?.Invoke(op.Info.BuildIndex, op.Info.Name);
    }
}

/// <summary>A scene load under way.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneInfo info) => Info = info;

    public SceneInfo Info { get; }
    internal Task<object?>? Task;
    internal object? Prepared;
    internal bool Ready;

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while reading; 0.9 when read; 1 once the scene is built.</summary>
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public string? Error { get; private set; }

    internal void Poll(bool wait = false)
    {
        if (Ready || Failed || Task is null) return;
        if (wait && !Task.IsCompleted)
        {
            try { Task.Wait(TimeSpan.FromSeconds(30)); }
            catch (AggregateException) { } // reported below
        }
        if (!Task.IsCompleted) { Progress = Math.Min(0.85f, Progress + 0.1f); return; }
        if (Task.IsFaulted)
        {
            var e = Task.Exception!.GetBaseException();
            Fail(e is SceneLoadException ? e.Message : e.ToString());
            return;
        }
        Prepared = Task.Result;
        Ready = true;
        Progress = 0.9f;
    }

    internal Action<SceneLoadOperation, string>? Failing;

    internal void Fail(string message)
    {
        Failed = true;
        IsDone = true;
        Error = message;
        Log.Error(message);
        Failing?.Invoke(this, message);
    }

    internal void Complete()
    {
        if (Failed) return;
        Progress = 1f;
        IsDone = true;
    }
}
