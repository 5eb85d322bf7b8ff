using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>What a behaviour learns when a contact begins.</summary>
public sealed class Collision
{
    public required SceneObject Other { get; init; }
    public required Collider OtherCollider { get; init; }
    public Collider? ThisCollider { get; init; }
    public Vector3 Point { get; init; }
    /// <summary>Contact normal, pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public Transform Transform => Other.Transform;
}
