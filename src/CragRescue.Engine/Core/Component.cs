using CragRescue.Engine.Physics;

namespace CragRescue.Engine;

/// <summary>
/// Anything attached to a scene object. The engine calls the On* methods at fixed moments of the frame
/// (see <see cref="GameRuntime"/> for the order). Only methods a subclass overrides cost anything per frame.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? _owner;
    bool _enabled = true;

    // Lifecycle bookkeeping, owned by the runtime.
    internal bool _created;
    internal bool _started;
    internal bool _live;          // OnEnable ran and OnDisable has not since
    internal bool _startQueued;
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1;
    internal CallbackMask _mask;
    internal bool _addedAsRequirement;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("component is not attached");
    internal SceneObject? OwnerOrNull => _owner;
    internal void Attach(SceneObject owner) => _owner = owner;

    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>A disabled component gets no per-frame, physics or pointer calls; turning it on calls OnEnable.</summary>
    [SceneField]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is null || _destroyed) return;
            _owner.Runtime.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>Enabled on an active object and not destroyed: what the engine's modules may still act on.</summary>
    internal bool IsLive => _live && !_destroyed;

    // ---- moments, in the order the engine calls them ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnContactBegin(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnContactBegin2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerOver() { }
    protected internal virtual void OnPointerExit() { }
    protected internal virtual void OnPointerUp() { }
    /// <summary>Released over the same collider it was pressed on (a click).</summary>
    protected internal virtual void OnPointerClick() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- lookups, as behaviours use them ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component!);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public static void Destroy(EngineObject? target, float delay = 0f) => SceneObject.Destroy(target, delay);
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => SceneObject.Clone(template, parent);
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => SceneObject.Clone(template, position, rotation, parent);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneObject.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{(_owner is null ? "?" : _owner.Name)} ({GetType().Name})";
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
