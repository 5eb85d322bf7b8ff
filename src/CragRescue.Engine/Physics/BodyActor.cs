using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

/// <summary>
/// One simulated 3D body: a rigid body component with the colliders on its object and on children that have no
/// rigid body of their own, or a single collider without any rigid body above it (a static body).
/// </summary>
internal sealed class BodyActor : PhysicsActor<Rigidbody, Collider, Joint>
{
    public readonly JRigidBody Body;
    /// <summary>Bodies joined to this one by joints that do not collide; one entry per joint.</summary>
    public readonly List<BodyActor> JointPartners = new(0);

    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation;
    public Vector3 KinematicVelocity;
    public Vector3 KinematicAngularVelocity;
    public Vector3 VelocityBeforeStep;

    public BodyActor(JRigidBody body, Rigidbody? component, Transform transform) : base(component, transform)
    {
        Body = body;
        body.Tag = this;
    }

    public bool IsKinematic => Component is not null && Component.IsKinematic;
    public bool IsDynamic => Component is not null && !Component.IsKinematic;

    public bool IsJointedTo(BodyActor other)
    {
        var list = JointPartners;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], other)) return true;
        return false;
    }
}
