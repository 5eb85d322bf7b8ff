using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Our say in the 3D library's collision pipeline: the layer matrix and jointed pairs drop a pair before any
/// narrow-phase work, and a pair with a trigger is tested for overlap, recorded and dropped there too, so it
/// never becomes a contact (the library has no trigger flag of its own).
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly PhysicsWorld _world;
    // The library's default narrow-phase filter keeps bodies from snagging on inner mesh edges; we keep it.
    readonly TriangleEdgeCollisionFilter _edges = new();

    public CollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        var aa = ca._link.Actor;
        var ab = cb._link.Actor;
        if (aa is null || ab is null) return false;
        if (!_world.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        if (aa.JointPartners.Count > 0 && aa.IsJointedTo(ab)) return false;
        // A pair with a trigger never becomes a contact, so it is settled here with a plain overlap test: the
        // library's narrow phase would work out contact points (deep ones, for a segment inside its load) only
        // for them to be thrown away.
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (aa.Component is null && ab.Component is null) return false; // no rigid body on either side
            var ba = aa.Body;
            var bb = ab.Body;
            bool overlap;
            if (sa is SphereProxy ssa && sb is SphereProxy ssb)
            {
                float r = ssa.Radius + ssb.Radius;
                var d = bb.Position - ba.Position;
                overlap = JVector.Dot(d, d) <= r * r;
            }
            else
            {
                var shapeA = (RigidBodyShape)proxyA;
                var shapeB = (RigidBodyShape)proxyB;
                JQuaternion qa = ba.Orientation, qb = bb.Orientation;
                JVector pa = ba.Position, pb = bb.Position;
                overlap = NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
            }
            if (overlap) _world.TriggerTouched(ca, cb, ((ba.Position + bb.Position) * 0.5f).ToNumerics());
            return false;
        }
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Trigger pairs are settled in the broad phase; this only guards against one slipping through.
        if (shapeA is IColliderShape { Owner.IsTrigger: true } || shapeB is IColliderShape { Owner.IsTrigger: true }) return false;
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
