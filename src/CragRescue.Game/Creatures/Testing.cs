using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>A turret-style turner: swings its nose toward the target at a capped angular speed.</summary>
public class Testing : Behaviour
{
    public Transform? target;
    public float speed = 1f;

    protected override void OnUpdate()
    {
        if (target is null) return;
        var to = target.Position - Transform.Position;
        if (to.LengthSquared() < 1e-12f) return;
        var fwd = RotateTowards(Transform.Forward, Vector3.Normalize(to), speed * Time.DeltaTime);
        Transform.LookAt(Transform.Position + fwd);
    }

    // Turns a unit vector toward another by at most maxRadians, keeping it unit length.
    static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        from = Vector3.Normalize(from);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float between = MathF.Acos(dot);
        if (between <= maxRadians || between < 1e-6f) return to;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Exactly opposite: any perpendicular will do.
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Normalize(Vector3.Transform(from, q));
    }
}
