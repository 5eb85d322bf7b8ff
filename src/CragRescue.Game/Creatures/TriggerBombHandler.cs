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
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddExplosionForce(explodePower, Transform.Position, explodeRadius, 1f, ForceMode.Force);
        Invoke(nameof(DisableAiController), 1f);
    }

    public void DisableAiController() => aicontroller?.SceneObject.SetActive(false);
}
