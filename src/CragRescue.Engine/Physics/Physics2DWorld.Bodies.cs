using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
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

    void Track(Component c) => _pending.Track(c, this,
        static (rb, w) => rb._world = w,
        static (col, w) =>
        {
            col._world = w;
            if (col._physicsId == 0) col._physicsId = w._pending.NextColliderId();
        },
        static (j, w) => j._world = w);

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
}
