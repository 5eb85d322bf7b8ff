using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- the step ----

    protected internal override void PhysicsStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        Flush();
        _lastDt = dt;
        _tracker.BeginStep();
        PushTransforms(dt);
        _pending.TakeJoints(_settleJoint);
        _stepping = true;
        try { _world.Step(dt, ref _iterations); }
        finally { _stepping = false; }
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
        var gravity = _world.Gravity.ToNumerics();
        for (int i = 0; i < _actors.Count; i++)
        {
            var a = _actors.All[i];
            var body = a.Body;
            var rb = a.Component;
            bool kinematic = rb is not null && rb.BodyType != RigidbodyType2D.Dynamic;
            if (kinematic)
            {
                a.KinematicVelocity = Vector2.Zero;
                a.KinematicAngularVelocity = 0f;
            }
            var t = a.Transform;
            int version = t.PoseVersion;
            if (version != a.SyncedPoseVersion)
            {
                a.SyncedPoseVersion = version;
                var p3 = t.Position;
                var p = new Vector2(p3.X, p3.Y);
                float angle = AetherMath.ZAngle(t.Rotation);
                if (t.LossyScale != a.BuiltScale) RebuildFixtures(a);
                if (rb is null || rb.BodyType == RigidbodyType2D.Static)
                {
                    body.SetTransform(p.ToA(), angle);
                    _actors.MarkMoved(a);
                    if (rb is null && FindOwnerBody(a.Colliders[0]) is not null) _pending.Add(a.Colliders[0]);
                }
                else if (kinematic) MoveKinematic(a, p, angle, dt, teleport);
                else
                {
                    var bp = body.Position.ToNumerics();
                    if (Vector2.DistanceSquared(bp, p) > 1e-10f || MathF.Abs(AetherMath.WrapAngle(body.Rotation - angle)) > 1e-5f)
                    {
                        body.SetTransform(p.ToA(), angle);
                        body.Awake = true;
                    }
                }
            }
            if (rb is null) continue;
            if (rb.BodyType == RigidbodyType2D.Dynamic)
            {
                var dv = rb._pendingVelocityChange;
                float angularImpulse = rb._pendingAngularImpulse;
                if (rb.GravityScale != 1f && rb.GravityScale != 0f && body.Awake) dv += gravity * (rb.GravityScale * dt);
                if (dv != Vector2.Zero || angularImpulse != 0f)
                {
                    body.LinearVelocity += dv.ToA();
                    if (angularImpulse != 0f && body.Inertia > 0f) body.AngularVelocity += angularImpulse / body.Inertia;
                    body.Awake = true;
                }
                a.VelocityBeforeStep = body.LinearVelocity.ToNumerics();
            }
            else a.VelocityBeforeStep = a.KinematicVelocity;
            rb._pendingVelocityChange = Vector2.Zero;
            rb._pendingAngularImpulse = 0f;
        }
    }

    void MoveKinematic(Body2DActor a, Vector2 p, float angle, float dt, float teleport)
    {
        var body = a.Body;
        var delta = p - body.Position.ToNumerics();
        if (delta.LengthSquared() > teleport * teleport)
        {
            body.SetTransform(p.ToA(), angle);
            _actors.MarkMoved(a);
            return;
        }
        var v = delta / dt;
        float w = AetherMath.WrapAngle(angle - body.Rotation) / dt;
        body.LinearVelocity = v.ToA();
        body.AngularVelocity = w;
        body.Awake = true;
        a.KinematicMoving = true;
        a.KinematicTargetPosition = p;
        a.KinematicTargetAngle = angle;
        a.KinematicVelocity = v;
        a.KinematicAngularVelocity = w;
        _actors.MarkMoved(a);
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
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                continue;
            }
            if (rb.BodyType != RigidbodyType2D.Dynamic) continue;
            bool awake = body.Awake;
            if (awake || a.WasAwake) _actors.QueueWrite(a);
            a.WasAwake = awake;
        }
        _actors.WritePoses(WritePose);
    }

    static void Write(Body2DActor a)
    {
        var t = a.Transform;
        var bp = a.Body.Position;
        var world = new Vector3(bp.X, bp.Y, t.Position.Z);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Body.Rotation);
        var parent = t.Parent;
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(world, rot);
            return;
        }
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
        t.SetLocalPositionAndRotation(Vector3.Transform(world, inv), Quaternion.Inverse(parent.Rotation) * rot);
    }

    void ScanContacts()
    {
        var head = _world.ContactList;
        for (var c = head.Next; !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not Collider2D ca || c.FixtureB?.Tag is not Collider2D cb) continue;
            bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            if (_tracker.Refresh(ca._physicsId, cb._physicsId, trigger)) continue;
            var point = Vector2.Zero;
            var normal = Vector2.Zero;
            if (!trigger)
            {
                c.GetWorldManifold(out var n, out var points);
                normal = -n.ToNumerics(); // the library's normal runs from A to B
                point = points[0].ToNumerics();
            }
            else
            {
                var pa = c.FixtureA.Body.Position.ToNumerics();
                var pb = c.FixtureB.Body.Position.ToNumerics();
                point = (pa + pb) * 0.5f;
            }
            var va = (c.FixtureA.Body.Tag as Body2DActor)?.VelocityBeforeStep ?? Vector2.Zero;
            var vb = (c.FixtureB.Body.Tag as Body2DActor)?.VelocityBeforeStep ?? Vector2.Zero;
            _tracker.Seen(ca, ca._physicsId, cb, cb._physicsId, trigger, new Vector3(point, 0), new Vector3(normal, 0), new Vector3(vb - va, 0));
        }
    }

    /// <summary>Trigger overlaps the library never pairs: two bodies neither of which is dynamic, at least one
    /// with a rigid body. Only what moved or changed is looked at.</summary>
    void OverlapPass()
    {
        var moved = _actors.Moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var a = moved[i];
            if (a.Index < 0 || a.IsDynamic) continue;
            a.Body.GetTransform(out var xfA);
            foreach (var c in a.Colliders)
            {
                if (!c.IsLiveCollider) continue;
                foreach (var f in c._fixtures)
                {
                    // The fixture's cached box can lag behind a body moved by velocity: compute it from the pose.
                    f.Shape.ComputeAABB(out var box, ref xfA, 0);
                    _query.Clear();
                    _world.QueryAABB(_collect, ref box);
                    for (int k = 0; k < _query.Count; k++)
                    {
                        var of = _query[k];
                        if (of.Tag is not Collider2D oc || oc._actor is not { } oa || ReferenceEquals(oa, a) || !oc.IsLiveCollider) continue;
                        if (oa.IsDynamic) continue; // the library pairs those itself
                        if (a.Component is null && oa.Component is null) continue;
                        if (!c.IsTrigger && !oc.IsTrigger) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        oa.Body.GetTransform(out var xfB);
                        if (!AetherCollision.TestOverlap(f.Shape, 0, of.Shape, 0, ref xfA, ref xfB)) continue;
                        var pa = a.Body.Position.ToNumerics();
                        var pb = oa.Body.Position.ToNumerics();
                        _tracker.Seen(c, c._physicsId, oc, oc._physicsId, true, new Vector3((pa + pb) * 0.5f, 0), Vector3.Zero, Vector3.Zero);
                    }
                }
            }
        }
        _query.Clear();
    }

    bool IPairKeeper.Keep(PairRecord pair)
    {
        // Pairs with a dynamic body are reported every step while they touch (asleep or not);
        // the others stand until one side moves.
        if (pair.A is not Collider2D ca || pair.B is not Collider2D cb) return false;
        var a = ca._actor;
        var b = cb._actor;
        if (a is null || b is null || !ca.IsLiveCollider || !cb.IsLiveCollider) return false;
        if (a.IsDynamic || b.IsDynamic || a.Moved || b.Moved) return false;
        return pair.Trigger == (ca.IsTrigger || cb.IsTrigger) && LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }
}
