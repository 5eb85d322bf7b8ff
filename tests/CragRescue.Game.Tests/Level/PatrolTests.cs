using CragRescue.Engine;
using CragRescue.Engine.Paths;

namespace CragRescue.Game.Tests.Level;

/// <summary>
/// Things that move on the clock in the real levels: creatures pacing a beat (42: a gorilla under an iron
/// ball, 47: a dragon under a bomb) and a ball riding a trolley (45). Those puzzles are about timing, so the
/// motion must run on the clock alone, and an object that missed must not kill the creature later.
/// </summary>
public class PatrolTests
{
    static AiController Creature(string name) => SceneObject.Find(name)?.GetComponent<AiController>()
        ?? throw new InvalidOperationException($"no creature '{name}'");

    static float X(AiController c) => c.Transform.Position.X;

    [Theory]
    [InlineData(42, "Gorilla", -1f, 7f)]
    [InlineData(47, "Dragon", 1f, 9f)]
    public void APacingCreatureWalksItsBeatBackAndForthOnTheClock(int level, string name, float from, float to)
    {
        using var l = new PlayedLevel(level);
        var creature = Creature(name);
        var follower = creature.GetComponent<PathFollower>()!;
        // Both beats are 8 m walked at 2 m/s: the far end at 4 s, home again at 8 s, far again at 12 s.
        l.Seconds(2f);
        Assert.InRange(X(creature), (from + to) / 2 - 0.6f, (from + to) / 2 + 0.6f);
        l.Seconds(2f);
        Assert.InRange(X(creature), to - 0.6f, to + 0.1f);
        l.Seconds(4f);
        Assert.InRange(X(creature), from - 0.1f, from + 0.6f);
        l.Seconds(4f);
        Assert.InRange(X(creature), to - 0.6f, to + 0.1f);
        Assert.True(follower.IsMoving, "still pacing after three legs");
        Assert.False(creature.isDead);
        Assert.Equal(AiController.animType.walking, creature.aType);
        Assert.Equal(0f, creature.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(4.6f, true)]  // the ball meets the gorilla as it comes back under the rope
    [InlineData(3.0f, false)] // the gorilla is at the far end; the ball lands on empty ground
    public void AnIronBallKillsThePacingGorillaOnlyIfItArrivesAsTheGorillaPasses(float cutAt, bool kills)
    {
        using var l = new PlayedLevel(42);
        var gorilla = Creature("Gorilla");
        l.Seconds(cutAt);
        l.CutRope("BallRope");
        // By 10 s the gorilla has walked back under the rope (about 6 s) and on to the near end.
        l.Seconds(10f - cutAt);
        Assert.Equal(kills, gorilla.isDead);
        var ball = SceneObject.Find("Ball")!.GetComponent<OtherHangingObjectesController>()!;
        Assert.Equal(OtherHangingObjectesController.ObjectType.none, ball.myObjectType);
        if (!kills)
        {
            // The ball lies inert on the beat and the gorilla walked straight over its spot, still pacing.
            Assert.InRange(ball.Transform.Position.X, 1.5f, 4.5f);
            Assert.True(gorilla.GetComponent<PathFollower>()!.IsMoving);
        }
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
    }

    [Fact]
    public void TheTrolleyCarriesTheIronBallAlongItsRailOnItsRopeAndBack()
    {
        using var l = new PlayedLevel(45);
        var ball = SceneObject.Find("Ball")!;
        var trolley = SceneObject.Find("Trolley")!;
        // The rail runs from x = 1 to x = 9 in 8 s each way; the ball trails a little behind its trolley.
        float[] expected = { 5f, 9f, 5f, 1f };
        for (int i = 0; i < expected.Length; i++)
        {
            l.Seconds(4f);
            Assert.InRange(trolley.Transform.Position.X, expected[i] - 0.3f, expected[i] + 0.3f);
            Assert.InRange(ball.Transform.Position.X, expected[i] - 1.2f, expected[i] + 1.2f);
            Assert.InRange(ball.Transform.Position.Y, 6f, 8f);
        }
        Assert.Equal(1, ball.GetComponent<MyConnections>()!.M_joints);
        Assert.False(Creature("Gorilla").isDead);
    }
}
