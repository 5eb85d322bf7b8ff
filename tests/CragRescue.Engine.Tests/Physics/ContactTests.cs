/*
 * Checks when contact and trigger callbacks are raised, to whom, and how often. Recorder
 * behaviours on the objects collect the callbacks while the rig steps the world, and the tests
 * then count the entries and inspect their details. A contact or trigger entry is reported once
 * when two colliders begin to touch, not again while they stay together or sleep, and anew after
 * they have parted. Further tests cover layers, inactive objects and changes made from inside a
 * callback.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

public class ContactTests
{
    /// <summary>
    /// The creation order is swapped because it decides which collider comes first in the pair; the
    /// normal, the relative velocity and the two sides must come out the same either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContactBeginsOnceOnBothSidesWhileResting(bool groundFirst)
    {
        using var rig = new PhysicsRig();
        SceneObject ground, ball;
        if (groundFirst) { ground = PhysicsRig.Ground(); ball = PhysicsRig.Ball(new Vector3(0, 3, 0)); }
        else { ball = PhysicsRig.Ball(new Vector3(0, 3, 0)); ground = PhysicsRig.Ground(); }
        var ballRec = ball.AddComponent<Recorder>();
        var groundRec = ground.AddComponent<Recorder>();

        rig.StepSeconds(4f); // lands, settles and falls asleep

        var c = Assert.Single(ballRec.Contacts);
        Assert.Same(ground, c.Other);
        Assert.Same(ball.GetComponent<SphereCollider>(), c.ThisCollider);
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point from the ground up to the ball");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // Falling 2.5 m from 3 to the resting height of 0.5 gives sqrt(2 * 9.81 * 2.5), about 7
        // m/s. The sign is positive because it is the other object's velocity as seen from this
        // one, taken before the impact is resolved.
        Assert.True(c.RelativeVelocity.Y > 6f, $"relative velocity {c.RelativeVelocity}"); // the ground rushing up at ~7 m/s
        var g = Assert.Single(groundRec.Contacts);
        Assert.Same(ball, g.Other);
        // Each side gets the normal pointing towards itself, so the ground sees the ball's normal
        // reversed.
        Assert.True(g.Normal.Y < -0.99f);
        Assert.Same(ball.GetComponent<Rigidbody>(), g.OtherRigidbody);
    }

    /// <summary>The launch's warm-up steps a world of its own on a worker while the game's world runs.</summary>
    [Fact]
    public async Task TheContactSolversWarmUpRunsBesideALaunchsWorldWithoutTouchingIt()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 3, 0));
        var rec = ball.AddComponent<Recorder>();
        // Select is lazy, so ToArray is what starts all four warm-ups before the stepping begins;
        // without it they would not overlap with this world.
        var warmUps = Enumerable.Range(0, 4).Select(_ => PhysicsWorld.WarmUpContactSolver()).ToArray();
        rig.StepSeconds(4f);
        // Waiting here brings out any exception from the warm-ups, and the limit turns a hang into
        // a failed test.
        await Task.WhenAll(warmUps).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Single(rec.Contacts);
        // Current must still be the rig's world. The ground counts too, although it does not move.
        Assert.Equal(2, PhysicsWorld.Current!.BodyCount); // the ball and the ground, nothing of the warm-ups
    }

    [Fact]
    public void LeavingAndLandingAgainBeginsAnotherContact()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 1, 0));
        var rec = ball.AddComponent<Recorder>();
        rig.StepSeconds(1f);
        Assert.Single(rec.Contacts);
        // At 5 m/s upwards the ball is in the air for 2 * 5 / 9.81, about 1 s, so the 2 s that
        // follow leave room for one more landing.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5, 0);
        rig.StepSeconds(2f);
        Assert.Equal(2, rec.Contacts.Count);
    }

    /// <summary>
    /// Static means without a rigid body; the other two have one, and differ in whether the test or
    /// the simulation moves the object.
    /// </summary>
    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>A mover crosses a volume at the origin; one of the two is a trigger.</summary>
    [Theory]
    [InlineData(Kind.Dynamic, false, Kind.Static, true, 1)]
    [InlineData(Kind.Kinematic, false, Kind.Static, true, 1)]
    [InlineData(Kind.Kinematic, false, Kind.Kinematic, true, 1)]   // kinematic against kinematic reports too
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, false, 1)]
    [InlineData(Kind.Kinematic, true, Kind.Static, false, 1)]      // a kinematic trigger finds static colliders
    [InlineData(Kind.Dynamic, true, Kind.Static, false, 1)]        // a dynamic trigger passes through without a push
    [InlineData(Kind.Kinematic, true, Kind.Dynamic, false, 1)]
    [InlineData(Kind.Static, false, Kind.Static, true, 0)]         // no rigid body on either side: no report
    public void TriggerEnteredOnceWhileCrossing(Kind mover, bool moverTrigger, Kind volume, bool volumeTrigger, int expected)
    {
        using var rig = new PhysicsRig();
        var v = Make("Volume", volume, volumeTrigger, Vector3.Zero, new Vector3(2, 2, 2));
        var m = Make("Mover", mover, moverTrigger, new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var vRec = v.AddComponent<Recorder>();
        var mRec = m.AddComponent<Recorder>();
        // Null for a static mover, which is why the body is used below in the dynamic case alone.
        var mrb = m.GetComponent<Rigidbody>();
        if (mover == Kind.Dynamic) mrb!.Velocity = new Vector3(4, 0, 0);
        if (volume == Kind.Dynamic) v.GetComponent<Rigidbody>()!.UseGravity = false;
        for (int i = 0; i < 100; i++)
        {
            // A dynamic mover travels by its velocity; the others are shifted by hand at the same
            // 4 m/s, so both go from -4 to 4 in 100 steps.
            if (mover != Kind.Dynamic) m.Transform.Position += new Vector3(4 * 0.02f, 0, 0);
            rig.Step();
        }
        // Having crossed completely shows that the volume did not block the mover, and that a
        // count of 0 in the static row is not due to a mover that fell short.
        Assert.True(m.Transform.Position.X > 3.5f, $"mover stopped at {m.Transform.Position}");
        Assert.Equal(expected, mRec.TriggersWith(v));
        Assert.Equal(expected, vRec.TriggersWith(m));
        Assert.Empty(mRec.Contacts);
        if (volume == Kind.Dynamic) Assert.Equal(0f, v.Transform.Position.X, 3); // triggers push nothing
    }

    /// <summary>
    /// Builds a box of the given kind. Gravity is switched off for dynamic ones, so that they stay
    /// at the height of the volume they are meant to cross.
    /// </summary>
    static SceneObject Make(string name, Kind kind, bool trigger, Vector3 at, Vector3 size)
    {
        var o = PhysicsRig.Box(at, size, kinematic: kind == Kind.Kinematic, trigger: trigger, body: kind != Kind.Static, name: name);
        if (kind == Kind.Dynamic) o.GetComponent<Rigidbody>()!.UseGravity = false;
        return o;
    }

    [Theory]
    [InlineData(Kind.Kinematic)]
    [InlineData(Kind.Dynamic)]
    public void LeavingAndReenteringATriggerCountsAgain(Kind mover)
    {
        using var rig = new PhysicsRig();
        var volume = PhysicsRig.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, body: false, name: "Volume");
        var m = Make("Mover", mover, false, new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rec = m.AddComponent<Recorder>();
        var rb = m.GetComponent<Rigidbody>()!;
        // In, out the far side, back in, and out again: two entries.
        foreach (var vx in new[] { 4f, -4f })
        {
            if (mover == Kind.Dynamic) rb.Velocity = new Vector3(vx, 0, 0);
            for (int i = 0; i < 75; i++)
            {
                if (mover == Kind.Kinematic) m.Transform.Position += new Vector3(vx * 0.02f, 0, 0);
                rig.Step();
            }
        }
        Assert.Equal(2, rec.TriggersWith(volume));
    }

    [Fact]
    public void ABodyAsleepInsideATriggerDoesNotEnterAgain()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        // The volume reaches from the ground up to 2, so the ball starts inside it and is still
        // inside where it comes to rest, at 0.5.
        var volume = PhysicsRig.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, body: false, name: "Volume");
        var ball = PhysicsRig.Ball(new Vector3(0, 1.5f, 0));
        var rec = ball.AddComponent<Recorder>();
        Assert.True(rig.Host.StepUntil(() => ball.GetComponent<Rigidbody>()!.IsSleeping, 400));
        // These two seconds are the actual test: a pair that is dropped when the body falls asleep
        // would be reported as new here.
        rig.StepSeconds(2f);
        Assert.Equal(1, rec.TriggersWith(volume));
    }

    /// <summary>
    /// Ways to silence one side of a pair. All but the last are applied before the two meet; the
    /// last one acts in the middle of reporting the pair.
    /// </summary>
    public enum Spoiler { None, DeactivateMover, DisableMoverCollider, DestroyMover, DisableRecorder, MoverDeactivatedByVolume }

    [Theory]
    [InlineData(Spoiler.None, 1, 1)]
    [InlineData(Spoiler.DeactivateMover, 0, 0)]
    [InlineData(Spoiler.DisableMoverCollider, 0, 0)]
    [InlineData(Spoiler.DestroyMover, 0, 0)]
    [InlineData(Spoiler.DisableRecorder, 0, 1)]          // a disabled behaviour hears nothing; the other side still does
    [InlineData(Spoiler.MoverDeactivatedByVolume, 0, 1)] // the first callback switches the mover off: it gets none
    public void NoCallbacksForInactiveDestroyedOrDisabled(Spoiler spoiler, int moverHears, int volumeHears)
    {
        using var rig = new PhysicsRig();
        var volume = PhysicsRig.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, body: false, name: "Volume");
        var mover = PhysicsRig.Box(new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true, name: "Mover");
        var vRec = volume.AddComponent<Recorder>();
        var mRec = mover.AddComponent<Recorder>();
        // The mover joins the running world before it is spoiled, so the cases test a change to a
        // live object and not one that was inactive from the start.
        rig.Step(2);
        switch (spoiler)
        {
            case Spoiler.DeactivateMover: mover.SetActive(false); break;
            case Spoiler.DisableMoverCollider: mover.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Spoiler.DestroyMover: SceneObject.Destroy(mover); break;
            case Spoiler.DisableRecorder: mRec.Enabled = false; break;
            // The volume's own callback still counts as heard, hence 1 for it. The mover's
            // callback for the same pair is still due at that moment and must be dropped, since
            // the object is now inactive.
            case Spoiler.MoverDeactivatedByVolume: vRec.OnTrigger = other => other.SceneObject.SetActive(false); break;
        }
        // The volume is created before the mover, so its side of a new pair is called first.
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            rig.Step();
        }
        Assert.Equal(moverHears, mRec.Triggers.Count);
        Assert.Equal(volumeHears, vRec.Triggers.Count);
    }

    [Fact]
    public void IgnoredLayersNeitherCollideNorTrigger()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var volume = PhysicsRig.Box(new Vector3(0, 3, 0), new Vector3(3, 1, 3), trigger: true, body: false, name: "Volume");
        volume.Layer = Layers.Water;
        var ball = PhysicsRig.Ball(new Vector3(0, 6, 0));
        ball.Layer = Layers.Player;
        var rec = ball.AddComponent<Recorder>();
        // The full name is needed here because a bare Physics would mean the namespace
        // CragRescue.Engine.Physics, not the class inside it.
        CragRescue.Engine.Physics.Physics.IgnoreLayerCollision(Layers.Player, Layers.Ground);
        CragRescue.Engine.Physics.Physics.IgnoreLayerCollision(Layers.Player, Layers.Water);
        // The layers are asked for in the opposite order on purpose: ignoring a pair must hold
        // both ways round.
        Assert.True(CragRescue.Engine.Physics.Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Player));
        rig.StepSeconds(2f);
        // The ball passes the trigger at 3 and the ground at 0 on its way, so the two empty lists
        // below cover both ignored pairs.
        Assert.True(ball.Transform.Position.Y < -5f, "fell through the ground");
        Assert.Empty(rec.Contacts);
        Assert.Empty(rec.Triggers);
    }

    [Fact]
    public void ChangingALayerTakesEffectAtOnce()
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var ball = PhysicsRig.Ball(new Vector3(0, 0.5f, 0));
        ball.Layer = Layers.Player;
        // The ball's first layer is not part of this pair, so it rests normally. The test also
        // needs Player and Ground to collide, so an ignored pair from another test must not carry
        // over.
        CragRescue.Engine.Physics.Physics.IgnoreLayerCollision(Layers.Dragon, Layers.Ground);
        rig.StepSeconds(1f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ball is already lying on the ground, so the existing contact has to be given up;
        // filtering new pairs alone would leave it resting there.
        ball.Layer = Layers.Dragon;
        rig.StepSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 0f, $"still at {ball.Transform.Position}");
    }

    [Fact]
    public void ATriggerTurnedSolidInItsCallbackLandsWithAContact()
    {
        // An iron ball: a trigger until it enters something, then solid.
        using var rig = new PhysicsRig();
        var ground = PhysicsRig.Ground();
        var sensor = PhysicsRig.Box(new Vector3(0, 3, 0), new Vector3(3, 0.2f, 3), trigger: true, body: false, name: "Sensor");
        var ball = PhysicsRig.Ball(new Vector3(0, 6, 0), trigger: true);
        var rec = ball.AddComponent<Recorder>();
        // This changes the collider while trigger callbacks are being delivered. The sensor is a
        // trigger itself, so the ball still falls through it after turning solid, and must not be
        // reported to it a second time.
        rec.OnTrigger = _ => ball.GetComponent<SphereCollider>()!.IsTrigger = false;
        rig.StepSeconds(3f);
        Assert.Equal(1, rec.TriggersWith(sensor));
        // Had the ball remained a trigger it would have passed through the ground without a
        // contact; the resting height of 0.5 confirms that it became solid in time.
        Assert.Equal(1, rec.ContactsWith(ground));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }
}
