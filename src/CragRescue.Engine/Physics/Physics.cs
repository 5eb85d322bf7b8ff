using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>Scene queries and settings of the 3D physics world of the current launch.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": what a ray tests unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (PhysicsWorld.Current is { } w) w.Gravity = value; }
    }

    /// <summary>
    /// Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers; trigger volumes are
    /// hit too unless <paramref name="hitTriggers"/> is false. A ray that starts inside a collider passes out of
    /// it without a hit and reports the next collider it meets.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        return PhysicsWorld.Current is { } w && w.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        return PhysicsWorld.Current is { } w && w.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first, one hit per collider.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers) ?? Array.Empty<RaycastHit>();

    /// <summary>Colliders that overlap the sphere (all layers unless masked; triggers included unless told otherwise).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = true)
        => PhysicsWorld.Current?.OverlapSphere(center, radius, layerMask, hitTriggers) ?? Array.Empty<Collider>();

    /// <summary>Stops (or restarts) collisions and trigger reports between two layers; acts from the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Current?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Current is { } w && !w.LayersCollide(layer1, layer2);
}
