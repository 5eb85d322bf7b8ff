/*
 * Checks the transform hierarchy with poses small enough to work out by hand: how parent and child
 * poses combine, what reparenting preserves, how Euler angles convert, and how sibling order and
 * movement behave. Objects come from a Launch, and expected vectors go through Near, since
 * rotations leave rounding errors that exact equality would reject.
 */
using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than tol apart, so the error is measured over the whole
    /// vector and not per axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalPosesComposeThroughTheHierarchy()
    {
        using var l = new Launch();
        var parent = Launch.Obj("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathf.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Launch.Obj("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Yaw 90 turns +X into -Z; scale 2 doubles the offset.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The inverse undoes the steps in reverse: (10, 0, -2) less the parent's position is (0,
        // 0, -2), turned back it is (2, 0, 0), and divided by scale 2 it is (1, 0, 0).
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions ignore position and scale: world +X is the parent's forward, so it comes back
        // as +Z with length 1 despite the scale of 2.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));

        parent.Transform.Position = new Vector3(0, 5, 0); // moving the parent moves the cached child
        Near(new Vector3(0, 5, -2), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrResetsTheWorldPose(bool keepWorld)
    {
        using var l = new Launch();
        var a = Launch.Obj("a");
        a.Transform.Position = new Vector3(0, 3, 0);
        a.Transform.Rotation = Mathf.Euler(0, 0, 45);
        var b = Launch.Obj("b");
        b.Transform.Position = new Vector3(5, 0, 0);
        b.Transform.SetParent(a.Transform, keepWorld);
        // With keepWorld the local pose is recalculated so that the object stays put. Without it
        // the old numbers are kept and read as local to the new parent.
        if (keepWorld) Near(new Vector3(5, 0, 0), b.Transform.Position);
        else Near(new Vector3(5, 0, 0), b.Transform.LocalPosition);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, l.Host.Runtime.Roots);

        b.Transform.SetParent(null);
        Assert.Contains(b, l.Host.Runtime.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);
        // Compares rotations, not angles, because different triples can describe one rotation: 350
        // degrees and -10 degrees about X are the same.
        Assert.True(Mathf.Angle(q, Mathf.Euler(back)) < 0.01f, $"({x},{y},{z}) came back as {back}");
    }

    [Fact]
    public void SiblingOrderLookAtAndMoveAlongOwnAxes()
    {
        using var l = new Launch();
        var p = Launch.Obj("p");
        var a = Launch.Obj("a", p.Transform);
        var b = Launch.Obj("b", p.Transform);
        var c = Launch.Obj("c", p.Transform);
        c.Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "c", "a", "b" }, p.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(2, b.Transform.SiblingIndex);

        a.Transform.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), a.Transform.Forward);
        a.Transform.Translate(new Vector3(0, 0, 2)); // along its own forward
        Near(new Vector3(0, 0, -2), a.Transform.Position);
        // Here a is a child of p, so this parenting would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(a.Transform));
    }
}
