/*
 * Answers ray casts and circle overlaps against the 2D simulation. Both queries first flush
 * pending component changes, so the library's world matches the components, then store the layer
 * mask and trigger choice in fields that Accept reads for each candidate fixture. Results travel
 * through shared fields too: the ray callback fills the hit fields and the box query fills _query.
 * One query must therefore finish before another starts on the same world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- queries ----

    bool Accept(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.IsLive || c._link.Actor is null) return false;
        if (!_rayTriggers && f.IsSensor) return false;
        // Layer 3 tests bit 8, so a mask of 8 accepts it and a mask of 4 does not; & 31 keeps the
        // shift within the mask's 32 bits.
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

    /// <summary>
    /// Each accepted hit shortens the ray, so the last one stored is the nearest: hits at 0.7 and
    /// then 0.4 leave 0.4 in the fields.
    /// </summary>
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
        // Written as !(distance > 0f) so that NaN is refused as well. Directions shorter than 1e-6
        // are refused before Normalize would divide by a length near zero.
        if (!AetherMath.IsFinite(origin) || !AetherMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(distance > 0f)) return default;
        Flush();
        // An infinite length would put the ray's end at infinity, or at NaN where a direction
        // component is zero.
        float length = float.IsPositiveInfinity(distance) ? Physics2D.UnlimitedDistance : distance;
        var dir = Vector2.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayFixture = null;
        _world.RayCast(_rayReport, origin.ToA(), (origin + dir * length).ToA());
        if (_rayFixture?.Tag is not Collider2D c) return default;
        // The fraction is a share of the cast segment: 0.25 on a ray of length 8 is a distance of
        // 2.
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
        // The box only gathers candidates; a fixture in one of its corners can still miss the
        // circle, which TestOverlap settles below.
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
            // Marked only after a real overlap, so a collider whose first fixture misses can still
            // be found by its next one, yet is listed once.
            _colliderSet.Add(c);
            result.Add(c);
        }
        _query.Clear();
        _colliderSet.Clear();
        return result.ToArray();
    }
}
