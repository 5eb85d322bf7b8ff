using System.Numerics;

namespace CragRescue.Engine;

/// <summary>
/// A named, tagged entity on a physics layer, with an active flag, a transform and components.
/// New objects belong to the current launch's active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly GameRuntime Runtime;
    string _name;
    string _tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _persistent;
    internal readonly List<Component> _components = new(2);
    static int _nextId;

    public Transform Transform { get; }
    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    public SceneObject(string name = "New Object", Transform? parent = null) : this(GameRuntime.Current, name, parent) { }

    internal SceneObject(GameRuntime runtime, string name, Transform? parent)
    {
        Runtime = runtime;
        _name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform._created = true;
        runtime.RegisterNew(this);
        if (parent is not null) Transform.SetParent(parent, false);
        else ActivityChanged(false);
    }

    public string Name { get => _name; set => _name = value ?? ""; }

    public string Tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Physics layer, 0 to 31. A change reaches the physics world at once.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            Runtime.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The object's parent scene object, if any.</summary>
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Why the content file of this object was refused (file, line and reason), leaving an empty stand-in in
    /// its place; null for an object that loaded. A lazy object's file is checked when it is first switched on, or
    /// here when it is asked about first.</summary>
    public string? LoadProblem
    {
        get
        {
            var check = _pendingCheck;
            if (check is not null)
            {
                _pendingCheck = null;
                _loadProblem = check();
            }
            return _loadProblem;
        }
        internal set => _loadProblem = value;
    }

    string? _loadProblem;

    /// <summary>The check of a lazy object's content, still to come; gives its load problem.</summary>
    internal Func<string?>? _pendingCheck;

    /// <summary>The build of a lazy object's components and subtree, still to come (content files' "lazy").</summary>
    internal Action? _pendingBuild;

    /// <summary>Builds a lazy object's contents now if they are still to come.</summary>
    internal void EnsureBuilt()
    {
        var build = _pendingBuild;
        if (build is null) return;
        _pendingBuild = null;
        build();
    }

    public void SetActive(bool active)
    {
        if (active) EnsureBuilt();
        if (_activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        ActivityChanged(was);
    }

    /// <summary>Re-evaluates active-in-hierarchy for this subtree after a change and fires the moments.</summary>
    internal void ActivityChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy;
        bool now = parentActive && _activeSelf;
        if (now == wasActive && now == _activeInHierarchy) return;
        // The whole subtree is marked active before any of it wakes, so a page's "when enabled" can
        // already move and fade the buttons under it.
        var activation = Runtime.Activation;
        activation.BeginBatch();
        try { activation.Apply(this, parentActive); }
        finally { activation.EndBatch(); }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    // Attribute lookups cost more than the rest of adding a component; a scene adds thousands.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type[]> Required = new();

    static Type[] RequiredTypes(Type type) => Required.GetOrAdd(type, static t =>
        Attribute.GetCustomAttributes(t, typeof(RequiresAttribute), true).SelectMany(a => ((RequiresAttribute)a).Types).ToArray());

    internal Component AddComponentInstance(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"'{_name}' was destroyed");
        foreach (var t in RequiredTypes(c.GetType()))
                if (GetComponent(t) is null)
                {
                    var needed = (Component)Activator.CreateInstance(t)!;
                    needed._addedAsRequirement = true;
                    AddComponentInstance(needed);
                }
        c.Attach(this);
        c._mask = CallbackTable.For(c.GetType());
        _components.Add(c);
        Runtime.Activation.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) result.Add(t);
        return result.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in Transform._children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls one moment on every live component of this object, in order; stops if the object goes
    /// inactive or is destroyed on the way, and logs what a handler throws. Physics and pointer events use it.</summary>
    /// <summary>A contact or trigger moment: to this collider's object, then to the object of the body the
    /// collider belongs to when that is another one.</summary>
    internal void DeliverWithBody<T>(SceneObject? bodyObject, T argument, Action<Component, T> moment)
    {
        Deliver(argument, moment);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, this)) bodyObject.Deliver(argument, moment);
    }

    internal void Deliver<T>(T argument, Action<Component, T> moment)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!_activeInHierarchy || _destroyed) return;
            var c = list[i];
            if (!c._live || c._destroyed) continue;
            try { moment(c, argument); }
            catch (Exception e) { GameRuntime.ReportException(c, e); }
        }
    }

    // ---- finding ----

    /// <summary>An active object by name, or by a path "Root/Child" from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => GameRuntime.Current.Find(nameOrPath);

    /// <summary>The first active object with the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => GameRuntime.Current.FindAll(o => o._activeInHierarchy && o._tag == tag, true).FirstOrDefault();

    public static SceneObject[] FindObjectsWithTag(string tag) => GameRuntime.Current.FindAll(o => o._activeInHierarchy && o._tag == tag, false).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in GameRuntime.Current.AllObjects())
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in GameRuntime.Current.AllObjects())
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed && (includeInactive || c.Enabled)) result.Add(t);
        }
        return result.ToArray();
    }

    // ---- cloning and destruction ----

    /// <summary>A copy of the template and its subtree; references inside the template point into the copy.</summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null) => Cloner.Clone(template, parent, null, null);

    public static SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(template, parent, position, rotation);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target._destroyed) return;
        var rt = target switch
        {
            SceneObject o => o.Runtime,
            Component c => c.OwnerOrNull?.Runtime,
            _ => null,
        };
        if (rt is null) return;
        if (target is Transform) throw new InvalidOperationException("destroy the scene object, not its transform");
        rt.RequestDestroy(target, delay);
    }

    /// <summary>Keeps the object's root alive through scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root._persistent = true;
    }

    public bool IsPersistent => Transform.Root.SceneObject._persistent;

    public override string ToString() => _name;
}
