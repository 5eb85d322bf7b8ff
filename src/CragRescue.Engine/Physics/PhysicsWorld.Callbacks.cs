using System.Numerics;

namespace CragRescue.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- callbacks ----

    static void DeliverContact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, Collision.Of(self, other, point, normal, relativeVelocity),
            static (c, x) => c.OnContactBegin(x));
}
