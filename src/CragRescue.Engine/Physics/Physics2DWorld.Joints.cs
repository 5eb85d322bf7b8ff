/*
 * Builds and removes the library's revolute joint for a HingeJoint2D. BuildJoint works out both
 * anchors in body space, JointBuilt then applies the hinge's settings and wakes the bodies, and
 * UnbuildJoint undoes it. A hinge without a connected body is pinned to _ground.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Vector2 = System.Numerics.Vector2;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- joints ----

    RevoluteJoint BuildJoint(HingeJoint2D j, Body2DActor own, Body2DActor? other)
    {
        var t = own.Transform;
        var scale = t.LossyScale;
        // Library bodies carry no scale, so the object's scale is multiplied into the anchor here.
        var localA = j.Anchor * new Vector2(scale.X, scale.Y);
        var bodyA = own.Body;
        var worldAnchor = bodyA.GetWorldPoint(localA.ToA()).ToNumerics();
        var bodyB = other?.Body ?? _ground;
        Vector2 localB;
        if (j.AutoConfigureConnectedAnchor)
        {
            // The other body's anchor is put exactly where the own anchor is now, so the joint
            // starts without a pull.
            localB = bodyB.GetLocalPoint(worldAnchor.ToA()).ToNumerics();
            if (other is null) j.SetConfiguredAnchor(worldAnchor);
            else
            {
                var ls = other.Transform.LossyScale;
                // Undoes the scaling of the manual case below: at scale 2, localB (3, 1) is stored
                // as (1.5, 0.5), and multiplying gives (3, 1) again.
                j.SetConfiguredAnchor(localB / new Vector2(NonZero(ls.X), NonZero(ls.Y)));
            }
        }
        else if (other is null) localB = bodyB.GetLocalPoint(j.ConnectedAnchor.ToA()).ToNumerics();
        else
        {
            var ls = other.Transform.LossyScale;
            localB = j.ConnectedAnchor * new Vector2(ls.X, ls.Y);
        }
        // The last argument says that the anchors are in body space, not world space.
        var joint = new RevoluteJoint(bodyA, bodyB, localA.ToA(), localB.ToA(), false);
        _world.Add(joint);
        return joint;
    }

    /// <summary>
    /// Needs _joint to be set already, which CreateJoint does with BuildJoint's result.
    /// </summary>
    static void JointBuilt(HingeJoint2D j)
    {
        j.Apply();
        var joint = j._joint!;
        joint.BodyA.Awake = true;
        if (joint.BodyB.BodyType != BodyType.Static) joint.BodyB.Awake = true;
    }

    /// <summary>
    /// Stands in 1 for a scale near zero, so the division above cannot give infinity or NaN.
    /// </summary>
    static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    void UnbuildJoint(HingeJoint2D j, Body2DActor own, Body2DActor? other)
    {
        _world.Remove(j._joint!);
        j._joint = null;
        // An actor with a negative Index is not woken.
        if (own.Index >= 0) own.Body.Awake = true;
        if (other is { Index: >= 0 } && other.Body.BodyType != BodyType.Static) other.Body.Awake = true;
    }
}
