using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

/// <summary>A shape in the 3D world that knows which of our colliders it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

// The library's shapes carry no user data, so each kind we use gets a thin subclass that does.

internal sealed class SphereProxy(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class BoxProxy(JVector size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class PointCloudProxy(ReadOnlySpan<JVector> points, Collider owner) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(TriangleMesh mesh, int index, Collider owner) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TransformedProxy(RigidBodyShape inner, JVector translation, JMatrix transform, Collider owner)
    : TransformedShape(inner, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}
