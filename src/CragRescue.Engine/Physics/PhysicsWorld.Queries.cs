/*
 * Answers ray casts and sphere overlaps against the dynamic tree of the physics world. Each query
 * rejects unusable input, calls Flush, then stores its layer mask and trigger choice in fields
 * that AcceptRayProxy reads for each candidate. Raycast hands that filter to the tree, while
 * RaycastAll and OverlapSphere collect candidates first, then filter and test them shape by shape.
 * Those two share the _query list with FindOverlaps, so its contents last only until the next
 * query.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- queries ----

    bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        // A proxy can still be in the tree when its collider is no longer live or has no actor, so
        // both are checked before the hit counts.
        if (!c.IsLive || c._link.Actor is null) return false;
        if (!_rayTriggers && c.IsTrigger) return false;
        // Layer 3 gives bit 8, so a mask of 12 accepts it. Layer 31 gives a negative int, which is
        // why the test is != 0 and not > 0.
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
        // Directions shorter than 1e-6 are refused because normalising them is unreliable.
        // Positive infinity passes as a distance and means no limit.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance)) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        // The filter delegate receives only the proxy, so mask and trigger choice must be in the
        // fields before the cast starts.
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
        // Since dir has length 1, lambda is already a distance: direction (0, 0, 5) with lambda 3
        // gives a point 3 units away, not 15.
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
            // This tree query takes no filters, so the checks Raycast delegates to _rayPre and
            // _rayPost are made here by hand.
            if (!AcceptRayProxy(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var c = ((IColliderShape)proxy).Owner;
            // A collider may own several shapes. Hits at 4 and then 2.5 on the same one leave a
            // single entry at 2.5.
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
        // Written as !(radius > 0f) so that NaN is refused along with zero and negative radii.
        if (!JitterMath.IsFinite(center) || !(radius > 0f)) return Array.Empty<Collider>();
        Flush();
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // The box only gathers candidates: its corners reach about 1.73 radii from the centre, so
        // NarrowPhase.Overlap decides below.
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
            // Recorded only after a real overlap, so a miss on one shape still lets the collider's
            // other shapes be tested.
            _colliderSet.Add(c);
            result.Add(c);
        }
        _query.Clear();
        _colliderSet.Clear();
        return result.ToArray();
    }
}
