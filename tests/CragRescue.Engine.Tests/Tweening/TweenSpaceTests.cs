/*
 * Checks in which space a tween reads its target: world, parent-local or the object's own axes.
 * Most tests use a child under a moved and rotated parent, where confusing two spaces gives a
 * clearly different position or angle. They start one tween, step to the middle or the end and
 * compare with hand-worked coordinates, or with a twin that the transform turned directly. Two
 * tests move the parent during the tween, to separate moves that follow it from moves that aim at
 * a fixed world point.
 */
using System.Numerics;
using CragRescue.Engine.Tweening;
using static CragRescue.Engine.Tests.Tweening.TweenLaunch;

namespace CragRescue.Engine.Tests.Tweening;

public class TweenSpaceTests
{
    /// <summary>
    /// A parent at (10, 0, 0) turned 90° about z (its +x points up the world's +y) and a child at local
    /// (1, 0, 0), so at world (10, 1, 0), itself turned another 90° (its own +y points down the world's -y).
    /// </summary>
    static (SceneObject parent, SceneObject child) RotatedPair()
    {
        // The parent must be placed before the child's local values are set, as the world
        // positions quoted by the tests follow from both.
        var parent = new SceneObject("boat");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("rider", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return (parent, child);
    }

    /// <summary>
    /// Each value selects one call in the switch below. By shifts along the child's own axes, Add
    /// along the world's.
    /// </summary>
    public enum Move { ToWorld, ToLocal, ToWorldKeepXZ, FromWorld, FromLocal, By, Add }

    // Where the child is half way (linear) and at the end, in world space.
    [Theory]
    [InlineData(Move.ToWorld, 5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(Move.ToLocal, 10f, 1.5f, 0f, 10f, 2f, 0f)]
    [InlineData(Move.ToWorldKeepXZ, 10f, 3f, 0f, 10f, 5f, 0f)]
    [InlineData(Move.FromWorld, 5f, 0.5f, 0f, 10f, 1f, 0f)]
    [InlineData(Move.FromLocal, 10f, 1.5f, 0f, 10f, 1f, 0f)]
    [InlineData(Move.By, 10f, -4f, 0f, 10f, -9f, 0f)]
    [InlineData(Move.Add, 10f, 6f, 0f, 10f, 11f, 0f)]
    public void MovesUnderARotatedParent(Move move, float midX, float midY, float midZ, float endX, float endY, float endZ)
    {
        using var l = new TweenLaunch();
        var (_, child) = RotatedPair();
        TweenLaunch.Near(new Vector3(10, 1, 0), child.Transform.Position);
        switch (move)
        {
            case Move.ToWorld: Tween.MoveTo(child, Vector3.Zero, ease: Ease.Linear); break;
            // Local x = 2 lies two units up the world's y from the parent, at (10, 2, 0). Half
            // way, local 1.5 gives (10, 1.5, 0).
            case Move.ToLocal: Tween.MoveTo(child, new Vector3(2, 0, 0), ease: Ease.Linear, isLocal: true); break;
            // Without isLocal, Keep holds the world x and z, so y runs from 1 to 5 and passes 3
            // half way.
            case Move.ToWorldKeepXZ: Tween.MoveTo(child, new Vector3(Tween.Keep, 5, Tween.Keep), ease: Ease.Linear); break;
            case Move.FromWorld: Tween.MoveFrom(child, Vector3.Zero, ease: Ease.Linear); break;
            case Move.FromLocal: Tween.MoveFrom(child, new Vector3(2, 0, 0), ease: Ease.Linear, isLocal: true); break;
            // The child's +y points down in the world, so the move ends at 1 - 10 = -9. MoveAdd
            // with the same vector ends at 1 + 10 = 11.
            case Move.By: Tween.MoveBy(child, new Vector3(0, 10, 0), ease: Ease.Linear); break;
            case Move.Add: Tween.MoveAdd(child, new Vector3(0, 10, 0), ease: Ease.Linear); break;
        }
        l.Step(30);
        Near(new Vector3(midX, midY, midZ), child.Transform.Position);
        l.Step(30);
        Near(new Vector3(endX, endY, endZ), child.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 2f, 0f, 0f)]
    public void AMoveFromPutsTheObjectAtItsStartAtOnceEvenWhenDelayed(bool isLocal, float localX, float localY, float localZ)
    {
        using var l = new TweenLaunch();
        var (_, child) = RotatedPair();
        var from = isLocal ? new Vector3(localX, localY, localZ) : Vector3.Zero;
        // The call must move the child at once although the tween waits a full second; the child's
        // old place becomes the destination.
        Tween.MoveFrom(child, from, delay: 1f, isLocal: isLocal);

        var expectedWorld = isLocal ? new Vector3(10, 2, 0) : Vector3.Zero;
        Near(expectedWorld, child.Transform.Position);
        l.Step(60);
        // After 60 frames the delay has just run out and the child is still at its start. The next
        // 60 frames bring it home.
        Near(expectedWorld, child.Transform.Position);
        l.Step(60);
        Near(new Vector3(10, 1, 0), child.Transform.Position);
    }

    [Fact]
    public void AMoveByRidesAlongWithAParentThatMovesMeanwhile()
    {
        using var l = new TweenLaunch();
        var (parent, child) = RotatedPair();
        Tween.MoveBy(child, new Vector3(0, 10, 0), time: 5f, ease: Ease.OutQuart);
        l.Step(60);
        // Shifted after one of five seconds. The child must end five units further right, at x =
        // 15, with its own shift unchanged: y = 1 - 10 = -9.
        parent.Transform.Position += new Vector3(5, 0, 0);
        l.Step(240);
        Near(new Vector3(15, -9, 0), child.Transform.Position);
    }

    [Fact]
    public void AWorldMoveReachesItsWorldTargetWhileTheParentMoves()
    {
        using var l = new TweenLaunch();
        var (parent, child) = RotatedPair();
        Tween.MoveTo(child, new Vector3(0, 0, 3));
        l.Step(30);
        // The parent's shift would carry the child 7 units up, so the tween has to work out the
        // local position anew from the world target to land exactly.
        parent.Transform.Position += new Vector3(0, 7, 0);
        l.Step(30);
        Near(new Vector3(0, 0, 3), child.Transform.Position);
    }

    public enum Turn { ToWorld, ToLocal, FromLocal, By, Add }

    [Theory]
    [InlineData(Turn.ToWorld)]
    [InlineData(Turn.ToLocal)]
    [InlineData(Turn.FromLocal)]
    [InlineData(Turn.By)]
    [InlineData(Turn.Add)]
    public void RotationsUnderARotatedParentEndWhereTheTransformWouldPutThem(Turn turn)
    {
        using var l = new TweenLaunch();
        var (_, child) = RotatedPair();
        // Turning about y sets the child's own x axis apart from the world's, so that RotateBy and
        // RotateAdd lead to different results.
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // The same change made at once on a twin is the reference.
        var (_, twin) = RotatedPair();
        twin.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Taken before any tween starts, because RotateFrom changes the rotation in the call and
        // must end here again.
        var before = child.Transform.LocalRotation;
        switch (turn)
        {
            case Turn.ToWorld:
                Tween.RotateTo(child, new Vector3(0, 0, 45));
                twin.Transform.EulerAngles = new Vector3(0, 0, 45);
                break;
            case Turn.ToLocal:
                Tween.RotateTo(child, new Vector3(0, 0, 45), isLocal: true);
                twin.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
                break;
            // The twin is not turned here: a from tween ends at the starting rotation, which the
            // twin already has.
            case Turn.FromLocal:
                Tween.RotateFrom(child, new Vector3(0, 0, 45), isLocal: true);
                Assert.True(Mathf.Angle(Mathf.Euler(0, 0, 45), child.Transform.LocalRotation) < 0.01f, "at the from rotation at once");
                break;
            case Turn.By:
                Tween.RotateBy(child, new Vector3(90, 0, 0));
                twin.Transform.Rotate(new Vector3(90, 0, 0), Space.Self);
                break;
            case Turn.Add:
                Tween.RotateAdd(child, new Vector3(90, 0, 0));
                twin.Transform.Rotate(new Vector3(90, 0, 0), Space.World);
                break;
        }
        l.Step(60);
        Assert.Equal(0, Tween.Count(child));
        // Compares the angle between the two rotations and not Euler values, since different Euler
        // triples can describe one rotation.
        float off = Mathf.Angle(twin.Transform.Rotation, child.Transform.Rotation);
        Assert.True(off < 0.05f, $"{turn} ended {off}° away from the reference");
        if (turn == Turn.FromLocal) Assert.True(Mathf.Angle(before, child.Transform.LocalRotation) < 0.05f);
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-100f, 100f, 180f)]
    [InlineData(30f, 60f, 45f)]
    public void RotateToTurnsTheShortWayRound(float from, float to, float halfWay)
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("dial");
        o.Transform.EulerAngles = new Vector3(0, 0, from);
        Tween.RotateTo(o, new Vector3(0, 0, to), ease: Ease.Linear);
        l.Step(30);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 0, halfWay), o.Transform.Rotation) < 0.05f, $"half way from {from}° to {to}° is {halfWay}°");
        l.Step(30);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 0, to), o.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void RotateByCountsWholeTurns()
    {
        using var l = new TweenLaunch();
        var o = new SceneObject("wheel");
        // -720° in 8 s is a quarter turn back per second. Start and end rotation are equal, so a
        // tween that took the shortest way would not turn at all.
        Tween.RotateBy(o, new Vector3(0, 0, -720), time: 8f, ease: Ease.Linear);
        var angles = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            l.Step(60);
            // Rounding comes first, so that a reading just below 360 becomes 360 and the remainder
            // turns it into 0.
            angles.Add(MathF.Round(o.Transform.EulerAngles.Z, 1) % 360f);
        }
        Assert.Equal(new[] { 270f, 180f, 90f, 0f, 270f, 180f, 90f, 0f }, angles);
        Assert.Equal(0, Tween.Count(o));
    }

    [Theory]
    [InlineData("to", 2f, 2f, 2f)]
    [InlineData("from", 1.5f, 1.5f, 1.5f)]
    [InlineData("by", 3f, 3f, 1.5f)]
    [InlineData("add", 2f, 2.5f, 1.5f)]
    public void ScaleTweensWorkOnTheLocalScale(string op, float x, float y, float z)
    {
        using var l = new TweenLaunch();
        var (_, child) = RotatedPair();
        child.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        switch (op)
        {
            case "to": Tween.ScaleTo(child, new Vector3(2, 2, 2)); break;
            case "from":
                Tween.ScaleFrom(child, new Vector3(0, 0, Tween.Keep), delay: 0.5f, ease: Ease.Spring);
                // Checked before any step: the from scale applies during the delay too, and the
                // kept z stays at 1.5.
                Assert.Equal(new Vector3(0, 0, 1.5f), child.Transform.LocalScale);
                break;
            case "by": Tween.ScaleBy(child, new Vector3(2, 2, Tween.Keep)); break;
            case "add": Tween.ScaleAdd(child, new Vector3(0.5f, 1f, 0f)); break;
        }
        // 90 frames cover the longest case, 0.5 s of delay plus the default second.
        l.Step(90);
        Near(new Vector3(x, y, z), child.Transform.LocalScale);
    }
}
