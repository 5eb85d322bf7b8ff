using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace CragRescue.Engine.Physics;

public sealed partial class Physics2DWorld
{
    // ---- callbacks ----

    static bool Live(Collider2D c) => c.IsLiveCollider && c.OwnerOrNull is { } o && o._activeInHierarchy && !o._destroyed;

    void IContactListener.Triggered(Component selfComponent, Component otherComponent)
    {
        var self = (Collider2D)selfComponent;
        var other = (Collider2D)otherComponent;
        if (!Live(self) || !Live(other)) return;
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, other, static (c, x) => c.OnTriggerEnter2D(x));
    }

    void IContactListener.Touched(Component selfComponent, Component otherComponent, Vector3 point3, Vector3 normal3, Vector3 relative3)
    {
        var self = (Collider2D)selfComponent;
        var other = (Collider2D)otherComponent;
        if (!Live(self) || !Live(other)) return;
        var point = new Vector2(point3.X, point3.Y);
        var normal = new Vector2(normal3.X, normal3.Y);
        var relative = new Vector2(relative3.X, relative3.Y);
        var collision = new Collision2D
        {
            Other = other.SceneObject,
            OtherCollider = other,
            ThisCollider = self,
            OtherRigidbody = other.AttachedRigidbody,
            Point = point,
            Normal = normal,
            RelativeVelocity = relative,
        };
        self.SceneObject.DeliverWithBody(self.AttachedRigidbody?.OwnerOrNull, collision, static (c, x) => c.OnContactBegin2D(x));
    }
}
