using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- joints ----

    /// <summary>Makes the joint's constraints; false when the library rejected them.</summary>
    bool BuildJoint(Joint j, BodyActor own, BodyActor? other)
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
            return false;
        }
        j._built = true;
        return true;
    }

    void JointBuilt(Joint j, BodyActor own, BodyActor? other)
    {
        j._partnered = !j.EnableCollision && other is not null;
        if (j._partnered)
        {
            own.JointPartners.Add(other!);
            other!.JointPartners.Add(own);
            DropStaleContacts(own);
        }
        if (j.UsesSubSteps) _subStepJoints.Add(j);
        WakeBody(own.Body);
        if (other is not null) WakeBody(other.Body);
    }

    void UnbuildJoint(Joint j, BodyActor own, BodyActor? other)
    {
        foreach (var c in j._constraints) if (c.IsValid) _world.Remove(c);
        j._constraints.Clear();
        if (other is not null)
        {
            if (j._partnered)
            {
                own.JointPartners.Remove(other);
                other.JointPartners.Remove(own);
            }
            if (other.Index >= 0) WakeBody(other.Body);
        }
        if (own.Index >= 0) WakeBody(own.Body);
        if (j.UsesSubSteps) _subStepJoints.Remove(j);
        j._built = false;
        j._partnered = false;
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

    float MeasureForce(Joint j, float dt)
    {
        float f = j.MeasureForce(dt / SubstepsPerStep);
        j.CurrentForce = f;
        return f;
    }
}
