using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>A ray in world space; <see cref="Direction"/> is normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane at depth <paramref name="z"/> ahead of its origin; null when it runs
    /// along the plane or away from it. The levels lie in such planes, so this is where a pointer points.</summary>
    public Vector3? AtZ(float z)
    {
        if (MathF.Abs(Direction.Z) < 1e-5f) return null;
        float t = (z - Origin.Z) / Direction.Z;
        return t < 0 ? null : GetPoint(t);
    }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit point, in world space.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float Distance;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
    /// <summary>The rigid body the hit collider moves with, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
