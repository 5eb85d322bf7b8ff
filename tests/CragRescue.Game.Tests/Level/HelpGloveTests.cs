using System.Numerics;
using CragRescue.Engine;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Level;

/// <summary>The help glove shows the recorded solution's strokes, where their ropes are at that moment.</summary>
public class HelpGloveTests
{
    public static IEnumerable<object[]> AllLevels() => Enumerable.Range(1, 49).Select(n => new object[] { n });

    /// <summary>
    /// A player who does what the glove shows, when the recorded solution does it: each stroke the glove shows
    /// is swiped as shown (the strokes after the last glove as recorded). Every level is won that way.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EachLevelIsWonByFollowingItsGlove(int level)
    {
        var (plan, _) = LevelVerifier.ReadPlans(ContentLocator.Find(), level);
        using var l = new PlayedLevel(level);
        float start = Time.GameTime;
        int next = 0, shown = 0;
        while (Time.GameTime - start < plan!.Timeout)
        {
            while (next < plan.Swipes.Count && Time.GameTime - start >= plan.Swipes[next].At && l.Host.Input.PendingSteps == 0)
            {
                var s = plan.Swipes[next++];
                if (LevelData.instance!.TryGetHintStroke(out var from, out var to))
                {
                    shown++;
                    float part = Vector3.Distance(from, to) / MathF.Max(Vector3.Distance(s.From, s.To), 1e-3f);
                    l.Host.SwipeWorld(from, to, Math.Max(8, (int)MathF.Round(s.Frames * part)));
                }
                else l.Host.SwipeWorld(s.From, s.To, s.Frames);
            }
            l.Host.Step();
            var state = l.Character.myPlayerState;
            if (state == CharacterController.PlayerState.reachDestination) break;
            Assert.True(state != CharacterController.PlayerState.dead, $"level {level}: following the glove ({shown} of {next} strokes) the climber died at {l.Character.Transform.Position}");
        }
        Assert.Equal(CharacterController.PlayerState.reachDestination, l.Character.myPlayerState);
        Assert.True(shown > 0, $"level {level}: no glove showed a stroke");
    }

    [Fact]
    public void Level5sFirstGloveSweepsAcrossTheLeftAndTheTopRopeInOneStroke()
    {
        using var l = new PlayedLevel(5);
        l.Seconds(1);
        Assert.True(LevelData.instance!.TryGetHintStroke(out var from, out var to));
        var left = l.Rope("RopeLeft");
        var top = l.Rope("RopeTop");
        var right = l.Rope("RopeRight");
        bool Crosses(RopeScript r)
        {
            var a = r.Transform.Position;
            var b = r.target!.Position;
            // The rope runs from its anchor down to the handle: the shown stroke passes between the two ends.
            float Side(Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            return Side(from) * Side(to) < 0 && MathF.Min(from.Y, to.Y) < a.Y;
        }
        Assert.True(Crosses(left) && Crosses(top), $"the glove's stroke {from} → {to} crosses the left and the top rope");
        Assert.False(Crosses(right), "and leaves the right one");

        // One stroke as shown cuts both, and the glove moves on to the right rope.
        l.Swipe(from, to, 30);
        Assert.Equal(2, LineDrawScript.mee!.cutIndex);
        Assert.True(LevelData.instance.TryGetHintStroke(out var from2, out var to2));
        var anchor = right.Transform.Position;
        Assert.InRange((from2.X + to2.X) / 2, anchor.X - 2.5f, anchor.X + 2.5f);
    }

    [Fact]
    public void Level33sGloveRidesWithTheSlabsRopeOnItsTrolley()
    {
        using var l = new PlayedLevel(33);
        l.Seconds(1);
        l.Swipe(new Vector3(1.5f, 7.6f, 0), new Vector3(3.5f, 7.6f, 0)); // the bridge, as the first glove shows
        var rope = l.Rope("SlabRope");
        var glove = LevelData.instance!.helpHand[1];
        Assert.True(glove.ActiveSelf);
        var seen = new List<(float Rope, float Shown)>();
        for (int i = 0; i < 8; i++)
        {
            l.Seconds(0.35f);
            Assert.True(LevelData.instance.TryGetHintStroke(out var from, out var to));
            seen.Add((rope.Transform.Position.X, (from.X + to.X) / 2));
        }
        Assert.True(seen.Max(s => s.Rope) - seen.Min(s => s.Rope) > 2f, "the trolley moves");
        Assert.All(seen, s => Assert.InRange(s.Shown, s.Rope - 1.5f, s.Rope + 1.5f));
    }
}
