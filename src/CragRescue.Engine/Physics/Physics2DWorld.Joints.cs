using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- joints ----

    bool ReconcileJoint(HingeJoint2D j)
    {
        bool want = j.IsActiveAndEnabled && !j._destroyed && j.OwnerOrNull is not null && ReferenceEquals(j._world, this);
        Body2DActor? own = null;
        if (want)
        {
            foreach (var comp in j.SceneObject._components)
                if (comp is Rigidbody2D rb && !rb._destroyed) { own = rb._actor; break; }
        }
        var cb = j.ConnectedBodyRaw;
        bool gone = j.ConnectedBodyGone;
        var other = cb is null || gone ? null : cb._actor;
        if (j._joint is not null && (j._dirty || !want || gone || !ReferenceEquals(own, j._ownActor) || !ReferenceEquals(other, j._otherActor)))
            UnbuildJoint(j);
        j._dirty = false;
        if (!want || gone || j._joint is not null) return true;
        if (own is null || (cb is not null && other is null)) return false;
        if (ReferenceEquals(own, other))
        {
            Log.Error($"{j}: a joint cannot connect a body to itself");
            return true;
        }
        BuildJoint(j, own, other);
        return true;
    }

    void BuildJoint(HingeJoint2D j, Body2DActor own, Body2DActor? other)
    {
        var t = own.Transform;
        var scale = t.LossyScale;
        var localA = j.Anchor * new Vector2(scale.X, scale.Y);
        var bodyA = own.Body;
        var worldAnchor = bodyA.GetWorldPoint(localA.ToA()).ToNumerics();
        var bodyB = other?.Body ?? _ground;
        Vector2 localB;
        if (j.AutoConfigureConnectedAnchor)
        {
            localB = bodyB.GetLocalPoint(worldAnchor.ToA()).ToNumerics();
            if (other is null) j.SetConfiguredAnchor(worldAnchor);
            else
            {
                var ls = other.Transform.LossyScale;
                j.SetConfiguredAnchor(localB / new Vector2(NonZero(ls.X), NonZero(ls.Y)));
            }
        }
        else if (other is null) localB = bodyB.GetLocalPoint(j.ConnectedAnchor.ToA()).ToNumerics();
        else
        {
            var ls = other.Transform.LossyScale;
            localB = j.ConnectedAnchor * new Vector2(ls.X, ls.Y);
        }
        var joint = new nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint(bodyA, bodyB, localA.ToA(), localB.ToA(), false);
        _world.Add(joint);
        j._joint = joint;
        j._ownActor = own;
        j._otherActor = other;
        own.Joints.Add(j);
        other?.Joints.Add(j);
        _builtJoints.Add(j);
        j.Apply();
        bodyA.Awake = true;
        if (bodyB.BodyType != BodyType.Static) bodyB.Awake = true;
    }

    /// <summary>Removes this very item: every destroyed component equals every other one, so a plain Remove
    /// could take a different joint that went in the same frame and leave this one built on a dead body.</summary>
    static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        int i = list.FindIndex(x => ReferenceEquals(x, item));
        if (i >= 0) list.RemoveAt(i);
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    void UnbuildJoint(HingeJoint2D j)
    {
        if (j._joint is null) return;
        _world.Remove(j._joint);
        j._joint = null;
        if (j._ownActor is not null) RemoveSame(j._ownActor.Joints, j);
        if (j._otherActor is not null) RemoveSame(j._otherActor.Joints, j);
        if (j._ownActor is { Index: >= 0 } o) o.Body.Awake = true;
        if (j._otherActor is { Index: >= 0 } t && t.Body.BodyType != BodyType.Static) t.Body.Awake = true;
        j._ownActor = null;
        j._otherActor = null;
        RemoveSame(_builtJoints, j);
    }

    void CheckJointBreaks(float dt)
    {
        float inv = 1f / dt;
        foreach (var j in _builtJoints)
        {
            if (float.IsPositiveInfinity(j.BreakForce) || j._joint is null) continue;
            if (j._joint.GetReactionForce(inv).Length() > j.BreakForce) _breaking.Add(j);
        }
        foreach (var j in _breaking)
        {
            UnbuildJoint(j);
            SceneObject.Destroy(j);
        }
        _breaking.Clear();
    }
}
