/*
 * Runs rope, hinge, character, fixed and spring joints in a headless physics world and judges them
 * by where the bodies end up. Each test opens a PhysicsRig before it builds anything, makes its
 * bodies and joints in code, steps the rig, then reads transforms and joint state. Peaks such as
 * stretch or swing are gathered inside the stepping loop, because a check at the end would miss
 * them. The hinge tests share HingedBar and BarAngle, which must agree on one pivot at (0, 10, 0).
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

public class JointTests
{
    [Theory]
    [InlineData(45f, 10f)]
    [InlineData(45f, 20f)]
    [InlineData(30f, 20f)]
    public void RopeOfTwentySegmentsStaysTogetherWhileItSwings(float angle, float length)
    {
        using var rig = new PhysicsRig();
        // The angle is measured from straight down, so the far end lies at (sin a, -cos a) times
        // the length from the anchor. For 30 degrees and 20 m that is 10 m to the side and about
        // 17.3 m below, at (10, 12.7).
        float a = angle * Mathf.Deg2Rad;
        var anchor = new Vector3(0, 30, 0);
        var rope = RopeFixture.Build(anchor, anchor + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * length, 20, segmentMass: 0.1f, loadMass: 1f);
        float worst = 0, minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            rig.Step();
            // Stretch is sampled after each step because it can peak in mid-swing and be gone
            // again by the last one.
            worst = MathF.Max(worst, rope.Stretch());
            minX = MathF.Min(minX, rope.Load.Transform.Position.X);
            maxX = MathF.Max(maxX, rope.Load.Transform.Position.X);
        }
        Assert.True(worst < 0.02f, $"stretched by {worst * 100:F2} cm");
        // Both bounds scale with the sideways offset at the start. At 30 degrees and 20 m the
        // offset is 10, so the load must cross to beyond -5 and must also have been beyond 9. A
        // rope that hung still or fell apart early would not meet both.
        Assert.True(minX < -0.5f * length * MathF.Sin(a) && maxX > 0.9f * length * MathF.Sin(a), $"swung between {minX} and {maxX}");
    }

    [Fact]
    public void RopeCutMidwayDropsItsLowerPartWithTheLoad()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var rope = RopeFixture.Build(new Vector3(0, 25, 0), new Vector3(3, 15.5f, 0), 20);
        rig.StepSeconds(1f);
        // Index 9 is the tenth of twenty segments, which leaves nine above the cut (0 to 8) and
        // ten below it (10 to 19). The Take(9) and Skip(10) further down depend on this index.
        var cut = rope.Segments[9];
        SceneObject.Destroy(cut);
        rig.StepSeconds(3f);

        var load = rope.Load.Transform.Position;
        Assert.InRange(load.Y, 0.25f, 0.45f); // on the ground (on a face, or tipped on an edge by its rope)
        // The lower segments came down with it, still linked to each other.
        var lower = rope.Segments.Skip(10).ToList();
        // The ends are about 9.96 m apart, so ten of the twenty segments span roughly 5 m. Even
        // stacked upright over the grounded load they stay below 6 m.
        Assert.All(lower, s => Assert.True(s.Transform.Position.Y < 6f, $"{s.Name} at {s.Transform.Position}"));
        // Starts at 1 so that each segment is compared with the one before it; the gap left by the
        // cut segment is not among these pairs.
        for (int i = 1; i < lower.Count; i++)
            Assert.True(Vector3.Distance(lower[i - 1].Transform.Position, lower[i].Transform.Position) < rope.Spacing + 0.05f);
        // The upper part still hangs from the anchor.
        var upper = rope.Segments.Take(9).ToList();
        Assert.True(Vector3.Distance(rope.Anchor.Transform.Position, upper[0].Transform.Position) < rope.Spacing + 0.02f);
        // Nine segments reach about 4.5 m down from the anchor at 25, to around 20.5, so 19 leaves
        // room for movement but not for a fall.
        Assert.All(upper, s => Assert.True(s.Transform.Position.Y > 19f, $"{s.Name} at {s.Transform.Position}"));
        Assert.True(cut.IsDestroyed);
    }

    /// <summary>A 2 m bar hinged at one end about Z, starting level, left to fall under gravity.</summary>
    static (SceneObject Bar, HingeJoint Hinge) HingedBar(bool useLimits, float min, float max)
    {
        // The 2 m bar is centred on x = 1, so the local anchor (-1, 0, 0) falls on its left end,
        // at world (0, 10, 0). BarAngle and the pivot check in HingeLimitsHold use that same
        // point, so position, size and anchor have to change together.
        var bar = PhysicsRig.Box(new Vector3(1, 10, 0), new Vector3(2, 0.2f, 0.2f), name: "Bar");
        // The drag takes energy out of the swing, so that a limited bar comes to rest and its
        // final angle can be compared.
        bar.GetComponent<Rigidbody>()!.AngularDrag = 2f;
        var hinge = bar.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = useLimits;
        hinge.Limits = new JointLimits(min, max);
        return (bar, hinge);
    }

    /// <summary>
    /// Takes the direction from the pivot to the bar's centre: 0 is level, negative is below. A
    /// centre at (0.87, 9.5) gives -30. Atan2 keeps the result within -180 to 180, so a bar turning
    /// past that would jump in sign.
    /// </summary>
    static float BarAngle(SceneObject bar)
    {
        var d = bar.Transform.Position - new Vector3(0, 10, 0);
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }

    [Theory]
    [InlineData(false, 0f, 0f, -90f)]   // free: it swings down and through
    [InlineData(true, -30f, 30f, -30f)]
    [InlineData(true, -30f, 60f, -30f)]
    [InlineData(true, 0f, 45f, 0f)]     // it cannot turn downward at all
    [InlineData(true, -75f, 10f, -75f)]
    public void HingeLimitsHold(bool useLimits, float min, float max, float expected)
    {
        using var rig = new PhysicsRig();
        var (bar, hinge) = HingedBar(useLimits, min, max);
        float lowest = 0;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            lowest = MathF.Min(lowest, BarAngle(bar));
        }
        // The free bar is judged by its furthest swing, not by a resting angle: -120 is 30 degrees
        // past straight down, which it reaches only by swinging through.
        if (!useLimits) Assert.True(lowest < -120f, $"only reached {lowest}");
        else
        {
            Assert.Equal(expected, BarAngle(bar), 0); // rests on the limit (within a degree)
            // The final angle alone would accept a bar that broke through the limit and came back,
            // so the lowest angle may pass it by less than 3 degrees.
            Assert.True(lowest > expected - 3f, $"swung through to {lowest}");
            // The joint's own reading must match the angle worked out from the transform. Its zero
            // is therefore the level pose in which the bar was built.
            Assert.Equal(expected, hinge.Angle, 0);
        }
        // Holding the angle must not cost the pivot: the bar's anchored end, taken back to world
        // space, has to stay within 1 cm of where it began.
        Assert.True(Vector3.Distance(bar.Transform.TransformPoint(hinge.Anchor), new Vector3(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void HingeLimitsAndMotorChangeAtRunTime()
    {
        using var rig = new PhysicsRig();
        var (bar, hinge) = HingedBar(true, -20f, 20f);
        rig.StepSeconds(2f);
        Assert.Equal(-20f, BarAngle(bar), 0);
        // The bar already rests on the old limit, so it can fall the further 30 degrees only if
        // the new value reaches a joint that is already running.
        hinge.Limits = new JointLimits(-50f, 20f);
        rig.StepSeconds(2f);
        Assert.Equal(-50f, BarAngle(bar), 0);
        // A strong motor lifts it back up against gravity to the upper limit.
        hinge.Motor = new JointMotor(90f, 30f);
        // The limits stay on while the motor runs. It has to raise the bar 70 degrees, from -50 to
        // 20, and the upper limit is what stops it there.
        hinge.UseMotor = true;
        rig.StepSeconds(2f);
        Assert.InRange(BarAngle(bar), 19f, 21.5f); // a motor leans on the limit a little
    }

    /// <summary>A bar hung from the world at one end by a character joint whose twist axis runs along it.</summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 40f, 20f, -20f)]  // swing about Z is the second swing when the swing axis is Y
    [InlineData(0f, 0f, 1f, 25f, 60f, -25f)]  // with Z as the swing axis, the first swing holds it
    public void CharacterJointSwingLimitsHold(float sx, float sy, float sz, float swing1, float swing2, float expected)
    {
        using var rig = new PhysicsRig();
        var bar = PhysicsRig.Box(new Vector3(1, 10, 0), new Vector3(2, 0.2f, 0.2f), name: "Bar");
        bar.GetComponent<Rigidbody>()!.AngularDrag = 2f;
        var joint = bar.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.Axis = Vector3.UnitX;
        joint.SwingAxis = new Vector3(sx, sy, sz);
        // The two limits differ within each row so that a mix-up shows. If the wrong one held the
        // bar, the first row would rest near -40 instead of -20, and the second near -60 instead
        // of -25.
        joint.Swing1Limit = new SoftJointLimit(swing1);
        joint.Swing2Limit = new SoftJointLimit(swing2);
        rig.StepSeconds(4f);
        Assert.Equal(expected, BarAngle(bar), 0);
    }

    [Fact]
    public void CharacterJointTwistLimitHolds()
    {
        using var rig = new PhysicsRig();
        var bar = PhysicsRig.Box(new Vector3(1, 10, 0), new Vector3(2, 0.2f, 0.6f), name: "Bar");
        var rb = bar.GetComponent<Rigidbody>()!;
        // With gravity off, the spin given below is what drives the bar against its twist limit,
        // and it does not sag about the anchored end.
        rb.UseGravity = false;
        var joint = bar.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.LowTwistLimit = new SoftJointLimit(-30);
        joint.HighTwistLimit = new SoftJointLimit(30);
        rig.Step();
        rb.AngularVelocity = new Vector3(4, 0, 0); // spin about its own length
        float most = 0;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            // Turning by t about X takes the up vector to (0, cos t, sin t), so Atan2 of Z and Y
            // gives the twist back. At 30 degrees up is (0, 0.87, 0.5).
            var up = bar.Transform.Up;
            most = MathF.Max(most, MathF.Abs(MathF.Atan2(up.Z, up.Y) * Mathf.Rad2Deg));
        }
        // The lower bound shows that the bar really turned as far as its limit, the upper one that
        // the limit stopped it.
        Assert.InRange(most, 27f, 33f);
    }

    [Fact]
    public void FixedJointHoldsItsPose()
    {
        using var rig = new PhysicsRig();
        var anchor = PhysicsRig.Box(new Vector3(0, 10, 0), Vector3.One, kinematic: true, name: "Anchor");
        // Two unit boxes with centres 1.5 apart leave a gap of 0.5, so the load cannot be resting
        // on the anchor; the joint alone carries it.
        var load = PhysicsRig.Box(new Vector3(1.5f, 10, 0), Vector3.One, name: "Load");
        load.AddComponent<FixedJoint>().ConnectedBody = anchor.GetComponent<Rigidbody>();
        rig.StepSeconds(2f);
        Assert.True(Vector3.Distance(load.Transform.Position, new Vector3(1.5f, 10, 0)) < 0.03f, $"at {load.Transform.Position}");
        Assert.True(Mathf.Angle(load.Transform.Rotation, Quaternion.Identity) < 2f);
    }

    [Fact]
    public void SpringJointBobsAboutWhereItHungAndLetsGoAtZeroSpring()
    {
        using var rig = new PhysicsRig();
        var load = PhysicsRig.Ball(new Vector3(0, 5, 0));
        var spring = load.AddComponent<SpringJoint>();
        spring.Spring = 200f;
        spring.Damper = 5f;
        float lowest = 5f;
        for (int i = 0; i < 200; i++) { rig.Step(); lowest = MathF.Min(lowest, load.Transform.Position.Y); }
        Assert.Equal(5f - 9.81f / 200f, load.Transform.Position.Y, 2); // sags by m g / k
        // The resting height is 5 - 0.049, about 4.95. Dipping under 4.94 shows that the load
        // passed its balance point and came back, as a lightly damped spring does.
        Assert.True(lowest < 5f - 0.06f, "overshoots on the way");
        // No connected body was set, so the anchor is a world point, and it was filled in with the
        // place where the load started.
        Assert.Equal(Vector3.Zero, spring.ConnectedAnchor - new Vector3(0, 5, 0));

        spring.ConnectedBody = null;
        spring.Spring = 0f;
        rig.StepSeconds(1f);
        // A free fall of one second covers about 4.9 m, from 4.95 to near 0. A damper of 5 still
        // acting on the 1 kg ball would allow only about 1.6 m, so this also shows that the damper
        // lets go.
        Assert.True(load.Transform.Position.Y < 1f);
    }

    /// <summary>
    /// Has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum Loss { DestroyJoint, DisableJoint, DestroyConnectedBody, DeactivateConnectedBody, DestroyOwnBody }

    [Theory]
    [InlineData(Loss.DestroyJoint)]
    [InlineData(Loss.DisableJoint)]
    [InlineData(Loss.DestroyConnectedBody)]
    [InlineData(Loss.DeactivateConnectedBody)]
    [InlineData(Loss.DestroyOwnBody)]
    public void TheJointGoesWithEitherBody(Loss loss)
    {
        using var rig = new PhysicsRig();
        var anchor = PhysicsRig.Box(new Vector3(0, 10, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true, name: "Anchor");
        var load = PhysicsRig.Ball(new Vector3(0, 8, 0));
        var joint = load.AddComponent<CharacterJoint>();
        // Two units above the ball's centre at y = 8 is y = 10, the centre of the anchor box, so
        // the ball hangs straight down and starts at rest.
        joint.Anchor = new Vector3(0, 2, 0);
        joint.ConnectedBody = anchor.GetComponent<Rigidbody>();
        rig.StepSeconds(1f);
        // Shows that the joint was holding before anything is taken away; otherwise the fall
        // afterwards would prove nothing.
        Assert.True(joint.IsConnected);
        Assert.InRange(load.Transform.Position.Y, 7.95f, 8.05f);
        switch (loss)
        {
            case Loss.DestroyJoint: SceneObject.Destroy(joint); break;
            case Loss.DisableJoint: joint.Enabled = false; break;
            case Loss.DestroyConnectedBody: SceneObject.Destroy(anchor); break;
            case Loss.DeactivateConnectedBody: anchor.SetActive(false); break;
            case Loss.DestroyOwnBody: SceneObject.Destroy(load.GetComponent<Rigidbody>()); break;
        }
        rig.StepSeconds(1f);
        Assert.False(joint.IsConnected);
        // Without its Rigidbody the ball is no longer moved by gravity and stays near 8. In the
        // other cases it keeps its body and falls about 4.9 m in the second, to near 3.
        if (loss == Loss.DestroyOwnBody) Assert.InRange(load.Transform.Position.Y, 7.95f, 8.05f); // static now, where it was
        else Assert.True(load.Transform.Position.Y < 5f, $"still at {load.Transform.Position}");
    }

    [Fact]
    public void ReconnectingHangsTheBodyFromTheNewBody()
    {
        using var rig = new PhysicsRig();
        var left = PhysicsRig.Box(new Vector3(0, 10, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true, name: "Left");
        var right = PhysicsRig.Box(new Vector3(3, 10, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true, name: "Right");
        var load = PhysicsRig.Ball(new Vector3(0, 8, 0));
        var hinge = load.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = left.GetComponent<Rigidbody>();
        rig.StepSeconds(0.5f);

        hinge.ConnectedBody = right.GetComponent<Rigidbody>();
        rig.Step();
        // Connected where it is: nothing jumps, and the anchor now sits in the right body's space.
        Assert.InRange(load.Transform.Position.Y, 7.95f, 8.05f);
        // The load at (0, 8, 0) seen from the right body at (3, 10, 0) is (-3, -2, 0). The anchor
        // left over from the left body would have been (0, -2, 0).
        Assert.True(Vector3.Distance(new Vector3(-3, -2, 0), hinge.ConnectedAnchor) < 1e-4f, $"connected anchor {hinge.ConnectedAnchor}");
        // Raises the right body by 5 m in small steps. The load should follow from 8 to about 13
        // and keep its distance of sqrt(9 + 4), about 3.61.
        for (int i = 0; i < 50; i++) { right.Transform.Position += new Vector3(0, 0.1f, 0); rig.Step(); }
        Assert.True(load.Transform.Position.Y > 11f, $"left behind at {load.Transform.Position}");
        Assert.True(MathF.Abs(Vector3.Distance(load.Transform.Position, right.Transform.Position) - MathF.Sqrt(13f)) < 0.05f);
    }

    [Theory]
    [InlineData(5f, true)]    // the load weighs 9.81 N
    [InlineData(50f, false)]
    public void JointsBreakAboveTheirBreakForce(float breakForce, bool breaks)
    {
        using var rig = new PhysicsRig();
        var load = PhysicsRig.Ball(new Vector3(0, 10, 0));
        var joint = load.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        rig.StepSeconds(1f);
        // Breaking destroys the joint component itself, so IsDestroyed tells a broken joint from
        // one that still holds.
        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks, load.Transform.Position.Y < 9f);
    }
}
