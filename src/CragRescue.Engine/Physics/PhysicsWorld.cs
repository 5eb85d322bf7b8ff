using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CragRescue.Engine.Physics;

/// <summary>
/// The 3D simulation of a launch. Each fixed step it, in order: takes in components that came or went,
/// pushes transform changes into the bodies (teleports, kinematic moves) together with the forces added
/// since the last step, builds pending joints, simulates <see cref="SubstepsPerStep"/> substeps, writes the
/// dynamic bodies' poses into their transforms, finds the trigger overlaps the library never pairs (kinematic
/// and static bodies), and finally calls "contact began" and "trigger entered" on both objects.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeModule, IPairKeeper, IContactListener
{
    /// <summary>Joint limits only hold with substeps: four keep a 20-segment rope within 2 cm.</summary>
    public const int SubstepsPerStep = 4;

    /// <summary>Constraint and relaxation passes per substep. The library's default of 6 lets a swinging
    /// 20-segment rope stretch by 4 to 5 cm; 10 keeps it near 1.5 cm.</summary>
    public static readonly (int Solver, int Relaxation) DefaultSolverIterations = (10, 4);

    readonly JWorld _world;
    readonly CollisionFilter _filter;
    readonly ContactTracker _tracker = new();
    readonly ShapeBuilder _builder = new();
    readonly ActorList<BodyActor> _actors = new();
    readonly PendingComponents<Rigidbody, Collider, Joint> _pending = new();
    readonly LayerMatrix _layers = new();
    readonly List<Collider> _colliderScratch = new();
    readonly List<Joint> _builtJoints = new();
    readonly List<Joint> _subStepJoints = new();
    readonly List<Joint> _breaking = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<IDynamicTreeProxy> _query = new();
    readonly List<RaycastHit> _hitScratch = new();
    readonly HashSet<Collider> _colliderSet = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly Action<Rigidbody> _reconcileBody;
    readonly Action<Collider> _reconcileCollider;
    readonly Action<BodyActor> _rebuildShapes;
    readonly Func<Joint, bool> _settleJoint;
    static readonly Action<BodyActor> WritePose = Write;
    int _rayMask;
    bool _rayTriggers;
    float _dampingStep = -1f;
    bool _stepping;
    bool _disposed;

    public PhysicsWorld()
    {
        _world = new JWorld();
        _world.SubstepCount = SubstepsPerStep;
        _world.SolverIterations = DefaultSolverIterations;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _filter = new CollisionFilter(this);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PreSubStep += OnPreSubStep;
        _rayPre = AcceptRayProxy;
        _rayPost = static r => r.Lambda > 0f;
        _reconcileBody = ReconcileBody;
        _reconcileCollider = ReconcileCollider;
        _rebuildShapes = RebuildShapes;
        _settleJoint = ReconcileJoint;
    }

    /// <summary>The 3D world of the current launch, if it has one.</summary>
    public static PhysicsWorld? Current
    {
        get
        {
            if (!GameRuntime.HasCurrent) return null;
            var rt = GameRuntime.Current;
            if (ReferenceEquals(rt, _cachedRuntime) && _cachedWorld is not null) return _cachedWorld;
            var w = rt.GetModule<PhysicsWorld>();
            if (w is not null) { _cachedRuntime = rt; _cachedWorld = w; }
            return w;
        }
    }

    [PerLaunch] static GameRuntime? _cachedRuntime;
    [PerLaunch] static PhysicsWorld? _cachedWorld;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _world.Gravity = value.ToJ();
            foreach (var a in _actors.All)
                if (a.IsDynamic)
                {
                    WakeBody(a.Body);
                    PrimeGravity(a);
                }
        }
    }

    /// <summary>A kinematic body whose transform jumped farther than this in one step is teleported rather than swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Simulated bodies, static colliders included.</summary>
    public int BodyCount => _actors.Count;

    /// <summary>Joints that currently hold.</summary>
    public int JointCount => _builtJoints.Count;

    /// <summary>Collider pairs that currently touch or overlap.</summary>
    public int TouchingPairCount => _tracker.PairCount;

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

    void Track(Component c)
    {
        switch (c)
        {
            case Rigidbody rb:
                rb._world = this;
                _pending.Add(rb);
                break;
            case Collider col:
                col._world = this;
                if (col._physicsId == 0) col._physicsId = _pending.NextColliderId();
                _pending.Add(col);
                break;
            case Joint j:
                j._world = this;
                _pending.Add(j);
                break;
        }
    }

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

    // ---- callbacks ----

    static bool Live(Collider c) => c.IsLiveCollider && c.OwnerOrNull is { } o && o._activeInHierarchy && !o._destroyed;

    void IContactListener.Triggered(Component selfComponent, Component otherComponent)
    {
        var self = (Collider)selfComponent;
        var other = (Collider)otherComponent;
        if (!Live(self) || !Live(other)) return;
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, other, static (c, x) => c.OnTriggerEnter(x));
    }

    void IContactListener.Touched(Component selfComponent, Component otherComponent, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var self = (Collider)selfComponent;
        var other = (Collider)otherComponent;
        if (!Live(self) || !Live(other)) return;
        var collision = new Collision
        {
            Other = other.SceneObject,
            OtherCollider = other,
            ThisCollider = self,
            OtherRigidbody = other.AttachedRigidbody,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        };
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, collision, static (c, x) => c.OnContactBegin(x));
    }

    // ---- queries ----

    bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (!c.IsLiveCollider || c._actor is null) return false;
        if (!_rayTriggers && c.IsTrigger) return false;
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// The nearest collider on the masked layers along the ray. Trigger volumes count unless
    /// <paramref name="hitTriggers"/> is false. A ray that starts inside a collider does not hit that collider
    /// (it reports what lies beyond): a creature's sensor ray starts inside its own body and must not see it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance)) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Collider = s.Owner, Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda };
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, the nearest), sorted by distance.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance)) return Array.Empty<RaycastHit>();
        Flush();
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        JVector o = origin.ToJ(), d = dir.ToJ();
        _query.Clear();
        _world.DynamicTree.Query(_query, o, d);
        _hitScratch.Clear();
        foreach (var proxy in _query)
        {
            if (!AcceptRayProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var c = ((IColliderShape)proxy).Owner;
            int existing = _hitScratch.FindIndex(h => ReferenceEquals(h.Collider, c));
            var hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda };
            if (existing < 0) _hitScratch.Add(hit);
            else if (lambda < _hitScratch[existing].Distance) _hitScratch[existing] = hit;
        }
        _query.Clear();
        _hitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>Colliders on the masked layers that overlap the sphere; triggers count unless told otherwise.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!JitterMath.IsFinite(center) || !(radius > 0f)) return Array.Empty<Collider>();
        Flush();
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _query.Clear();
        _world.DynamicTree.Query(_query, box);
        _colliderSet.Clear();
        var result = new List<Collider>();
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector pc = center.ToJ();
        foreach (var proxy in _query)
        {
            if (!AcceptRayProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)proxy).Owner;
            if (_colliderSet.Contains(c)) continue;
            var body = shape.RigidBody;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, q, pc, p)) continue;
            _colliderSet.Add(c);
            result.Add(c);
        }
        _query.Clear();
        _colliderSet.Clear();
        return result.ToArray();
    }

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _world.PreSubStep -= OnPreSubStep;
            _tracker.Clear();
            _world.Dispose();
        }
        base.Dispose();
    }
}
