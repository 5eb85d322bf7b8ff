using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// What the 3D and the 2D world do the same way, whatever library simulates them: which bodies, colliders and
/// joints are in the world and on which body each collider and joint sits; the order of a step and the pushing
/// of transforms into the bodies and back; the joints' bookkeeping and breaking; which pairs stand while nobody
/// looks at them; and the checks before "contact began" and "trigger entered" reach the objects. The library's
/// own calls are made through <typeparamref name="TLib"/>, the world's half (see
/// <see cref="IWorldLibrary{TWorld,TActor,TBody,TCollider,TJoint}"/>).
/// </summary>
internal sealed class WorldCore<TWorld, TActor, TBody, TCollider, TJoint, TLib> : IPairKeeper, IContactListener
    where TWorld : class
    where TActor : PhysicsActor<TBody, TCollider, TJoint>
    where TBody : Component where TCollider : Component where TJoint : Component
    where TLib : struct, IWorldLibrary<TWorld, TActor, TBody, TCollider, TJoint>
{
    public readonly ContactTracker Tracker = new();
    public readonly ActorList<TActor> Actors = new();
    public readonly PendingComponents<TBody, TCollider, TJoint> Pending = new();
    public readonly LayerMatrix Layers = new();
    /// <summary>Joints that currently hold.</summary>
    public readonly List<TJoint> BuiltJoints = new();
    readonly List<TJoint> _breaking = new();
    readonly List<TCollider> _colliderScratch = new();
    readonly Action<TBody> _reconcileBody;
    readonly Action<TCollider> _reconcileCollider;
    readonly Action<TActor> _rebuildShapes;
    readonly Func<TJoint, bool> _settleJoint;
    static readonly Action<TActor> WritePose = static a => TLib.WritePose(a);
    readonly TLib _lib;
    readonly TWorld _world;

    /// <summary>True while the library steps: nothing may be taken in then.</summary>
    public bool Stepping { get; private set; }

    public WorldCore(TWorld world, TLib lib)
    {
        _world = world;
        _lib = lib;
        _reconcileBody = ReconcileBody;
        _reconcileCollider = ReconcileCollider;
        _rebuildShapes = RebuildShapes;
        _settleJoint = ReconcileJoint;
    }

    bool Belongs(TWorld? world) => ReferenceEquals(world, _world);

    void RebuildShapes(TActor actor)
    {
        actor.ShapesDirty = false;
        _lib.RebuildShapes(actor);
        actor.BuiltScale = actor.Transform.LossyScale;
        Actors.MarkMoved(actor);
    }

    public bool LayersCollide(TCollider a, TCollider b) => Layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer);

    // ---- components coming and going ----

    public void Track(Component c)
    {
        switch (c)
        {
            case TBody rb:
                TLib.LinkOf(rb).World = _world;
                Pending.Add(rb);
                break;
            case TCollider col:
                ref var link = ref TLib.LinkOf(col);
                link.World = _world;
                if (link.Id == 0) link.Id = Pending.NextColliderId();
                Pending.Add(col);
                break;
            case TJoint j:
                TLib.LinkOf(j).World = _world;
                Pending.Add(j);
                break;
        }
    }

    /// <summary>Brings the simulation's bodies and shapes up to date with the components.</summary>
    public void Flush()
    {
        if (Stepping) return;
        Pending.TakeBodiesAndColliders(_reconcileBody, _reconcileCollider);
        Actors.RebuildDirty(_rebuildShapes);
    }

    void ReconcileBody(TBody rb)
    {
        bool want = rb.IsActiveAndEnabled && !rb._destroyed && rb.OwnerOrNull is not null;
        var actor = TLib.LinkOf(rb).Actor;
        if (want && actor is null) AddBody(rb);
        else if (!want && actor is not null) RemoveActor(actor);
    }

    void AddBody(TBody rb)
    {
        var actor = _lib.CreateBody(rb);
        TLib.LinkOf(rb).Actor = actor;
        Add(actor);
        // Colliders below this body now belong to it (unless a nearer body claims them), and its joints may hold.
        _colliderScratch.Clear();
        rb.SceneObject.CollectInChildren(_colliderScratch, false);
        foreach (var c in _colliderScratch)
            if (Belongs(TLib.LinkOf(c).World)) Pending.Add(c);
        _colliderScratch.Clear();
        foreach (var comp in rb.SceneObject._components)
            if (comp is TJoint j && Belongs(TLib.LinkOf(j).World)) Pending.Add(j);
    }

    void Add(TActor actor)
    {
        var t = actor.Transform;
        actor.SyncedPoseVersion = t.PoseVersion;
        actor.BuiltScale = t.LossyScale;
        Actors.Add(actor);
        Actors.MarkShapesDirty(actor);
        Actors.MarkMoved(actor);
    }

    void RemoveActor(TActor actor)
    {
        for (int i = actor.Joints.Count - 1; i >= 0; i--)
        {
            var j = actor.Joints[i];
            UnbuildJoint(j);
            Pending.Add(j);
        }
        foreach (var c in actor.Colliders)
        {
            _lib.DropShapes(c, actor, bodyGoes: true);
            TLib.LinkOf(c).Actor = null;
            Pending.Add(c);
        }
        actor.Colliders.Clear();
        Actors.Remove(actor);
        _lib.RemoveBody(actor);
        if (actor.Component is { } rb) TLib.LinkOf(rb).Actor = null;
    }

    void ReconcileCollider(TCollider c)
    {
        bool want = c.IsLive && c.OwnerOrNull is not null && Belongs(TLib.LinkOf(c).World);
        var current = TLib.LinkOf(c).Actor;
        TActor? target = null;
        bool wantStatic = false;
        if (want)
        {
            var rb = FindOwnerBody(c);
            if (rb is not null) target = TLib.LinkOf(rb).Actor;
            else wantStatic = true;
        }
        if (wantStatic && current is not null && current.IsStatic) return;
        if (!wantStatic && ReferenceEquals(current, target)) return;
        if (current is not null) Detach(c, current);
        if (wantStatic)
        {
            var actor = _lib.CreateStaticBody(c);
            actor.Colliders.Add(c);
            TLib.LinkOf(c).Actor = actor;
            Add(actor);
        }
        else if (target is not null)
        {
            target.Colliders.Add(c);
            TLib.LinkOf(c).Actor = target;
            Actors.MarkShapesDirty(target);
            Actors.MarkMoved(target);
        }
    }

    /// <summary>The nearest simulated rigid body on the collider's object or above it.</summary>
    static TBody? FindOwnerBody(TCollider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is TBody rb && TLib.LinkOf(rb).Actor is not null && !rb._destroyed) return rb;
        }
        return null;
    }

    void Detach(TCollider c, TActor actor)
    {
        _lib.DropShapes(c, actor, bodyGoes: false);
        actor.Colliders.Remove(c);
        TLib.LinkOf(c).Actor = null;
        if (actor.IsStatic)
        {
            if (actor.Colliders.Count == 0)
            {
                Actors.Remove(actor);
                _lib.RemoveBody(actor);
            }
        }
        else
        {
            Actors.MarkShapesDirty(actor);
            Actors.MarkMoved(actor);
            _lib.Wake(actor);
        }
    }

    public void JointChanged(TJoint j)
    {
        TLib.LinkOf(j).Dirty = true;
        Pending.Add(j);
    }

    // ---- the step ----

    /// <summary>
    /// One fixed step, in order: components that came or went, transform changes and forces into the bodies,
    /// pending joints, the library's step, poses back into the transforms, the pairs found (the library's and the
    /// overlaps it never pairs), the joints that broke, and last the callbacks.
    /// </summary>
    public void Step(float dt)
    {
        Flush();
        _lib.BeginStep(dt);
        Tracker.BeginStep();
        PushTransforms(dt);
        Pending.TakeJoints(_settleJoint);
        Stepping = true;
        try { _lib.Simulate(dt); }
        finally { Stepping = false; }
        PullTransforms();
        _lib.ScanContacts();
        OverlapPass();
        Tracker.Sweep(this);
        Actors.ClearMoved();
        CheckJointBreaks(dt);
        Tracker.Dispatch(this);
    }

    void PushTransforms(float dt)
    {
        float teleport = _lib.KinematicTeleportDistance;
        var all = Actors.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var rb = a.Component;
            bool kinematic = rb is not null && !TLib.IsDynamic(rb);
            if (kinematic) TLib.ClearKinematicVelocity(a);
            var t = a.Transform;
            int version = t.PoseVersion;
            if (version != a.SyncedPoseVersion)
            {
                a.SyncedPoseVersion = version;
                if (t.LossyScale != a.BuiltScale) RebuildShapes(a);
                if (rb is null || TLib.IsFixed(rb))
                {
                    _lib.Place(a);
                    Actors.MarkMoved(a);
                    // A static collider moved under a rigid body (re-parented) joins that body.
                    if (rb is null && FindOwnerBody(a.Colliders[0]) is not null) Pending.Add(a.Colliders[0]);
                }
                else if (kinematic)
                {
                    if (_lib.SweepToTransform(a, dt, teleport)) a.KinematicMoving = true;
                    else _lib.Place(a);
                    Actors.MarkMoved(a);
                }
                else _lib.FollowTransform(a);
            }
            if (rb is not null) _lib.TakeForces(a, rb, kinematic, dt);
        }
    }

    void PullTransforms()
    {
        var all = Actors.All;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var rb = a.Component;
            if (rb is null) continue;
            if (a.KinematicMoving)
            {
                a.KinematicMoving = false;
                TLib.EndSweep(a);
                continue;
            }
            if (!TLib.IsDynamic(rb)) continue;
            bool awake = TLib.IsAwake(a);
            if (awake || a.WasAwake) Actors.QueueWrite(a);
            a.WasAwake = awake;
        }
        Actors.WritePoses(WritePose);
    }

    /// <summary>
    /// Trigger overlaps between bodies the library never pairs (a kinematic or static body with another such, or
    /// with a sleeping one). A pair reports when at least one side has a rigid body, kinematic or not (a
    /// character on its path must meet the zones it walks into). Only what moved or changed since the last step
    /// is looked at.
    /// </summary>
    void OverlapPass()
    {
        var moved = Actors.Moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var a = moved[i];
            if (a.Index < 0 || (a.Component is { } rb && TLib.IsDynamic(rb))) continue;
            foreach (var c in a.Colliders)
                if (c.IsLive) _lib.FindOverlaps(a, c);
        }
    }

    /// <summary>Whether the library leaves the pair of <paramref name="c"/> (on <paramref name="a"/>) and the
    /// live collider <paramref name="oc"/> (on another body) to the overlap pass.</summary>
    public bool MayOverlap(TActor a, TCollider c, TActor oa, TCollider oc)
    {
        if (TLib.PairsItself(oa)) return false;
        if (a.Component is null && oa.Component is null) return false;
        if (!TLib.IsTrigger(c) && !TLib.IsTrigger(oc)) return false;
        return LayersCollide(c, oc);
    }

    bool IPairKeeper.Keep(PairRecord pair)
    {
        if (pair.A is not TCollider ca || pair.B is not TCollider cb) return false;
        var a = TLib.LinkOf(ca).Actor;
        var b = TLib.LinkOf(cb).Actor;
        if (a is null || b is null || !ca.IsLive || !cb.IsLive) return false;
        if (pair.Trigger != (TLib.IsTrigger(ca) || TLib.IsTrigger(cb))) return false;
        if (a.Moved || b.Moved) return false;
        // The library reports a pair whenever it looks at one of its bodies; otherwise nothing can have
        // changed since the pair was last seen.
        if (TLib.PairsItself(a) || TLib.PairsItself(b)) return false;
        return LayersCollide(ca, cb);
    }

    // ---- joints ----

    /// <summary>True when the joint needs no more attention (built, unwanted or broken for good).</summary>
    bool ReconcileJoint(TJoint j)
    {
        bool want = j.IsActiveAndEnabled && !j._destroyed && j.OwnerOrNull is not null && Belongs(TLib.LinkOf(j).World);
        TActor? own = null;
        if (want)
        {
            var list = j.SceneObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is TBody rb && !rb._destroyed) { own = TLib.LinkOf(rb).Actor; break; }
        }
        var cb = TLib.ConnectedBodyOf(j);
        bool gone = cb is not null && cb._destroyed;
        var other = cb is null || gone ? null : TLib.LinkOf(cb).Actor;
        ref var link = ref TLib.LinkOf(j);
        if (TLib.IsBuilt(j) && (link.Dirty || !want || gone || !ReferenceEquals(own, link.Actor) || !ReferenceEquals(other, link.Other)))
            UnbuildJoint(j);
        link.Dirty = false;
        if (!want || gone || TLib.IsBuilt(j)) return true;
        if (own is null || (cb is not null && other is null)) return false;
        if (ReferenceEquals(own, other))
        {
            Log.Error($"{j}: a joint cannot connect a body to itself");
            return true;
        }
        if (!_lib.CreateJoint(j, own, other)) return true;
        TLib.LinkOf(j).Actor = own;
        TLib.LinkOf(j).Other = other;
        own.Joints.Add(j);
        other?.Joints.Add(j);
        BuiltJoints.Add(j);
        _lib.JointCreated(j, own, other);
        return true;
    }

    public void UnbuildJoint(TJoint j)
    {
        if (!TLib.IsBuilt(j)) return;
        var own = TLib.LinkOf(j).Actor!;
        var other = TLib.LinkOf(j).Other;
        _lib.DestroyJoint(j, own, other);
        own.Joints.Remove(j);
        other?.Joints.Remove(j);
        TLib.LinkOf(j).Actor = null;
        TLib.LinkOf(j).Other = null;
        BuiltJoints.Remove(j);
    }

    void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < BuiltJoints.Count; i++)
        {
            var j = BuiltJoints[i];
            float limit = TLib.BreakForceOf(j);
            if (!float.IsPositiveInfinity(limit) && _lib.JointForce(j, dt) > limit) _breaking.Add(j);
        }
        foreach (var j in _breaking)
        {
            UnbuildJoint(j);
            SceneObject.Destroy(j);
        }
        _breaking.Clear();
    }

    // ---- callbacks ----

    static bool Live(TCollider c) => c.IsLive && c.OwnerOrNull is { } o && o._activeInHierarchy && !o._destroyed;

    void IContactListener.Triggered(Component self, Component other)
    {
        var a = (TCollider)self;
        var b = (TCollider)other;
        if (Live(a) && Live(b)) a.SceneObject.DeliverWithBody(TLib.LinkOf(a).Actor?.Component?.OwnerOrNull, b, TLib.TriggerEntered);
    }

    void IContactListener.Touched(Component self, Component other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var a = (TCollider)self;
        var b = (TCollider)other;
        if (Live(a) && Live(b)) _lib.DeliverContact(a, b, point, normal, relativeVelocity);
    }
}
