using Jitter2.Collision.Shapes;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Base of the 3D colliders. A collider belongs to the nearest rigid body on its object or above it (a body
/// may be built from colliders on child objects); without one it is static. A trigger reports entries and
/// pushes nothing. Sizes are in the object's local space; the transform's scale applies.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    // Owned by the physics world.
    internal WorldLink<PhysicsWorld, BodyActor> _link;
    internal readonly List<RigidBodyShape> _shapes = new(1);

    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _link.World?.ColliderTriggerChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _link.Actor?.Component;

    /// <summary>Called when a setting that the physics world must see has changed: the shape is rebuilt
    /// before the next physics step.</summary>
    protected virtual void OnShapeChanged() => _link.World?.ColliderShapeChanged(this);

    /// <summary>Adds this collider's shapes, described in its own local space, to the builder.</summary>
    internal abstract void AddShapes(ShapeBuilder builder);

}
