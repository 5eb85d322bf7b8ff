/*
 * Builds ropes in code between a kinematic anchor at height 10 and a weight straight below it,
 * then checks the slot layout, what a cut leaves behind and which ropes are refused. MakeRope sets
 * the rope's fields before it calls BuildRope and then steps the host once; the tests read the
 * result from joints, segments and the line renderer. Cuts are made by handing a joint to onBreak,
 * so no swipe is involved. The refusal test sets up its own rope, because MakeRope gives every
 * weight a body.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game.Tests.Level;

/// <summary>The rope builder and its breaks on ropes made in code, with the real engine underneath.</summary>
public class RopeBuildingTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The length is the vertical drop:
    /// 3.7 puts the weight at height 6.3.
    /// </summary>
    static (HeadlessHost Host, RopeScript Rope, SceneObject Target) MakeRope(float length, float resolution, bool kinematic = false)
    {
        Log.EchoToConsole = false;
        var host = new HeadlessHost();
        var level = new SceneObject("Level");
        var target = new SceneObject("Weight", level.Transform);
        target.Transform.Position = new Vector3(0, 10 - length, 0);
        var body = target.AddComponent<Rigidbody>();
        body.IsKinematic = true; // keeps the geometry exact while the test looks at it
        target.AddComponent<MyConnections>();
        var anchor = new SceneObject("Anchor", level.Transform);
        anchor.Transform.Position = new Vector3(0, 10, 0);
        var rope = anchor.AddComponent<RopeScript>();
        // No line here adds this body; it is already there once RopeScript has been added.
        anchor.GetComponent<Rigidbody>()!.IsKinematic = true;
        rope.target = target.Transform;
        rope.resolution = resolution;
        rope.Iskinmatic = kinematic;
        rope.BuildRope();
        host.Step();
        return (host, rope, target);
    }

    [Fact]
    public void ARopeOf37UnitsAtResolution2HasSevenSlotsEvenlySpaced()
    {
        var (host, rope, target) = MakeRope(3.7f, 2);
        using var _ = host;
        // 3.7 × 2 is 7.4, which gives 7 slots. Only slots 1 to 6 are child objects, 3.7 / 6 or
        // about 0.617 apart, and the last one lies on the weight.
        Assert.Equal(7, rope.segments);
        Assert.Equal(7, rope.GetComponent<LineRenderer>()!.PositionCount);
        Assert.Equal(6, rope.Transform.ChildCount);
        Assert.Equal(0f, Vector3.Distance(target.Transform.Position, rope.joints[6]!.Transform.Position), 3);
        for (int i = 1; i <= 6; i++)
        {
            var seg = rope.joints[i]!;
            Assert.Equal("Joint_" + i, seg.Name);
            Assert.Equal(("mrope", Layers.Rope), (seg.Tag, seg.Layer));
            Assert.True(seg.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.Equal(10 - 3.7f * i / 6, seg.Transform.Position.Y, 3);
        }
        Assert.Equal(1, target.GetComponent<MyConnections>()!.M_joints);
    }

    [Fact]
    public void CuttingSegmentFiveOfATenSlotRopeKeepsFourVerticesAndDropsTheRest()
    {
        var (h3, r, t) = MakeRope(5.0f, 2.0f);
        using var ___ = h3;
        Assert.Equal(10, r.segments);

        var cut = r.joints[5]!;
        r.onBreak(cut);
        // Joint 5 is the fifth child, sibling index 4, and that index becomes the new segment
        // count.
        Assert.Equal(4, r.segments);
        Assert.Same(r.joints[4]!.Transform, r.target);
        // The joints below the cut move to a holder that is the weight's newest child, so it is
        // looked up last in the list.
        var holder = t.Transform.GetChild(t.Transform.ChildCount - 1);
        Assert.Equal(new[] { "Joint_6", "Joint_7", "Joint_8", "Joint_9" }, Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).SceneObject.Name));
        Assert.NotNull(r.NextObject!.GetComponent<ChildRopeRender>());
        h3.Step();
        Assert.True(cut.IsDestroyed);
        var line = r.GetComponent<LineRenderer>()!;
        Assert.Equal(4, line.PositionCount);
        Assert.Equal(r.joints[4]!.Transform.Position, line.GetPosition(3));
        h3.StepSeconds(2.2f);
        Assert.True(holder.SceneObject.IsDestroyed, "the fallen piece goes after two seconds");
    }

    [Fact]
    public void CuttingTheFirstOrTheLastSegment()
    {
        var (host, first, t1) = MakeRope(3f, 2, kinematic: true);
        using var _ = host;
        // With index 0 nothing is left above the cut: the count drops to 0 and the weight stays
        // the target.
        first.onBreak(first.joints[1]!); // sibling index 0
        Assert.Equal(0, first.segments);
        Assert.Same(t1.Transform, first.target);
        Assert.All(first.joints.Where(j => j is not null), j => Assert.False(j!.GetComponent<Rigidbody>()!.IsKinematic));

        // The using above disposes this host again when the method ends, so Dispose has to bear a
        // second call.
        host.Dispose();
        var (h2, last, t2) = MakeRope(3f, 2);
        using var __ = h2;
        int n = last.segments;
        last.onBreak(last.joints[n - 1]!); // sibling index n − 2
        // No joint lies below the last one, so no fallen piece is made.
        Assert.Empty(last.myobjj);
        Assert.Null(last.NextObject);
    }

    /// <summary>
    /// 0.6 × 2 is 1.2, under two segments. A length of 3 gives 6, so that case passes the length
    /// rule and fails on the missing body alone.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, "shorter than two segments")]
    [InlineData(3f, false, "no target with a rigid body")]
    public void ARopeThatCannotBeBuiltIsRefusedByName(float length, bool targetHasBody, string reason)
    {
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();
        var level = new SceneObject("Level");
        var target = new SceneObject("Weight", level.Transform);
        target.Transform.Position = new Vector3(0, 10 - length, 0);
        if (targetHasBody) target.AddComponent<Rigidbody>();
        var anchor = new SceneObject("BadRope", level.Transform);
        anchor.Transform.Position = new Vector3(0, 10, 0);
        var rope = anchor.AddComponent<RopeScript>();
        rope.target = target.Transform;
        rope.resolution = 2;
        rope.BuildRope();
        host.Step();
        Assert.False(rope.rope);
        Assert.True(Log.Contains("Level/BadRope", LogLevel.Error) && Log.Contains(reason, LogLevel.Error));
    }
}
