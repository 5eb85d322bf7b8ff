using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace tavren;

/// <summary>A 2D blade: any kit link that enters its trigger is cut.</summary>
public class Cutter : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Log.Info("coll");
        if (!other.CompareTag("Chain")) return;
        var rope = other.SceneObject.GetComponentInParent<Rope>();
        rope?.Cut(other.Transform, Transform.Position);
    }
}
