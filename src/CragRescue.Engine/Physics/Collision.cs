using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>What a behaviour learns when a contact begins.</summary>
public sealed class Collision
{
    /// <summary>The object of the collider that was hit.</summary>
    public required SceneObject Other { get; init; }
    public required Collider OtherCollider { get; init; }
    public Collider? ThisCollider { get; init; }
    /// <summary>The rigid body of the other collider, if it has one.</summary>
    public Rigidbody? OtherRigidbody { get; init; }
    /// <summary>A point where the two touch, in world space.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Contact normal, pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>The other body's velocity minus this one's, just before they met.</summary>
    public Vector3 RelativeVelocity { get; init; }
    public Transform Transform => Other.Transform;

    /// <summary>What <paramref name="self"/> learns of <paramref name="other"/>; the normal points toward self.</summary>
    internal static Collision Of(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity) => new()
    {
        Other = other.SceneObject,
        OtherCollider = other,
        ThisCollider = self,
        OtherRigidbody = other.AttachedRigidbody,
        Point = point,
        Normal = normal,
        RelativeVelocity = relativeVelocity,
    };
}
