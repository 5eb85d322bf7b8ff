using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>One simulated 2D body: a 2D rigid body with its colliders, or a single static 2D collider.</summary>
internal sealed class Body2DActor : PhysicsActor<Rigidbody2D, Collider2D, HingeJoint2D>
{
    public readonly Body Body;

    public Vector2 KinematicVelocity;
    public float KinematicAngularVelocity;
    public Vector2 VelocityBeforeStep;

    public Body2DActor(Body body, Rigidbody2D? component, Transform transform) : base(component, transform)
    {
        Body = body;
        body.Tag = this;
    }

    public bool IsDynamic => Component is not null && Component.BodyType == RigidbodyType2D.Dynamic;
}
