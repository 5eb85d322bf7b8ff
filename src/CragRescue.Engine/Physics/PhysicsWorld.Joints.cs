using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- joints ----

    /// <summary>True when the joint needs no more attention (built, unwanted or broken for good).</summary>
    bool ReconcileJoint(Joint j)
    {
        bool want = j.IsActiveAndEnabled && !j._destroyed && j.OwnerOrNull is not null && ReferenceEquals(j._world, this);
        BodyActor? own = null;
        if (want)
        {
            var list = j.SceneObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb._destroyed) { own = rb._actor; break; }
        }
        var cb = j.ConnectedBodyRaw;
        bool gone = j.ConnectedBodyGone;
        var other = cb is null || gone ? null : cb._actor;
        if (j._built && (j._dirty || !want || gone || !ReferenceEquals(own, j._ownActor) || !ReferenceEquals(other, j._otherActor)))
            UnbuildJoint(j);
        j._dirty = false;
        if (!want || gone || j._built) return true;
        if (own is null || (cb is not null && other is null)) return false;
        if (ReferenceEquals(own, other))
        {
            Log.Error($"{j}: a joint cannot connect a body to itself");
            return true;
        }
        BuildJoint(j, own, other);
        return true;
    }

    void BuildJoint(Joint j, BodyActor own, BodyActor? other)
    {
        var body1 = own.Body;
        var body2 = other?.Body ?? _world.NullBody;
        var scale = own.Transform.LossyScale;
        var rot = body1.Orientation.ToNumerics();
        var worldAnchor = body1.Position.ToNumerics() + Vector3.Transform(j.Anchor * scale, rot);
        Vector3 worldConnected;
        if (j.AutoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            j.SetConfiguredAnchor(other is null ? worldAnchor : other.Transform.InverseTransformPoint(worldAnchor));
        }
        else worldConnected = other is null ? j.ConnectedAnchor : other.Transform.TransformPoint(j.ConnectedAnchor);

        var frame = new JointFrame
        {
            World = _world,
            Body1 = body1,
            Body2 = body2,
            WorldAnchor = worldAnchor,
            WorldConnectedAnchor = worldConnected,
            Rotation = rot,
        };
        j._constraints.Clear();
        try { j.Build(frame, j._constraints); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{j}: joint rejected: {e.Message}");
            foreach (var c in j._constraints) if (c.IsValid) _world.Remove(c);
            j._constraints.Clear();
            return;
        }
        j._built = true;
        j._ownActor = own;
        j._otherActor = other;
        own.Joints.Add(j);
        other?.Joints.Add(j);
        j._partnered = !j.EnableCollision && other is not null;
        if (j._partnered)
        {
            own.JointPartners.Add(other!);
            other!.JointPartners.Add(own);
        }
        if (j._partnered) DropStaleContacts(own);
        if (j.UsesSubSteps) _subStepJoints.Add(j);
        _builtJoints.Add(j);
        WakeBody(body1);
        WakeBody(body2);
    }

    void UnbuildJoint(Joint j)
    {
        if (!j._built) return;
        foreach (var c in j._constraints) if (c.IsValid) _world.Remove(c);
        j._constraints.Clear();
        var own = j._ownActor!;
        var other = j._otherActor;
        own.Joints.Remove(j);
        if (other is not null)
        {
            other.Joints.Remove(j);
            if (j._partnered)
            {
                own.JointPartners.Remove(other);
                other.JointPartners.Remove(own);
            }
            if (other.Index >= 0) WakeBody(other.Body);
        }
        if (own.Index >= 0) WakeBody(own.Body);
        if (j.UsesSubSteps) _subStepJoints.Remove(j);
        _builtJoints.Remove(j);
        j._built = false;
        j._partnered = false;
        j._ownActor = null;
        j._otherActor = null;
        j.CurrentForce = 0f;
    }

    readonly List<JRigidBody> _woken = new();

    /// <summary>
    /// Wakes a body for a change it must react to (lost support, a new force). The library decides to put an
    /// island to sleep one step ahead, so a body that was about to sleep would doze off anyway; it is woken
    /// again right after the step.
    /// </summary>
    internal void WakeBody(JRigidBody b)
    {
        if (b.MotionType == MotionType.Static) return;
        b.SetActivationState(true);
        _woken.Add(b);
    }

    void KeepWokenAwake()
    {
        foreach (var b in _woken)
        {
            // Bodies removed since they were woken have no data left to look at.
            if (b.Tag is not BodyActor { Index: >= 0 } a || b.IsActive || b.MotionType != MotionType.Dynamic) continue;
            b.SetActivationState(true);
            PrimeGravity(a);
        }
        _woken.Clear();
    }

    void OnPreSubStep(TimeStep step)
    {
        float dt = step.SubstepDt;
        for (int i = 0; i < _subStepJoints.Count; i++) _subStepJoints[i].SubStep(dt);
    }

    void CheckJointBreaks(float dt)
    {
        float substep = dt / SubstepsPerStep;
        for (int i = 0; i < _builtJoints.Count; i++)
        {
            var j = _builtJoints[i];
            if (float.IsPositiveInfinity(j.BreakForce)) continue;
            float f = j.MeasureForce(substep);
            j.CurrentForce = f;
            if (f > j.BreakForce) _breaking.Add(j);
        }
        foreach (var j in _breaking)
        {
            UnbuildJoint(j);
            SceneObject.Destroy(j);
        }
        _breaking.Clear();
    }
}
