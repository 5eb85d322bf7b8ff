namespace CragRescue.Engine.Physics;

/// <summary>Base of the 2D colliders (the rope kit and its cutter live in the XY plane).</summary>
public abstract class Collider2D : Component
{
    bool _isTrigger;

    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; OnShapeChanged(); }
    }

    protected virtual void OnShapeChanged() { }
}
