/*
 * Keeps a line drawn through a fallen piece of rope whose segments are the children of one holder
 * object, this object's parent. BuildChildRope must run first: it picks the end target, sizes the
 * line and arrays to the holder's child count and schedules the removal. Each late update then
 * hands the collected joints to RopeScript.DrawThrough.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>Draws the piece of rope that fell at a cut, for the two seconds it lives.</summary>
[Requires(typeof(LineRenderer), typeof(Rigidbody))]
public class ChildRopeRender : Behaviour
{
    public Transform? target;
    public LineRenderer? line;
    public int segments;
    public Vector3[] segmentPos = Array.Empty<Vector3>();
    public SceneObject?[] joints = Array.Empty<SceneObject?>();
    public bool rope = true;
    public bool NeedToDestroy = true;

    public void BuildChildRope(Material? matt)
    {
        var holder = Transform.Parent;
        target = holder?.Parent;
        // A piece cut from a rope already broken once hangs on nothing: its own lowest segment ends it.
        if (holder is not null && holder.ChildCount > 0 && target?.SceneObject.GetComponent<Rigidbody>() is null)
            target = holder.GetChild(holder.ChildCount - 1);
        line = GetComponent<LineRenderer>();
        if (line is not null)
        {
            line.StartWidth = 0.1f;
            line.EndWidth = 0.1f;
            if (matt is not null) line.SharedMaterial = matt;
        }
        segments = holder?.ChildCount ?? 0;
        if (line is not null) line.PositionCount = segments;
        segmentPos = new Vector3[segments];
        joints = new SceneObject?[segments];
        // Slot 0 of joints stays null, since that end is this object's own transform, passed to
        // the drawing separately; with 4 children, slots 1 to 3 are filled.
        for (int i = 1; i < segments; i++)
        {
            segmentPos[i] = holder!.GetChild(i).LocalPosition;
            AddJointPhysics(i);
        }
        if (segments > 0)
        {
            segmentPos[0] = Transform.Position;
            if (target is not null) segmentPos[segments - 1] = target.Position;
        }
        // The flag is read at build time, so clearing it later does not stop the removal.
        if (NeedToDestroy) Invoke(nameof(removerope), 2f);
    }

    public void AddJointPhysics(int n)
    {
        var holder = Transform.Parent;
        if (holder is not null && n < holder.ChildCount) joints[n] = holder.GetChild(n).SceneObject;
    }

    protected override void OnLateUpdate()
    {
        // segments is 0 until the build has run, and stays 0 without a parent, so nothing is drawn
        // then.
        if (!rope || line is null || segments == 0) return;
        RopeScript.DrawThrough(line, segments, joints, Transform, target);
    }

    public void removerope()
    {
        var holder = Transform.Parent;
        if (holder is not null) Destroy(holder.SceneObject);
    }
}
