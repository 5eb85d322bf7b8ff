using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>
/// A rope from this (anchor) object to <see cref="target"/>, built at run time as a chain of small
/// bodies joined by character joints and drawn as one line through them. A cut breaks it at a segment:
/// the part below falls away with the held body, the part above keeps hanging and stays cuttable.
/// </summary>
[Requires(typeof(LineRenderer), typeof(Rigidbody))]
public class RopeScript : Behaviour
{
    public Transform? target;
    /// <summary>Segments per metre of rope.</summary>
    [SceneRange(0.1, 10)] public float resolution = 1f;
    [SceneRange(0, 100)] public float ropeDrag = 0.1f;
    [SceneRange(0.001, 1000)] public float ropeMass = 0.1f;
    public bool Iskinmatic;
    [SceneRange(0.01, 5)] public float ropeColRadius = 0.5f;
    float colRadius;
    public Vector3[] segmentPos = Array.Empty<Vector3>();
    public SceneObject?[] joints = Array.Empty<SceneObject?>();
    public LineRenderer? line;
    public int segments;
    public bool rope;
    public Vector3 swingAxis = new(1, 1, 1);
    public float lowTwistLimit = -100f;
    public float highTwistLimit = 100f;
    public float swing1Limit = 20f;
    public bool DrawRopeOnStart;
    [SceneRange(0.001, 10_000)] public float masss = 1f;
    [SceneRange(0, 100)] public float Dragg;
    public bool isPlayerRope;
    public SceneObject? ChildObj;
    public SceneObject? DisableonBreak;
    public SceneObject? NextObject;
    public SceneObject?[] myobjj = new SceneObject?[5];
    public SceneObject? NextObjectw;
    public DragonHandler? DragonObj;
    public bool MakeChildAnim;
    public LineRenderer? mLIneRndr;

    protected override void OnCreate()
    {
        if (ChildObj is not null)
        {
            ChildObj.Transform.SetParent(Transform.Parent);
            ChildObj.SetActive(true);
        }
    }

    protected override void OnStart()
    {
        if (DrawRopeOnStart) BuildRope();
    }

    protected override void OnLateUpdate()
    {
        if (!rope || line is null) return;
        DrawThrough(line, segments, joints, Transform, target);
    }

    /// <summary>Places the line's vertices on the anchor, the live segments and the target; allocates nothing.</summary>
    internal static void DrawThrough(LineRenderer line, int count, SceneObject?[] slots, Transform first, Transform? last)
    {
        if (line.PositionCount != count) line.PositionCount = count;
        for (int i = 0; i < count; i++)
        {
            Transform? t = i == 0 ? first : i == count - 1 ? last : (i < slots.Length ? slots[i]?.Transform : null);
            if (t is null) continue; // a slot destroyed at an earlier break keeps its last position
            line.SetPosition(i, t.Position);
        }
        line.Enabled = true;
    }

    /// <summary>Most segments one rope may have: each is a body with a joint, and a few thousand of them stall the
    /// physics for seconds a frame. The longest rope of the game has a few dozen.</summary>
    public const int MaxSegments = 400;

    [ScenePlanCheck]
    static string? CheckLength(PlannedComponent rope)
    {
        if (rope.PositionOf(nameof(target)) is not Vector3 end) return null;
        double resolution = rope.Number(nameof(RopeScript.resolution), 1.0);
        float length = Vector3.Distance(rope.Position, end);
        double count = length * resolution;
        return count <= MaxSegments ? null
            : FormattableString.Invariant($"the rope to its target is {length:0.#} m long and would have {count:0} segments at resolution {resolution}, outside the allowed 2 to {MaxSegments}");
    }

    public void BuildRope()
    {
        line = GetComponent<LineRenderer>();
        if (target is null || target.SceneObject.GetComponent<Rigidbody>() is null)
        {
            Log.Error($"rope '{Transform.Path}' has no target with a rigid body; not built");
            return;
        }
        if (Transform.Parent is null)
        {
            Log.Error($"rope '{Transform.Path}' has no parent object; not built");
            return;
        }
        var anchor = Transform.Position;
        var end = target.Position;
        float wanted = Vector3.Distance(anchor, end) * resolution;
        if (!(wanted <= MaxSegments))
        {
            // Game code moved an end far away after the level was checked: no rope rather than a frozen game.
            Log.Error($"rope '{Transform.Path}' would have {wanted:0} segments, more than {MaxSegments}; not built");
            return;
        }
        int count = (int)wanted;
        if (count < 2)
        {
            Log.Error($"rope '{Transform.Path}' is shorter than two segments ({count}); not built");
            return;
        }
        segments = count;
        if (line is not null) line.PositionCount = segments;
        segmentPos = new Vector3[segments];
        joints = new SceneObject?[segments];
        segmentPos[0] = anchor;
        segmentPos[segments - 1] = end;
        var step = (end - anchor) / (segments - 1);
        // The segments' spheres must touch along the rope: on a short rope the few segments sit further
        // apart than the set radius covers, and a stroke between two of them went through uncut.
        colRadius = MathF.Max(ropeColRadius, step.Length() * 0.5f + 0.05f);
        for (int i = 1; i < segments; i++)
        {
            segmentPos[i] = anchor + step * i;
            AddJointPhysics(i);
        }

        var targetJoint = target.SceneObject.AddComponent<CharacterJoint>();
        targetJoint.ConnectedBody = joints[segments - 1]!.GetComponent<Rigidbody>();
        ApplyLimits(targetJoint);

        var connections = target.SceneObject.GetComponent<MyConnections>();
        if (connections is not null) connections.M_joints++;
        var body = target.SceneObject.GetComponent<Rigidbody>()!;
        body.Mass = masss;
        body.Drag = Dragg;
        rope = true;
    }

    void ApplyLimits(CharacterJoint j)
    {
        j.SwingAxis = swingAxis;
        j.LowTwistLimit = j.LowTwistLimit with { Limit = lowTwistLimit };
        j.HighTwistLimit = j.HighTwistLimit with { Limit = highTwistLimit };
        j.Swing1Limit = j.Swing1Limit with { Limit = swing1Limit };
    }

    public void AddJointPhysics(int n)
    {
        var seg = new SceneObject("Joint_" + n, Transform);
        joints[n] = seg;
        var body = seg.AddComponent<Rigidbody>();
        var col = seg.AddComponent<SphereCollider>();
        var joint = seg.AddComponent<CharacterJoint>();
        ApplyLimits(joint);
        seg.Transform.Position = segmentPos[n];
        body.Drag = ropeDrag;
        body.Mass = ropeMass;
        body.IsKinematic = Iskinmatic;
        col.Radius = colRadius > 0 ? colRadius : ropeColRadius;
        col.IsTrigger = true;
        seg.Layer = Layers.Rope;
        seg.Tag = "mrope";
        joint.ConnectedBody = n == 1 ? GetComponent<Rigidbody>() : joints[n - 1]!.GetComponent<Rigidbody>();
    }

    /// <summary>Breaks the rope at <paramref name="cut"/>, one of this rope object's segments.</summary>
    public void onBreak(SceneObject cut)
    {
        // The anchor carries more than its segments (its peg, a trolley's marks): a cut is placed among the
        // segments alone, or the last segment would be left hanging on the anchor, still cuttable.
        var segs = Segments();
        int s = segs.IndexOf(cut.Transform);
        if (s < 0)
        {
            Log.Error($"rope '{Transform.Path}' has no segment '{cut.Name}' to break at");
            return;
        }
        Log.Info($"{target?.SceneObject.Name} {s}");
        DisableonBreak?.SetActive(false);

        var parent = Transform.Parent;
        if (target is not null && parent is not null && parent.SceneObject.Name.Contains("slider") && parent.Parent is not null)
            target.SetParent(parent.Parent);

        if (target is not null)
        {
            var platform = target.SceneObject.GetComponent<HangingPlatform>();
            if (platform is not null)
            {
                Log.Error("hanging platrorm");
                platform.SetHanging();
            }
            target.SceneObject.GetComponent<waterBUcketHandler>()?.EnableBucket();
            var parentBody = target.Parent?.SceneObject.GetComponent<Rigidbody>();
            if (parentBody is not null) parentBody.IsKinematic = false;
        }
        Log.Info((segments - s).ToString());

        // Everything below the cut falls, down to the end the rope holds. After an earlier break that end is
        // one of this rope's own segments: it goes too, and the piece hangs on nothing.
        myobjj = new SceneObject?[segs.Count - s - 1];
        for (int i = 0; i < myobjj.Length; i++) myobjj[i] = segs[s + 1 + i].SceneObject;
        bool endIsOwnSegment = target is not null && segs.Contains(target);
        var holder = new SceneObject("New Game Object", endIsOwnSegment ? parent : target);
        holder.Transform.LocalPosition = Vector3.Zero;
        foreach (var o in myobjj) o?.Transform.SetParent(holder.Transform, true);

        if (s > 0) target = segs[s - 1];
        segments = s;
        if (line is not null) line.PositionCount = segments;

        if (holder.Transform.ChildCount > 0)
        {
            NextObject = holder.Transform.GetChild(0).SceneObject;
            var piece = NextObject.AddComponent<ChildRopeRender>();
            piece.BuildChildRope(line?.SharedMaterial);
        }

        foreach (var j in joints)
        {
            if (j is null || j.IsDestroyed) continue;
            var b = j.GetComponent<Rigidbody>();
            if (b is not null) b.IsKinematic = false;
        }
        Destroy(cut);
        Invoke(nameof(afterdelay), 1f);
    }

    /// <summary>This rope object's children that are its segments, in slot order.</summary>
    List<Transform> Segments()
    {
        var list = new List<Transform>(segments);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (IsSegment(c.SceneObject)) list.Add(c);
        }
        return list;
    }

    /// <summary>Whether <paramref name="o"/> is one of the segments this rope built.</summary>
    public bool IsSegment(SceneObject o) => !o.IsDestroyed && Array.IndexOf(joints, o) > 0;

    public void afterdelay()
    {
        if (DragonObj is not null) DragonObj.Canmove = true;
    }

    public void aftdely()
    {
        mLIneRndr = GetComponent<LineRenderer>();
        Log.Info("line renderer: " + mLIneRndr);
        if (mLIneRndr is not null) mLIneRndr.Enabled = false;
    }

    public void DestroyRope()
    {
        rope = false;
        for (int i = 0; i < joints.Length - 1; i++)
            if (joints[i] is not null) Destroy(joints[i]);
        segmentPos = Array.Empty<Vector3>();
        joints = Array.Empty<SceneObject?>();
        segments = 0;
    }
}
