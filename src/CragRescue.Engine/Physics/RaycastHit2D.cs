using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>What a 2D ray cast hit; converts to false when it hit nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Share of the cast length at the hit (0 at the origin).</summary>
    public float Fraction;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
