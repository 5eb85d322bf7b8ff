using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>One simulated 2D body: a 2D rigid body with its colliders, or a single static 2D collider.</summary>
internal sealed class Body2DActor : PhysicsActor
{
    public readonly Body Body;
    public readonly Rigidbody2D? Component;
    public readonly List<Collider2D> Colliders = new(1);
    public readonly List<HingeJoint2D> Joints = new(0);

    public bool KinematicMoving;
    public Vector2 KinematicTargetPosition;
    public float KinematicTargetAngle;
    public Vector2 KinematicVelocity;
    public float KinematicAngularVelocity;
    public bool WasAwake;
    public Vector2 VelocityBeforeStep;

    public Body2DActor(Body body, Rigidbody2D? component, Transform transform) : base(transform)
    {
        Body = body;
        Component = component;
    }

    public bool IsDynamic => Component is not null && Component.BodyType == RigidbodyType2D.Dynamic;
}
