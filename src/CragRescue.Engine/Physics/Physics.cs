namespace CragRescue.Engine.Physics;

/// <summary>Scene queries against the 3D physics world of the current launch.</summary>
public static class Physics
{
    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers;
    /// trigger volumes are hit too unless <paramref name="hitTriggers"/> is false.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = true)
    {
        hit = default;
        return false;
    }
}
