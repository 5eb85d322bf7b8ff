/*
 * Turns the size and the inherited offset into one four-cornered polygon fixture on a 2D body; a
 * changed size calls OnShapeChanged, and AddFixtures reads it when it next runs.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> in the object's local XY plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    System.Numerics.Vector2 _size = System.Numerics.Vector2.One;

    [SceneField]
    public System.Numerics.Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; OnShapeChanged(); }
    }

    internal override void AddFixtures(Body body, in Collider2DFrame frame)
    {
        // Half extents: a size of (4, -2) gives 2 and 1, and a zero edge becomes 0.001 so the
        // polygon keeps some area.
        float hx = MathF.Max(1e-3f, MathF.Abs(_size.X) / 2f), hy = MathF.Max(1e-3f, MathF.Abs(_size.Y) / 2f);
        var vertices = new Vertices(4);
        foreach (var corner in new[] { new System.Numerics.Vector2(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) })
            vertices.Add(frame.ToBody(Offset + corner).ToA());
        // One negative scale axis flips the counter-clockwise corner order; two cancel out.
        if (frame.Scale.X * frame.Scale.Y < 0) vertices.Reverse(); // a mirrored box winds the other way
        _fixtures.Add(body.CreateFixture(new PolygonShape(vertices, 1f)));
    }
}
