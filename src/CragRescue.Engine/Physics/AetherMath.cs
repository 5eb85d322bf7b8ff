using System.Numerics;
using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CragRescue.Engine.Physics;

/// <summary>Conversions between our numerics and the 2D library's own vector type.</summary>
internal static class AetherMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The angle about Z (radians) of a rotation, read off where it turns the X axis.</summary>
    public static float ZAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    public static float WrapAngle(float radians)
    {
        radians %= 2f * MathF.PI;
        if (radians > MathF.PI) radians -= 2f * MathF.PI;
        else if (radians < -MathF.PI) radians += 2f * MathF.PI;
        return radians;
    }
}
