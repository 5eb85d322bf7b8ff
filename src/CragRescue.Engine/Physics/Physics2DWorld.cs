using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace CragRescue.Engine.Physics;

/// <summary>
/// The 2D simulation of a launch, in the XY plane. Each fixed step follows the 3D world's order: components in,
/// transform changes and forces into the bodies, pending hinges, one library step, poses back into the
/// transforms, then the overlaps the library never pairs (kinematic and static triggers) and finally the
/// "contact began" and "trigger entered" callbacks on both objects.
/// </summary>
public sealed partial class Physics2DWorld : RuntimeModule, IPairKeeper, IContactListener
{
    readonly AWorld _world;
    readonly Body _ground;
    readonly ContactTracker _tracker = new();
    readonly ActorList<Body2DActor> _actors = new();
    readonly PendingComponents<Rigidbody2D, Collider2D, HingeJoint2D> _pending = new();
    readonly LayerMatrix _layers = new();
    readonly List<Collider2D> _colliderScratch = new();
    readonly List<HingeJoint2D> _builtJoints = new();
    readonly List<HingeJoint2D> _breaking = new();
    readonly List<Fixture> _query = new();
    readonly HashSet<Collider2D> _colliderSet = new();
    readonly QueryReportFixtureDelegate _collect;
    readonly RayCastReportFixtureDelegate _rayReport;
    readonly Action<Rigidbody2D> _reconcileBody;
    readonly Action<Collider2D> _reconcileCollider;
    readonly Action<Body2DActor> _rebuildFixtures;
    readonly Func<HingeJoint2D, bool> _settleJoint;
    static readonly Action<Body2DActor> WritePose = Write;
    SolverIterations _iterations;
    int _rayMask;
    bool _rayTriggers;
    Fixture? _rayFixture;
    AVector2 _rayPoint, _rayNormal;
    float _rayFraction;
    float _lastDt = -1f;
    bool _stepping;
    bool _disposed;

    public Physics2DWorld()
    {
        _world = new AWorld(new AVector2(0f, -9.81f));
        _ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _iterations = new SolverIterations
        {
            VelocityIterations = 10,
            PositionIterations = 8,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        _collect = f => { _query.Add(f); return true; };
        _rayReport = OnRayHit;
        _reconcileBody = ReconcileBody;
        _reconcileCollider = ReconcileCollider;
        _rebuildFixtures = RebuildFixtures;
        _settleJoint = ReconcileJoint;
    }

    public static Physics2DWorld? Current
    {
        get
        {
            if (!GameRuntime.HasCurrent) return null;
            var rt = GameRuntime.Current;
            if (ReferenceEquals(rt, _cachedRuntime) && _cachedWorld is not null) return _cachedWorld;
            var w = rt.GetModule<Physics2DWorld>();
            if (w is not null) { _cachedRuntime = rt; _cachedWorld = w; }
            return w;
        }
    }

    [PerLaunch] static GameRuntime? _cachedRuntime;
    [PerLaunch] static Physics2DWorld? _cachedWorld;

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            _world.Gravity = value.ToA();
            foreach (var a in _actors.All) if (a.IsDynamic) a.Body.Awake = true;
        }
    }

    /// <summary>Velocity and position passes per step; chains of hinged links need more than the library's default.</summary>
    public (int Velocity, int Position) SolverIterations
    {
        get => (_iterations.VelocityIterations, _iterations.PositionIterations);
        set { _iterations.VelocityIterations = Math.Max(1, value.Velocity); _iterations.PositionIterations = Math.Max(1, value.Position); }
    }

    public float KinematicTeleportDistance { get; set; } = 5f;

    public int BodyCount => _actors.Count;
    public int JointCount => _builtJoints.Count;

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        _layers.Set(layer1, layer2, ignore);
        // The library filters a pair when it is made: remake every fixture so that existing pairs are judged again.
        foreach (var a in _actors.All) _actors.MarkShapesDirty(a);
    }

    public bool LayersCollide(int layer1, int layer2) => _layers.Collide(layer1, layer2);

    bool ShouldCollide(Fixture a, Fixture b)
        => a.Tag is Collider2D ca && b.Tag is Collider2D cb && LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);

    // ---- components ----

    protected internal override void ComponentEnabled(Component c) => Track(c);

    protected internal override void ComponentDisabled(Component c) => Track(c);

    void Track(Component c)
    {
        switch (c)
        {
            case Rigidbody2D rb:
                rb._world = this;
                _pending.Add(rb);
                break;
            case Collider2D col:
                col._world = this;
                if (col._physicsId == 0) col._physicsId = _pending.NextColliderId();
                _pending.Add(col);
                break;
            case HingeJoint2D j:
                j._world = this;
                _pending.Add(j);
                break;
        }
    }

    protected internal override void EndFrame() => Flush();

    protected internal override void LayerChanged(SceneObject o)
    {
        foreach (var c in o._components)
            if (c is Collider2D { _actor: { } a }) _actors.MarkShapesDirty(a);
    }

    internal void Flush()
    {
        if (_stepping) return;
        _pending.TakeBodiesAndColliders(_reconcileBody, _reconcileCollider);
        _actors.RebuildDirty(_rebuildFixtures);
    }

    void ReconcileBody(Rigidbody2D rb)
    {
        bool want = rb.IsActiveAndEnabled && !rb._destroyed && rb.OwnerOrNull is not null;
        if (want && rb._actor is null) CreateBodyActor(rb);
        else if (!want && rb._actor is not null) RemoveActor(rb._actor);
    }

    static BodyType ToLibrary(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    void CreateBodyActor(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), AetherMath.ZAngle(t.Rotation), ToLibrary(rb.BodyType));
        var actor = new Body2DActor(body, rb, t);
        body.Tag = actor;
        rb._actor = actor;
        _actors.Add(actor);
        ApplySettings(actor);
        if (rb.BodyType == RigidbodyType2D.Dynamic)
        {
            var (v, w) = rb.TakeStartVelocity();
            body.LinearVelocity = v.ToA();
            body.AngularVelocity = w * Mathf.Deg2Rad;
        }
        actor.SyncedPoseVersion = t.PoseVersion;
        actor.BuiltScale = t.LossyScale;
        _actors.MarkShapesDirty(actor);
        _actors.MarkMoved(actor);
        _colliderScratch.Clear();
        rb.SceneObject.CollectInChildren(_colliderScratch, false);
        foreach (var c in _colliderScratch) if (ReferenceEquals(c._world, this)) _pending.Add(c);
        _colliderScratch.Clear();
        foreach (var comp in rb.SceneObject._components)
            if (comp is HingeJoint2D j && ReferenceEquals(j._world, this)) _pending.Add(j);
    }

    void RemoveActor(Body2DActor actor)
    {
        for (int i = actor.Joints.Count - 1; i >= 0; i--)
        {
            var j = actor.Joints[i];
            UnbuildJoint(j);
            _pending.Add(j);
        }
        foreach (var c in actor.Colliders)
        {
            c._fixtures.Clear();
            c._actor = null;
            _pending.Add(c);
        }
        actor.Colliders.Clear();
        _actors.Remove(actor);
        actor.Body.Tag = null;
        _world.Remove(actor.Body);
        if (actor.Component is { } rb) rb._actor = null;
    }

    void ReconcileCollider(Collider2D c)
    {
        bool want = c.IsLiveCollider && c.OwnerOrNull is not null && ReferenceEquals(c._world, this);
        var current = c._actor;
        Body2DActor? target = null;
        bool wantStatic = false;
        if (want)
        {
            var rb = FindOwnerBody(c);
            if (rb is not null) target = rb._actor;
            else wantStatic = true;
        }
        if (wantStatic && current is not null && current.Component is null) return;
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

    static Rigidbody2D? FindOwnerBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb._actor is not null && !rb._destroyed) return rb;
        }
        return null;
    }

    void Detach(Collider2D c, Body2DActor actor)
    {
        foreach (var f in c._fixtures) if (ReferenceEquals(f.Body, actor.Body)) actor.Body.Remove(f);
        c._fixtures.Clear();
        RemoveSame(actor.Colliders, c);
        c._actor = null;
        if (actor.Component is null)
        {
            if (actor.Colliders.Count == 0)
            {
                _actors.Remove(actor);
                actor.Body.Tag = null;
                _world.Remove(actor.Body);
            }
        }
        else
        {
            _actors.MarkShapesDirty(actor);
            _actors.MarkMoved(actor);
            actor.Body.Awake = true;
        }
    }

    void CreateStaticActor(Collider2D c)
    {
        var t = c.Transform;
        var p = t.Position;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), AetherMath.ZAngle(t.Rotation), BodyType.Static);
        var actor = new Body2DActor(body, null, t);
        body.Tag = actor;
        actor.Colliders.Add(c);
        actor.SyncedPoseVersion = t.PoseVersion;
        actor.BuiltScale = t.LossyScale;
        c._actor = actor;
        _actors.Add(actor);
        _actors.MarkShapesDirty(actor);
        _actors.MarkMoved(actor);
    }

    void RebuildFixtures(Body2DActor actor)
    {
        actor.ShapesDirty = false;
        var body = actor.Body;
        foreach (var c in actor.Colliders)
        {
            foreach (var f in c._fixtures) if (ReferenceEquals(f.Body, body)) body.Remove(f);
            c._fixtures.Clear();
        }
        var t = actor.Transform;
        var bodyPos = new Vector2(t.Position.X, t.Position.Y);
        float bodyAngle = AetherMath.ZAngle(t.Rotation);
        foreach (var c in actor.Colliders)
        {
            var ct = c.Transform;
            var rel = AetherMath.Rotate(new Vector2(ct.Position.X, ct.Position.Y) - bodyPos, -bodyAngle);
            var scale = ct.LossyScale;
            var frame = new Collider2DFrame
            {
                Position = rel,
                Angle = AetherMath.WrapAngle(AetherMath.ZAngle(ct.Rotation) - bodyAngle),
                Scale = new Vector2(scale.X, scale.Y),
            };
            try { c.AddFixtures(body, frame); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Error($"{c}: 2D shape rejected: {e.Message}");
            }
            foreach (var f in c._fixtures)
            {
                f.Tag = c;
                f.IsSensor = c.IsTrigger;
            }
        }
        actor.BuiltScale = t.LossyScale;
        if (actor.Component is not null) ApplyMass(actor);
        _actors.MarkMoved(actor);
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    static void ApplyMass(Body2DActor actor)
    {
        var body = actor.Body;
        if (body.BodyType != BodyType.Dynamic) return;
        float mass = actor.Component!.Mass;
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = mass;
        // Keep the shapes' own spread of mass, scaled to the mass the scene asked for.
        if (m0 > 1e-9f && i0 > 1e-9f) body.Inertia = i0 * mass / m0;
    }

    void ApplySettings(Body2DActor actor)
    {
        var rb = actor.Component!;
        var body = actor.Body;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezeRotation;
        // The library has gravity on or off; other scales are added by hand before each step.
        body.IgnoreGravity = rb.GravityScale != 1f;
        body.Awake = body.BodyType != BodyType.Static;
    }

    // ---- changes from the components ----

    internal void BodyTypeChanged(Rigidbody2D rb)
    {
        if (rb._actor is not { } a) return;
        var body = a.Body;
        body.BodyType = ToLibrary(rb.BodyType);
        if (rb.BodyType == RigidbodyType2D.Dynamic)
        {
            var (v, w) = rb.TakeStartVelocity();
            body.LinearVelocity = v.ToA();
            body.AngularVelocity = w * Mathf.Deg2Rad;
            ApplyMass(a);
            body.Awake = true;
        }
        else
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        a.KinematicVelocity = Vector2.Zero;
        a.KinematicAngularVelocity = 0f;
        ApplySettings(a);
        _actors.MarkMoved(a);
    }

    internal void BodyMassChanged(Rigidbody2D rb)
    {
        if (rb._actor is { } a) { ApplyMass(a); a.Body.Awake = true; }
    }

    internal void BodySettingsChanged(Rigidbody2D rb)
    {
        if (rb._actor is { } a) ApplySettings(a);
    }

    internal void ColliderChanged(Collider2D c, bool rebuild)
    {
        if (c._actor is not { } a) return;
        if (rebuild) _actors.MarkShapesDirty(a);
        _actors.MarkMoved(a);
        if (a.Body.BodyType != BodyType.Static) a.Body.Awake = true;
    }

    internal void JointChanged(HingeJoint2D j)
    {
        j._dirty = true;
        _pending.Add(j);
    }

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

    // ---- callbacks ----

    static bool Live(Collider2D c) => c.IsLiveCollider && c.OwnerOrNull is { } o && o._activeInHierarchy && !o._destroyed;

    void IContactListener.Triggered(Component selfComponent, Component otherComponent)
    {
        var self = (Collider2D)selfComponent;
        var other = (Collider2D)otherComponent;
        if (!Live(self) || !Live(other)) return;
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, other, static (c, x) => c.OnTriggerEnter2D(x));
    }

    void IContactListener.Touched(Component selfComponent, Component otherComponent, Vector3 point3, Vector3 normal3, Vector3 relative3)
    {
        var self = (Collider2D)selfComponent;
        var other = (Collider2D)otherComponent;
        if (!Live(self) || !Live(other)) return;
        var point = new Vector2(point3.X, point3.Y);
        var normal = new Vector2(normal3.X, normal3.Y);
        var relative = new Vector2(relative3.X, relative3.Y);
        var collision = new Collision2D
        {
            Other = other.SceneObject,
            OtherCollider = other,
            ThisCollider = self,
            OtherRigidbody = other.AttachedRigidbody,
            Point = point,
            Normal = normal,
            RelativeVelocity = relative,
        };
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, collision, static (c, x) => c.OnContactBegin2D(x));
    }

    // ---- queries ----

    bool Accept(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.IsLiveCollider || c._actor is null) return false;
        if (!_rayTriggers && f.IsSensor) return false;
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accept(fixture)) return -1f; // skip it and go on
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // only nearer hits from now on
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
    {
        if (!AetherMath.IsFinite(origin) || !AetherMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(distance > 0f)) return default;
        Flush();
        float length = float.IsPositiveInfinity(distance) ? Physics2D.UnlimitedDistance : distance;
        var dir = Vector2.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayFixture = null;
        _world.RayCast(_rayReport, origin.ToA(), (origin + dir * length).ToA());
        if (_rayFixture?.Tag is not Collider2D c) return default;
        var hit = new RaycastHit2D
        {
            Collider = c,
            Point = _rayPoint.ToNumerics(),
            Normal = _rayNormal.ToNumerics(),
            Fraction = _rayFraction,
            Distance = _rayFraction * length,
        };
        _rayFixture = null;
        return hit;
    }

    public Collider2D[] OverlapCircle(Vector2 point, float radius, int layerMask, bool hitTriggers)
    {
        if (!AetherMath.IsFinite(point) || !(radius > 0f)) return Array.Empty<Collider2D>();
        Flush();
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        var box = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        _query.Clear();
        _world.QueryAABB(_collect, ref box);
        var circle = new CircleShape(radius, 1f);
        var xfCircle = new nkast.Aether.Physics2D.Common.Transform(point.ToA(), 0f);
        var result = new List<Collider2D>();
        _colliderSet.Clear();
        foreach (var f in _query)
        {
            if (!Accept(f)) continue;
            var c = (Collider2D)f.Tag;
            if (_colliderSet.Contains(c)) continue;
            f.Body.GetTransform(out var xf);
            if (!AetherCollision.TestOverlap(circle, 0, f.Shape, 0, ref xfCircle, ref xf)) continue;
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
            _tracker.Clear();
            _world.Clear();
        }
        base.Dispose();
    }
}
