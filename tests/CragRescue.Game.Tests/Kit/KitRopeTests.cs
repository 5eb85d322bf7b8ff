/*
 * Checks how kit ropes are laid out, cut, counted and faded, and what becomes of the weight they
 * carry. A cut destroys the rope and leaves pieces named after it, with " Cut Left" on the post's
 * side and " Cut Right" on the hook's. The JointsCounter on the hook keeps the number of ropes
 * holding the weight; at 0 the load leaves the hook, the Gap goes and the boat sails in. A rope
 * refuses cuts while it is young, so tests let time pass before calling Cut and again before
 * cutting a new piece.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Tweening;
using CragRescue.Game.Tests.Level;
using tavren;

namespace CragRescue.Game.Tests.Kit;

/// <summary>The two-dimensional rope kit in level 16: a weight on two kit ropes that keeps the boat out in the bay.</summary>
public class KitRopeTests
{
    /// <summary>
    /// Fails with the rope's name when either the object or its Rope component is missing, which
    /// tells more than a null reference would.
    /// </summary>
    static Rope RopeNamed(string name) => SceneObject.Find(name)?.GetComponent<Rope>()
        ?? throw new InvalidOperationException($"no kit rope '{name}'");

    /// <summary>
    /// The list begins and ends with the two anchors, so its middle is a real link: with 8 entries,
    /// index 4.
    /// </summary>
    static Transform MiddleLink(Rope rope) => rope.chainList[rope.chainList.Count / 2];

    static SceneObject Hook => SceneObject.Find("Weight") ?? throw new InvalidOperationException("no weight hook");

    /// <summary>
    /// The ropes that still hold the weight: 2 when the level starts, and 0 lets the load go.
    /// </summary>
    static int Count => Hook.GetComponent<JointsCounter>()!.Mcount;

    /// <summary>Two points this far apart, a rope between them: n links spread from a, one more at b.</summary>
    [Theory]
    [InlineData(5.5f, 1f, 5)]
    [InlineData(2.9f, 1f, 2)]
    [InlineData(3f, 0.5f, 6)]
    public void ARopeLaysOutOneLinkPerSpacingPlusOneAtTheHeldEnd(float distance, float spacing, int n)
    {
        // n is the distance divided by the spacing, rounded down: 5.5 / 1 gives 5, 2.9 / 1 gives 2
        // and 3 / 0.5 gives 6.
        using var l = new PlayedLevel(16);
        l.Seconds(0.5f);
        var manager = RopeManager.Instance!;
        // The spacing lives on the shared manager and has to be set before Generate lays out the
        // rope.
        manager.dencity = spacing;
        var a = new SceneObject("A");
        a.AddComponent<Rigidbody2D>().IsKinematic = true;
        a.Transform.Position = new Vector3(-4, 9, 0);
        var b = new SceneObject("B");
        b.AddComponent<Rigidbody2D>();
        var counter = b.AddComponent<JointsCounter>();
        b.Transform.Position = a.Transform.Position + new Vector3(0, -distance, 0);

        var rope = new SceneObject("Test rope").AddComponent<Rope>();
        rope.Generate(a.Transform, b.Transform, true);

        // Laying out the rope is what registers it with the counter on B.
        Assert.Equal(1, counter.Mcount);
        Assert.Equal(n + 1, rope.chainPositions!.Length);
        // The n links share the whole distance evenly, so the real step can exceed the spacing.
        // For 5.5 and n = 5 it is 1.1: the links sit 0, 1.1, 2.2, 3.3 and 4.4 below A, and the
        // extra one sits at B.
        for (int i = 0; i < n; i++)
            Assert.Equal(-distance * i / n, rope.chainPositions[i].Y - 9f, 3);
        Assert.Equal(b.Transform.Position, rope.chainPositions[n]);
        // The chain holds the n + 1 links and the two anchors, one at each end.
        Assert.Equal(n + 3, rope.chainList.Count);
        Assert.Same(a.Transform, rope.chainList[0]);
        Assert.Same(b.Transform, rope.chainList[^1]);
        Assert.All(rope.chainList.Skip(1).SkipLast(1), t => Assert.True(t.CompareTag("Chain") && t.Parent == rope.Transform));
        Assert.False(rope.ropeRenderer!.isFading); // a is fixed, so the rope stays

        // Hung under its fixed end the rope keeps about the length it was laid out with.
        l.Seconds(2);
        float length = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.InRange(length, distance - 0.3f, distance + 0.3f);
    }

    [Fact]
    public void AYoungRopeRefusesCutsAndACutAtAStrangerOnlyRestartsItsGuard()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(0.2f);
        var rope = RopeNamed("Rope 1");
        Assert.False(rope.CanBeCut);
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        // The step gives a cut that was wrongly accepted time to show.
        l.Host.Step();
        Assert.False(rope.IsDestroyed);
        Assert.Equal(2, Count);

        l.Seconds(0.5f);
        Assert.True(rope.CanBeCut);
        // The other rope's link is no link of this one: nothing is cut, but the guard starts over.
        rope.Cut(MiddleLink(RopeNamed("Rope 2")), Vector3.Zero);
        // The timer is back at 0, so the rope's earlier age no longer helps it.
        Assert.Equal(0f, rope.survivalTimer);
        l.Seconds(0.2f);
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        l.Host.Step();
        Assert.False(rope.IsDestroyed);
        Assert.Equal(0, LineDrawScript.mee!.cutIndex);

        // The refused cut did not restart the guard: the two waits of 0.2 s add up to about 0.4 s
        // since the reset, and that is enough, while 0.2 s alone was not.
        l.Seconds(0.2f);
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        l.Host.Step();
        Assert.True(rope.IsDestroyed);
        Assert.Equal(1, LineDrawScript.mee.cutIndex);
        Assert.Equal(1, Count);
    }

    [Fact]
    public void TheSecondOfTwoRopesDropsTheLoadAtTheHooksSpeedAndSailsTheBoatIn()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var hook = Hook;
        // Taken now because the load leaves the hook when the last rope goes.
        var load = hook.Transform.GetChild(0).SceneObject;
        var boat = SceneObject.Find("Harbour/Boat")!;
        var boatStart = boat.Transform.LocalPosition;

        var first = RopeNamed("Rope 1");
        first.Cut(MiddleLink(first), Vector3.Zero);
        Assert.Equal(1, Count);
        l.Seconds(1);
        // One rope still holds, so the load stays in the hook, kinematic, and the boat has not
        // moved.
        Assert.Same(hook.Transform, load.Transform.Parent);
        Assert.True(load.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(boatStart, boat.Transform.LocalPosition);
        Assert.NotNull(SceneObject.Find("Gap"));

        // Swinging on the one rope left: the load must leave with the hook's own speed.
        var swing = hook.GetComponent<Rigidbody2D>()!.Velocity;
        // The hook has to be moving for the speed check below to mean something; from a hook at
        // rest, a load let go with no speed would pass as well.
        Assert.True(swing.Length() > 0.3f, $"the hook swings ({swing})");
        var second = RopeNamed("Rope 2");
        second.Cut(MiddleLink(second), Vector3.Zero);
        Assert.Equal(0, Count);
        var body = load.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Null(load.Transform.Parent);
        // No frame has run since the cut, so gravity has not changed the speed yet and the two can
        // be compared exactly. The 2D velocity gets 0 for z.
        Assert.Equal(new Vector3(swing, 0), body.Velocity);

        l.Seconds(0.5f);
        Assert.Null(SceneObject.Find("Gap")); // the way onto the boat is open
        Assert.True(load.Transform.Position.Y < hook.Transform.Position.Y + 5, "the load falls on its own");
        l.Seconds(4);
        var end = boat.Transform.LocalPosition;
        // SailTo pairs x with z, so its second value is compared with the boat's z, while the
        // height must stay as it was.
        Assert.Equal(BreakHandler2d.SailTo, new Vector2(end.X, end.Z));
        Assert.Equal(boatStart.Y, end.Y);
    }

    [Fact]
    public void ALoosePieceFadesOutAndIsGoneAfterFortyNineFrames()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var rope = RopeNamed("Rope 1");
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        var upper = RopeNamed("Rope 1 Cut Left");
        var lower = RopeNamed("Rope 1 Cut Right");
        Assert.False(upper.ropeRenderer!.isFading); // it hangs from the post
        Assert.True(lower.ropeRenderer!.isFading);  // it hangs from the hook, and the hook from nothing fixed

        // The line is kept in a local because the piece that owns it is destroyed at the end of
        // the fade.
        var line = lower.ropeRenderer.lineRenderer!;
        int frames = 0;
        // The cap of 200 frames makes a piece that never goes away fail the count instead of
        // hanging the test.
        while (!lower.SceneObject.IsDestroyed && frames < 200)
        {
            float before = line.StartColor.A;
            l.Host.Step();
            // Counts frames in which the line grew fainter, so one that passes without fading does
            // not add to the 49.
            if (line.StartColor.A < before) frames++;
        }
        Assert.Equal(49, frames);
        Assert.True(lower.SceneObject.IsDestroyed);
        Assert.False(upper.SceneObject.IsDestroyed);
        // The piece on the post hangs from something fixed and must not have begun to fade.
        Assert.Equal(1f, upper.ropeRenderer.lineRenderer!.StartColor.A);
    }

    [Fact]
    public void CutAfterCutTheUpperPiecesStayPinnedToThePostWithoutAPhysicsComplaint()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        int from = Log.Captured.Count;
        var post = SceneObject.Find("PostL")!.Transform;
        // Three cuts, each lower down the piece that is left, several links going in each frame.
        string name = "Rope 1";
        for (int i = 0; i < 3; i++)
        {
            var rope = RopeNamed(name);
            // The last entry is the end anchor, so [^2] is the lowest link. Cutting there takes
            // little off, which leaves enough rope for the next round.
            rope.Cut(rope.chainList[^2], Vector3.Zero);
            name += " Cut Left";
            // Half a second lets the new piece outgrow its guard; without it the next cut would be
            // refused and no piece with the longer name would exist.
            l.Seconds(0.5f);
        }
        l.Seconds(1);
        Assert.DoesNotContain(Log.Captured.Skip(from), e => e.Level == LogLevel.Error && e.Text.Contains("Physics2D"));
        var piece = RopeNamed(name);
        // Entry 0 is the anchor, so entry 1 is the first real link, the one whose hinge must hold
        // on to the post.
        var first = piece.chainList[1].SceneObject.GetComponent<HingeJoint2D>()!;
        Assert.True(first.IsConnected);
        Assert.Same(post.SceneObject.GetComponent<Rigidbody2D>(), first.ConnectedBody);
        Assert.True(Vector3.Distance(post.Position, piece.chainList[1].Position) < 0.2f, "the piece hangs from the post");
    }

    [Fact]
    public void CuttingTheLowerPieceAgainLeavesTheWeightOnTheRopeThatStillHoldsIt()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var rope = RopeNamed("Rope 1");
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        Assert.Equal(1, Count);
        var lower = RopeNamed("Rope 1 Cut Right");
        // The loose piece still has the hook as its targetB, so that field alone does not say
        // whether a rope holds the weight.
        Assert.Same(Hook.Transform, lower.targetB);
        var weight = Hook.Transform.GetChild(0);

        // The piece hangs from the hook and holds nothing: cut again once it may be, it counts no rope lost.
        l.Seconds(0.35f);
        // The wait has to end between the guard and the end of the fade: 0.35 s is about 21 frames
        // of the 49 that a loose piece lasts.
        Assert.False(lower.IsDestroyed, "still fading");
        lower.Cut(MiddleLink(lower), Vector3.Zero);
        l.Seconds(1);
        Assert.Equal(1, Count);
        Assert.Same(Hook.Transform, weight.Parent);
        Assert.True(weight.SceneObject.GetComponent<Rigidbody>()!.IsKinematic, "the weight stays in its hook");

        var second = RopeNamed("Rope 2");
        // Cutting the rope that does hold shows that the count was still right and can reach 0.
        second.Cut(MiddleLink(second), Vector3.Zero);
        Assert.Equal(0, Count);
        Assert.Null(weight.Parent);
    }

    [Fact]
    public void ASwipeAcrossAKitRopeCutsItAtReleaseWithTheChildLinks()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var manager = RopeManager.Instance!;
        // Read before the swipe, because the cut makes the manager's ropeChainPrefab point to the
        // child links.
        var child = manager.Child_ropeChainPrefab;
        Assert.NotSame(child, manager.ropeChainPrefab);
        var rope = RopeNamed("Rope 1");
        var level = SceneObject.Find("Levels/Level16")!.Transform;
        SceneObject Hint(string name) => level.Find(name)!.SceneObject;
        Assert.True(Hint("Hint1").ActiveSelf);

        l.CutRope("Rope 1");

        Assert.True(rope.IsDestroyed);
        Assert.Equal(1, LineDrawScript.mee!.cutIndex);
        Assert.Equal(1, Count);
        Assert.Contains(SwipeControlQel.mee!.SliceNew2DObjects, o => o.Name.Contains("C2djoint"));
        Assert.Same(child, manager.ropeChainPrefab);
        var upper = RopeNamed("Rope 1 Cut Left");
        // The anchors at both ends are skipped; the links between them must come from the child
        // prefab, which shows that the switch happened before the pieces were built.
        Assert.All(upper.chainList.Skip(1).SkipLast(1), t => Assert.StartsWith("KitLinkChild", t.SceneObject.Name));
        Assert.False(Hint("Hint1").ActiveSelf); // the help hand moves on
        Assert.True(Hint("Hint2").ActiveSelf);
        Assert.False(RopeNamed("Rope 2").IsDestroyed);
    }

    [Fact]
    public void RecuttingThePieceLeftOnThePostNeitherCountsNorSailsTheBoat()
    {
        using var l = new PlayedLevel(16);
        l.Seconds(1);
        var boat = SceneObject.Find("Harbour/Boat")!;
        var boatStart = boat.Transform.LocalPosition;
        var rope = RopeNamed("Rope 1");
        rope.Cut(MiddleLink(rope), Vector3.Zero);
        Assert.Equal(1, Count);
        // The new piece has a guard of its own to outgrow before it can be cut.
        l.Seconds(0.5f);

        // What still hangs from the post ends in the loose link of the first cut, not at the weight.
        var upper = RopeNamed("Rope 1 Cut Left");
        upper.Cut(MiddleLink(upper), Vector3.Zero);
        l.Host.Step();
        // Without this check a refused cut would pass the test too, since it would also leave the
        // count at 1.
        Assert.True(upper.IsDestroyed, "the piece was cut");
        Assert.Equal(1, Count);
        l.Seconds(1);
        Assert.NotNull(SceneObject.Find("Gap")); // the way onto the boat stays shut while the weight hangs
        Assert.Equal(boatStart, boat.Transform.LocalPosition);
        Assert.Same(Hook.Transform, Hook.Transform.GetChild(0).Parent);

        // The weight's last rope still lets it go and sails the boat in.
        var second = RopeNamed("Rope 2");
        second.Cut(MiddleLink(second), Vector3.Zero);
        Assert.Equal(0, Count);
        l.Seconds(0.5f);
        Assert.Null(SceneObject.Find("Gap"));
        // Half a second after the release the boat may still be under way, so the test asks only
        // that it has moved, not that it has arrived.
        Assert.NotEqual(boatStart, boat.Transform.LocalPosition);
    }
}
