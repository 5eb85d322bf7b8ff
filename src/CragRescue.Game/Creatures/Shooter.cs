/*
 * Casts a ray each way along the caster every frame and starts the Shoot routine when one meets
 * something other than a BulletBlocker. OnUpdate hands over the target through two shared fields:
 * currentShotObj, the collider's object the bullet is fired at, and ShootedTO_obj, the body whose
 * climber dies. Shoot reads them as it reaches each step, not when it is started. Separately, a
 * dragon touching the trigger kills the shooter and is itself halted.
 */
using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// The sensor of an armed shooter: watches both ways along its line and opens fire on what it sees. The
/// climber it aims at dies 0.2 s after each shot, bullet or no bullet: at this range nobody misses.
/// </summary>
public class Shooter : Behaviour
{
    public LayerMask layermask;
    public float distance = 100f;
    public AiController? shooterTrans;
    public Transform? bullet;
    public Transform? rayCaster;
    public Transform? bulletInstantiatPos;
    public bool Isdead;
    public SceneObject? currentShotObj;
    public SceneObject? ShootedTO_obj;
    public bool isShootRight;
    public bool isShootLeft;
    public bool shootAgain = true;

    protected override void OnStart()
    {
        shooterTrans = GetComponentInParent<AiController>(includeInactive: true);
        Log.Info("shooter mask " + layermask);
    }

    /// <summary>
    /// A ray can hit a collider on a child, while Shoot looks for CharacterController on the object
    /// holding the rigidbody; a collider without a body stands for itself.
    /// </summary>
    static SceneObject BodyOf(Collider c) => c.AttachedRigidbody?.SceneObject ?? c.SceneObject;

    protected override void OnUpdate()
    {
        if (shooterTrans is null || shooterTrans.isDead || GameManager.OnDone || Isdead) return;
        var caster = rayCaster ?? Transform;
        int blocker = Layers.NameToLayer("BulletBlocker");
        if (Physics.Raycast(caster.Position, -caster.Forward, out var back, distance, layermask))
        {
            currentShotObj = back.Collider.SceneObject;
            if (currentShotObj.Layer != blocker)
            {
                shooterTrans.FaceYaw(180);
                // One routine per sighting: the flag holds until this ray hits nothing at all. A
                // blocker in the way starts no shot but does not reset it either.
                if (!isShootRight)
                {
                    StartRoutine(Shoot(0));
                    isShootRight = true;
                    // May follow the start because Shoot reads this only after its 0.2 s wait;
                    // currentShotObj is needed sooner and is set above.
                    ShootedTO_obj = BodyOf(back.Collider);
                }
            }
        }
        else isShootRight = false;

        if (Physics.Raycast(caster.Position, caster.Forward, out var front, distance, layermask))
        {
            currentShotObj = front.Collider.SceneObject;
            if (currentShotObj.Layer == blocker || isShootLeft) return;
            shooterTrans.FaceYaw(0);
            ShootedTO_obj = BodyOf(front.Collider);
            StartRoutine(Shoot(0));
            isShootLeft = true;
        }
        else isShootLeft = false;
    }

    /// <summary>One shot, and another half a second later while the target stands.</summary>
    public IEnumerator Shoot(float _delay)
    {
        yield return new WaitSeconds(_delay);
        shooterTrans?.ShootNow();
        Bullet.Fire(bullet, bulletInstantiatPos ?? Transform, currentShotObj);
        // A target that cannot be marked counts as still standing: the shooter keeps at it.
        bool standing = currentShotObj?.GetComponent<BulletHitReciever>() is not { isDead: true };
        // Queued before this shot's own 0.2 s wait, so shots are 0.5 s apart. After a shot at 0 s,
        // a climber's death at 0.2 s clears shootAgain, and the shot due at 0.5 s queues no
        // further one.
        if (standing && !Isdead && shootAgain) StartRoutine(Shoot(0.5f));
        yield return new WaitSeconds(0.2f);
        Log.Info("Shoot " + ShootedTO_obj?.Name);
        var ch = ShootedTO_obj?.GetComponent<CharacterController>();
        if (ch is not null)
        {
            if (ch.myRgb is not null)
            {
                // Physics has to take over the body first, or the spin that topples it would have
                // no effect.
                ch.myRgb.IsKinematic = false;
                ch.myRgb.AngularVelocity = new System.Numerics.Vector3(-1, 0, 0);
            }
            ch.bloodObj?.SetActive(true);
            ch.mySplineMove?.Stop();
            shootAgain = false;
            ch.PlayerDead(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Log.Info("shooter touched " + o.Tag);
        if (!o.CompareTag("dragon")) return;
        shooterTrans?.AnimalDead();
        var dragonRoot = o.Transform.Parent?.SceneObject;
        var follower = dragonRoot?.GetComponent<CragRescue.Engine.Paths.PathFollower>();
        follower?.SetPath(null);
        o.GetComponent<DragonHandler>()?.aiController?.MakeIdle();
        var body = dragonRoot?.GetComponent<Rigidbody>();
        if (body is not null) Destroy(body);
    }

    protected override void OnContactBegin(Collision collision) => Log.Info(collision.Other.Name);
}
