using System.Numerics;

namespace CragRescue.Engine.Physics;

public sealed class Collision2D
{
    public required SceneObject Other { get; init; }
    public required Collider2D OtherCollider { get; init; }
    public Collider2D? ThisCollider { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public Vector2 RelativeVelocity { get; init; }
    public Transform Transform => Other.Transform;
}
