using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>What both worlds keep about one simulated body, whatever library simulates it: its place in the
/// world's list, the pose and scale it was last built from, and the marks for the next rebuild and overlap pass.</summary>
internal abstract class PhysicsActor
{
    /// <summary>Where the pose comes from: the rigid body's object, or the static collider's.</summary>
    public readonly Transform Transform;

    /// <summary>Place in the world's actor list; -1 once removed.</summary>
    public int Index = -1;
    public int SyncedPoseVersion = int.MinValue;
    public Vector3 BuiltScale;
    public bool ShapesDirty;
    /// <summary>Moved, changed or new since the last overlap pass of the bodies the library never pairs.</summary>
    public bool Moved;
    /// <summary>Depth below the scene root, worked out when the pose is written back.</summary>
    public int Depth;

    protected PhysicsActor(Transform transform) => Transform = transform;
}
