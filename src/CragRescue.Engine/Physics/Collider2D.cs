using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Base of the 2D colliders (the rope kit and its cutter live in the XY plane). A collider belongs to the
/// nearest 2D rigid body on its object or above it; without one it is static. A trigger reports entries and
/// pushes nothing.
/// </summary>
public abstract class Collider2D : Component
{
    bool _isTrigger;
    Vector2 _offset;

    internal WorldLink<Physics2DWorld, Body2DActor> _link;
    internal readonly List<Fixture> _fixtures = new(1);

    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            foreach (var f in _fixtures) f.IsSensor = value;
            _link.World?.ColliderChanged(this, rebuild: false);
        }
    }

    /// <summary>Centre in the object's local XY plane.</summary>
    [SceneField]
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; OnShapeChanged(); }
    }

    public Rigidbody2D? AttachedRigidbody => _link.Actor?.Component;

    protected virtual void OnShapeChanged() => _link.World?.ColliderChanged(this, rebuild: true);

    /// <summary>Adds the collider's fixtures to the body; <paramref name="frame"/> places its local plane in the body's.</summary>
    internal abstract void AddFixtures(Body body, in Collider2DFrame frame);

}

/// <summary>Where a 2D collider sits in its body's frame.</summary>
internal readonly struct Collider2DFrame
{
    public required Vector2 Position { get; init; }
    public required float Angle { get; init; }
    public required Vector2 Scale { get; init; }

    public Vector2 ToBody(Vector2 local) => Position + AetherMath.Rotate(local * Scale, Angle);
}
