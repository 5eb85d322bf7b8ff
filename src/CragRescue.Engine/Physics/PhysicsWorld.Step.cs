using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- the step ----

    protected internal override void PhysicsStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        _core.Step(dt);
    }

    void UpdateDamping(float dt)
    {
        if (dt == _dampingStep) return;
        _dampingStep = dt;
        foreach (var a in _actors.All) ApplyDamping(a);
    }

    void Simulate(float dt)
    {
        _world.Step(dt, false);
        KeepWokenAwake();
    }

    static void SetPose(JRigidBody body, Vector3 p, Quaternion q)
    {
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
    }

    /// <summary>Sets the velocities that carry a kinematic body to its transform; false when it is too far.</summary>
    static bool SweepToTransform(BodyActor a, float dt, float teleport)
    {
        var body = a.Body;
        var t = a.Transform;
        var p = t.Position;
        var delta = p - body.Position.ToNumerics();
        if (delta.LengthSquared() > teleport * teleport) return false;
        var q = Quaternion.Normalize(t.Rotation);
        a.KinematicVelocity = delta / dt;
        a.KinematicAngularVelocity = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), q, dt);
        body.Velocity = a.KinematicVelocity.ToJ();
        body.AngularVelocity = a.KinematicAngularVelocity.ToJ();
        a.KinematicTargetPosition = p;
        a.KinematicTargetRotation = q;
        return true;
    }

    /// <summary>Moves a dynamic body to its transform, unless only the transform's bookkeeping changed; true when
    /// that woke the body.</summary>
    bool Teleport(BodyActor a)
    {
        var t = a.Transform;
        var p = t.Position;
        var q = Quaternion.Normalize(t.Rotation);
        var body = a.Body;
        var bp = body.Position.ToNumerics();
        var bq = body.Orientation.ToNumerics();
        // Re-parenting or a parent written by the simulation touches the pose without moving the body.
        if (Vector3.DistanceSquared(bp, p) < 1e-10f && MathF.Abs(Quaternion.Dot(bq, q)) > 0.9999999f) return false;
        bool wasAsleep = !body.IsActive;
        SetPose(body, p, q);
        WakeBody(body);
        return wasAsleep;
    }

    void TakeForces(BodyActor a, Rigidbody rb, bool kinematic)
    {
        if (rb.HasPendingForces && ApplyPendingForces(a, rb)) PrimeGravity(a);
        a.VelocityBeforeStep = kinematic ? a.KinematicVelocity : a.Body.Velocity.ToNumerics();
    }

    /// <summary>Adds the forces given since the last step; true when that woke the body.</summary>
    bool ApplyPendingForces(BodyActor a, Rigidbody rb)
    {
        var dv = rb._pendingVelocityChange;
        var impulse = rb._pendingAngularImpulse;
        var dw = rb._pendingAngularVelocityChange;
        rb.ClearPendingForces();
        if (rb.IsKinematic) return false;
        var body = a.Body;
        bool wasAsleep = !body.IsActive;
        var v = body.Velocity + dv.ToJ();
        var w = body.AngularVelocity + dw.ToJ();
        if (impulse != Vector3.Zero)
        {
            var o = body.Orientation;
            var local = JVector.ConjugatedTransform(impulse.ToJ(), o);
            local = JVector.Transform(local, body.InverseInertia);
            w += JVector.Transform(local, o);
        }
        body.Velocity = v;
        body.AngularVelocity = w;
        WakeBody(body);
        return wasAsleep;
    }

    static void EndSweep(BodyActor a)
    {
        var body = a.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // The integration lands on the target to float precision; only a real drift is corrected,
        // because setting the pose drops the body's cached contacts.
        if (Vector3.DistanceSquared(body.Position.ToNumerics(), a.KinematicTargetPosition) > 1e-6f) body.Position = a.KinematicTargetPosition.ToJ();
        if (MathF.Abs(Quaternion.Dot(body.Orientation.ToNumerics(), a.KinematicTargetRotation)) < 0.999999f) body.Orientation = a.KinematicTargetRotation.ToJ();
    }

    void ScanContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            var a1 = c1._link.Actor;
            var a2 = c2._link.Actor;
            if (a1 is null || a2 is null) continue;
            ref var contact = ref cd.Contact0;
            if ((used & ContactData.MaskContact0) == 0)
            {
                if ((used & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
                else if ((used & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
                else contact = ref cd.Contact3;
            }
            var point = (cd.Body1.Data.Position + contact.RelativePosition1).ToNumerics();
            // The library's normal points from the first body toward the second (it pushes the second along it).
            var normal = -contact.Normal.ToNumerics();
            _core.Tracker.Seen(c1, c1._link.Id, c2, c2._link.Id, false, point, normal, a2.VelocityBeforeStep - a1.VelocityBeforeStep);
        }
    }

    internal void TriggerTouched(Collider a, Collider b, Vector3 point)
        => _core.Tracker.Seen(a, a._link.Id, b, b._link.Id, true, point, Vector3.Zero, Vector3.Zero);

    /// <summary>The trigger overlaps of a kinematic or static body's collider: kinematic with kinematic,
    /// kinematic with static, and anything with a sleeping body.</summary>
    void FindOverlaps(BodyActor a, Collider c)
    {
        var body = a.Body;
        foreach (var s in c._shapes)
        {
            var box = s.WorldBoundingBox;
            _query.Clear();
            _world.DynamicTree.Query(_query, box);
            for (int k = 0; k < _query.Count; k++)
            {
                if (_query[k] is not IColliderShape os) continue;
                var oc = os.Owner;
                var oa = oc._link.Actor;
                if (oa is null || ReferenceEquals(oa, a) || !oc.IsLive || !_core.MayOverlap(a, c, oa, oc)) continue;
                if (a.JointPartners.Count > 0 && a.IsJointedTo(oa)) continue;
                var other = (RigidBodyShape)_query[k];
                var ob = oa.Body;
                JQuaternion qa = body.Orientation, qb = ob.Orientation;
                JVector pa = body.Position, pb = ob.Position;
                if (NarrowPhase.Overlap(s, other, qa, qb, pa, pb))
                    _core.Tracker.Seen(c, c._link.Id, oc, oc._link.Id, true, s.WorldBoundingBox.Center.ToNumerics(), Vector3.Zero, Vector3.Zero);
            }
        }
        _query.Clear();
    }
}
