using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Our say in the 3D library's collision pipeline: the layer matrix and jointed pairs drop a pair before any
/// narrow-phase work; a pair with a trigger is recorded as an overlap and never becomes a contact (the library
/// has no trigger flag of its own).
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
        var aa = ca._actor;
        var ab = cb._actor;
        if (aa is null || ab is null) return false;
        if (!_world.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        if (aa.JointPartners.Count > 0 && aa.IsJointedTo(ab)) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape sa && shapeB is IColliderShape sb)
        {
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) _world.TriggerTouched(ca, cb, pointA.ToNumerics());
                return false;
            }
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
