/*
 * Cuts ropes in real levels and checks what still holds and what is left. One test cuts one of a
 * climber's ropes twice and expects the others to keep the climber up; the other expects the
 * segments from the cut downwards to leave the rope. CutAt aims by the segments' positions at that
 * moment, so the level runs for a second first, and cutIndex shows whether a stroke counted.
 */
using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Game.Tests.Level;

/// <summary>What is left of a rope once it has been cut, in the real levels.</summary>
public class BrokenRopeTests
{
    /// <summary>A short stroke straight across the rope at its segment <paramref name="slot"/>.</summary>
    static void CutAt(PlayedLevel l, RopeScript rope, int slot)
    {
        var seg = rope.joints[slot]!.Transform.Position;
        // The first segment has no segment above it to measure from, so the rope's own position
        // stands in for one.
        var above = slot > 1 ? rope.joints[slot - 1]!.Transform.Position : rope.Transform.Position;
        var along = Vector3.Normalize(seg - above);
        // Turning (x, y) into (-y, x) gives a right angle: a rope hanging straight down, (0, -1),
        // gives (1, 0), so the stroke runs from 0.7 left of the segment to 0.7 right of it.
        var across = new Vector3(-along.Y, along.X, 0) * 0.7f;
        l.Swipe(seg - across, seg + across, frames: 8);
    }

    /// <summary>
    /// Sorting by X makes the choice repeatable: ropes[0] is the leftmost rope whatever order the
    /// search returns.
    /// </summary>
    static RopeScript[] PlayerRopes() =>
        SceneObject.FindObjectsOfType<RopeScript>().Where(r => r.isPlayerRope).OrderBy(r => r.Transform.Position.X).ToArray();

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(37)]
    [InlineData(44)]
    [InlineData(48)]
    public void CuttingOneOfTheClimbersRopesTwiceLeavesItHangingOnTheOthers(int level)
    {
        using var l = new PlayedLevel(level);
        l.Seconds(1);
        var ropes = PlayerRopes();
        Assert.True(ropes.Length >= 2, $"level {level} hangs its climber on {ropes.Length} rope(s)");
        var rope = ropes[0];
        int n = rope.segments;
        CutAt(l, rope, n * 2 / 3);
        l.Seconds(0.5f);
        // n was read before the first cut, so this slot lies above it: with n = 9 the cuts fall at
        // 6 and then 3.
        CutAt(l, rope, Math.Max(2, n / 3));
        Assert.Equal(2, LineDrawScript.mee!.cutIndex);
        l.Seconds(3);
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);
        Assert.True(l.Character.myRgb!.IsKinematic, "the climber still hangs on its other ropes");
    }

    [Theory]
    [InlineData(1, "Rope1")]
    [InlineData(6, "BallRope")]
    public void ACutRopeKeepsNothingBelowTheCut(int level, string name)
    {
        using var l = new PlayedLevel(level);
        l.Seconds(1);
        var rope = l.Rope(name);
        var held = rope.target!;
        int n = rope.segments, slot = n / 2;
        CutAt(l, rope, slot);
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);
        l.Host.Step();
        void NothingBelow(int cut)
        {
            // A segment counts as left only while it is still parented to the rope. Those left
            // must have an index smaller than the cut, so the segment at the cut has to go too.
            var left = rope.joints.Where(j => j is not null && !j.IsDestroyed && j.Transform.Parent == rope.Transform).ToList();
            Assert.All(left, j => Assert.True(Array.IndexOf(rope.joints, j) < cut, $"{j!.Name} stayed on the rope below the cut at {cut}"));
        }
        NothingBelow(slot);

        // Whatever landed, a stroke over it cuts nothing more, and the next hint stays up.
        l.Seconds(3);
        var hint = LevelData.instance!.helpHand.Select(h => h.ActiveSelf).ToArray();
        var at = held.Position;
        l.Swipe(at + new Vector3(-1.5f, 0.4f, 0), at + new Vector3(1.5f, -0.4f, 0), frames: 16);
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);
        Assert.Equal(hint, LevelData.instance!.helpHand.Select(h => h.ActiveSelf).ToArray());

        // The stub cut again higher up goes whole too, its own lowest segment with it.
        int higher = slot / 2;
        CutAt(l, rope, higher);
        Assert.Equal(2, LineDrawScript.mee!.cutIndex);
        l.Host.Step();
        NothingBelow(higher);
    }
}
