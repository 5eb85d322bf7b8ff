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
        _layers.Set(layer1, layer2, ignore);
        foreach (var a in _actors.All)
        {
            _actors.MarkMoved(a);
            if (a.Component is not null) DropStaleContacts(a);
        }
    }

    public bool LayersCollide(int layer1, int layer2) => _layers.Collide(layer1, layer2);

    // ---- components coming and going ----

    protected internal override void ComponentEnabled(Component c) => Track(c);

    protected internal override void ComponentDisabled(Component c) => Track(c);

    void Track(Component c) => _pending.Track(c, this,
        static (rb, w) => rb._world = w,
        static (col, w) =>
        {
            col._world = w;
            if (col._physicsId == 0) col._physicsId = w._pending.NextColliderId();
        },
        static (j, w) => j._world = w);

    /// <summary>Takes in the frame's additions and removals, so queries in the next frame find them ready and
    /// nothing destroyed lingers while the game is paused.</summary>
    protected internal override void EndFrame() => Flush();

    protected internal override void LayerChanged(SceneObject o)
    {
        foreach (var c in o._components)
        {
            if (c is not Collider { _actor: { } a }) continue;
            _actors.MarkMoved(a);
            DropStaleContacts(a);
            // A body asleep on something it should now fall through must notice.
            if (a.Component is not null) WakeBody(a.Body);
            WakeContacts(a.Body);
        }
    }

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
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2)
                || c1.IsTrigger || c2.IsTrigger || c1._actor is null || c2._actor is null
                || !LayersCollide(c1.SceneObject.Layer, c2.SceneObject.Layer) || c1._actor.IsJointedTo(c2._actor))
                _arbiterScratch.Add(arb);
        }
        foreach (var arb in _arbiterScratch)
        {
            WakeBody(arb.Body1);
            WakeBody(arb.Body2);
            _world.Remove(arb);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Brings the simulation's bodies and shapes up to date with the components.</summary>
    internal void Flush()
    {
        if (_stepping) return;
        _pending.TakeBodiesAndColliders(_reconcileBody, _reconcileCollider);
        _actors.RebuildDirty(_rebuildShapes);
    }

    void ReconcileBody(Rigidbody rb)
    {
        bool want = rb.IsActiveAndEnabled && !rb._destroyed && rb.OwnerOrNull is not null;
        if (want && rb._actor is null) CreateBodyActor(rb);
        else if (!want && rb._actor is not null) RemoveActor(rb._actor);
    }

    void CreateBodyActor(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        var actor = new BodyActor(body, rb, t);
        body.Tag = actor;
        body.Position = t.Position.ToJ();
        body.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        rb._actor = actor;
        _actors.Add(actor);
        ApplyDamping(actor);
        ApplyAllowedMotion(actor);
        if (!rb.IsKinematic)
        {
            var (v, w) = rb.TakeStartVelocity();
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
            PrimeGravity(actor);
        }
        actor.SyncedPoseVersion = t.PoseVersion;
        actor.BuiltScale = t.LossyScale;
        _actors.MarkShapesDirty(actor);
        _actors.MarkMoved(actor);

        // Colliders below this body now belong to it (unless a nearer body claims them).
        _colliderScratch.Clear();
        rb.SceneObject.CollectInChildren(_colliderScratch, false);
        foreach (var c in _colliderScratch)
            if (ReferenceEquals(c._world, this)) _pending.Add(c);
        _colliderScratch.Clear();
        foreach (var comp in rb.SceneObject._components)
            if (comp is Joint j && ReferenceEquals(j._world, this)) _pending.Add(j);
    }

    void RemoveActor(BodyActor actor)
    {
        for (int i = actor.Joints.Count - 1; i >= 0; i--)
        {
            var j = actor.Joints[i];
            UnbuildJoint(j);
            _pending.Add(j);
        }
        foreach (var c in actor.Colliders)
        {
            DropShapes(c, actor);
            c._actor = null;
            _pending.Add(c);
        }
        actor.Colliders.Clear();
        WakeContacts(actor.Body);
        _actors.Remove(actor);
        actor.Body.Tag = null;
        _world.Remove(actor.Body);
        if (actor.Component is { } rb) rb._actor = null;
    }

    void WakeContacts(JRigidBody body)
    {
        foreach (var arb in body.Contacts)
        {
            var other = ReferenceEquals(arb.Body1, body) ? arb.Body2 : arb.Body1;
            if (other.MotionType == MotionType.Dynamic) WakeBody(other);
        }
    }

    void ReconcileCollider(Collider c)
    {
        bool want = c.IsLiveCollider && c.OwnerOrNull is not null && ReferenceEquals(c._world, this);
        var current = c._actor;
        BodyActor? target = null;
        bool wantStatic = false;
        if (want)
        {
            var rb = FindOwnerBody(c);
            if (rb is not null) target = rb._actor;
            else wantStatic = true;
        }
        if (wantStatic && current is not null && current.IsStatic) return;
        if (!wantStatic && ReferenceEquals(current, target)) return;
        if (current is not null) Detach(c, current);
        if (wantStatic) CreateStaticActor(c);
        else if (target is not null)
        {
            target.Colliders.Add(c);
            c._actor = target;
            _actors.MarkShapesDirty(target);
            _actors.MarkMoved(target);
        }
    }

    static Rigidbody? FindOwnerBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb._actor is not null && !rb._destroyed) return rb;
        }
        return null;
    }

    void Detach(Collider c, BodyActor actor)
    {
        DropShapes(c, actor);
        actor.Colliders.Remove(c);
        c._actor = null;
        if (actor.IsStatic)
        {
            if (actor.Colliders.Count == 0)
            {
                WakeContacts(actor.Body);
                _actors.Remove(actor);
                actor.Body.Tag = null;
                _world.Remove(actor.Body);
            }
        }
        else
        {
            _actors.MarkShapesDirty(actor);
            _actors.MarkMoved(actor);
            WakeBody(actor.Body);
        }
    }

    void DropShapes(Collider c, BodyActor actor)
    {
        foreach (var s in c._shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (ReferenceEquals(s.RigidBody, actor.Body)) actor.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
    }

    void CreateStaticActor(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = t.Position.ToJ();
        body.Orientation = Quaternion.Normalize(t.Rotation).ToJ();
        var actor = new BodyActor(body, null, t);
        body.Tag = actor;
        actor.Colliders.Add(c);
        actor.SyncedPoseVersion = t.PoseVersion;
        actor.BuiltScale = t.LossyScale;
        c._actor = actor;
        _actors.Add(actor);
        _actors.MarkShapesDirty(actor);
        _actors.MarkMoved(actor);
    }

    void RebuildShapes(BodyActor actor)
    {
        actor.ShapesDirty = false;
        var body = actor.Body;
        foreach (var c in actor.Colliders)
        {
            foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
            c._shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = actor.Transform;
        var pos = t.Position;
        var rot = Quaternion.Normalize(t.Rotation);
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
                c._shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }
        }
        actor.BuiltScale = t.LossyScale;
        if (actor.Component is not null)
        {
            ApplyMass(actor);
            WakeBody(body);
        }
        _actors.MarkMoved(actor);
    }

    /// <summary>
    /// The library works out a body's gravity for a step at the end of the step before, so a body that has just
    /// become dynamic, woken up or had its gravity switched would float for one step. This sets it now.
    /// </summary>
    void PrimeGravity(BodyActor actor)
    {
        var body = actor.Body;
        if (body.MotionType != MotionType.Dynamic) return;
        float substep = (_dampingStep > 0 ? _dampingStep : Time.FixedDeltaTime) / SubstepsPerStep;
        ref var data = ref body.Data;
        data.DeltaVelocity = body.AffectedByGravity ? _world.Gravity * substep : JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
    }

    internal void BodyGravityChanged(Rigidbody rb)
    {
        if (rb._actor is not { } a) return;
        a.Body.AffectedByGravity = rb.UseGravity;
        rb.WakeUp();
        PrimeGravity(a);
    }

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
        if (rb.IsKinematic) { actor.Body.Damping = (0f, 0f); return; }
        float dt = _dampingStep > 0 ? _dampingStep : Time.FixedDeltaTime;
        actor.Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    static void ApplyAllowedMotion(BodyActor actor)
    {
        var rb = actor.Component;
        if (rb is null) return;
        var c = rb.Constraints;
        // An unrestricted body is left alone: the library takes a slower path for bodies with restrictions.
        if (c == RigidbodyConstraints.None && actor.Body.AllowedMotion == MotionAxes.All) return;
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
        var a = rb._actor;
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

    internal void BodyMassChanged(Rigidbody rb)
    {
        if (rb._actor is not { } a) return;
        ApplyMass(a);
        rb.WakeUp();
    }

    internal void BodyDampingChanged(Rigidbody rb)
    {
        if (rb._actor is not { } a) return;
        ApplyDamping(a);
        rb.WakeUp();
    }

    internal void BodyConstraintsChanged(Rigidbody rb)
    {
        if (rb._actor is not { } a) return;
        ApplyAllowedMotion(a);
        rb.WakeUp();
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (c._actor is { } a)
        {
            _actors.MarkMoved(a);
            DropStaleContacts(a);
            if (a.Component is not null) WakeBody(a.Body);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c._actor is { } a) _actors.MarkShapesDirty(a);
    }

    internal void JointChanged(Joint j)
    {
        j._dirty = true;
        _pending.Add(j);
    }
}
