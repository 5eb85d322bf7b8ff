/*
 * Checks raycasts and sphere overlaps against small scenes whose hit distances can be worked out
 * by hand. Most scenes are queried without a single step, so colliders must be found as soon as
 * they are created; two tests step first, to see simulated movement and destruction. The alias for
 * Physics stands inside the namespace because the plain name would otherwise resolve to the
 * namespace CragRescue.Engine.Physics and not to the class.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

using Physics = CragRescue.Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>A camera at z = -10 looks at a rope segment (trigger sphere, layer 11) with a wall behind it.</summary>
    static (SceneObject Segment, SceneObject Wall) SwipeScene()
    {
        // The sphere's front is at z = -0.5 and the wall's at 4.5. From the camera at -10 that
        // gives the distances 9.5 and 14.5 used in the rows below.
        var segment = PhysicsRig.Ball(Vector3.Zero, radius: 0.5f, kinematic: true, trigger: true, name: "Joint_3");
        segment.Layer = Layers.Rope;
        segment.Tag = "mrope";
        var wall = PhysicsRig.Box(new Vector3(0, 0, 5), new Vector3(10, 10, 1), body: false, name: "Wall");
        return (segment, wall);
    }

    [Theory]
    [InlineData(1 << Layers.Rope, true, float.PositiveInfinity, "Joint_3", 9.5f)]
    [InlineData(Physics.DefaultRaycastLayers, true, float.PositiveInfinity, "Joint_3", 9.5f)]
    [InlineData(1 << Layers.Default, true, float.PositiveInfinity, "Wall", 14.5f)]     // the mask leaves the rope out
    [InlineData(Physics.DefaultRaycastLayers, false, float.PositiveInfinity, "Wall", 14.5f)] // triggers left out
    [InlineData(1 << Layers.Rope, true, 9f, null, 0f)]                                  // too short
    [InlineData(1 << Layers.Rope, true, 9.6f, "Joint_3", 9.5f)]
    [InlineData(0, true, float.PositiveInfinity, null, 0f)]                             // an empty mask hits nothing
    public void RayFromTheCameraHitsTheTriggerSegment(int mask, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        using var rig = new PhysicsRig();
        SwipeScene();
        bool hit = Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var h, maxDistance, mask, hitTriggers);
        Assert.Equal(expected is not null, hit);
        // After a miss there is no hit to examine, so the remaining checks apply only to rows that
        // name an object.
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The ray starts at z = -10 and runs along +Z, so the hit lies at distance - 10: -0.5 for
        // the segment, 4.5 for the wall.
        Assert.Equal(distance - 10f, h.Point.Z, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void ARaySeesTheSegmentWhereTheSimulationPutIt()
    {
        using var rig = new PhysicsRig();
        var rope = RopeFixture.Build(new Vector3(0, 10, 0), new Vector3(0, 4, 0), 6);
        rig.StepSeconds(0.5f);
        var seg = rope.Segments[2];
        // The position is read after stepping and the ray is aimed at it, so the query must use
        // the simulated pose, not the one the rope was built with.
        var p = seg.Transform.Position;
        Assert.True(Physics.Raycast(new Ray(p - new Vector3(0, 0, 10), Vector3.UnitZ), out var hit, float.PositiveInfinity, 1 << Layers.Rope));
        // Only the prefix is compared: a neighbouring segment may be struck first, and the
        // distance check below keeps it close to the intended one.
        Assert.StartsWith("Joint_", hit.SceneObject.Name);
        Assert.True(Vector3.Distance(hit.Transform.Position, p) < 0.6f);
    }

    [Fact]
    public void ARayStartingInsideAColliderReportsWhatLiesBeyond()
    {
        using var rig = new PhysicsRig();
        // Spans -1 to 1 on X, so a ray from the origin starts inside it. The outer box begins at
        // 4.5.
        var inner = PhysicsRig.Box(Vector3.Zero, new Vector3(2, 2, 2), body: false, name: "Inner");
        var outer = PhysicsRig.Box(new Vector3(5, 0, 0), new Vector3(1, 1, 1), body: false, name: "Outer");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(outer, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _)); // only the collider it starts in
        // The same box is hit when the ray starts outside it, which shows that it was skipped
        // above because of the starting point.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Same(inner, hit.SceneObject);
    }

    [Fact]
    public void RaycastAllListsEveryColliderNearestFirst()
    {
        using var rig = new PhysicsRig();
        // Built from far to near, so that a result in creation order would fail the check. The
        // near faces are at 2.5, 5.5 and 8.5, and the reach of 8 leaves out B3.
        for (int i = 3; i >= 1; i--) PhysicsRig.Box(new Vector3(i * 3, 0, 0), Vector3.One, body: false, name: "B" + i);
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 8f);
        Assert.Equal(new[] { "B1", "B2" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void RotatedShapesAreHitWhereTheyAre()
    {
        using var rig = new PhysicsRig();
        var box = PhysicsRig.Box(Vector3.Zero, new Vector3(2, 2, 2), body: false);
        box.Transform.Rotation = Mathf.Euler(0, 45, 0);
        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(0, 10, 0);
        capsule.Transform.Rotation = Mathf.Euler(0, 0, 90); // its Y axis now lies along X
        var c = capsule.AddComponent<CapsuleCollider>();
        c.Height = 4;
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        // Turned by 45 degrees, the cube points an edge at the ray, so the hit is at -1.41 and not
        // at the -1 of an unturned face.
        Assert.Equal(-MathF.Sqrt(2f), hit.Point.X, 3);
        Assert.True(Physics.Raycast(new Vector3(-5, 10, 0), Vector3.UnitX, out hit));
        // The end lies at half the height, 4 / 2, so Height counts the rounded ends as well.
        Assert.Equal(-2f, hit.Point.X, 3);
        // Comes down 1.5 to the side of the centre, where there is something to hit only because
        // the capsule is lying down.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 15, 0), -Vector3.UnitY, out hit));
        Assert.Same(capsule, hit.SceneObject);
    }

    [Fact]
    public void QueriesSeeObjectsMadeThisFrameAndNotThoseDestroyed()
    {
        using var rig = new PhysicsRig();
        var box = PhysicsRig.Box(new Vector3(0, 0, 3), Vector3.One, body: false);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        SceneObject.Destroy(box);
        // The destroyed box is looked for only after a step; what a query would see before that is
        // not settled here.
        rig.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void OverlapSphereFindsCollidersByLayerAndTrigger()
    {
        using var rig = new PhysicsRig();
        // Nearest points to the origin are 0.7 for this ball, 0.9 for the trigger, 0.8 for the
        // dragon and 2.5 for the far ball. The first three have their centres outside the radius
        // of 1, so an overlap must go by the surface and not by the centre.
        var near = PhysicsRig.Ball(new Vector3(1.2f, 0, 0), name: "Near");
        var trigger = PhysicsRig.Box(new Vector3(0, 1.4f, 0), Vector3.One, trigger: true, body: false, name: "Trigger");
        var far = PhysicsRig.Ball(new Vector3(3f, 0, 0), name: "Far");
        var dragon = PhysicsRig.Box(new Vector3(-1.3f, 0, 0), Vector3.One, body: false, name: "Dragon");
        dragon.Layer = Layers.Dragon;
        // Sorts the names, so the checks do not depend on the order in which the overlap returns
        // its colliders.
        static string[] Names(Collider[] cs) => cs.Select(c => c.SceneObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Dragon", "Near", "Trigger" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal(new[] { "Dragon", "Near" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f, hitTriggers: false)));
        Assert.Equal(new[] { "Dragon" }, Names(Physics.OverlapSphere(Vector3.Zero, 1f, 1 << Layers.Dragon)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, -5, 0), 1f));
        _ = far;
        _ = near;
        _ = trigger;
    }
}
