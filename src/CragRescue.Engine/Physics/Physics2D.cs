using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>Scene queries and settings of the 2D physics world of the current launch.</summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;

    /// <summary>How far a ray "without limit" reaches: the scenes are far smaller.</summary>
    public const float UnlimitedDistance = 100_000f;

    public static Vector2 Gravity
    {
        get => Physics2DWorld.Current?.Gravity ?? new Vector2(0f, -9.81f);
        set { if (Physics2DWorld.Current is { } w) w.Gravity = value; }
    }

    /// <summary>
    /// The nearest 2D collider along the ray on the masked layers; triggers count unless told otherwise. A ray
    /// does not hit a collider it starts inside.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => Physics2DWorld.Current?.Raycast(origin, direction, distance, layerMask, hitTriggers) ?? default;

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = true)
    {
        var all = OverlapCircleAll(point, radius, layerMask, hitTriggers);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = true)
        => Physics2DWorld.Current?.OverlapCircle(point, radius, layerMask, hitTriggers) ?? Array.Empty<Collider2D>();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Physics2DWorld.Current?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Physics2DWorld.Current is { } w && !w.LayersCollide(layer1, layer2);
}
