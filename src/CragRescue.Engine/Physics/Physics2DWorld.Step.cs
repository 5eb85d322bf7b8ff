/*
 * Hands each fixed step to the shared core and does the 2D work around the library's own step.
 * Transforms and pending forces go into the bodies as poses and velocities, and simulated poses
 * come back into the transforms. Touching contacts, and overlaps tested here by hand, go to the
 * core's tracker. TakeForces records each body's velocity before the solver changes it, and
 * ScanContacts later uses that record for the impact velocity.
 */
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
        // A zero step would make SweepToTransform divide by zero, and a disposed world has already
        // been cleared.
        if (_disposed || dt <= 0f) return;
        _core.Step(dt);
    }

    /// <summary>
    /// Sets the pose without any test or wake-up, unlike Teleport; Z and any tilt have no place in
    /// the 2D body.
    /// </summary>
    static void Place(Body2DActor a)
    {
        var t = a.Transform;
        var p = t.Position;
        a.Body.SetTransform(new AVector2(p.X, p.Y), AetherMath.ZAngle(t.Rotation));
    }

    /// <summary>Moves a dynamic body to its transform, unless only the transform's bookkeeping changed.</summary>
    static void Teleport(Body2DActor a)
    {
        var t = a.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        float angle = AetherMath.ZAngle(t.Rotation);
        var body = a.Body;
        // The limits are 0.00001 units (squared here) and 0.00001 radians. Smaller differences
        // come from rounding on the way through the transform, and acting on them would keep
        // waking a resting body.
        if (Vector2.DistanceSquared(body.Position.ToNumerics(), p) > 1e-10f || MathF.Abs(AetherMath.WrapAngle(body.Rotation - angle)) > 1e-5f)
        {
            body.SetTransform(p.ToA(), angle);
            body.Awake = true;
        }
    }

    /// <summary>Sets the velocities that carry a kinematic body to its transform; false when it is too far.</summary>
    static bool SweepToTransform(Body2DActor a, float dt, float teleport)
    {
        var t = a.Transform;
        var body = a.Body;
        var delta = new Vector2(t.Position.X, t.Position.Y) - body.Position.ToNumerics();
        // Returns before any velocity is set, so on false the caller still has to move the body
        // itself.
        if (delta.LengthSquared() > teleport * teleport) return false;
        // A gap of 0.1 with a step of 0.02 gives a velocity of 5, which closes the gap in exactly
        // one step.
        a.KinematicVelocity = delta / dt;
        a.KinematicAngularVelocity = AetherMath.WrapAngle(AetherMath.ZAngle(t.Rotation) - body.Rotation) / dt;
        body.LinearVelocity = a.KinematicVelocity.ToA();
        body.AngularVelocity = a.KinematicAngularVelocity;
        body.Awake = true;
        return true;
    }

    /// <summary>Adds the forces given since the last step, and the part of gravity the library does not apply.</summary>
    void TakeForces(Body2DActor a, Rigidbody2D rb, float dt)
    {
        var body = a.Body;
        if (rb.BodyType == RigidbodyType2D.Dynamic)
        {
            var dv = rb._pendingVelocityChange;
            float angularImpulse = rb._pendingAngularImpulse;
            // For scales other than 0 and 1 the whole scaled pull is added here: scale 2 at -9.81
            // and a step of 0.02 adds -0.3924. Sleeping bodies are left out, because a non-zero dv
            // wakes the body below and it could never stay asleep.
            if (rb.GravityScale != 1f && rb.GravityScale != 0f && body.Awake) dv += _world.Gravity.ToNumerics() * (rb.GravityScale * dt);
            if (dv != Vector2.Zero || angularImpulse != 0f)
            {
                body.LinearVelocity += dv.ToA();
                // A body that cannot turn has zero inertia, and the division would give infinity.
                if (angularImpulse != 0f && body.Inertia > 0f) body.AngularVelocity += angularImpulse / body.Inertia;
                body.Awake = true;
            }
            // Read after the forces are added, so contacts report the speed the body really took
            // into the step.
            a.VelocityBeforeStep = body.LinearVelocity.ToNumerics();
        }
        else a.VelocityBeforeStep = a.KinematicVelocity;
        // Cleared for non-dynamic bodies too, so forces given to one are dropped instead of
        // released when it later turns dynamic.
        rb._pendingVelocityChange = Vector2.Zero;
        rb._pendingAngularImpulse = 0f;
    }

    /// <summary>
    /// The simulation knows only X, Y and the turn about Z: the transform's own Z is kept, while a
    /// tilt about X or Y is overwritten.
    /// </summary>
    static void WritePose(Body2DActor a)
    {
        var t = a.Transform;
        var bp = a.Body.Position;
        PhysicsActor.WritePose(t, new Vector3(bp.X, bp.Y, t.Position.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a.Body.Rotation));
    }

    void ScanContacts()
    {
        var head = _world.ContactList;
        // The contact list is a ring whose head holds no contact, so the walk starts after the
        // head and ends on returning to it.
        for (var c = head.Next; !ReferenceEquals(c, head); c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not Collider2D ca || c.FixtureB?.Tag is not Collider2D cb) continue;
            bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            // When Refresh returns true the pair needs nothing more, which saves working out the
            // manifold and velocities.
            if (_core.Tracker.Refresh(ca._link.Id, cb._link.Id, trigger)) continue;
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
                // Sensors get no contact points from the solver, so the middle between the two
                // body positions is used and the normal stays zero.
                var pa = c.FixtureA.Body.Position.ToNumerics();
                var pb = c.FixtureB.Body.Position.ToNumerics();
                point = (pa + pb) * 0.5f;
            }
            var va = (c.FixtureA.Body.Tag as Body2DActor)?.VelocityBeforeStep ?? Vector2.Zero;
            var vb = (c.FixtureB.Body.Tag as Body2DActor)?.VelocityBeforeStep ?? Vector2.Zero;
            // The last vector is B's velocity seen from A: A falling at (0, -5) onto a resting B
            // gives (0, 5).
            _core.Tracker.Seen(ca, ca._link.Id, cb, cb._link.Id, trigger, new Vector3(point, 0), new Vector3(normal, 0), new Vector3(vb - va, 0));
        }
    }

    /// <summary>The trigger overlaps of a kinematic or static body's collider with another body that is not
    /// dynamic.</summary>
    void FindOverlaps(Body2DActor a, Collider2D c)
    {
        a.Body.GetTransform(out var xfA);
        foreach (var f in c._fixtures)
        {
            // The fixture's cached box can lag behind a body moved by velocity: compute it from the pose.
            f.Shape.ComputeAABB(out var box, ref xfA, 0);
            _query.Clear();
            _world.QueryAABB(_collect, ref box);
            for (int k = 0; k < _query.Count; k++)
            {
                var of = _query[k];
                if (of.Tag is not Collider2D oc || oc._link.Actor is not { } oa || ReferenceEquals(oa, a) || !oc.IsLive) continue;
                // Cheap rules come first; the exact shape test below runs only for pairs the core
                // lets through.
                if (!_core.MayOverlap(a, c, oa, oc)) continue;
                oa.Body.GetTransform(out var xfB);
                if (!AetherCollision.TestOverlap(f.Shape, 0, of.Shape, 0, ref xfA, ref xfB)) continue;
                var pa = a.Body.Position.ToNumerics();
                var pb = oa.Body.Position.ToNumerics();
                _core.Tracker.Seen(c, c._link.Id, oc, oc._link.Id, true, new Vector3((pa + pb) * 0.5f, 0), Vector3.Zero, Vector3.Zero);
            }
        }
        _query.Clear();
    }
}
