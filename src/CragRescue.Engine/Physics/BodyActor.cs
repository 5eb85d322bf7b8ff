using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

/// <summary>
/// One simulated body: a rigid body component with the colliders on its object and on children that have no
/// rigid body of their own, or a single collider without any rigid body above it (a static body).
/// </summary>
internal sealed class BodyActor : PhysicsActor
{
    public readonly JRigidBody Body;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? Component;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>Bodies joined to this one by joints that do not collide; one entry per joint.</summary>
    public readonly List<BodyActor> JointPartners = new(0);
    /// <summary>Joints that end on this body (either side).</summary>
    public readonly List<Joint> Joints = new(0);

    /// <summary>Swept by a velocity toward its transform during the current step.</summary>
    public bool KinematicMoving;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation;
    public Vector3 KinematicVelocity;
    public Vector3 KinematicAngularVelocity;
    public bool WasActive;
    public Vector3 VelocityBeforeStep;

    public BodyActor(JRigidBody body, Rigidbody? component, Transform transform) : base(transform)
    {
        Body = body;
        Component = component;
    }

    public bool IsStatic => Component is null;
    public bool IsKinematic => Component is not null && Component.IsKinematic;
    public bool IsDynamic => Component is not null && !Component.IsKinematic;

    public bool IsJointedTo(BodyActor other)
    {
        var list = JointPartners;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], other)) return true;
        return false;
    }
}
