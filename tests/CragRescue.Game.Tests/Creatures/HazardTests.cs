/*
 * Plays real levels through PlayedLevel and checks what bombs, fires, a water bucket, a bridge and
 * a spring pad do to the things around them. A test opens its own level, lets it run briefly so
 * the objects wake and settle, and finds them by name. It then sets the hazard off by cutting a
 * rope, moving a body or calling a method, and steps until the result shows. Blasts are counted
 * from the log, which is shared state, so a test must note the log's length before the moment it
 * wants to count from.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>Bombs on pressure plates, fires and buckets, in the real levels 10 and 11.</summary>
public class HazardTests
{
    /// <summary>
    /// Skips the entries logged before the caller's mark, because the captured log also holds
    /// earlier ones, and counts exact "blast" texts only.
    /// </summary>
    static int Blasts(int from) => Log.Captured.Skip(from).Count(e => e.Text == "blast");

    [Fact]
    public void ABucketPutsTheFireOutInAFewSecondsAndLeavesSmoke()
    {
        using var l = new PlayedLevel(10);
        l.Seconds(1);
        var fire = SceneObject.Find("Fire")!.GetComponent<FireScript>()!;
        var bucket = SceneObject.Find("Bucket")!.GetComponent<waterBUcketHandler>()!;
        // Kept now because the fire is destroyed before its place is compared with the smoke's.
        var at = fire.Transform.Position;
        Assert.False(bucket.WaterEmitter!.Reemit);
        l.CutRope("BucketRope");
        Assert.True(bucket.WaterEmitter.Reemit, "the break starts the pour");
        // StepUntil gives false when the limit runs out; 300 steps are five seconds at sixty a
        // second.
        Assert.True(l.Host.StepUntil(() => fire.IsDestroyed, 300), "out within five seconds");
        Assert.False(fire.runOnce);
        // The name and active checks leave out other particle effects, and smoke that exists but
        // is switched off.
        var smoke = Component.FindObjectsOfType<Engine.Rendering.ParticleEffect>()
            .Where(p => p.SceneObject.Name == "SmokeTemplate" && p.SceneObject.ActiveInHierarchy).ToList();
        Assert.Contains(smoke, p => Vector3.Distance(p.Transform.Position, at) < 0.01f);
        Assert.NotNull(SceneObject.Find("Logs")); // the burnt logs stay where the fire was
    }

    [Fact]
    public void TheBucketsWaterIsLooseOneSecondAfterTheBreak()
    {
        using var l = new PlayedLevel(10);
        l.Seconds(1);
        var bucket = SceneObject.Find("Bucket")!.GetComponent<waterBUcketHandler>()!;
        // An empty, inactive object takes the solver's role, so the test can tell two moments
        // apart: it is switched on at the break while still a child of the bucket, and let go of a
        // second later.
        var solver = new SceneObject("Solver");
        solver.Transform.SetParent(bucket.Transform, false);
        solver.SetActive(false);
        bucket.SolverObj = solver;
        l.CutRope("BucketRope");
        Assert.True(solver.ActiveSelf);
        Assert.Same(bucket.Transform, solver.Transform.Parent);
        // Three steps more than a second, so rounding in the timer cannot fail the check.
        l.Seconds(1.05f);
        Assert.Null(solver.Transform.Parent);
    }

    [Fact]
    public void AFireOfStrengthOneGoesOutOnItsFirstDropAndBurnsADragonThatWalksIn()
    {
        using var l = new PlayedLevel(10);
        l.Seconds(1);
        var fire = SceneObject.Find("Fire")!.GetComponent<FireScript>()!;
        var dragon = Prefabs.Instantiate("Dragon");
        // The dragon first spends 0.2 seconds away at x 8, so the next move brings it into the
        // fire from outside.
        dragon.Transform.Position = new Vector3(8, 0, 0);
        l.Seconds(0.2f);
        dragon.Transform.Position = fire.Transform.Position;
        l.Seconds(0.2f);
        var ai = dragon.GetComponent<AiController>()!;
        Assert.True(ai.isDead);
        // Death strips the box collider from the sensor's object but leaves the DragonHandler
        // there.
        Assert.Null(dragon.GetComponentInChildren<DragonHandler>()!.GetComponent<BoxCollider>());
        Assert.False(fire.IsDestroyed, "the fire stays");

        // Lowered only after the dragon's part is done; with strength 1 a single drop must be
        // enough.
        fire.strength = 1;
        var drop = Prefabs.Instantiate("WaterDrop");
        drop.Transform.Position = fire.Transform.Position + new Vector3(0, 2.5f, 0);
        Assert.True(l.Host.StepUntil(() => fire.IsDestroyed, 120));
        Assert.True(drop.IsDestroyed, "the fire swallows the drop");
    }

    [Fact]
    public void ThePlateBlowsUpTheCreatureItRemembersEveryTimeItIsPressedAndTheCreatureGoesASecondAfterTheFirst()
    {
        using var l = new PlayedLevel(11);
        l.Seconds(0.5f);
        var dragon = SceneObject.Find("Dragon")!.GetComponent<AiController>()!;
        var bomb = SceneObject.Find("Bomb")!.GetComponent<TriggerBombHandler>()!;
        // Nothing in the test assigns this: the bomb picked the dragon up by itself during the
        // first half second.
        Assert.Same(dragon, bomb.aicontroller);
        // It walked off: the bomb still remembers it.
        dragon.Transform.Position += new Vector3(6, 0, 0);
        l.Seconds(0.2f);
        Assert.Same(dragon, bomb.aicontroller);

        // Taken before the first press and kept for both, so the second count is a total of two
        // and not one.
        int mark = Log.Captured.Count;
        var plate = Component.FindObjectsOfType<Trigger>().Single().SceneObject;
        var presser = new SceneObject("Presser") { Layer = Layers.Player };
        presser.Transform.Position = new Vector3(-20, 0.5f, 0);
        var rb = presser.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the presser stays exactly where the test puts it and is
        // on the plate only when moved there.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        presser.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        l.Seconds(0.1f);
        presser.Transform.Position = plate.Transform.Position + new Vector3(0, 0.5f, 0);
        l.Seconds(0.1f);
        Assert.True(dragon.isDead);
        Assert.Equal(1, Blasts(mark));
        Assert.False(bomb.bombObj!.ActiveSelf);
        Assert.True(plate.Transform.GetChild(0).SceneObject.GetComponent<Engine.Animation.Animator>()!.Enabled);

        // The presser has to leave the plate and come back for a second press to register.
        presser.Transform.Position = new Vector3(-20, 0.5f, 0);
        l.Seconds(0.3f);
        presser.Transform.Position = plate.Transform.Position + new Vector3(0, 0.5f, 0);
        l.Seconds(0.1f);
        Assert.Equal(2, Blasts(mark));
        // About 0.5 seconds after the first press the body must still be there. At 1.1 seconds it
        // must be gone, though the second press is then only 0.7 seconds old, so a second press
        // must not restart the countdown.
        Assert.True(dragon.SceneObject.ActiveSelf);
        l.Seconds(0.6f); // one second after the first press
        Assert.False(dragon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APlatePressedBeforeAnyCreatureCameNearStillGoesOffHarmlessly()
    {
        using var l = new PlayedLevel(11);
        l.Seconds(0.5f);
        var bomb = SceneObject.Find("Bomb")!.GetComponent<TriggerBombHandler>()!;
        // Clearing the reference gives the state of a bomb no creature has come near; Explode is
        // then called directly, without a presser.
        bomb.aicontroller = null;
        int mark = Log.Captured.Count;
        bomb.Explode();
        Assert.Equal(1, Blasts(mark));
        Assert.False(bomb.bombObj!.ActiveSelf);
        // The level's dragon survives because the blast kills the remembered creature and does not
        // look for others.
        Assert.False(SceneObject.Find("Dragon")!.GetComponent<AiController>()!.isDead);
    }

    [Fact]
    public void ABridgeDroppedOnAWaterGapCoversItAndRestsOnTheBanks()
    {
        using var l = new PlayedLevel(13);
        l.Seconds(1);
        var marker = SceneObject.Find("GapMarker")!;
        var bridge = SceneObject.Find("Bridge")!;
        var hanging = bridge.GetComponent<OtherHangingObjectesController>()!;
        l.CutRope("BridgeRope");
        Assert.True(l.Host.StepUntil(() => !marker.ActiveSelf, 180), "the gap's marker goes");
        // With its collider off the bridge no longer rests on anything by contact, so the height
        // check two seconds later shows that it does not sink through the gap.
        Assert.False(bridge.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(hanging.Enabled);
        l.Seconds(2);
        Assert.InRange(bridge.Transform.Position.Y, -0.2f, 0.4f);
        Assert.InRange(bridge.Transform.Position.X, 1.5f, 3.5f);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ASpringPadOnTheGroundSwitchesTheClimbersPathOnlyInATwoPathLevel(int paths, bool switches)
    {
        using var l = new PlayedLevel(14);
        l.Seconds(1.2f);
        var level = LevelData.instance!;
        var first = level.pathmanager[0];
        var second = level.pathmanager[1];
        // The third entry repeats the first path, so only the array's length differs between the
        // cases, and a wrong switch to index 1 would still show.
        if (paths == 3) level.pathmanager = new[] { first, second, first };
        var pad = SceneObject.Find("Jumper")!;
        Assert.Same(first, l.Character.mySplineMove!.Path);
        l.CutRope("JumperRope");
        l.Seconds(2);
        Assert.Same(switches ? second : first, l.Character.mySplineMove.Path);
        // The pad's body is made kinematic only when the path is switched; with three paths it
        // stays an ordinary falling body.
        Assert.Equal(switches, pad.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void ABombDroppedOnADragonKillsItThrowsItsSensorAndGoesOffAMomentLater()
    {
        using var l = new PlayedLevel(6);
        // Level 6's dragon, with a hanging bomb on a rope over it in place of the iron ball.
        SceneObject.Find("Level6/Ball")!.SetActive(false);
        // Ball and rope are both put away so that nothing but the bomb can kill the dragon.
        SceneObject.Find("Level6/BallRope")!.SetActive(false);
        var level = SceneObject.Find("Level6")!.Transform;
        var bomb = Prefabs.Instantiate("HangingBomb", level);
        bomb.Name = "Bomb";
        bomb.Transform.Position = new Vector3(2.5f, 6.4f, 0);
        var rope = Prefabs.Instantiate("RopeAnchor", level);
        // CutRope is given this name below, so it must be set before the cut.
        rope.Name = "BombRope";
        rope.Transform.Position = new Vector3(2.5f, 9.8f, 0);
        rope.GetComponent<RopeScript>()!.target = bomb.Transform;
        l.Seconds(1);
        var dragon = SceneObject.Find("Dragon")!.GetComponent<AiController>()!;
        var sensor = dragon.GetComponentInChildren<DragonHandler>()!;
        l.CutRope("BombRope", reach: 1.5f);
        Assert.True(l.Host.StepUntil(() => dragon.isDead, 180));
        float killed = Time.GameTime;
        // Marked after the death, so the single blast counted below must come later than the kill;
        // one logged in the same step would be missed and fail the test.
        int mark = Log.Captured.Count;
        var body = sensor.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Null(sensor.GetComponent<BoxCollider>());
        l.Host.Step(); // the push lands with the next physics step
        // Only the speed along the sensor's forward is measured; the top limit leaves a hair above
        // 7 for rounding.
        Assert.InRange(Vector3.Dot(body.Velocity, sensor.Transform.Forward), 6f, 7.01f);
        Assert.True(bomb.ActiveSelf);
        Assert.True(l.Host.StepUntil(() => !bomb.ActiveSelf, 30));
        // At sixty steps a second this is about 10 to 15 steps after the death, well within the 30
        // allowed above.
        Assert.InRange(Time.GameTime - killed, 0.17f, 0.25f);
        Assert.Equal(1, Blasts(mark));
        Assert.False(sensor.IsDestroyed, "the dragon's body stays");
        Assert.True(dragon.SceneObject.ActiveSelf);
    }
}
