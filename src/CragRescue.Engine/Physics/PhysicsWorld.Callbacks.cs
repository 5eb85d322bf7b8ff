using System.Numerics;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
}
