using Vector3 = System.Numerics.Vector3;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- callbacks ----

    static void DeliverContact(Collider2D self, Collider2D other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, Collision2D.Of(self, other, point, normal, relativeVelocity),
            static (c, x) => c.OnContactBegin2D(x));
}
