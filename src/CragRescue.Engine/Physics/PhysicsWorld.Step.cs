using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- the step ----

    protected internal override void PhysicsStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        Flush();
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var a in _actors.All) ApplyDamping(a);
        }
        _tracker.BeginStep();
        PushTransforms(dt);
        _pending.TakeJoints(_settleJoint);
        _stepping = true;
        try { _world.Step(dt, false); }
        finally { _stepping = false; }
        KeepWokenAwake();
        PullTransforms();
        ScanContacts();
        OverlapPass();
        _tracker.Sweep(this);
        _actors.ClearMoved();
        CheckJointBreaks(dt);
        _tracker.Dispatch(this);
    }

    void PushTransforms(float dt)
    {
        float teleport = KinematicTeleportDistance;
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors.All[i];
            var body = a.Body;
            var rb = a.Component;
            bool kinematic = rb is not null && rb.IsKinematic;
            if (kinematic)
            {
                a.KinematicVelocity = Vector3.Zero;
                a.KinematicAngularVelocity = Vector3.Zero;
            }
            var t = a.Transform;
            int version = t.PoseVersion;
            if (version != a.SyncedPoseVersion)
            {
                a.SyncedPoseVersion = version;
                var p = t.Position;
                var q = Quaternion.Normalize(t.Rotation);
                if (t.LossyScale != a.BuiltScale) RebuildShapes(a);
                if (rb is null)
                {
                    body.Position = p.ToJ();
                    body.Orientation = q.ToJ();
                    _actors.MarkMoved(a);
                    // A static collider moved under a rigid body (re-parented) joins that body.
                    if (FindOwnerBody(a.Colliders[0]) is not null) _pending.Add(a.Colliders[0]);
                }
                else if (kinematic) MoveKinematic(a, p, q, dt, teleport);
                else if (Teleport(a, p, q)) PrimeGravity(a);
            }
            if (rb is null) continue;
            if (rb.HasPendingForces && ApplyPendingForces(a, rb)) PrimeGravity(a);
            a.VelocityBeforeStep = kinematic ? a.KinematicVelocity : body.Velocity.ToNumerics();
        }
    }

    void MoveKinematic(BodyActor a, Vector3 p, Quaternion q, float dt, float teleport)
    {
        var body = a.Body;
        var from = body.Position.ToNumerics();
        var delta = p - from;
        if (delta.LengthSquared() > teleport * teleport)
        {
            body.Position = p.ToJ();
            body.Orientation = q.ToJ();
            _actors.MarkMoved(a);
            return;
        }
        var v = delta / dt;
        var w = JitterMath.AngularVelocity(body.Orientation.ToNumerics(), q, dt);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        a.KinematicMoving = true;
        a.KinematicTargetPosition = p;
        a.KinematicTargetRotation = q;
        a.KinematicVelocity = v;
        a.KinematicAngularVelocity = w;
        _actors.MarkMoved(a);
    }

    bool Teleport(BodyActor a, Vector3 p, Quaternion q)
    {
        var body = a.Body;
        var bp = body.Position.ToNumerics();
        var bq = body.Orientation.ToNumerics();
        // Re-parenting or a parent written by the simulation touches the pose without moving the body.
        if (Vector3.DistanceSquared(bp, p) < 1e-10f && MathF.Abs(Quaternion.Dot(bq, q)) > 0.9999999f) return false;
        bool wasAsleep = !body.IsActive;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        WakeBody(body);
        return wasAsleep;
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

    void PullTransforms()
    {
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors.All[i];
            var rb = a.Component;
            if (rb is null) continue;
            var body = a.Body;
            if (a.KinematicMoving)
            {
                a.KinematicMoving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                // The integration lands on the target to float precision; only a real drift is corrected,
                // because setting the pose drops the body's cached contacts.
                if (Vector3.DistanceSquared(body.Position.ToNumerics(), a.KinematicTargetPosition) > 1e-6f) body.Position = a.KinematicTargetPosition.ToJ();
                if (MathF.Abs(Quaternion.Dot(body.Orientation.ToNumerics(), a.KinematicTargetRotation)) < 0.999999f) body.Orientation = a.KinematicTargetRotation.ToJ();
                continue;
            }
            if (rb.IsKinematic) continue;
            bool active = body.IsActive;
            if (active || a.WasActive) _actors.QueueWrite(a);
            a.WasActive = active;
        }
        _actors.WritePoses(WritePose);
    }

    static void Write(BodyActor a)
    {
        var t = a.Transform;
        var p = a.Body.Position.ToNumerics();
        var q = a.Body.Orientation.ToNumerics();
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(p, q);
            return;
        }
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
        t.SetLocalPositionAndRotation(Vector3.Transform(p, inv), Quaternion.Inverse(parent.Rotation) * q);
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
            var a1 = c1._actor;
            var a2 = c2._actor;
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
            _tracker.Seen(c1, c1._physicsId, c2, c2._physicsId, false, point, normal, a2.VelocityBeforeStep - a1.VelocityBeforeStep);
        }
    }

    internal void TriggerTouched(Collider a, Collider b, Vector3 point)
        => _tracker.Seen(a, a._physicsId, b, b._physicsId, true, point, Vector3.Zero, Vector3.Zero);

    /// <summary>
    /// Trigger overlaps between bodies the library never pairs: kinematic with kinematic, kinematic with static,
    /// and anything with a sleeping body. A pair reports when at least one side has a rigid body, kinematic or
    /// not (a character on its path must meet the zones it walks into). Only what moved or changed since the
    /// last step is looked at.
    /// </summary>
    void OverlapPass()
    {
        var moved = _actors.Moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var a = moved[i];
            if (a.Index < 0 || a.IsDynamic) continue;
            var body = a.Body;
            foreach (var c in a.Colliders)
            {
                if (!c.IsLiveCollider) continue;
                foreach (var s in c._shapes)
                {
                    var box = s.WorldBoundingBox;
                    _query.Clear();
                    _world.DynamicTree.Query(_query, box);
                    for (int k = 0; k < _query.Count; k++)
                    {
                        if (_query[k] is not IColliderShape os) continue;
                        var oc = os.Owner;
                        var oa = oc._actor;
                        if (oa is null || ReferenceEquals(oa, a) || !oc.IsLiveCollider) continue;
                        if (oa.IsDynamic && oa.Body.IsActive) continue; // the simulation's own narrow phase sees these
                        if (a.Component is null && oa.Component is null) continue;
                        if (!c.IsTrigger && !oc.IsTrigger) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        if (a.JointPartners.Count > 0 && a.IsJointedTo(oa)) continue;
                        var other = (RigidBodyShape)_query[k];
                        var ob = oa.Body;
                        JQuaternion qa = body.Orientation, qb = ob.Orientation;
                        JVector pa = body.Position, pb = ob.Position;
                        if (NarrowPhase.Overlap(s, other, qa, qb, pa, pb))
                            _tracker.Seen(c, c._physicsId, oc, oc._physicsId, true, s.WorldBoundingBox.Center.ToNumerics(), Vector3.Zero, Vector3.Zero);
                    }
                }
            }
        }
        _query.Clear();
    }

    bool IPairKeeper.Keep(PairRecord pair)
    {
        if (pair.A is not Collider ca || pair.B is not Collider cb) return false;
        var a = ca._actor;
        var b = cb._actor;
        if (a is null || b is null || !ca.IsLiveCollider || !cb.IsLiveCollider) return false;
        if (pair.Trigger != (ca.IsTrigger || cb.IsTrigger)) return false;
        if (a.Moved || b.Moved) return false;
        // The simulation looks at a pair whenever one of its bodies is awake and moving on its own; otherwise
        // nothing can have changed since it was last seen.
        if (a.IsDynamic && a.Body.IsActive) return false;
        if (b.IsDynamic && b.Body.IsActive) return false;
        return LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }
}
