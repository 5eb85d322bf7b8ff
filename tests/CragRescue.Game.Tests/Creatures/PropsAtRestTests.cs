using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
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

    // Bridges laid over water gaps, buckets tipped over fires, slabs that crushed a creature, planks lying across
    // the guard they felled and level 36's toppled palisade, each on the climber's way to the balloon.
    [Theory]
    [InlineData(13, "Bridge")]
    [InlineData(19, "Bridge")]
    [InlineData(47, "Bridge")]
    [InlineData(10, "Bucket")]
    [InlineData(45, "Bucket")]
    [InlineData(15, "Slab")]
    [InlineData(43, "Slab")]
    [InlineData(9, "Plank")]
    [InlineData(35, "Plank")]
    [InlineData(36, "Palisade")]
    public void ALandedPropStaysWhereItCameDownWhileTheClimberWalksPast(int level, string prop)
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
        Assert.False(o.GetComponent<SettleOnGround>()!.Enabled, "it settled once and is done watching");
        Assert.True(Vector3.Distance(landed!.Value, o.Transform.Position) < 0.3f,
            $"it stays where it lay when the climber set off ({landed} then {o.Transform.Position})");
    }

    // A slab lowered onto the ground on its rope only rests there: the rope may yet lift or swing it. Cut loose,
    // it settles.
    [Fact]
    public void AStoneStillOnARopeDoesNotSettleUntilTheRopeIsGone()
    {
        using var l = new PlayedLevel(13);
        l.Seconds(0.5f);
        var slab = Prefabs.Instantiate("StoneWall");
        slab.Transform.Position = new Vector3(-8, 1.2f, 0);
        var ropes = slab.GetComponent<MyConnections>()!;
        ropes.M_joints = 1;
        var body = slab.GetComponent<Rigidbody>()!;
        l.Seconds(2);
        Assert.InRange(slab.Transform.Position.Y, 0.9f, 1.1f); // lying on the ground
        Assert.False(body.IsKinematic, "tied, it is free to move");
        ropes.M_joints = 0;
        l.Seconds(1);
        Assert.True(body.IsKinematic, "let go, it settles where it lies");
    }
}
