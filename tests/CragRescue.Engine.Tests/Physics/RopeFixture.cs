using System.Numerics;
using CragRescue.Engine.Physics;

namespace CragRescue.Engine.Tests.Simulation;

/// <summary>A rope made the way the game's rope builder makes one: a kinematic anchor, segments named
/// "Joint_n" on layer 11 with a trigger sphere and a character joint to the previous segment, and a held body
/// jointed to the last segment, which sits on it.</summary>
internal sealed class RopeFixture
{
    public SceneObject Anchor = null!;
    public readonly List<SceneObject> Segments = new();
    public SceneObject Load = null!;
    public float Spacing;

    public static RopeFixture Build(Vector3 anchor, Vector3 load, int segments, float segmentMass = 0.1f, float loadMass = 1f, bool kinematicSegments = false)
    {
        var rope = new RopeFixture();
        var parent = new SceneObject("Level");
        rope.Anchor = new SceneObject("Rope", parent.Transform);
        rope.Anchor.Transform.Position = anchor;
        rope.Anchor.AddComponent<Rigidbody>().IsKinematic = true;

        rope.Load = new SceneObject("Load");
        rope.Load.Transform.Position = load;
        var loadBody = rope.Load.AddComponent<Rigidbody>();
        loadBody.Mass = loadMass;
        rope.Load.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);

        var step = (load - anchor) / segments;
        rope.Spacing = step.Length();
        var previous = rope.Anchor.GetComponent<Rigidbody>()!;
        for (int i = 1; i <= segments; i++)
        {
            var s = new SceneObject("Joint_" + i, rope.Anchor.Transform) { Tag = "mrope", Layer = Layers.Rope };
            var body = s.AddComponent<Rigidbody>();
            var sphere = s.AddComponent<SphereCollider>();
            var joint = s.AddComponent<CharacterJoint>();
            Configure(joint);
            s.Transform.Position = anchor + step * i;
            body.Drag = 0.1f;
            body.Mass = segmentMass;
            body.IsKinematic = kinematicSegments;
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
            joint.ConnectedBody = previous;
            previous = body;
            rope.Segments.Add(s);
        }
        var holder = rope.Load.AddComponent<CharacterJoint>();
        Configure(holder);
        holder.ConnectedBody = previous;
        return rope;
    }

    static void Configure(CharacterJoint j)
    {
        j.SwingAxis = new Vector3(1, 1, 1);
        j.LowTwistLimit = new SoftJointLimit(-100);
        j.HighTwistLimit = new SoftJointLimit(100);
        j.Swing1Limit = new SoftJointLimit(20);
    }

    /// <summary>How much longer the chain anchor → segments → load is than it was built.</summary>
    public float Stretch()
    {
        float length = 0;
        var prev = Anchor.Transform.Position;
        foreach (var s in Segments)
        {
            if (s.IsDestroyed) break;
            var p = s.Transform.Position;
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        length += Vector3.Distance(prev, Load.Transform.Position);
        return length - Spacing * Segments.Count;
    }
}
