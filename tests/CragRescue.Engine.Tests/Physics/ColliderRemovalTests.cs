/*
 * Checks what remains of an object's physics when colliders and rigid bodies are removed,
 * disabled, added or reparented while the world runs, and that a height field mesh works as
 * ground. Each test lets its scene run for some steps where the earlier state matters, makes one
 * change, steps again and looks at movement, AttachedRigidbody, rays or recorded callbacks. The
 * common rule is that a collider belongs to the body on its own object or a parent, and is static
 * when there is none.
 */
using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

using Physics = CragRescue.Engine.Physics.Physics;

public class ColliderRemovalTests
{
    /// <summary>
    /// Destroying and disabling are listed separately because both must have the same physical
    /// result, for the collider as for the body.
    /// </summary>
    public enum Removal { DestroyCollider, DisableCollider, DestroyRigidbody, DisableRigidbody }

    /// <summary>A crate resting on a bar that something then loses part of its physics.</summary>
    [Theory]
    [InlineData(Removal.DestroyCollider, true, false)]   // no collider: the crate falls through the bar
    [InlineData(Removal.DisableCollider, true, false)]
    [InlineData(Removal.DestroyRigidbody, false, true)]  // no rigid body: it stays where it is, a static collider
    [InlineData(Removal.DisableRigidbody, false, true)]
    public void RemovingPartsAtRunTime(Removal removal, bool falls, bool stillSolid)
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        // The bar's top is at 2.1, so a unit crate rests with its centre at 2.6. Holding the crate
        // above the ground makes a fall through two separate solids visible.
        PhysicsRig.Box(new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4), body: false, name: "Bar");
        var crate = PhysicsRig.Box(new Vector3(0, 2.6f, 0), Vector3.One, name: "Crate");
        rig.StepSeconds(1f);
        Assert.InRange(crate.Transform.Position.Y, 2.55f, 2.65f);

        switch (removal)
        {
            case Removal.DestroyCollider: SceneObject.Destroy(crate.GetComponent<BoxCollider>()); break;
            case Removal.DisableCollider: crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyRigidbody: SceneObject.Destroy(crate.GetComponent<Rigidbody>()); break;
            case Removal.DisableRigidbody: crate.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        rig.StepSeconds(1.5f);
        if (falls)
        {
            // A free fall of 1.5 s covers about 11 m, so -1 is passed easily, while a crate
            // stopped by the bar or the ground would stay above it.
            Assert.True(crate.Transform.Position.Y < -1f, $"crate at {crate.Transform.Position}: through the bar and the ground");
            return;
        }
        Assert.InRange(crate.Transform.Position.Y, 2.55f, 2.65f);
        // What is left of it is still solid: a ball dropped on it comes to rest on top.
        var ball = PhysicsRig.Ball(crate.Transform.Position + new Vector3(0, 3, 0), radius: 0.3f);
        rig.StepSeconds(1.5f);
        // Resting on top means half the crate plus the ball's radius: 0.5 + 0.3 = 0.8.
        Assert.InRange(ball.Transform.Position.Y - crate.Transform.Position.Y, 0.7f, 0.9f);
        // The ray starts 2 to the side at the crate's centre height, so it runs above the bar and
        // below the ball, and meets the crate's face after 1.5 of its 3 units.
        Assert.Equal(stillSolid, Physics.Raycast(crate.Transform.Position + new Vector3(2, 0, 0), -Vector3.UnitX, out var hit, 3f) && hit.SceneObject == crate);
    }

    [Fact]
    public void RemovingTheRootBodyLeavesChildCollidersStatic()
    {
        // A creature's root loses its body when it lands: its attack zone stays in place as a static trigger.
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        var root = PhysicsRig.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Dragon");
        var zone = new SceneObject("DeadTrigger", root.Transform);
        zone.Transform.LocalPosition = new Vector3(2, 0, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        rig.Step(5);
        // Confirms that the zone was part of the root's body beforehand; without this the null
        // check after the removal would prove nothing.
        Assert.Same(root.GetComponent<Rigidbody>(), zone.GetComponent<BoxCollider>()!.AttachedRigidbody);
        SceneObject.Destroy(root.GetComponent<Rigidbody>());
        rig.Step(2); // destroyed at the end of the first frame, taken out before the next step
        Assert.Null(zone.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The zone has no body any more, so the player has to bring one for the pair to be
        // reported. Being kinematic, it is moved by its transform and is not stopped by the
        // ground.
        var player = PhysicsRig.Box(new Vector3(2, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true, name: "Player");
        var rec = player.AddComponent<Recorder>();
        // Forty moves of 0.1 take the player from y = 3 to -1. It enters the zone, which spans 0
        // to 1, and leaves it underneath, and that must count as a single entry.
        for (int i = 0; i < 40; i++) { player.Transform.Position -= new Vector3(0, 0.1f, 0); rig.Step(); }
        Assert.Equal(1, rec.TriggersWith(zone));
    }

    [Fact]
    public void AddingABodyUnderAStaticColliderMakesItMove()
    {
        using var rig = new PhysicsRig();
        var creature = new SceneObject("Creature");
        creature.Transform.Position = new Vector3(0, 5, 0);
        var part = new SceneObject("Body", creature.Transform);
        part.AddComponent<BoxCollider>();
        // These steps let the part settle in the world as a static collider first, so the body
        // really arrives late.
        rig.Step(3);
        Assert.Null(part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        creature.AddComponent<Rigidbody>(); // the bomb gives the creature a body before throwing it
        rig.StepSeconds(0.5f);
        // Half a second of falling covers about 1.25 m, from 5 to roughly 3.75.
        Assert.True(creature.Transform.Position.Y < 4f);
        Assert.Same(creature.GetComponent<Rigidbody>(), part.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void AStaticColliderPutUnderABodyJoinsIt()
    {
        using var rig = new PhysicsRig();
        var crate = PhysicsRig.Box(new Vector3(0, 5, 0), Vector3.One, name: "Crate");
        // Without gravity the crate hovers at 5, directly under the lid, until the two have been
        // joined.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        var lid = PhysicsRig.Box(new Vector3(0, 6, 0), Vector3.One, body: false, name: "Lid");
        rig.Step(2);
        Assert.Null(lid.GetComponent<BoxCollider>()!.AttachedRigidbody);
        lid.Transform.SetParent(crate.Transform);
        rig.Step(2);
        Assert.Same(crate.GetComponent<Rigidbody>(), lid.GetComponent<BoxCollider>()!.AttachedRigidbody);
        crate.GetComponent<Rigidbody>()!.UseGravity = true;
        rig.StepSeconds(0.5f);
        Assert.True(lid.Transform.Position.Y < 5.5f, "the lid falls with the crate");
        // The gap of 1 is the one they had before SetParent, so reparenting must keep the lid's
        // world position. Taking the old position as a local one would leave it 6 above the crate.
        Assert.Equal(1f, lid.Transform.Position.Y - crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void TerrainMeshCarriesBodiesAndAnswersRays()
    {
        using var rig = new PhysicsRig();
        var terrain = new SceneObject("Terrain") { Tag = "Ground" };
        var mesh = terrain.AddComponent<MeshCollider>();
        mesh.SetHeightField(20, 20, 1f, (x, z) => 0.2f * x); // a slope rising to +X
        Assert.True(Physics.Raycast(new Vector3(3.3f, 10, 2.6f), -Vector3.UnitY, out var hit));
        // The surface height at x = 3.3 is 0.2 * 3.3 = 0.66, a point between grid corners, so the
        // triangle itself has to be met correctly.
        Assert.Equal(0.66f, hit.Point.Y, 3);
        Assert.Same(mesh, hit.Collider);
        // For a slope of 0.2 the unit normal is about (-0.196, 0.981, 0): mostly up, and leaning
        // away from the rise.
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.X < -0.1f, $"normal {hit.Normal}");
        Assert.False(Physics.Raycast(new Vector3(3.3f, -10, 2.6f), Vector3.UnitY, out _)); // triangles are one-sided

        var ball = PhysicsRig.Ball(new Vector3(3, 3, 2));
        var rec = ball.AddComponent<Recorder>();
        rig.StepSeconds(1.5f);
        // The ball crosses from triangle to triangle as it rolls, yet the mesh is one collider and
        // must report one contact.
        Assert.Equal(1, rec.ContactsWith(terrain));
        Assert.True(ball.Transform.Position.X < 3f, "rolls down the slope");
        Assert.True(ball.Transform.Position.Y > 0.2f * ball.Transform.Position.X, "and stays above it");
    }
}
