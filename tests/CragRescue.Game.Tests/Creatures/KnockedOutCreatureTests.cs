/*
 * Plays a level's stored solution and checks that the creatures it kills end up lying on the
 * ground. LevelVerifier supplies the planned swipes, and LiesOnTheGround feeds them to the running
 * level at their times until the chosen creatures are dead. After the fall it steps on, comparing
 * the bounds from Drawn with the height from GroundUnder. The two theories share this path and
 * differ in their levels and in whether dragons or other animals are picked.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;
using CragRescue.Game.Boot;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Creatures;

/// <summary>A creature knocked out by the level's own solution lies on the ground it was standing on.</summary>
public class KnockedOutCreatureTests
{
    /// <summary>The lowest and highest points the creature's meshes reach, in world space.</summary>
    static (Vector3 Min, Vector3 Max) Drawn(SceneObject creature)
    {
        // Reversed extremes let the first vertex set both corners. A creature without vertices
        // keeps min above max, which the caller's height checks reject.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in creature.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                // Transforming each vertex keeps the bounds tight even when the body lies rotated.
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>Where the ground's top is under <paramref name="x"/>: the highest "Ground" surface there.</summary>
    static float GroundUnder(float x, float z)
    {
        // The ray runs from y 30 down to y -30 and collects all hits, since a body or prop may lie
        // above the ground.
        var hits = Physics.RaycastAll(new Ray(new Vector3(x, 30, z), -Vector3.UnitY), 60f, hitTriggers: false);
        // Max throws on an empty float sequence, so NaN is put in to tell the caller that no
        // ground was found.
        return hits.Where(h => h.Collider.SceneObject.CompareTag("Ground")).Select(h => h.Point.Y).DefaultIfEmpty(float.NaN).Max();
    }

    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(29)]
    [InlineData(34)]
    [InlineData(47)]
    [InlineData(49)]
    public void TheSolutionsDeadDragonLiesOnTheGround(int level) => LiesOnTheGround(level, dragons: true);

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(31)]
    public void TheSolutionsDeadLionOrGorillaLiesOnTheGround(int level) => LiesOnTheGround(level, dragons: false);

    static void LiesOnTheGround(int level, bool dragons)
    {
        var (plan, _) = LevelVerifier.ReadPlans(ContentLocator.Find(), level);
        using var l = new PlayedLevel(level);
        // A missing DragonHandler, or one whose IsDragon is false, counts as not a dragon, so
        // lions and gorillas are picked when the flag is false.
        var creatures = SceneObject.FindObjectsOfType<AiController>()
            .Where(a => a.aitype == AiController.aiTypeEnum.animal && (a.GetComponentInChildren<DragonHandler>() is { IsDragon: true }) == dragons).ToArray();
        // With no creatures the loop below would end at once, as All is true for an empty set.
        Assert.NotEmpty(creatures);
        float start = Time.GameTime;
        int next = 0;
        var startZ = creatures.ToDictionary(d => d, d => d.Transform.Position.Z);
        while (Time.GameTime - start < 30 && !creatures.All(d => d.isDead))
        {
            // A swipe goes out once its time has come and the previous one's input is used up, so
            // a late swipe is delayed, never dropped or overlapped.
            while (next < plan!.Swipes.Count && Time.GameTime - start >= plan.Swipes[next].At && l.Host.Input.PendingSteps == 0)
            {
                var s = plan.Swipes[next++];
                l.Host.SwipeWorld(s.From, s.To, s.Frames);
            }
            l.Host.Step();
        }
        Assert.All(creatures, d => Assert.True(d.isDead, $"level {level}: {d.Name} is knocked out by the solution"));

        // From the moment the fall has played until the body is cleared away (a bomb's blast clears it a second
        // later) or three seconds have passed, it lies on the ground in the level's plane.
        l.Seconds(0.85f);
        int looked = 0;
        // 130 steps are about 2.2 seconds, which with the 0.85 above makes the three.
        for (int f = 0; f < 130; f++, l.Host.Step())
        {
            foreach (var d in creatures.Where(d => d.SceneObject.ActiveInHierarchy))
            {
                var (min, max) = Drawn(d.SceneObject);
                var at = (min + max) / 2;
                // Sampled under the middle of the drawn body, because a fallen body can lie to one
                // side of its transform, and at z 0, the level's plane.
                float ground = GroundUnder(at.X, 0);
                Assert.False(float.IsNaN(ground), $"level {level}: no ground under {d.Name} at x {at.X:F1}");
                // With the ground at 0, a lowest point of -0.10 passes and -0.15 fails.
                Assert.True(min.Y > ground - 0.12f, $"level {level}: {d.Name} reaches {ground - min.Y:F2} m into the ground at x {at.X:F1}");
                Assert.True(max.Y > ground + 0.3f, $"level {level}: {d.Name} is sunk out of sight");
                Assert.True(Math.Abs(d.Transform.Position.Z - startZ[d]) < 0.3f, $"level {level}: {d.Name} was thrown out of the level to z {d.Transform.Position.Z:F1}");
                looked++;
            }
        }
        // Guards against an empty pass: bodies cleared away before the first look would leave
        // every check above unrun.
        Assert.True(looked > 0, $"level {level}: no dragon body was seen after its fall");
    }
}
