/*
 * Turns a radius and an offset into one circle fixture on the body; changing the radius requests a
 * rebuild through the base class.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>A circle; the larger of the transform's X and Y scale scales its radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    [SceneField]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    internal override void AddFixtures(Body body, in Collider2DFrame frame)
    {
        // Radius 0.5 at scale (2, -3) gives 1.5; a zero radius or scale still gives 0.001.
        float r = MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y)));
        var shape = new CircleShape(r, 1f) { Position = frame.ToBody(Offset).ToA() };
        _fixtures.Add(body.CreateFixture(shape));
    }
}
