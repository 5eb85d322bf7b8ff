using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace CragRescue.Engine.Physics;

/// <summary>One simulated 2D body: a 2D rigid body with its colliders, or a single static 2D collider.</summary>
internal sealed class Body2DActor
{
    public readonly Body Body;
    public readonly Rigidbody2D? Component;
    public readonly Transform Transform;
    public readonly List<Collider2D> Colliders = new(1);
    public readonly List<HingeJoint2D> Joints = new(0);

    public int Index;
    public int SyncedPoseVersion = int.MinValue;
    public Vector3 BuiltScale;
    public bool ShapesDirty;
    public bool Moved;
    public bool KinematicMoving;
    public Vector2 KinematicTargetPosition;
    public float KinematicTargetAngle;
    public Vector2 KinematicVelocity;
    public float KinematicAngularVelocity;
    public bool WasAwake;
    public Vector2 VelocityBeforeStep;
    public int Depth;

    public Body2DActor(Body body, Rigidbody2D? component, Transform transform)
    {
        Body = body;
        Component = component;
        Transform = transform;
    }

    public bool IsDynamic => Component is not null && Component.BodyType == RigidbodyType2D.Dynamic;
}
