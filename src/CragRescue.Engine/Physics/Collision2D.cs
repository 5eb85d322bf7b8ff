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

    /// <summary>What <paramref name="self"/> learns of <paramref name="other"/>, from the pair's report in the
    /// world's 3D terms (z is always 0).</summary>
    internal static Collision2D Of(Collider2D self, Collider2D other, Vector3 point, Vector3 normal, Vector3 relativeVelocity) => new()
    {
        Other = other.SceneObject,
        OtherCollider = other,
        ThisCollider = self,
        OtherRigidbody = other.AttachedRigidbody,
        Point = new Vector2(point.X, point.Y),
        Normal = new Vector2(normal.X, normal.Y),
        RelativeVelocity = new Vector2(relativeVelocity.X, relativeVelocity.Y),
    };
}
