/*
 * Adapts the 2D library to the shared world core, which drives bodies, colliders and joints
 * through this struct's members. Most of them forward to the world's own methods or read a field
 * of the component, so the rules live there. The struct holds only a reference to its world;
 * lasting state sits in the world, the actors and the components. For a joint, CreateJoint has to
 * come before JointCreated, JointForce and DestroyJoint, which use the _joint it stores.
 */
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    /// <summary>The 2D world's half of <see cref="WorldCore{TWorld,TActor,TBody,TCollider,TJoint,TLib}"/>.</summary>
    readonly struct Library(Physics2DWorld w) : IWorldLibrary<Physics2DWorld, Body2DActor, Rigidbody2D, Collider2D, HingeJoint2D>
    {
        /// <summary>
        /// Returned by reference, so the caller can change the link inside the component instead of
        /// a copy.
        /// </summary>
        public static ref WorldLink<Physics2DWorld, Body2DActor> LinkOf(Rigidbody2D body) => ref body._link;
        public static ref WorldLink<Physics2DWorld, Body2DActor> LinkOf(Collider2D collider) => ref collider._link;
        public static ref WorldLink<Physics2DWorld, Body2DActor> LinkOf(HingeJoint2D joint) => ref joint._link;
        public static bool IsTrigger(Collider2D collider) => collider.IsTrigger;
        /// <summary>
        /// _joint doubles as the built flag: CreateJoint fills it and UnbuildJoint sets it back to
        /// null.
        /// </summary>
        public static bool IsBuilt(HingeJoint2D joint) => joint._joint is not null;
        public static Rigidbody2D? ConnectedBodyOf(HingeJoint2D joint) => joint.ConnectedBodyRaw;
        public static float BreakForceOf(HingeJoint2D joint) => joint.BreakForce;

        public Body2DActor CreateBody(Rigidbody2D body) => w.CreateBodyActor(body);
        public Body2DActor CreateStaticBody(Collider2D collider) => w.CreateStaticActor(collider);
        public void RemoveBody(Body2DActor actor) => w.RemoveBody(actor);
        public void DropShapes(Collider2D collider, Body2DActor actor, bool bodyGoes) => DropFixtures(collider, actor, bodyGoes);
        public void RebuildShapes(Body2DActor actor) => w.RebuildFixtures(actor);
        public void Wake(Body2DActor actor) => actor.Body.Awake = true;

        public float KinematicTeleportDistance => w.KinematicTeleportDistance;
        /// <summary>
        /// The 2D side has nothing to prepare before a step.
        /// </summary>
        public void BeginStep(float dt) { }
        public void Simulate(float dt) => w._world.Step(dt, ref w._iterations);
        public void ScanContacts() => w.ScanContacts();
        public void FindOverlaps(Body2DActor actor, Collider2D collider) => w.FindOverlaps(actor, collider);
        // The library pairs a dynamic body with everything it touches, asleep or not, and reports the pair every step.
        public static bool PairsItself(Body2DActor actor) => actor.IsDynamic;
        public static bool IsDynamic(Rigidbody2D body) => body.BodyType == RigidbodyType2D.Dynamic;
        public static bool IsFixed(Rigidbody2D body) => body.BodyType == RigidbodyType2D.Static;

        public void Place(Body2DActor actor) => Physics2DWorld.Place(actor);
        public void FollowTransform(Body2DActor actor) => Teleport(actor);
        public bool SweepToTransform(Body2DActor actor, float dt, float teleport) => Physics2DWorld.SweepToTransform(actor, dt, teleport);
        /// <summary>
        /// Clears only the velocity kept on the actor; EndSweep below clears the one on the
        /// library's body.
        /// </summary>
        public static void ClearKinematicVelocity(Body2DActor actor)
        {
            actor.KinematicVelocity = Vector2.Zero;
            actor.KinematicAngularVelocity = 0f;
        }
        public void TakeForces(Body2DActor actor, Rigidbody2D body, bool kinematic, float dt) => w.TakeForces(actor, body, dt);
        /// <summary>
        /// A body keeps its velocity after a step, so without this a swept body would drift on past
        /// its target in the next one.
        /// </summary>
        public static void EndSweep(Body2DActor actor)
        {
            actor.Body.LinearVelocity = nkast.Aether.Physics2D.Common.Vector2.Zero;
            actor.Body.AngularVelocity = 0f;
        }
        public static bool IsAwake(Body2DActor actor) => actor.Body.Awake;
        public static void WritePose(Body2DActor actor) => Physics2DWorld.WritePose(actor);

        public bool CreateJoint(HingeJoint2D joint, Body2DActor own, Body2DActor? other)
        {
            // Stored before JointCreated runs, because JointBuilt reads it from the component.
            joint._joint = w.BuildJoint(joint, own, other);
            return true;
        }
        public void JointCreated(HingeJoint2D joint, Body2DActor own, Body2DActor? other) => JointBuilt(joint);
        public void DestroyJoint(HingeJoint2D joint, Body2DActor own, Body2DActor? other) => w.UnbuildJoint(joint, own, other);
        /// <summary>
        /// The library keeps the joint's impulse, and the inverse time step turns it into a force:
        /// an impulse of 0.5 over 0.02 s is 25. Call it only while IsBuilt is true and with dt
        /// above zero.
        /// </summary>
        public float JointForce(HingeJoint2D joint, float dt) => joint._joint!.GetReactionForce(1f / dt).Length();

        /// <summary>
        /// Created once and reused; the static lambda captures nothing, so reporting a trigger
        /// allocates no delegate.
        /// </summary>
        public static Action<Component, Collider2D> TriggerEntered { get; } = static (c, x) => c.OnTriggerEnter2D(x);
        public void DeliverContact(Collider2D self, Collider2D other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
            => Physics2DWorld.DeliverContact(self, other, point, normal, relativeVelocity);
    }
}
