/*
 * Builds prefabs by name inside a HeadlessHost and checks the resulting objects: hierarchy, tags,
 * colliders, drawn size and behaviour over time. Each test creates its own host first, then
 * instantiates, then steps the host where the check depends on elapsed frames or physics.
 * PrefabNames reads the content folder and feeds the theory that covers all prefabs not bound to a
 * scene, while the other tests name the prefabs whose measurements matter. Sizes come from the
 * Bounds helper, which measures mesh vertices in world space. Most checks leave the instance at
 * the origin, so world coordinates can be read directly as distances from the prefab's origin.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Data;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game.Tests.Content;

/// <summary>
/// The level's models as the game ships them in content/prefabs: every file loads and builds, the
/// climbers are rigged so the shared humanoid clips move them from their joints, and the pieces the
/// climber walks on, dies on or rides away in keep the sizes and origins the levels are laid out with.
/// </summary>
public class PrefabTests
{
    /// <summary>
    /// Looked up once for the class, because both the name listing and the validation need the same
    /// folder.
    /// </summary>
    static readonly string ContentDir = ContentLocator.Find();
    /// <summary>
    /// Each of these names must occur exactly once below a climber's root, since the joints are
    /// looked up by name.
    /// </summary>
    static readonly string[] RigParts = { Rig.Body, Rig.Torso, Rig.Head, Rig.ArmL, Rig.ArmR, Rig.LegL, Rig.LegR };
    /// <summary>
    /// Drives both the index theories and the inventory test, so a tenth climber needs this number
    /// raised or the inventory test fails.
    /// </summary>
    const int Climbers = 9;

    // Prefabs wired to objects of the scene they are placed in ("@/GameController"); the level scene's own tests cover them.
    static readonly string[] SceneBound = { "LevelUi" };

    /// <summary>
    /// The folder itself is the list of test cases: a new JSON file is covered without an edit
    /// here. The ordinal sort is needed because Directory.GetFiles promises no order, and it keeps
    /// the cases in the same sequence on every machine.
    /// </summary>
    static string[] PrefabNames() => Directory.GetFiles(Path.Combine(ContentDir, "prefabs"), "*.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => !SceneBound.Contains(n)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Lists names from disk without a host, so it can run while the test runner is still
    /// collecting cases.
    /// </summary>
    public static TheoryData<string> AllPrefabs() => new(PrefabNames());

    public static TheoryData<int> ClimberIndices()
    {
        // Yields 0 to Climbers - 1, which the theories append to "Climber" to form the prefab
        // name.
        var data = new TheoryData<int>();
        for (int i = 0; i < Climbers; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPrefabs))]
    public void EveryPrefabValidatesBuildsAndRuns(string name)
    {
        using var host = new HeadlessHost();
        Prefabs.Validate(ContentDir, name);
        var o = Prefabs.Instantiate(name);
        // Lets the prefab's own per-frame code run before the checks, so a model that throws while
        // updating, or destroys itself early, fails here.
        host.Step(30);
        Assert.Equal(name, o.Name);
        Assert.False(o.IsDestroyed);
        // Inactive children are included, so a part that starts hidden is also caught if its mesh
        // is absent.
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Assert.True(r.Mesh is not null, $"{r.Transform.Path} draws no mesh");
        // Humanoid models are recognised by their animator, wherever they come from.
        if (o.GetComponent<Animator>() is { } a && a.Controller == AnimatorPresets.Get("humanoid"))
            Assert.Empty(a.MissingParts);
    }

    [Fact]
    public void TheNineClimbersAreThereAndEachLooksDifferent()
    {
        using var host = new HeadlessHost();
        // The prefix filter also catches extra files: a stray "ClimberOld" would make the sequence
        // longer than expected and fail the comparison.
        var names = PrefabNames().Where(n => n.StartsWith("Climber", StringComparison.Ordinal)).ToArray();
        // Compares in order as well as in content. Numeric and ordinal order agree only for single
        // digits: with eleven climbers "Climber10" would sort before "Climber2" while the expected
        // side would still count upwards.
        Assert.Equal(Enumerable.Range(0, Climbers).Select(i => "Climber" + i), names.Order(StringComparer.Ordinal));

        // What the head wears and its colours tell the climbers apart at a glance.
        var looks = new Dictionary<string, string>();
        foreach (var n in names)
        {
            var o = Prefabs.Instantiate(n);
            var head = o.Transform.FindDeep(Rig.Head)!.SceneObject;
            // Reduces the head to one string of "mesh name/colour" entries. They are sorted so
            // that two heads built from the same pieces in a different child order still count as
            // equal. A renderer without a material contributes an empty colour rather than
            // failing.
            var look = string.Join(";", head.GetComponentsInChildren<MeshRenderer>()
                .Select(r => $"{r.Mesh!.Name}/{r.SharedMaterial?.Color}").Order(StringComparer.Ordinal));
            // When nothing matches, FirstOrDefault returns a default pair whose Key is null, so
            // null means that no earlier climber shares this look.
            var twin = looks.FirstOrDefault(kv => kv.Value == look).Key;
            Assert.True(twin is null, $"{n} has the same head as {twin}");
            looks[n] = look;
        }
    }

    [Theory]
    [MemberData(nameof(ClimberIndices))]
    public void ClimbersAreRiggedForTheHumanoidClips(int index)
    {
        using var host = new HeadlessHost();
        var o = Prefabs.Instantiate("Climber" + index);
        var animator = o.GetComponent<Animator>();
        Assert.NotNull(animator);
        // Compares by reference: the animator must hold the shared preset itself, which is also
        // how EveryPrefabValidatesBuildsAndRuns recognises a humanoid.
        Assert.Same(AnimatorPresets.Get("humanoid"), animator.Controller);
        Assert.False(animator.ApplyRootMotion);

        // Leaves out the root, so only objects beneath it count towards the uniqueness of a rig
        // name.
        var all = Descendants(o.Transform).ToList();
        foreach (var part in RigParts)
        {
            // A second object with a rig name would be found in place of the joint.
            Assert.Single(all, t => t.SceneObject.Name == part);
            var t = o.Transform.FindDeep(part)!;
            Assert.True(t.SceneObject.GetComponent<MeshRenderer>() is null, $"{part} draws itself; its meshes belong on children so the pivot stays at the joint");
        }
        var body = o.Transform.FindDeep(Rig.Body)!;
        var torso = o.Transform.FindDeep(Rig.Torso)!;
        // The required tree is root, then Body, then Torso and both legs, with the head and arms
        // under Torso. Turning the torso therefore carries the head and arms along and leaves the
        // legs where they are.
        Assert.Same(o.Transform, body.Parent);
        Assert.Same(body, torso.Parent);
        foreach (var p in new[] { Rig.Head, Rig.ArmL, Rig.ArmR }) Assert.Same(torso, o.Transform.FindDeep(p)!.Parent);
        foreach (var p in new[] { Rig.LegL, Rig.LegR }) Assert.Same(body, o.Transform.FindDeep(p)!.Parent);

        // Both ends are inclusive: 12 and 25 renderers pass, 11 and 26 fail.
        Assert.InRange(o.GetComponentsInChildren<MeshRenderer>().Length, 12, 25);
        var (min, max) = Bounds(o);
        Assert.InRange(min.Y, -0.02f, 0.02f);   // stands on its origin
        Assert.InRange(max.Y, 1.35f, 1.8f);    // about 1.5 m with its hat
        Assert.InRange(max.X - min.X, 0.5f, 1.1f);
        // The left arm and leg are on the -X side.
        Assert.True(o.Transform.FindDeep(Rig.ArmL)!.Position.X < 0 && o.Transform.FindDeep(Rig.LegL)!.Position.X < 0);
    }

    [Theory]
    [MemberData(nameof(ClimberIndices))]
    public void LimbsHangFromTheirJoints(int index)
    {
        using var host = new HeadlessHost();
        var o = Prefabs.Instantiate("Climber" + index);
        // The torso joint's height serves as hip level for the leg and shoulder checks below.
        var hips = o.Transform.FindDeep(Rig.Torso)!.Position.Y;
        foreach (var limb in new[] { Rig.ArmL, Rig.ArmR, Rig.LegL, Rig.LegR })
        {
            var joint = o.Transform.FindDeep(limb)!;
            // Covers everything drawn below the joint. With a shoulder at y = 1.0 the arm's meshes
            // may reach up to 1.12 and must extend below 0.7, which catches a pivot placed in the
            // middle of the limb.
            var (min, max) = Bounds(joint.SceneObject);
            Assert.True(max.Y <= joint.Position.Y + 0.12f, $"{limb} reaches {max.Y - joint.Position.Y:F2} m above its joint");
            Assert.True(joint.Position.Y - min.Y > 0.3f, $"{limb} hangs only {joint.Position.Y - min.Y:F2} m below its joint");
        }
        foreach (var leg in new[] { Rig.LegL, Rig.LegR })
            Assert.InRange(o.Transform.FindDeep(leg)!.Position.Y, hips - 0.05f, hips + 0.05f);
        foreach (var arm in new[] { Rig.ArmL, Rig.ArmR })
            Assert.True(o.Transform.FindDeep(arm)!.Position.Y > hips + 0.25f, "shoulders sit well above the hips");
        var head = o.Transform.FindDeep(Rig.Head)!;
        var (hmin, hmax) = Bounds(head.SceneObject);
        // Compares the middle of the drawn head with its pivot, so a neck or beard reaching a
        // little below the joint is still allowed.
        Assert.True((hmin.Y + hmax.Y) / 2 > head.Position.Y, "the head sits on its neck, not around it");
        Assert.True(head.Position.Y > o.Transform.FindDeep(Rig.ArmL)!.Position.Y, "the neck is above the shoulders");

        // Walking swings a foot forward and back about the hip while the hip stays with the body.
        o.GetComponent<Animator>()!.SetTrigger("Walk");
        var legL = o.Transform.FindDeep(Rig.LegL)!;
        // Taken before the first step, as an offset from the body. If the body bobs, both
        // positions shift together and the offset stays the same, so only a hip sliding within the
        // body is reported.
        var restHip = legL.Position - o.Transform.FindDeep(Rig.Body)!.Position;
        // Start values beyond any real reading, so the first frame sets both.
        float footMin = float.MaxValue, footMax = float.MinValue;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            // Follows one edge of the shoe. Its absolute position doesn't matter, because only the
            // difference between its extremes is used.
            float z = FootZ(legL);
            footMin = MathF.Min(footMin, z);
            footMax = MathF.Max(footMax, z);
            var hip = legL.Position - o.Transform.FindDeep(Rig.Body)!.Position;
            Assert.True(Vector3.Distance(hip, restHip) < 1e-3f, "the hip joint itself must not move within the body");
        }
        Assert.True(footMax - footMin > 0.35f, $"the foot swings only {footMax - footMin:F2} m");
    }

    [Fact]
    public void EveryClimberFitsInTheBalloonBasket()
    {
        using var host = new HeadlessHost();
        var balloon = Prefabs.Instantiate("Balloon");
        // Walls are picked by name prefix, so other basket parts must not start with "Wall" or the
        // count of four breaks.
        var walls = balloon.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Wall", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, walls.Length);
        var (floorMin, floorMax) = Bounds(balloon, r => r.SceneObject.Name == "Floor");
        Assert.InRange(floorMax.Y, -0.01f, 0.01f); // the origin is the floor the climber stands on
        Assert.InRange(floorMax.X - floorMin.X, 1.3f, 1.5f);
        // The inside of the basket: between the walls' inner faces, up to the lowest thing hung above it.
        var outer = Bounds(balloon, r => walls.Contains(r));
        // A wall's thickness is the smaller of its two horizontal extents: one measuring 1.4 by
        // 0.05 gives 0.05, whichever way it faces. The thinnest wall is used.
        float inner = walls.Min(w => { var (a, b) = Bounds(w.SceneObject); return MathF.Min(b.X - a.X, b.Z - a.Z); });
        // Half the outer width less one wall. An outer width of 1.4 with walls of 0.05 leaves 0.65
        // from the centre. The value comes from X and is applied to Z too, so it relies on a
        // square basket.
        float half = (outer.Max.X - outer.Min.X) / 2 - inner;
        float rim = outer.Max.Y;
        // Looks at each mesh's own bottom edge and keeps those starting more than 0.2 above the
        // rim, which drops the floor, the walls and trim near the rim. Min throws on an empty
        // sequence, so a balloon with nothing overhead fails the test.
        float ceiling = balloon.GetComponentsInChildren<MeshRenderer>()
            .Select(r => Bounds(r.SceneObject, x => x == r).Min.Y).Where(y => y > rim + 0.2f).Min();

        for (int i = 0; i < Climbers; i++)
        {
            var c = Prefabs.Instantiate("Climber" + i);
            // A half turn about the vertical axis swaps front and back, so whatever sticks out in
            // front is tested against the opposite wall.
            c.Transform.Rotation = Mathf.Euler(0, 180, 0);
            var (min, max) = Bounds(c);
            // Takes the farther side on each axis, since the climber need not be symmetrical about
            // its origin.
            Assert.True(MathF.Max(max.X, -min.X) < half && MathF.Max(max.Z, -min.Z) < half, $"Climber{i} pokes through the basket walls");
            Assert.True(max.Y < ceiling, $"Climber{i} reaches {max.Y:F2} m, into the burner at {ceiling:F2} m");
            Assert.True(max.Y > rim + 0.5f, $"Climber{i} is hidden in the basket");
            SceneObject.Destroy(c);
        }
    }

    [Fact]
    public void CliffBlocksAreWalkedOnAtTheirOwnHeight()
    {
        using var host = new HeadlessHost();
        var unit = Prefabs.Instantiate("CliffBlock");
        Assert.Equal("Ground", unit.Tag);
        var box = Assert.Single(unit.GetComponentsInChildren<BoxCollider>());
        Assert.Same(unit, box.SceneObject);
        Assert.False(box.IsTrigger);
        Assert.Equal(Vector3.One, box.Size);
        // A unit box centred half a unit down has its top face at local y = 0 (-0.5 + 0.5).
        // Vertical scaling therefore stretches the block downwards and leaves the walking height
        // at the instance's own y.
        Assert.Equal(new Vector3(0, -0.5f, 0), box.Center);
        var (min, max) = Bounds(unit);
        Assert.InRange(max.Y, -0.01f, 0.02f); // the grass is drawn where the feet go
        Assert.InRange(min.Y, -1.01f, -0.95f);
        SceneObject.Destroy(unit);

        // Scaled the way levels use it: the solid top is at the instance's y, the sides where the box says.
        var block = Prefabs.Instantiate("CliffBlock");
        block.Transform.Position = new Vector3(1, 2, 0);
        // The box now spans x from -2 to 4 (1 ± 3), y from -1 to 2 and z from -1 to 1. The
        // downward ray at x = 3.5 must hit y = 2, the side ray at y = 0.5 must hit x = 4, and the
        // one at y = -1.2 passes underneath.
        block.Transform.LocalScale = new Vector3(6, 3, 2);
        host.Step(2);
        Assert.True(Physics.Raycast(new Vector3(3.5f, 10, 0.5f), -Vector3.UnitY, out var top));
        Assert.Same(block, top.Collider!.SceneObject);
        Assert.Equal(2f, top.Point.Y, 2);
        Assert.True(Physics.Raycast(new Vector3(10, 0.5f, 0), -Vector3.UnitX, out var side));
        Assert.Equal(4f, side.Point.X, 2);
        Assert.False(Physics.Raycast(new Vector3(10, -1.2f, 0), -Vector3.UnitX, out _), "nothing solid below the block's bottom");
    }

    [Theory]
    [InlineData("Spikes", "Spike", 3.0f)]
    [InlineData("WaterPool", "water", 4.0f)]
    public void HazardsAreTaggedTriggersOverWhatTheyShow(string name, string tag, float width)
    {
        using var host = new HeadlessHost();
        var o = Prefabs.Instantiate(name);
        host.Step(2);
        Assert.Equal(tag, o.Tag);
        var box = Assert.Single(o.GetComponentsInChildren<BoxCollider>());
        Assert.Same(o, box.SceneObject);
        Assert.True(box.IsTrigger);
        Assert.Equal(width, box.Size.X, 2);
        // These corners are in the box's local space. They can be compared with the world-space
        // Bounds because the instance is left at the origin.
        var tMin = box.Center - box.Size / 2;
        var tMax = box.Center + box.Size / 2;
        var (min, max) = Bounds(o);
        // The third argument is a float here, so it is a tolerance of 0.15, unlike the integer 2
        // above, which is a number of decimals.
        Assert.Equal(width, max.X - min.X, 0.15f);
        if (name == "Spikes")
        {
            // Every spike above the base is inside the volume, and the base's top is the origin.
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith("Spike", StringComparison.Ordinal)))
            {
                var (a, b) = Bounds(r.SceneObject);
                Assert.True(a.X >= tMin.X - 1e-3f && b.X <= tMax.X + 1e-3f && a.Y >= tMin.Y - 1e-3f && b.Y <= tMax.Y + 1e-3f, $"{r.SceneObject.Name} sticks out of the trigger");
            }
            Assert.Equal(0f, Bounds(o, r => r.SceneObject.Name == "Base").Max.Y, 3);
            // The volume begins at the top of the base, so the base itself lies below what kills.
            Assert.Equal(0f, tMin.Y, 3);
        }
        else
        {
            // The volume is under the surface the origin marks, so a body sinks into it.
            Assert.InRange(max.Y, -0.01f, 0.02f);
            // The trigger's top may lie from just under 0.2 below the origin up to level with it,
            // with 0.001 allowed for rounding.
            Assert.True(tMax.Y <= 0.001f && tMax.Y > -0.2f);
        }
        // A ray that counts triggers finds the volume from above, in the middle and near either end.
        foreach (var x in new[] { -width / 2 + 0.2f, 0f, width / 2 - 0.2f })
        {
            // A width of 3 gives rays at x = -1.3, 0 and 1.3, and a width of 4 at -1.8, 0 and 1.8.
            // hitTriggers has to be passed because the volume is a trigger.
            Assert.True(Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, hitTriggers: true), $"{name}: nothing at x = {x}");
            Assert.Same(o, hit.Collider!.SceneObject);
            Assert.Equal(tMax.Y, hit.Point.Y, 2);
        }
    }

    [Theory]
    [InlineData("TreeClump")]
    [InlineData("PineClump")]
    [InlineData("RockPile")]
    [InlineData("Bushes")]
    [InlineData("CloudBank")]
    [InlineData("GrassTufts")]
    [InlineData("HelpHand")]
    [InlineData("Holder")]
    [InlineData("RopePeg")]
    public void PropsAndSceneryStopNothing(string name)
    {
        using var host = new HeadlessHost();
        var o = Prefabs.Instantiate(name);
        // Inactive children are searched too, so a collider on a hidden part can't slip by. The
        // renderer check below leaves them out: something must be visible from the start.
        Assert.Empty(o.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.NotEmpty(o.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("Explosion", false)]
    [InlineData("BloodFx", false)]
    [InlineData("FireFx", true)]
    public void EffectsPlayEachTimeTheyAreEnabled(string name, bool keepsBurning)
    {
        using var host = new HeadlessHost();
        var o = Prefabs.Instantiate(name);
        // Switched off first so that each round begins with a real change from inactive to active.
        o.SetActive(false);
        host.Step();
        // The object is inactive at this point, so the effects are found only with
        // includeInactive.
        var effects = o.GetComponentsInChildren<ParticleEffect>(includeInactive: true);
        Assert.NotEmpty(effects);
        Assert.All(effects, e => Assert.False(e.IsPlaying));
        // The second round shows that an effect that ran out or was switched off starts afresh
        // when enabled again.
        for (int round = 0; round < 2; round++)
        {
            o.SetActive(true);
            host.StepSeconds(0.2f);
            Assert.All(effects, e => Assert.True(e.IsPlaying && e.ParticleCount > 0, $"{e.SceneObject.Name} did not start"));
            host.StepSeconds(2.0f);
            if (keepsBurning) Assert.All(effects, e => Assert.True(e.IsEmitting, $"{e.SceneObject.Name} went out"));
            else Assert.All(effects, e => Assert.False(e.IsPlaying, $"{e.SceneObject.Name} is still going after 2.2 s"));
            o.SetActive(false);
            host.Step();
        }
    }

    [Fact]
    public void TheHelpHandBobsWithoutLeavingItsPlace()
    {
        using var host = new HeadlessHost();
        var hand = Prefabs.Instantiate("HelpHand");
        hand.Transform.Position = new Vector3(2, 3, 0);
        host.Step();
        // Measured away from the world origin, so height is taken as a difference, while the
        // limits on the lowest point below include the 3 of the placement.
        var (min, max) = Bounds(hand);
        Assert.InRange(max.Y - min.Y, 0.6f, 1.0f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            // Follows what is drawn and not the root's position, because the root must stay put
            // while the hand moves.
            float y = Bounds(hand).Min.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        Assert.Equal(new Vector3(2, 3, 0), hand.Transform.Position);
        Assert.InRange(highest - lowest, 0.1f, 0.5f);
        Assert.InRange(lowest, 2.8f, 3.05f); // the fingertip comes down to the spot it marks
    }

    // ---- helpers ----

    static IEnumerable<Transform> Descendants(Transform t)
    {
        // Depth first, each child before its own children; the starting transform is not returned.
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>
    /// Takes the shoe's smallest Z. A leg without a "Shoe" mesh fails inside Bounds.
    /// </summary>
    static float FootZ(Transform leg) => Bounds(leg.SceneObject, r => r.SceneObject.Name.StartsWith("Shoe", StringComparison.Ordinal)).Min.Z;

    /// <summary>World-space box around what the object and its children draw.</summary>
    static (Vector3 Min, Vector3 Max) Bounds(SceneObject root, Func<MeshRenderer, bool>? which = null)
    {
        // Starts as an inside-out box, so the first vertex sets both corners. If no mesh passes
        // the filter it stays inside out and the assertion at the end fails, so a misspelt part
        // name can't yield a meaningless size.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // && binds before ||, so a missing filter accepts each renderer that has a mesh.
            if (r.Mesh is null || which is not null && !which(r)) continue;
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                // Each vertex is transformed separately, which keeps the box tight for rotated
                // parts; transforming the corners of a local box would enlarge it.
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        Assert.True(min.X <= max.X, $"{root.Name} draws nothing there");
        return (min, max);
    }
}
