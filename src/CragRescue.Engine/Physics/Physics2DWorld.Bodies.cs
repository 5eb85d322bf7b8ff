/*
 * Turns 2D components into library bodies and fixtures and keeps them up to date. Component events
 * go to _core, which calls back through the Library struct to create, rebuild and remove bodies.
 * The change methods for bodies and colliders act only on a component that already has an actor,
 * writing to its body at once or marking the actor for later work. Fixtures are thrown away and
 * made again rather than edited, and mass is applied after them. An actor made for a collider
 * without a rigid body is static and has no Component.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        _core.Layers.Set(layer1, layer2, ignore);
        // The library filters a pair when it is made: remake every fixture so that existing pairs are judged again.
        foreach (var a in _actors.All) _actors.MarkShapesDirty(a);
    }

    public bool LayersCollide(int layer1, int layer2) => _core.Layers.Collide(layer1, layer2);

    /// <summary>
    /// Relies on the Tag that RebuildFixtures sets: a fixture whose Tag is not a Collider2D
    /// collides with nothing.
    /// </summary>
    bool ShouldCollide(Fixture a, Fixture b)
        => a.Tag is Collider2D ca && b.Tag is Collider2D cb && _core.LayersCollide(ca, cb);

    // ---- components ----

    protected internal override void ComponentEnabled(Component c) => _core.Track(c);

    protected internal override void ComponentDisabled(Component c) => _core.Track(c);

    protected internal override void EndFrame() => Flush();

    protected internal override void LayerChanged(SceneObject o)
    {
        foreach (var c in o._components)
            if (c is Collider2D { _link.Actor: { } a }) _actors.MarkShapesDirty(a);
    }

    internal void Flush() => _core.Flush();

    static BodyType ToLibrary(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    Body2DActor CreateBodyActor(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), AetherMath.ZAngle(t.Rotation), ToLibrary(rb.BodyType));
        var actor = new Body2DActor(body, rb, t);
        ApplySettings(actor);
        if (rb.BodyType == RigidbodyType2D.Dynamic)
        {
            // Takes over the velocity the component held before it had a body; the scene's degrees
            // per second become the library's radians.
            var (v, w) = rb.TakeStartVelocity();
            body.LinearVelocity = v.ToA();
            body.AngularVelocity = w * Mathf.Deg2Rad;
        }
        return actor;
    }

    void RemoveBody(Body2DActor actor)
    {
        actor.Body.Tag = null;
        _world.Remove(actor.Body);
    }

    /// <summary>Takes a collider's fixtures off its body; a body about to go takes them with it.</summary>
    static void DropFixtures(Collider2D c, Body2DActor actor, bool bodyGoes)
    {
        // The body check skips fixtures that already left this body; the list is emptied in either
        // case, so the collider keeps no stale fixtures.
        if (!bodyGoes)
            foreach (var f in c._fixtures) if (ReferenceEquals(f.Body, actor.Body)) actor.Body.Remove(f);
        c._fixtures.Clear();
    }

    Body2DActor CreateStaticActor(Collider2D c)
    {
        var t = c.Transform;
        var p = t.Position;
        var body = _world.CreateBody(new AVector2(p.X, p.Y), AetherMath.ZAngle(t.Rotation), BodyType.Static);
        return new Body2DActor(body, null, t);
    }

    /// <summary>
    /// Removes the old fixtures of the actor's colliders first, then adds new ones from the current
    /// transforms.
    /// </summary>
    void RebuildFixtures(Body2DActor actor)
    {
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
            // Turning the world offset back by the body's angle gives body space: with the body at
            // (2, 0) turned 90° and the collider at (2, 3), the offset (0, 3) becomes (3, 0).
            var rel = AetherMath.Rotate(new Vector2(ct.Position.X, ct.Position.Y) - bodyPos, -bodyAngle);
            var scale = ct.LossyScale;
            var frame = new Collider2DFrame
            {
                Position = rel,
                Angle = AetherMath.WrapAngle(AetherMath.ZAngle(ct.Rotation) - bodyAngle),
                Scale = new Vector2(scale.X, scale.Y),
            };
            // A shape the library refuses is logged and the loop goes on, so one bad collider does
            // not cost the others their fixtures.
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
        // Has to follow the fixtures, since ApplyMass reads the mass and inertia they gave the
        // body.
        if (actor.Component is not null) ApplyMass(actor);
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    static void ApplyMass(Body2DActor actor)
    {
        var body = actor.Body;
        if (body.BodyType != BodyType.Dynamic) return;
        float mass = actor.Component!.Mass;
        // Read before Mass is overwritten. Shapes weighing 4 with inertia 2, on a body asked to
        // weigh 10, end with inertia 2 * 10 / 4 = 5.
        float m0 = body.Mass, i0 = body.Inertia;
        body.Mass = mass;
        // Keep the shapes' own spread of mass, scaled to the mass the scene asked for.
        if (m0 > 1e-9f && i0 > 1e-9f) body.Inertia = i0 * mass / m0;
    }

    void ApplySettings(Body2DActor actor)
    {
        // Needs an actor with a rigid body; static actors made for lone colliders have a null
        // Component.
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
        // Without an actor there is nothing to update: CreateBodyActor reads the type when the
        // body is made.
        if (rb._link.Actor is not { } a) return;
        var body = a.Body;
        body.BodyType = ToLibrary(rb.BodyType);
        if (rb.BodyType == RigidbodyType2D.Dynamic)
        {
            var (v, w) = rb.TakeStartVelocity();
            body.LinearVelocity = v.ToA();
            body.AngularVelocity = w * Mathf.Deg2Rad;
            // Works only after the type was switched above, as ApplyMass leaves a body that is not
            // dynamic alone.
            ApplyMass(a);
            body.Awake = true;
        }
        else
        {
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        // Drops the stored sweep velocity, which belonged to the old type.
        a.KinematicVelocity = Vector2.Zero;
        a.KinematicAngularVelocity = 0f;
        ApplySettings(a);
        _actors.MarkMoved(a);
    }

    internal void BodyMassChanged(Rigidbody2D rb)
    {
        if (rb._link.Actor is { } a) { ApplyMass(a); a.Body.Awake = true; }
    }

    internal void BodySettingsChanged(Rigidbody2D rb)
    {
        if (rb._link.Actor is { } a) ApplySettings(a);
    }

    internal void ColliderChanged(Collider2D c, bool rebuild)
    {
        if (c._link.Actor is not { } a) return;
        // Only a shape change costs a fixture rebuild; the actor is marked as moved either way.
        if (rebuild) _actors.MarkShapesDirty(a);
        _actors.MarkMoved(a);
        if (a.Body.BodyType != BodyType.Static) a.Body.Awake = true;
    }

    internal void JointChanged(HingeJoint2D j) => _core.JointChanged(j);
}
