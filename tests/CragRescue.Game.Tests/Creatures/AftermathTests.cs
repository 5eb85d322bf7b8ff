/*
 * Plays real levels to see whether a creature, once dead, still harms the climber, and what being
 * seen by a live one does to the climber. Each death test lets the level settle, kills the
 * creature away from the climber's influence, waits half a second, and only then cuts the climber
 * loose. The climber's final state decides the result: reachDestination means the walk past the
 * body succeeded. The last test leaves the gorilla alive and follows the climber's layer through
 * sighting and death.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>What a creature leaves behind once it has seen, or been hit by, something: level 15's gorilla.</summary>
public class AftermathTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    static void SnapTheChain(PlayedLevel l) => l.CutRope("Chain", reach: 1.5f);

    [Fact]
    public void AGorillaKilledByABombNoLongerKillsTheClimberWhoWalksPastItsBody()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(1);
        var gorilla = SceneObject.Find("Level15/Gorilla")!.GetComponent<AiController>()!;
        // Fetched while the gorilla is alive and kept, so its state can be read after the death.
        // Single demands exactly one such object, even among inactive ones.
        var jaws = gorilla.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true)
            .Single(c => c.SceneObject.CompareTag("DeadTrigger")).SceneObject;
        var bomb = Prefabs.Instantiate("HangingBomb");
        bomb.Transform.Position = gorilla.Transform.Position + V(-0.6f, 2.6f);
        // The limit is in steps, 60 to the second, so the bomb has one second to land.
        Assert.True(l.Host.StepUntil(() => gorilla.isDead, 60), "the bomb lands on the gorilla");
        l.Seconds(0.5f);
        Assert.False(bomb.ActiveSelf); // gone off
        Assert.False(jaws.ActiveInHierarchy);

        SnapTheChain(l);
        // Waits for any state other than hanging or running, so a death ends the wait as well and
        // the check below tells the two endings apart.
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState != CharacterController.PlayerState.hanging
            && l.Character.myPlayerState != CharacterController.PlayerState.running, 900));
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
    }

    /// <summary>How the creature lying on the climber's path was killed.</summary>
    public enum Death { Fire, HangingBomb }

    // Level 6's dragon and level 8's lion lie on the path to the balloon: once dead, the climber walks past them.
    [Theory]
    [InlineData(6, "Dragon", Death.Fire)]
    [InlineData(6, "Dragon", Death.HangingBomb)]
    [InlineData(8, "Lion", Death.HangingBomb)]
    public void ADeadCreatureLyingOnThePathNoLongerKillsTheClimber(int level, string name, Death death)
    {
        using var l = new PlayedLevel(level);
        l.Seconds(1);
        var creature = SceneObject.Find(name)!.GetComponent<AiController>()!;
        // Remembered because the fire case moves the creature away and must put it back.
        var spot = creature.Transform.Position;
        if (death == Death.Fire)
        {
            // A campfire off to the side: the dragon is walked into it and what is left is laid back on the path.
            var fire = Prefabs.Instantiate("Fire");
            // Moved 4 along Z, out of the plane the climber walks in, so the fire cannot be what
            // kills the climber later.
            fire.Transform.Position = spot + new Vector3(0, 0, 4);
            l.Seconds(0.2f);
            creature.Transform.Position = fire.Transform.Position;
            Assert.True(l.Host.StepUntil(() => creature.isDead, 30), "the dragon burns");
            // Without this the body would lie beside the path and the climber would pass it
            // untested.
            creature.Transform.Position = spot;
        }
        else
        {
            var bomb = Prefabs.Instantiate("HangingBomb");
            bomb.Transform.Position = spot + V(-0.6f, 2.6f);
            Assert.True(l.Host.StepUntil(() => creature.isDead, 60), "the bomb lands on it");
        }
        l.Seconds(0.5f);

        // Level 6 hangs the climber from one rope, level 8 from two that are cut in one call.
        if (level == 6) l.CutRope("Rope1", reach: 2f);
        else l.CutRopes(["RopeLeft", "RopeRight"], frames: 28);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState is CharacterController.PlayerState.dead
            or CharacterController.PlayerState.reachDestination, 900));
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
    }

    [Fact]
    public void TheClimberAGorillaChargesKeepsItsLayerAndStillDies()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(1);
        var gorilla = SceneObject.Find("Level15/Gorilla")!.GetComponentInChildren<DragonHandler>()!;
        SnapTheChain(l);
        Assert.True(l.Host.StepUntil(() => gorilla.isAttack, 300), "the gorilla sees the climber and charges");
        // Sighting must record the climber as the target yet leave its layer alone; the layer is
        // read again after the death.
        Assert.Same(l.Character.SceneObject, gorilla.attacableObject);
        Assert.Equal(Layers.Player, l.Character.SceneObject.Layer);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 300));
        Assert.Equal(Layers.Player, l.Character.SceneObject.Layer);
    }
}
