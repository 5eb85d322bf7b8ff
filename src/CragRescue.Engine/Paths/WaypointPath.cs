using System.Numerics;

namespace CragRescue.Engine.Paths;

/// <summary>
/// A route of waypoints for <see cref="PathFollower"/>s. The waypoints are <see cref="Points"/> in this object's
/// local space when the list is set (so the route moves with its level), otherwise the child objects in order.
/// A <see cref="Closed"/> path runs on from the last waypoint back to the first.
/// </summary>
public sealed class WaypointPath : Component
{
    /// <summary>Waypoints in this object's local space; empty means "use the children".</summary>
    [SceneField]
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();

    [SceneField]
    public bool Closed { get; set; }

    /// <summary>How many waypoints the path has now.</summary>
    public int Count => Points.Length > 0 ? Points.Length : Transform.ChildCount;

    /// <summary>A waypoint in world space.</summary>
    public Vector3 GetWaypoint(int index)
    {
        if (Points.Length > 0) return Transform.TransformPoint(Points[Math.Clamp(index, 0, Points.Length - 1)]);
        if (Transform.ChildCount == 0) return Transform.Position;
        return Transform.GetChild(Math.Clamp(index, 0, Transform.ChildCount - 1)).Position;
    }

    /// <summary>Copies the waypoints in world space into <paramref name="into"/>.</summary>
    public void CopyWaypoints(List<Vector3> into)
    {
        into.Clear();
        int n = Count;
        for (int i = 0; i < n; i++) into.Add(GetWaypoint(i));
    }

    /// <summary>Length of the route through every waypoint (and back to the first when closed).</summary>
    public float Length
    {
        get
        {
            int n = Count;
            float length = 0;
            for (int i = 1; i < n; i++) length += Vector3.Distance(GetWaypoint(i - 1), GetWaypoint(i));
            if (Closed && n > 1) length += Vector3.Distance(GetWaypoint(n - 1), GetWaypoint(0));
            return length;
        }
    }
}
