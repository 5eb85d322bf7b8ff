/*
 * Plays levels 32, 33 and 36 by cutting named ropes, then steps until the expected change happens
 * or a step limit runs out. Each test checks the scene before its first cut, so a trick that goes
 * off by itself fails there. Positions are compared with values read earlier in the same run, or
 * with fixed heights.
 */
using CragRescue.Engine;

namespace CragRescue.Game.Tests.Level;

/// <summary>
/// The tricks the snow and night levels are built on, played in those levels: a plank that soaks up a pond,
/// a rope whose peg rides a rail, and a palisade that hides a guard from a dragon until it falls.
/// </summary>
public class SnowAndNightLevelTests
{
    /// <summary>
    /// Throws with the path in the message, so a renamed level object is reported by name and not
    /// as a null reference later.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the level");

    [Fact]
    public void APlankDroppedIntoThePondSoaksUpItsWaterAndTheClimberThenLandsOnTheDryBed()
    {
        using var l = new PlayedLevel(32);
        var pond = Find("Level32/Pond/PondWater");
        l.Seconds(1);
        Assert.True(pond.ActiveInHierarchy, "the pond is there at the start");

        // The plank has to go first: the climber's rope is cut only once the water is inactive, so
        // that he meets the dry bed.
        l.CutRope("PlankRope");
        Assert.True(l.Host.StepUntil(() => !pond.ActiveInHierarchy, 240), "the falling plank soaks the pond up");

        l.CutRope("Rope1");
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState != CharacterController.PlayerState.hanging, 300));
        Assert.Equal(CharacterController.PlayerState.running, l.Character.myPlayerState);
        Assert.True(l.Character.Transform.Position.Y < -0.5f, "it stands on the bed where the water was");
    }

    [Fact]
    public void APegOnARailCarriesItsSlabAlongAndTheSlabFallsFromWhereverThePegHasGot()
    {
        using var l = new PlayedLevel(33);
        var peg = Find("Level33/SlabRope");
        var slab = Find("Level33/Slab");
        float pegStart = peg.Transform.Position.X, slabStart = slab.Transform.Position.X;

        l.Seconds(2);
        Assert.True(peg.Transform.Position.X > pegStart + 3, "the peg slides along its rail");
        // The slab is only pulled by its rope and trails the peg, so less travel is asked of it.
        Assert.True(slab.Transform.Position.X > slabStart + 2, "the slab is dragged along by its rope");
        Assert.True(slab.Transform.Position.Y > 5, "and still hangs");

        // The rail turns the peg round at its far end and brings it back.
        l.Seconds(2.5f);
        float far = peg.Transform.Position.X;
        l.Seconds(1);
        Assert.True(peg.Transform.Position.X < far - 1, "the peg comes back along the rail");

        float x = slab.Transform.Position.X;
        l.CutRope("SlabRope", reach: 2, frames: 24);
        Assert.True(l.Host.StepUntil(() => slab.Transform.Position.Y < 1.5f, 240), "cut, the slab falls");
        l.Seconds(1);
        // The window reaches 4 units back but only 1 forward, because the peg is on its way back
        // when the rope is cut.
        Assert.InRange(slab.Transform.Position.X, x - 4, x + 1);
        float left = peg.Transform.Position.X;
        l.Seconds(0.5f);
        // The peg keeps sliding after it has lost its slab.
        Assert.NotEqual(left, peg.Transform.Position.X);
    }

    [Fact]
    public void AStandingPalisadeHidesTheGuardFromTheDragonUntilItsRopeIsCut()
    {
        using var l = new PlayedLevel(36);
        var dragon = Find("Level36/Dragon").GetComponent<AiController>()!;
        var guard = Find("Level36/Gunman").GetComponent<AiController>()!;
        float start = dragon.Transform.Position.X;

        l.Seconds(3);
        // Exact equality is meant: the dragon must not have moved at all in three seconds.
        Assert.Equal(start, dragon.Transform.Position.X);
        Assert.False(guard.isDead);

        l.CutRope("PalisadeRope");
        Assert.True(l.Host.StepUntil(() => guard.isDead, 600), "with the palisade down the dragon charges the guard and gets him");
        Assert.False(dragon.isDead);
        Assert.True(dragon.Transform.Position.X > start + 6, "it ran over to where the guard stood");
        // The climber's own rope was not cut, so he must still hang there after the fight.
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
    }
}
