using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A bullet or cannon ball: pushed along its own forward axis until it hits something that can be marked.</summary>
public class Bullet : Behaviour
{
    public float speed = 50f;
    public SceneObject? sparkEff;
    public Rigidbody? rgb;
    public SceneObject? target;
    public bool targetDead;
    public BulletHitReciever? bullethitreciever;

    protected override void OnStart() => rgb = GetComponent<Rigidbody>();

    /// <summary>Fires a copy of <paramref name="template"/> from the muzzle along its forward axis at
    /// <paramref name="target"/>: how guards and cannons both shoot.</summary>
    public static Bullet? Fire(Transform? template, Transform muzzle, SceneObject? target)
    {
        if (template is null) return null;
        var copy = SceneObject.Clone(template.SceneObject, muzzle.Position, muzzle.Rotation);
        copy.SetActive(true);
        var b = copy.GetComponent<Bullet>();
        if (b is not null) b.target = target;
        return b;
    }

    protected override void OnUpdate()
    {
        if (SceneObject.ActiveInHierarchy) rgb?.AddRelativeForce(new Vector3(0, 0, speed), ForceMode.Force);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Log.Info("bullet hit " + o.Name);
        if (o.CompareTag("Shooter"))
        {
            GameManager.instance?.ExplodeBomb(o.Transform.Position);
            o.SetActive(false);
            SceneObject.SetActive(false);
        }
        var receiver = o.GetComponent<BulletHitReciever>();
        if (receiver is not null)
        {
            bullethitreciever = receiver;
            if (sparkEff is not null)
            {
                sparkEff.SetActive(true);
                sparkEff.Transform.SetParent(o.Transform);
            }
            SceneObject.SetActive(false);
            targetDead = true;
            receiver.isDead = true;
            Log.Info("Destroy me");
        }
    }
}
