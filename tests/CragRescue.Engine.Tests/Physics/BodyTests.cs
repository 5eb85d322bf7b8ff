/*
 * Checks how rigid bodies move under gravity, forces, torque, drag and constraints, and how
 * transforms, child colliders and scale feed into the simulation. Each test opens its own
 * PhysicsRig before making any object, sets a body up, advances the world in fixed steps, then
 * reads the outcome from the Rigidbody, the Transform, a Recorder or a ray. Expected numbers are
 * worked out for a step of 0.02 s, so another step length would break many of them. Gravity is
 * switched off wherever it would blur the quantity being measured.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

using Physics = CragRescue.Engine.Physics.Physics;

public class BodyTests
{
    /// <summary>
    /// The drop is measured after one second from a height of 10. Half g t² gives 4.905 for the
    /// first row and 1.0 for the last; the ranges are wider because adding gravity step by step
    /// lands slightly off the exact curve, for example 5.003 when velocity is updated before
    /// position over 50 steps.
    /// </summary>
    [Theory]
    [InlineData(false, true, -9.81f, 4.7f, 5.2f)]  // dynamic: falls half g t² in a second
    [InlineData(true, true, -9.81f, 0f, 0f)]       // kinematic: stays
    [InlineData(false, false, -9.81f, 0f, 0f)]     // gravity off: stays
    [InlineData(false, true, -2f, 0.95f, 1.07f)]   // the world's gravity is settable
    public void KinematicGravityAndFall(bool kinematic, bool useGravity, float gravity, float minDrop, float maxDrop)
    {
        using var rig = new PhysicsRig();
        rig.World.Gravity = new Vector3(0, gravity, 0);
        var ball = PhysicsRig.Ball(new Vector3(0, 10, 0), kinematic: kinematic);
        ball.GetComponent<Rigidbody>()!.UseGravity = useGravity;
        rig.StepSeconds(1f);
        float drop = 10f - ball.Transform.Position.Y;
        // The small margin matters for the rows that expect no fall: their range is 0 to 0, which
        // a rounding error would otherwise miss.
        Assert.InRange(drop, minDrop - 1e-4f, maxDrop + 1e-4f);
    }

    [Fact]
    public void SwitchingKinematicTakesEffectAtOnce()
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(new Vector3(0, 20, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rig.StepSeconds(0.5f);
        // Half a second of gravity gives about 4.9 m/s, so there is a real speed to lose when the
        // body is made kinematic.
        Assert.True(rb.Velocity.Y < -4f);

        rb.IsKinematic = true;
        float held = ball.Transform.Position.Y;
        rig.Step(10);
        // Ten steps at the old speed would move the ball about a metre, so equality to four
        // decimals shows that the speed was dropped with the switch.
        Assert.Equal(held, ball.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        rig.Step();
        // Starts from rest: one step of gravity, not the speed it had before it was held.
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.02f - 0.01f, -9.81f * 0.02f + 0.01f);
        // Velocity alone could change without the body being moved again, so the position is
        // checked as well.
        Assert.True(ball.Transform.Position.Y < held);
    }

    /// <summary>
    /// One push of 10 along x on a 2 kg ball. Force gives 10 * 0.02 / 2 = 0.1 and Acceleration
    /// leaves out the mass, 10 * 0.02 = 0.2. Impulse leaves out the time, 10 / 2 = 5, and
    /// VelocityChange leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityInTheNextStep(ForceMode mode, float expected)
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(Vector3.Zero, mass: 2f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rig.Step();
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // AddForce queues the push: the velocity must read unchanged until a step has run,
        // whatever the mode.
        Assert.Equal(0f, rb.Velocity.X);
        rig.Step();
        Assert.Equal(expected, rb.Velocity.X, 3);
        rig.Step();
        Assert.Equal(expected, rb.Velocity.X, 3); // applied once, not again
    }

    /// <summary>
    /// Pushes its body from inside the fixed step. Body has to be assigned before the first step,
    /// because OnFixedUpdate uses it without a null check.
    /// </summary>
    sealed class Pusher : Behaviour
    {
        public Rigidbody Body = null!;
        protected internal override void OnFixedUpdate() => Body.AddForce(new Vector3(4, 0, 0));
    }

    [Fact]
    public void ContinuousForceFromFixedStepsActsInTheSameStep()
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(Vector3.Zero, mass: 2f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        ball.AddComponent<Pusher>().Body = rb;
        // If a force added in OnFixedUpdate waited for the following step, 49 pushes would count
        // and the speed would be 1.96, which the three-decimal check rejects.
        rig.Step(50);
        // 4 N on 2 kg for 50 steps of 0.02 s: exactly 2 m/s, with no step lost.
        Assert.Equal(2f, rb.Velocity.X, 3);
    }

    /// <summary>
    /// A torque of 2 about z. A solid ball's inertia is 0.4 * m * r² = 0.4 * 1 * 0.25 = 0.1, so
    /// Impulse gives 2 / 0.1 = 20 and Force gives 2 * 0.02 / 0.1 = 0.4. VelocityChange bypasses the
    /// inertia and gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Impulse, 20f)]  // a ball of radius 0.5 and 1 kg has an inertia of 0.1
    [InlineData(ForceMode.Force, 0.4f)]
    public void TorqueGoesThroughTheInertia(ForceMode mode, float expected)
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Angular drag would take a little off the spin during the step and spoil the comparison
        // with the computed value.
        rb.AngularDrag = 0;
        rig.Step();
        rb.AddTorque(new Vector3(0, 0, 2), mode);
        rig.Step();
        Assert.Equal(expected, rb.AngularVelocity.Z, 2);
    }

    /// <summary>
    /// The strength falls off linearly with distance: 10 * (1 - 3/6) = 5 on a 1 kg ball. The upward
    /// modifier lowers the centre used for the direction, so from (0, -3, 0) to (3, 0, 0) the push
    /// points along (3, 3). The falloff still uses the true distance of 3, which is why the speed
    /// stays 5 in the second row.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f, 0f, 5f, 1f, 0f)]             // half way to the edge: half the force, straight out
    [InlineData(3f, 6f, 3f, 5f, 0.7071f, 0.7071f)]   // the upward modifier lifts it
    [InlineData(7f, 6f, 0f, 0f, 0f, 0f)]             // beyond the radius: nothing
    [InlineData(3f, 0f, 0f, 10f, 1f, 0f)]            // no radius: the full force
    public void ExplosionForce(float distance, float radius, float upwards, float expectedSpeed, float dirX, float dirY)
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(new Vector3(distance, 0, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rig.Step();
        rb.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        rig.Step();
        var v = rb.Velocity;
        Assert.Equal(expectedSpeed, v.Length(), 2);
        // A ball that was not pushed has no direction, and dividing by its zero length would give
        // NaN.
        if (expectedSpeed > 0)
        {
            Assert.Equal(dirX, v.X / v.Length(), 2);
            Assert.Equal(dirY, v.Y / v.Length(), 2);
        }
    }

    /// <summary>
    /// Both pushes are applied in each row, so a frozen axis must swallow its own push and leave
    /// the other one alone. The 0 and 1 columns serve as flags for whether spin and movement are
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 1f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void ConstraintsFreezeAxes(RigidbodyConstraints constraints, float expectSpin, float expectMove)
    {
        using var rig = new PhysicsRig();
        var box = PhysicsRig.Box(Vector3.Zero, Vector3.One);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Constraints = constraints;
        rig.Step();
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        // Ten steps are 0.2 s: a free box moves about 1 m and turns about 1 radian, or 57 degrees,
        // well past the thresholds of 0.5 m and 10 degrees below.
        rig.Step(10);
        Assert.Equal(expectSpin > 0, rb.AngularVelocity.Length() > 1f);
        Assert.Equal(expectMove > 0, box.Transform.Position.X > 0.5f);
        Assert.Equal(expectSpin > 0, Mathf.Angle(box.Transform.Rotation, Quaternion.Identity) > 10f);
    }

    [Fact]
    public void DragSlowsLinearMotion()
    {
        using var rig = new PhysicsRig();
        var free = PhysicsRig.Ball(new Vector3(0, 0, 0)).GetComponent<Rigidbody>()!;
        // Five metres above the other ball, so the two cannot touch while they travel side by
        // side.
        var dragged = PhysicsRig.Ball(new Vector3(0, 5, 0)).GetComponent<Rigidbody>()!;
        foreach (var rb in new[] { free, dragged }) { rb.UseGravity = false; rb.Velocity = new Vector3(10, 0, 0); }
        dragged.Drag = 1f;
        rig.StepSeconds(1f);
        // The ball without a Drag setting must keep its full speed, which pins the default to no
        // linear drag.
        Assert.Equal(10f, free.Velocity.X, 3);
        Assert.InRange(dragged.Velocity.X, 3f, 4.2f); // about e^-1 of the start
    }

    [Fact]
    public void RestingBodySleepsAndAForceWakesIt()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        // With a radius of 0.5 the ball starts exactly on the ground, so it has no fall to settle
        // from before it can sleep.
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.True(rig.Host.StepUntil(() => rb.IsSleeping, 300));
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        rig.Step();
        Assert.False(rb.IsSleeping);
        // One step at about 4.8 m/s lifts the centre from 0.5 to nearly 0.6, so 0.55 proves that
        // the push acted in the very step that woke the body.
        Assert.True(ball.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void MovingADynamicTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var rig = new PhysicsRig();
        var ball = PhysicsRig.Ball(Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        rig.Step(5);
        ball.Transform.Position = new Vector3(0, 50, 0);
        rig.Step();
        Assert.Equal(50f, ball.Transform.Position.Y, 3);
        // Five steps had carried the ball to x = 0.1. Writing the transform puts it back at 0, and
        // the next step adds 1 * 0.02, so the result shows both the new place and the kept
        // velocity.
        Assert.Equal(0.02f, ball.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(true, false)]   // moved by its transform
    [InlineData(false, false)]  // moved through MovePosition
    [InlineData(true, true)]    // after resting long enough to fall asleep
    public void KinematicBodyFollowsItsTransformAndPushes(bool byTransform, bool restFirst)
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var pusher = PhysicsRig.Box(new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1), kinematic: true, name: "Pusher");
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        var prb = pusher.GetComponent<Rigidbody>()!;
        if (restFirst) rig.StepSeconds(3f);
        for (int i = 0; i < 150; i++)
        {
            // The next target is built on the transform's current position, so the MovePosition
            // rows also need each step to write the body's new place back to the transform.
            // Otherwise the pusher would never get further than one increment.
            var next = pusher.Transform.Position + new Vector3(2f * 0.02f, 0, 0);
            if (byTransform) pusher.Transform.Position = next;
            else prb.MovePosition(next);
            rig.Step();
        }
        // The pusher went from -3 to 3 at 2 m/s; the ball in its way was carried along ahead of it.
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // Nothing sets this velocity: it has to be derived from the motion, 0.04 m in each step of
        // 0.02 s.
        Assert.Equal(2f, prb.Velocity.X, 2);
        // The pusher's front face ends at 3.5, so a ball still in front of it has its centre near
        // 4. A ball that was passed through would have stayed around 0.
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
        // Neither the ground it touches nor the ball it shoves may displace a kinematic body.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void CollidersOnChildObjectsMakeOneBody()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var root = new SceneObject("Crate");
        root.Transform.Position = new Vector3(0, 5, 0);
        // The body sits on the root, which has no collider itself; both boxes below must find it
        // through their parent.
        root.AddComponent<Rigidbody>();
        var left = new SceneObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<BoxCollider>();
        var rootRec = root.AddComponent<Recorder>();
        var leftRec = left.AddComponent<Recorder>();

        rig.StepSeconds(3f);
        // It lands flat on both feet and the children move with the body.
        Assert.InRange(root.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(-1f, left.Transform.Position.X, 2);
        Assert.Same(root.GetComponent<Rigidbody>(), left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Contacts of a child collider reach the child and the body's object.
        Assert.True(leftRec.Contacts.Count >= 1);
        // The root's recorder hears the landing of both child boxes, hence two. The counts are
        // lower bounds because a bounce may begin further contacts.
        Assert.True(rootRec.Contacts.Count >= 2);
        Assert.True(Physics.Raycast(new Vector3(-1, 10, 0), -Vector3.UnitY, out var hit));
        // The hit names the child collider that was struck, although the body belongs to the root.
        Assert.Same(left.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 1); // the top of a unit box resting on the ground
    }

    /// <summary>
    /// The ray starts 10 units from the centre, so the expected distance is 10 minus the scaled
    /// half width: 10 - 0.5 * 2 = 9 for the sphere, and 10 - 0.5 * 3 = 8.5 for the box.
    /// </summary>
    [Theory]
    [InlineData("sphere", 2f, 9f)]   // radius 0.5 scaled by 2
    [InlineData("box", 3f, 8.5f)]    // half size 0.5 scaled by 3
    [InlineData("capsule", 2f, 9f)]  // radius 0.5 scaled by 2
    public void TransformScaleAppliesToShapes(string kind, float scale, float expectedDistance)
    {
        using var rig = new PhysicsRig();
        var o = new SceneObject("Shape");
        o.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "box": o.AddComponent<BoxCollider>(); break;
            default: o.AddComponent<CapsuleCollider>().Direction = 1; break;
        }
        // No step is run first: a ray must find colliders, at their scaled size, as soon as they
        // have been added.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 2);
    }
}
