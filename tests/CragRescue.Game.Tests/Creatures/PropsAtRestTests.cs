using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>Props that have come down in the real levels stay where they landed while the climber walks by.</summary>
public class PropsAtRestTests
{
    /// <summary>Plays the level's recorded solution until the climber is done, or the time runs out.</summary>
    static void PlaySolution(PlayedLevel l, int level, Action? everyFrame = null)
    {
        var plan = LevelVerifier.ReadPlans(ContentLocator.Find(), level).Solution!;
        float start = Time.GameTime;
        int next = 0;
        while (Time.GameTime - start < 30 && l.Character.myPlayerState is CharacterController.PlayerState.hanging
                   or CharacterController.PlayerState.running)
        {
            while (next < plan.Swipes.Count && Time.GameTime - start >= plan.Swipes[next].At && l.Host.Input.PendingSteps == 0)
            {
                var s = plan.Swipes[next++];
                l.Host.SwipeWorld(s.From, s.To, s.Frames);
            }
            l.Host.Step();
            everyFrame?.Invoke();
        }
    }

    // Bridges laid over water gaps and buckets tipped over fires, each on the climber's way to the balloon.
    [Theory]
    [InlineData(13, "Bridge")]
    [InlineData(19, "Bridge")]
    [InlineData(47, "Bridge")]
    [InlineData(10, "Bucket")]
    [InlineData(45, "Bucket")]
    public void ALandedBridgeOrBucketStaysWhereItCameDownWhileTheClimberWalksPast(int level, string prop)
    {
        using var l = new PlayedLevel(level);
        var o = SceneObject.Find(prop)!;
        var body = o.GetComponent<Rigidbody>()!;
        Vector3? landed = null;
        PlaySolution(l, level, () =>
        {
            if (landed is null && l.Character.myPlayerState == CharacterController.PlayerState.running) landed = o.Transform.Position;
        });
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
        Assert.NotNull(landed);
        Assert.True(body.IsKinematic, "at rest, it has settled");
        Assert.True(Vector3.Distance(landed!.Value, o.Transform.Position) < 0.3f,
            $"it stays where it lay when the climber set off ({landed} then {o.Transform.Position})");
    }

    [Fact]
    public void ABucketStillHangingOnItsRopeDoesNotSettle()
    {
        using var l = new PlayedLevel(10);
        l.Seconds(3);
        var bucket = SceneObject.Find("Bucket")!.GetComponent<Rigidbody>()!;
        Assert.False(bucket.IsKinematic, "it still swings on its rope");
    }
}
