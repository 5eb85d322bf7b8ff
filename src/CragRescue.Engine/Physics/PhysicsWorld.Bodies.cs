/*
 * Keeps the bodies, shapes and settings of the 3D simulation in line with the components. Shape
 * edits only mark an actor for a later Flush, while changes of mass, damping, constraints, gravity
 * or body type go straight to a body that already exists. _shapeOwners leads from a shape's id to
 * its collider and has to change together with each collider's _shapes list, because the contact
 * checks rely on it. Changes that can take away support also drop cached contacts and wake the
 * bodies involved, since a sleeping body would not notice.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        _core.Layers.Set(layer1, layer2, ignore);
        // Actors are not searched by layer; all are marked. Static bodies need no contact pass of
        // their own, as their contacts are reached from the rigid body on the other side.
        foreach (var a in _actors.All)
        {
            _actors.MarkMoved(a);
            if (a.Component is not null) DropStaleContacts(a);
        }
    }

    public bool LayersCollide(int layer1, int layer2) => _core.Layers.Collide(layer1, layer2);

    // ---- components coming and going ----

    protected internal override void ComponentEnabled(Component c) => _core.Track(c);

    protected internal override void ComponentDisabled(Component c) => _core.Track(c);

    /// <summary>Takes in the frame's additions and removals, so queries in the next frame find them ready and
    /// nothing destroyed lingers while the game is paused.</summary>
    protected internal override void EndFrame() => Flush();

    /// <summary>
    /// Colliders without an actor are skipped: they have no contacts yet.
    /// </summary>
    protected internal override void LayerChanged(SceneObject o)
    {
        foreach (var c in o._components)
        {
            if (c is not Collider { _link.Actor: { } a }) continue;
            _actors.MarkMoved(a);
            DropStaleContacts(a);
            // A body asleep on something it should now fall through must notice.
            if (a.Component is not null) WakeBody(a.Body);
            // Contacts that are still allowed survive the drop above, so the dynamic bodies
            // touching this one are woken separately.
            WakeContacts(a.Body);
        }
    }

    /// <summary>
    /// Collects contacts first and removes them in a second loop, because removing one while
    /// walking Body.Contacts would disturb the enumeration. The list is reused to avoid an
    /// allocation per call.
    /// </summary>
    readonly List<Arbiter> _arbiterScratch = new();

    /// <summary>
    /// Removes the library's cached contacts of a body that may no longer push: after a layer, trigger or joint
    /// change the filters drop the pair, but a resting contact would otherwise live on and hold the body up.
    /// </summary>
    void DropStaleContacts(BodyActor a)
    {
        _arbiterScratch.Clear();
        foreach (var arb in a.Body.Contacts)
        {
            ref var data = ref arb.Handle.Data;
            // One reason is enough to drop the contact. The owner lookups come first because the
            // later tests use c1 and c2. JointBuilt fills the partner lists before calling this,
            // so the joint test already sees a new joint.
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2)
                || c1.IsTrigger || c2.IsTrigger || c1._link.Actor is null || c2._link.Actor is null
                || !_core.LayersCollide(c1, c2) || c1._link.Actor.IsJointedTo(c2._link.Actor))
                _arbiterScratch.Add(arb);
        }
        foreach (var arb in _arbiterScratch)
        {
            // Both bodies are read from the arbiter and woken before it is removed; a sleeper left
            // alone would hang where the contact held it.
            WakeBody(arb.Body1);
            WakeBody(arb.Body2);
            _world.Remove(arb);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Brings the simulation's bodies and shapes up to date with the components.</summary>
    internal void Flush() => _core.Flush();

    /// <summary>
    /// Makes a body without shapes; RebuildShapes adds those and sets the mass from them.
    /// </summary>
    BodyActor CreateBodyActor(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        var actor = new BodyActor(body, rb, t);
        body.Position = t.Position.ToJ();
        body.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        ApplyDamping(actor);
        ApplyAllowedMotion(actor);
        // A kinematic body leaves its start velocity with the component, and BodyTypeChanged takes
        // it if the body turns dynamic later.
        if (!rb.IsKinematic)
        {
            var (v, w) = rb.TakeStartVelocity();
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
            // Has to follow the motion type and gravity flag, as PrimeGravity reads both.
            PrimeGravity(actor);
        }
        return actor;
    }

    /// <summary>
    /// Neighbours are woken first, while the body still has its contacts. Clearing Tag makes
    /// KeepWokenAwake skip the body if it is still in _woken, where its data could no longer be
    /// read.
    /// </summary>
    void RemoveBody(BodyActor actor)
    {
        WakeContacts(actor.Body);
        actor.Body.Tag = null;
        _world.Remove(actor.Body);
    }

    void WakeContacts(JRigidBody body)
    {
        foreach (var arb in body.Contacts)
        {
            var other = ReferenceEquals(arb.Body1, body) ? arb.Body2 : arb.Body1;
            if (other.MotionType == MotionType.Dynamic) WakeBody(other);
        }
    }

    /// <summary>
    /// Takes one collider's shapes off a body that may keep others. Mass is preserved here, so it
    /// does not follow the loss until ApplyMass runs.
    /// </summary>
    void DropShapes(Collider c, BodyActor actor)
    {
        foreach (var s in c._shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (ReferenceEquals(s.RigidBody, actor.Body)) actor.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
    }

    /// <summary>
    /// The null component is what marks the actor as static. Shapes follow in RebuildShapes.
    /// </summary>
    BodyActor CreateStaticActor(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = t.Position.ToJ();
        body.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        return new BodyActor(body, null, t);
    }

    /// <summary>
    /// Builds all shapes of the actor afresh from its colliders. A rejected collider or shape is
    /// logged and skipped, so the rest of the body still works.
    /// </summary>
    void RebuildShapes(BodyActor actor)
    {
        var body = actor.Body;
        foreach (var c in actor.Colliders)
        {
            // Ids leave the map before the lists are cleared, since the lists are the only way to
            // find them.
            foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
            c._shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = actor.Transform;
        var pos = t.Position;
        var rot = Quaternion.Normalize(t.Rotation);
        // Bodies with a rigid body component, kinematic ones included, get convex shapes only;
        // static ones are free of that limit.
        bool convexOnly = actor.Component is not null;
        foreach (var c in actor.Colliders)
        {
            _builder.Begin(c, pos, rot, convexOnly);
            try { c.AddShapes(_builder); }
            catch (ArgumentException e) { Log.Error($"{c}: shape rejected: {e.Message}"); continue; }
            foreach (var s in _builder.Shapes)
            {
                try { body.AddShape(s, MassInertiaUpdateMode.Preserve); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                    Log.Error($"{c}: shape rejected: {e.Message}");
                    continue;
                }
                // Recorded only once the body has accepted the shape, so list and map never name a
                // rejected one.
                c._shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }
        }
        // Mass comes after the last shape because the inertia is worked out from all of them; the
        // Preserve mode above avoids doing that for each shape.
        if (actor.Component is not null)
        {
            ApplyMass(actor);
            WakeBody(body);
        }
    }

    /// <summary>
    /// The library works out a body's gravity for a step at the end of the step before, so a body that has just
    /// become dynamic, woken up or had its gravity switched would float for one step. This sets it now.
    /// </summary>
    void PrimeGravity(BodyActor actor)
    {
        var body = actor.Body;
        if (body.MotionType != MotionType.Dynamic) return;
        // Before a step length is known, the fixed time step is used. With a step of 0.02 and,
        // say, 4 substeps, a pull of -9.81 gives -0.04905 per substep.
        float substep = (_dampingStep > 0 ? _dampingStep : Time.FixedDeltaTime) / SubstepsPerStep;
        ref var data = ref body.Data;
        // Assigned, not added, so repeated calls do not pile up; with gravity off it also wipes
        // what was already prepared.
        data.DeltaVelocity = body.AffectedByGravity ? _world.Gravity * substep : JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// The flag is set before PrimeGravity reads it.
    /// </summary>
    internal void BodyGravityChanged(Rigidbody rb)
    {
        if (rb._link.Actor is not { } a) return;
        a.Body.AffectedByGravity = rb.UseGravity;
        rb.WakeUp();
        PrimeGravity(a);
    }

    /// <summary>
    /// Needs an actor with a rigid body component, and its shapes already in place.
    /// </summary>
    static void ApplyMass(BodyActor actor)
    {
        float mass = actor.Component!.Mass;
        try { actor.Body.SetMassInertia(mass); }
        catch (ArgumentException)
        {
            // Flat or degenerate shapes give no usable inertia: fall back to a solid ball's.
            var inertia = JSymmetricMatrix.CreateScale(0.4f * mass, 0.4f * mass, 0.4f * mass);
            actor.Body.SetMassInertia(inertia, mass, false);
        }
    }

    void ApplyDamping(BodyActor actor)
    {
        var rb = actor.Component;
        if (rb is null) return;
        // Damping would slow a kinematic body on its way, and it would fall short of its
        // transform.
        if (rb.IsKinematic) { actor.Body.Damping = (0f, 0f); return; }
        float dt = _dampingStep > 0 ? _dampingStep : Time.FixedDeltaTime;
        // Drag is per second and damping per step: a drag of 0.5 at 0.02 gives 0.01, and 60 would
        // give 1.2 and is cut to 1. The result depends on the step length, so a new length needs a
        // new call.
        actor.Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    static void ApplyAllowedMotion(BodyActor actor)
    {
        var rb = actor.Component;
        if (rb is null) return;
        var c = rb.Constraints;
        // An unrestricted body is left alone: the library takes a slower path for bodies with restrictions.
        if (c == RigidbodyConstraints.None && actor.Body.AllowedMotion == MotionAxes.All) return;
        // Starts from full freedom each time, so a constraint that was lifted is released again.
        // FreezePositionX with FreezeRotationZ leaves LinearY, LinearZ, AngularX and AngularY.
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        actor.Body.AllowedMotion = allowed;
    }

    // ---- changes from the components ----

    internal void BodyTypeChanged(Rigidbody rb)
    {
        var a = rb._link.Actor;
        if (a is null) return;
        var body = a.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            a.KinematicVelocity = Vector3.Zero;
            a.KinematicAngularVelocity = Vector3.Zero;
        }
        else
        {
            // The type changes first, because PrimeGravity does nothing for a body that is not yet
            // dynamic.
            body.MotionType = MotionType.Dynamic;
            var (v, w) = rb.TakeStartVelocity();
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
            ApplyMass(a);
            WakeBody(body);
            PrimeGravity(a);
        }
        ApplyDamping(a);
        _actors.MarkMoved(a);
    }

    /// <summary>
    /// Without an actor there is nothing to update: the mass is read from the component when the
    /// shapes are built.
    /// </summary>
    internal void BodyMassChanged(Rigidbody rb)
    {
        if (rb._link.Actor is not { } a) return;
        ApplyMass(a);
        rb.WakeUp();
    }

    internal void BodyDampingChanged(Rigidbody rb)
    {
        if (rb._link.Actor is not { } a) return;
        ApplyDamping(a);
        rb.WakeUp();
    }

    internal void BodyConstraintsChanged(Rigidbody rb)
    {
        if (rb._link.Actor is not { } a) return;
        ApplyAllowedMotion(a);
        rb.WakeUp();
    }

    /// <summary>
    /// IsTrigger must already hold its new value, as DropStaleContacts reads it to decide which
    /// contacts go.
    /// </summary>
    internal void ColliderTriggerChanged(Collider c)
    {
        if (c._link.Actor is { } a)
        {
            _actors.MarkMoved(a);
            DropStaleContacts(a);
            if (a.Component is not null) WakeBody(a.Body);
        }
    }

    /// <summary>
    /// Only marks the actor, so several edits before the next flush share one rebuild.
    /// </summary>
    internal void ColliderShapeChanged(Collider c)
    {
        if (c._link.Actor is { } a) _actors.MarkShapesDirty(a);
    }

    internal void JointChanged(Joint j) => _core.JointChanged(j);
}
