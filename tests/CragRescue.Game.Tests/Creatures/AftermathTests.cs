using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>What a creature leaves behind once it has seen, or been hit by, something: level 15's gorilla.</summary>
public class AftermathTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    static void SnapTheChain(PlayedLevel l) => l.Swipe(V(-7.5f, 8.2f), V(-4.5f, 8.2f));

    [Fact]
    public void AGorillaKilledByABombNoLongerKillsTheClimberWhoWalksPastItsBody()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(1);
        var gorilla = SceneObject.Find("Level15/Gorilla")!.GetComponent<AiController>()!;
        var jaws = gorilla.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true)
            .Single(c => c.SceneObject.CompareTag("DeadTrigger")).SceneObject;
        var bomb = Prefabs.Instantiate("HangingBomb");
        bomb.Transform.Position = gorilla.Transform.Position + V(-0.6f, 2.6f);
        Assert.True(l.Host.StepUntil(() => gorilla.isDead, 60), "the bomb lands on the gorilla");
        l.Seconds(0.5f);
        Assert.False(bomb.ActiveSelf); // gone off
        Assert.False(jaws.ActiveInHierarchy);

        SnapTheChain(l);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState != CharacterController.PlayerState.hanging
            && l.Character.myPlayerState != CharacterController.PlayerState.running, 900));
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
        Assert.Same(l.Character.SceneObject, gorilla.attacableObject);
        Assert.Equal(Layers.Player, l.Character.SceneObject.Layer);
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.dead, 300));
        Assert.Equal(Layers.Player, l.Character.SceneObject.Layer);
    }
}
