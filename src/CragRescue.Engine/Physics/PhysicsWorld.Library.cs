/*
 * Connects the 3D world to the generic core that runs flushes, steps, joints and callbacks for
 * both worlds. The core decides when each operation happens; the members here forward to the world
 * given to the constructor, or work on the component or actor alone where they are static. Being a
 * struct used as a type argument, it lets the runtime bind these calls directly instead of through
 * interface dispatch.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The 3D world's half of <see cref="WorldCore{TWorld,TActor,TBody,TCollider,TJoint,TLib}"/>.</summary>
    readonly struct Library(PhysicsWorld w) : IWorldLibrary<PhysicsWorld, BodyActor, Rigidbody, Collider, Joint>
    {
        /// <summary>
        /// Returned by reference, so what the core writes lands in the component's own field and
        /// not in a copy.
        /// </summary>
        public static ref WorldLink<PhysicsWorld, BodyActor> LinkOf(Rigidbody body) => ref body._link;
        public static ref WorldLink<PhysicsWorld, BodyActor> LinkOf(Collider collider) => ref collider._link;
        public static ref WorldLink<PhysicsWorld, BodyActor> LinkOf(Joint joint) => ref joint._link;
        public static bool IsTrigger(Collider collider) => collider.IsTrigger;
        public static bool IsBuilt(Joint joint) => joint._built;
        public static Rigidbody? ConnectedBodyOf(Joint joint) => joint.ConnectedBodyRaw;
        public static float BreakForceOf(Joint joint) => joint.BreakForce;

        public BodyActor CreateBody(Rigidbody body) => w.CreateBodyActor(body);
        public BodyActor CreateStaticBody(Collider collider) => w.CreateStaticActor(collider);
        public void RemoveBody(BodyActor actor) => w.RemoveBody(actor);
        public void DropShapes(Collider collider, BodyActor actor, bool bodyGoes) => w.DropShapes(collider, actor);
        public void RebuildShapes(BodyActor actor) => w.RebuildShapes(actor);
        public void Wake(BodyActor actor) => w.WakeBody(actor.Body);

        public float KinematicTeleportDistance => w.KinematicTeleportDistance;
        /// <summary>
        /// Damping depends on the step length, so it is brought up to date before the step is
        /// simulated.
        /// </summary>
        public void BeginStep(float dt) => w.UpdateDamping(dt);
        public void Simulate(float dt) => w.Simulate(dt);
        public void ScanContacts() => w.ScanContacts();
        public void FindOverlaps(BodyActor actor, Collider collider) => w.FindOverlaps(actor, collider);
        // The library looks at a body's pairs while it is awake and moves on its own.
        public static bool PairsItself(BodyActor actor) => actor.IsDynamic && actor.Body.IsActive;
        public static bool IsDynamic(Rigidbody body) => !body.IsKinematic;
        /// <summary>
        /// A 3D rigid body is either dynamic or kinematic here; only colliders without one become
        /// static bodies.
        /// </summary>
        public static bool IsFixed(Rigidbody body) => false;

        public void Place(BodyActor actor) => SetPose(actor.Body, actor.Transform.Position, Quaternion.Normalize(actor.Transform.Rotation));
        public void FollowTransform(BodyActor actor)
        {
            // Gravity is primed only if Teleport reports a move, since a body woken by it would
            // otherwise float for one step.
            if (w.Teleport(actor)) w.PrimeGravity(actor);
        }
        public bool SweepToTransform(BodyActor actor, float dt, float teleport) => PhysicsWorld.SweepToTransform(actor, dt, teleport);
        /// <summary>
        /// Clears only the actor's record of its sweep, not the velocity held by the library's
        /// body.
        /// </summary>
        public static void ClearKinematicVelocity(BodyActor actor)
        {
            actor.KinematicVelocity = Vector3.Zero;
            actor.KinematicAngularVelocity = Vector3.Zero;
        }
        /// <summary>
        /// The step length is not passed on: gravity reaches 3D bodies through the library and
        /// PrimeGravity, not through this call.
        /// </summary>
        public void TakeForces(BodyActor actor, Rigidbody body, bool kinematic, float dt) => w.TakeForces(actor, body, kinematic);
        public static void EndSweep(BodyActor actor) => PhysicsWorld.EndSweep(actor);
        public static bool IsAwake(BodyActor actor) => actor.Body.IsActive;
        /// <summary>
        /// Passes the full position and rotation, where the 2D version has to keep the transform's
        /// Z.
        /// </summary>
        public static void WritePose(BodyActor actor)
            => PhysicsActor.WritePose(actor.Transform, actor.Body.Position.ToNumerics(), actor.Body.Orientation.ToNumerics());

        /// <summary>
        /// False means the library refused the joint and BuildJoint has already removed any
        /// constraints it had made. JointCreated adds the partner records and wake-ups, so it
        /// belongs after a successful build.
        /// </summary>
        public bool CreateJoint(Joint joint, BodyActor own, BodyActor? other) => w.BuildJoint(joint, own, other);
        public void JointCreated(Joint joint, BodyActor own, BodyActor? other) => w.JointBuilt(joint, own, other);
        public void DestroyJoint(Joint joint, BodyActor own, BodyActor? other) => w.UnbuildJoint(joint, own, other);
        /// <summary>
        /// Also stores the measured force in the joint's CurrentForce.
        /// </summary>
        public float JointForce(Joint joint, float dt) => w.MeasureForce(joint, dt);

        /// <summary>
        /// One delegate that captures nothing is kept for all calls, so delivering a trigger event
        /// creates no new one.
        /// </summary>
        public static Action<Component, Collider> TriggerEntered { get; } = static (c, x) => c.OnTriggerEnter(x);
        public void DeliverContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
            => PhysicsWorld.DeliverContact(self, other, point, normal, relativeVelocity);
    }
}
