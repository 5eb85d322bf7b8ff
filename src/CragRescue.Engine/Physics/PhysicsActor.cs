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

    /// <summary>Puts a simulated world pose into the transform, in its parent's space when it has one.</summary>
    public static void WritePose(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(position, rotation);
            return;
        }
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
        t.SetLocalPositionAndRotation(Vector3.Transform(position, inv), Quaternion.Inverse(parent.Rotation) * rotation);
    }
}

/// <summary>A body with the components it was made from: a rigid body component with its colliders, or a single
/// collider without any rigid body above it (a static body); and the joints that end on it.</summary>
internal abstract class PhysicsActor<TBody, TCollider, TJoint> : PhysicsActor
    where TBody : Component where TCollider : Component where TJoint : Component
{
    /// <summary>Null for a static collider's body.</summary>
    public readonly TBody? Component;
    public readonly List<TCollider> Colliders = new(1);
    /// <summary>Joints that end on this body (either side).</summary>
    public readonly List<TJoint> Joints = new(0);

    /// <summary>Swept by a velocity toward its transform during the current step.</summary>
    public bool KinematicMoving;
    /// <summary>Awake after the last step: a body that just fell asleep still has its last pose written.</summary>
    public bool WasAwake;

    protected PhysicsActor(TBody? component, Transform transform) : base(transform) => Component = component;

    public bool IsStatic => Component is null;
}
