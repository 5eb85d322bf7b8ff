/*
 * Runs creatures in real levels and checks both directions of harm: falling objects, bullets and
 * shooters against creatures, and creatures against the climber or a shooter. AiController holds a
 * creature's state and isDead flag, while the DragonHandler below it senses targets; tests watch
 * both. Most let the level run, cut a rope to start the action, then step until a state changes,
 * at 60 steps to the second. Creatures are looked up by name before the action, since a death can
 * rename or destroy the objects involved. Two tests build their own shooters and bullets from bare
 * components.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>Dragons, gorillas and lions in the real levels: what kills them, what they do to the climber.</summary>
public class CreatureTests
{
    /// <summary>
    /// Throws with the name when the object or its controller is absent, which says more than a
    /// null reference further on.
    /// </summary>
    static AiController Creature(string name) => SceneObject.Find(name)?.GetComponent<AiController>()
        ?? throw new InvalidOperationException($"no creature '{name}'");

    /// <summary>
    /// Looks for the component on the named object itself, not on its children.
    /// </summary>
    static T Hanging<T>(string name) where T : Component => SceneObject.Find(name)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"no '{name}' with a {typeof(T).Name}");


    [Fact]
    public void AnIronBallKillsTheDragonUnderItThenLiesSolidAndTheBodyGoesTwoSecondsLater()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var dragon = Creature("Dragon");
        // Kept as a reference because the death renames this object and later destroys it; a
        // lookup by its old name would then find nothing.
        var sensor = dragon.GetComponentInChildren<DragonHandler>()!.SceneObject;
        var ball = Hanging<OtherHangingObjectesController>("Ball");
        Assert.Equal(AiController.animType.idle, dragon.aType);

        l.CutRope("BallRope", reach: 1.5f);
        Assert.True(l.Host.StepUntil(() => dragon.isDead, 180), "the ball reaches the dragon within three seconds");
        Assert.Equal(AiController.animType.dead, dragon.aType);
        // The death is expected to give the sensor exactly this name, so the literal must match
        // what the game assigns.
        Assert.Equal("asddaT", sensor.Name);
        l.Seconds(0.5f);
        Assert.Equal("Dead", dragon.thisAnim!.CurrentStateName);
        Assert.Equal(OtherHangingObjectesController.ObjectType.none, ball.myObjectType);
        // Checked half a second or so after the death and again two seconds later, which brackets
        // the removal at two seconds.
        Assert.False(sensor.IsDestroyed, "the body stays for two seconds");
        l.Seconds(2);
        Assert.True(sensor.IsDestroyed);
        // The climber hangs from another rope, so dropping the ball must leave it hanging.
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
    }

    // The ball that killed goes on falling through the body it killed and must still stop on the ground below.
    [Theory]
    [InlineData(6, "Dragon", 1f)]
    [InlineData(8, "Lion", 1f)]
    [InlineData(35, "Gorilla", 3f)]
    [InlineData(42, "Gorilla", 4.6f)]
    public void AnIronBallThatKillsACreatureComesToRestOnTheGroundUnderIt(int level, string creature, float at)
    {
        using var l = new PlayedLevel(level);
        // How long the level runs before the cut decides where a moving creature stands when the
        // ball arrives, so these times belong to the level layouts.
        l.Seconds(at);
        var victim = Creature(creature);
        var ball = Hanging<OtherHangingObjectesController>("Ball");
        l.CutRope("BallRope");
        Assert.True(l.Host.StepUntil(() => victim.isDead, 180), "the ball lands on the creature");
        l.Seconds(3);
        // Three seconds after the kill the ball has to be solid and at rest height. A ball still
        // acting as a trigger would have gone through the ground and failed the height range.
        Assert.False(ball.GetComponent<SphereCollider>()!.IsTrigger, "solid once it is down");
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.8f);
        Assert.InRange(ball.Transform.Position.X, victim.Transform.Position.X - 1.5f, victim.Transform.Position.X + 1.5f);
    }

    [Fact]
    public void AnIronBallThatLandsOnTheGroundTurnsSolidAndInert()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var dragon = Creature("Dragon");
        // Move the dragon out from under the ball: the ground is the first thing the ball meets.
        dragon.Transform.Position += new Vector3(6, 0, 0);
        var ball = Hanging<OtherHangingObjectesController>("Ball");
        // Confirms the starting state, so the later False proves a change and not a collider that
        // was solid all along.
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);
        l.CutRope("BallRope", reach: 1.5f);
        l.Seconds(2.5f);
        Assert.False(ball.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(OtherHangingObjectesController.ObjectType.none, ball.myObjectType);
        Assert.True(ball.Transform.Position.Y > -0.5f, "solid again, it rests on the ground instead of sinking through");
        Assert.False(dragon.isDead);
    }

    [Fact]
    public void APlankBouncesOffTheGorillaButTheStoneSlabCrushesIt()
    {
        using var l = new PlayedLevel(7);
        l.Seconds(1);
        var gorilla = Creature("Gorilla");
        l.CutRope("PlankRope");
        l.Seconds(2.5f);
        Assert.False(gorilla.isDead, "planks never hurt animals");
        // Guards the check above: a plank that stayed up would also leave the gorilla alive.
        Assert.True(SceneObject.Find("Plank")!.Transform.Position.Y < 3f, "the plank did fall");

        l.CutRope("SlabRope");
        Assert.True(l.Host.StepUntil(() => gorilla.isDead, 180));
        Assert.False(gorilla.GetComponentInChildren<DragonHandler>()!.IsDragon);
    }

    // Level 15's gorilla walks in from the right under the slab: let go as it passes beneath, the slab crushes it;
    // let go early, the slab is already lying on the path when the gorilla walks into it.
    [Theory]
    [InlineData(4.8f, true)]
    [InlineData(1f, false)]
    public void AFallingSlabCrushesACreatureButASlabLyingOnTheGroundIsOnlyAStone(float at, bool crushed)
    {
        using var l = new PlayedLevel(15);
        l.Seconds(at);
        // Taken after the wait, just before the cut, so at = 4.8 finds the gorilla passing beneath
        // the slab and at = 1 finds it still on its way.
        var gorilla = Creature("Gorilla");
        l.CutRope("SlabRope");
        // Long enough for both outcomes: the early slab has to land and the gorilla then has to
        // walk up to it and beyond.
        l.Seconds(8);
        Assert.Equal(crushed, gorilla.isDead);
        if (!crushed) Assert.True(gorilla.Transform.Position.X < 3f, "the gorilla walked on past where the slab came down");
    }

    [Fact]
    public void ADragonChargesALandedClimberFacingItAndKillsIt()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var dragon = Creature("Dragon");
        var handler = dragon.GetComponentInChildren<DragonHandler>()!;
        // The climber lands on the -X side, so a charge shows as a smaller X than this.
        float startX = dragon.Transform.Position.X;
        l.CutRope("Rope1", reach: 2f);
        Assert.True(l.Host.StepUntil(() => handler.isAttack, 300), "the dragon sees the climber once it is on the ground");
        Assert.Equal(AiController.animType.running, dragon.aType);
        // Yaw 0 is the turn towards -X, as ACreatureTurnsToTheSideTheClimberIsOn checks directly.
        Assert.Equal(0f, dragon.thisAnim!.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(Layers.Player, l.Character.SceneObject.Layer); // seen, but still on its own layer
        Assert.True(dragon.Transform.Position.X < startX, "it stepped toward the climber");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 600));
        Assert.False(dragon.isDead);
    }

    [Fact]
    public void ALionLeapsAtTheLandedClimberStopsItAndKillsIt()
    {
        using var l = new PlayedLevel(8);
        l.Seconds(1);
        var lion = Creature("Lion");
        var startX = lion.Transform.Position.X;
        // Both ropes hold the climber, so both must go before it can land.
        l.CutRopes(["RopeLeft", "RopeRight"], frames: 28);
        Assert.True(l.Host.StepUntil(() => lion.Transform.Position.X < startX - 0.5f, 300), "the lion leaps");
        // The climber is on the lion's back side (-X): the backward look turns it to -90.
        Assert.Equal(270f, lion.thisAnim!.Transform.LocalEulerAngles.Y, 1);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 300));
        Assert.True(Vector3.Distance(lion.Transform.Position, l.Character.Transform.Position) < 2f, "it landed on the climber");
    }

    // Lying in wait by the balloon the lion sees the climber as it lands; further off it only sees it walking
    // up, and then the pounce stops a climber that is no longer held by anything but its path.
    [Theory]
    [InlineData(5f)]
    [InlineData(8f)]
    [InlineData(10f)]
    public void ALionKillsTheClimberItStopsWhetherItLandsOrWalksIntoSightAndTheLevelFails(float lionX)
    {
        using var l = new PlayedLevel(8);
        var lion = Creature("Lion");
        // Moved before any time passes, so the lion lies in wait at the new spot from the
        // beginning.
        lion.Transform.Position = new Vector3(lionX, 0, 0);
        l.Seconds(1);
        l.CutRopes(["RopeLeft", "RopeRight"], frames: 28);
        // Half a metre towards -X counts as the pounce. The 600 steps leave ten seconds for the
        // cases where the climber first has to walk into sight.
        Assert.True(l.Host.StepUntil(() => lion.Transform.Position.X < lionX - 0.5f, 600), "the lion pounces");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 120),
            "the pounce kills within two seconds");
        l.Seconds(3.5f);
        // A stopped climber has lost its path, so this checks that the ground still holds the body
        // when the level ends.
        Assert.True(l.Character.Transform.Position.Y > -0.3f, "the climber lies on the ground, not sunk through it");
        Assert.True(l.Game.levelFailPage!.ActiveSelf, "the level ends");
    }

    [Fact]
    public void AClimberPinnedByALionThatDiesInMidLeapWalksOnToTheBalloon()
    {
        using var l = new PlayedLevel(8);
        var lion = Creature("Lion");
        lion.Transform.Position = new Vector3(8, 0, 0);
        l.Seconds(1);
        l.CutRopes(["RopeLeft", "RopeRight"], frames: 28);
        Assert.True(l.Host.StepUntil(() => lion.Transform.Position.X < 7.5f, 600), "the lion pounces");
        // Proves that the climber really is pinned before the lion dies; otherwise walking on
        // would show nothing.
        Assert.False(l.Character.mySplineMove!.IsMoving, "the pounce stops the climber");
        // Killed by a direct call, so no falling object can touch the climber and confuse the
        // outcome.
        lion.AnimalDead();
        // Accepts either ending so that a death stops the wait at once and fails in the comparison
        // below.
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState is CharacterController.PlayerState.dead
            or CharacterController.PlayerState.reachDestination, 900), "the level ends");
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(3f, 180f)]
    public void ACreatureTurnsToTheSideTheClimberIsOn(float dx, float yaw)
    {
        using var l = new PlayedLevel(6);
        l.Seconds(0.2f);
        var dragon = Creature("Dragon");
        var model = dragon.thisAnim!.Transform;
        // Yaw 90 is neither of the two results a turn can give here, 0 or 180, so any turn would
        // be visible.
        model.LocalEulerAngles = new Vector3(0, 90, 0);
        var marker = new SceneObject("Marker");
        marker.Transform.Position = model.Position;
        dragon.SetDirectionOfAi(marker.Transform);
        Assert.Equal(90f, model.LocalEulerAngles.Y, 1); // straight ahead: no turn

        // Square the model again so its local x is the world's x.
        model.LocalEulerAngles = Vector3.Zero;
        marker.Transform.Position = model.Position + new Vector3(dx, 0, 0);
        // A marker 3 to the left must give yaw 0, one 3 to the right yaw 180.
        dragon.SetDirectionOfAi(marker.Transform);
        Assert.Equal(yaw, model.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void AShotNeverRevivesADeadCreature()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var ai = Creature("Dragon");
        ai.ShootNow();
        Assert.Equal(AiController.animType.handgun2, ai.aType);
        l.Seconds(0.9f);
        // The death comes 0.9 s after the shot and the state is read 0.3 s later, so anything the
        // shot still does about a second in meets a dead creature.
        ai.AnimalDead();
        l.Seconds(0.3f);
        Assert.Equal(AiController.animType.dead, ai.aType);

        // Clears what the first shot may have left waiting, so the check below speaks for the
        // second shot alone.
        ai.thisAnim!.ResetTrigger("twohandgun");
        ai.ShootNow();
        Assert.Equal(AiController.animType.dead, ai.aType);
        Assert.DoesNotContain("twohandgun", ai.thisAnim.PendingTriggers);

        // A second death replays the fall.
        l.Seconds(0.5f);
        ai.AnimalDead();
        Assert.Contains("Dead", ai.thisAnim.PendingTriggers);
    }

    [Fact]
    public void ACreatureWithNoStateOnlyReEnablesItsFollowerHalfASecondIn()
    {
        using var l = new PlayedLevel(6);
        var ai = Creature("Dragon");
        // Set before the level has run at all, so the creature's start-up already meets this
        // state.
        ai.aType = AiController.animType.none;
        ai.mySplineMove!.Enabled = false;
        // Just past the half second, so the follower must be back on by now while no animation has
        // been requested.
        l.Seconds(0.6f);
        Assert.True(ai.mySplineMove.Enabled);
        Assert.Empty(ai.thisAnim!.PendingTriggers);
    }

    /// <summary>
    /// Builds a minimal shooter: a root with the controller and a child carrying the trigger-side
    /// pieces. The two are tied together through shooterTrans, and both are returned because a
    /// death has to show on each.
    /// </summary>
    static (AiController Ai, Shooter Shooter) Gunman(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var ai = root.AddComponent<AiController>();
        ai.aitype = AiController.aiTypeEnum.shooter;
        var sense = new SceneObject(name + "Sense") { Layer = Layers.Shooter };
        // Passing false keeps the child's local pose, which puts the sensor at the root's position
        // rather than leaving it at the world origin.
        sense.Transform.SetParent(root.Transform, false);
        var rb = sense.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the sensor stays where it is placed.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        sense.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.6f, 0.6f);
        var shooter = sense.AddComponent<Shooter>();
        shooter.shooterTrans = ai;
        return (ai, shooter);
    }

    [Fact]
    public void ADragonThatReachesAShooterKillsItAttacksAndIdlesTwoSecondsAfterEachTouch()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var dragon = Creature("Dragon");
        var handler = dragon.GetComponentInChildren<DragonHandler>()!;
        // The shooter's own answer to a "dragon"-tagged sensor (it idles the dragon) would race this one.
        handler.SceneObject.Tag = "Untagged";
        // Placed on top of the dragon, so the contact happens within the next few steps.
        var (first, firstSensor) = Gunman("Gunman1", dragon.Transform.Position + new Vector3(0, 0.2f, 0));
        l.Seconds(0.1f);
        Assert.True(first.isDead);
        Assert.True(firstSensor.Isdead);
        Assert.Equal("ader", firstSensor.SceneObject.Name);
        Assert.Equal(AiController.animType.attack, dragon.aType);

        // The touches come at about 0 and 1.1 s, so the first two-second wait ends near 2.0 and
        // the second near 3.1. The checks at 2.2 and 3.2 s fall just after each.
        l.Seconds(1f);
        var (second, _) = Gunman("Gunman2", dragon.Transform.Position + new Vector3(0, 0.2f, 0));
        l.Seconds(0.1f);
        Assert.True(second.isDead);
        Assert.Equal(AiController.animType.attack, dragon.aType);
        l.Seconds(1f); // two seconds after the first touch
        Assert.Equal(AiController.animType.idle, dragon.aType);
        // Leaves idle on purpose: finding idle again a second later can then come only from the
        // second touch's own wait.
        dragon.changeState(AiController.animType.walking);
        l.Seconds(1f); // two seconds after the second touch
        Assert.Equal(AiController.animType.idle, dragon.aType);
        Assert.False(dragon.isDead);
        // Touching shooters costs the dragon no health.
        Assert.Equal(100, handler.Health_dragon);
    }

    [Fact]
    public void BulletsWearTheDragonsHealthBelowZeroWithoutKillingIt()
    {
        using var l = new PlayedLevel(6);
        l.Seconds(1);
        var dragon = Creature("Dragon");
        var handler = dragon.GetComponentInChildren<DragonHandler>()!;
        for (int i = 0; i < 4; i++)
        {
            // Set on the dragon, a metre up, and kept kinematic, so it hits by overlapping and not
            // by flying.
            var bullet = new SceneObject("Bullet" + i) { Layer = Layers.Bullet };
            bullet.Transform.Position = dragon.Transform.Position + new Vector3(0, 1, 0);
            var rb = bullet.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            bullet.AddComponent<SphereCollider>().Radius = 0.1f;
            l.Seconds(0.1f);
        }
        // Four hits of 30 take 100 down to -20. The bullets stay in place, so the exact total also
        // shows that each counts once.
        Assert.Equal(100 - 4 * 30, handler.Health_dragon);
        Assert.False(dragon.isDead);
    }
}
