using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A bomb beside a creature: remembers the last creature that came within reach and blows it away on demand.</summary>
public class TriggerBombHandler : Behaviour
{
    public SceneObject? bombObj;
    public AiController? aicontroller;
    public float explodePower = 300f;
    public float explodeRadius = 40f;

    protected override void OnStart()
    {
        if (Transform.ChildCount > 0) bombObj = Transform.GetChild(0).SceneObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Log.Info("bomb reach " + o.Name);
        if (o.Layer == Layers.NameToLayer("Shooter") || o.Layer == Layers.NameToLayer("Dragon") || o.Layer == Layers.NameToLayer("Lion"))
            aicontroller = o.GetComponentInParent<AiController>(includeInactive: true) ?? aicontroller;
    }

    public void Explode()
    {
        GameManager.instance?.ExplodeBomb(Transform.Position);
        bombObj?.SetActive(false);
        // Nobody came within reach: the bomb still goes off, it just has nobody to throw.
        if (aicontroller is null) return;
        aicontroller.AnimalDead();
        var root = aicontroller.SceneObject;
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        GiveLandingShape(root);
        body.FreezeRotation = true;
        body.IsKinematic = false;
        body.UseGravity = true;
        // The bomb stands a little behind or before the creature: thrown from there it would leave the level's
        // plane and fly into the cliff face. The blast throws it along the level.
        var from = Transform.Position;
        from.Z = root.Transform.Position.Z;
        body.AddExplosionForce(explodePower, from, explodeRadius, 1f, ForceMode.Force);
        Invoke(nameof(DisableAiController), 1f);
    }

    /// <summary>
    /// A creature's senses are volumes, and its root has no solid shape: thrown, it would fall through the
    /// ground. For the flight it gets a solid box the size of its largest sense, so it lands where it comes down.
    /// </summary>
    static void GiveLandingShape(SceneObject root)
    {
        if (root.GetComponents<Collider>().Any(c => !c.IsTrigger)) return;
        BoxCollider? sense = null;
        foreach (var b in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            if (b.IsTrigger && (sense is null || Volume(b.Size) > Volume(sense.Size))) sense = b;
        var box = root.AddComponent<BoxCollider>();
        if (sense is null) return;
        box.Size = sense.Size;
        box.Center = sense.Center;
    }

    static float Volume(System.Numerics.Vector3 s) => s.X * s.Y * s.Z;

    public void DisableAiController() => aicontroller?.SceneObject.SetActive(false);
}
