namespace CragRescue.Engine.Physics;

/// <summary>Base of the 3D colliders. A trigger reports entries and pushes nothing.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; OnShapeChanged(); }
    }

    /// <summary>Called when a setting that the physics world must see has changed.</summary>
    protected virtual void OnShapeChanged() { }
}
