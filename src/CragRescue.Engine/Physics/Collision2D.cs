using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>What a behaviour learns when a 2D contact begins.</summary>
public sealed class Collision2D
{
    public required SceneObject Other { get; init; }
    public required Collider2D OtherCollider { get; init; }
    public Collider2D? ThisCollider { get; init; }
    public Rigidbody2D? OtherRigidbody { get; init; }
    public Vector2 Point { get; init; }
    /// <summary>Pointing from the other object toward this one.</summary>
    public Vector2 Normal { get; init; }
    /// <summary>The other body's velocity minus this one's, just before they met.</summary>
    public Vector2 RelativeVelocity { get; init; }
    public Transform Transform => Other.Transform;
}
