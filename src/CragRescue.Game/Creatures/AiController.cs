using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// A creature's brain: its animation state, its patrol follower, its model's animator and whether it is dead.
/// The senses (dragon, lion and shooter sensors) sit on child objects and drive it through these operations.
/// It has no per-frame logic of its own: every change comes from outside and is shown by an animator trigger.
/// </summary>
public class AiController : Behaviour
{
    public enum animType { none = 0, idle = 1, walking = 2, running = 3, dead = 4, attack = 5, handgun2 = 6 }
    public enum aiTypeEnum { animal = 0, shooter = 1 }

    public bool isDead;
    public PathFollower? mySplineMove;
    public Animator? thisAnim;
    public float runSpeed = 6f;
    public SceneObject? FireObj;
    public SceneObject? BloodObj;
    public animType aType;
    public aiTypeEnum aitype;

    protected override void OnCreate() => mySplineMove = GetComponent<PathFollower>();

    // The state the level gives a creature shows half a second in, once the level has settled.
    protected override void OnStart() => Invoke(nameof(AnimationBehaviour), 0.5f);

    public void AnimationBehaviour()
    {
        if (mySplineMove is not null && !mySplineMove.Enabled) mySplineMove.Enabled = true;
        Log.Info("atype : " + aType);
        switch (aType)
        {
            case animType.idle: thisAnim?.SetTrigger("Idle"); break;
            case animType.walking: thisAnim?.Rebind(); thisAnim?.SetTrigger("Walk"); break;
            case animType.running: thisAnim?.Rebind(); thisAnim?.SetTrigger("Run"); break;
            case animType.dead:
                if (thisAnim is not null)
                {
                    thisAnim.SetTrigger("Dead");
                    FireObj?.SetActive(true);
                    BloodObj?.SetActive(true);
                }
                break;
            case animType.attack: thisAnim?.SetTrigger("Attack"); break;
            case animType.handgun2: thisAnim?.SetTrigger("twohandgun"); break;
        }
    }

    public void changeState(animType mm)
    {
        aType = mm;
        AnimationBehaviour();
    }

    public void MakeIdle() => changeState(animType.idle);

    /// <summary>Kills the creature. Killing it again replays the fall (and a shooter's cry): callers rely on that.</summary>
    public void AnimalDead()
    {
        Log.Info("animal dead " + SceneObject.Name);
        mySplineMove?.Stop();
        aType = animType.dead;
        AnimationBehaviour();
        isDead = true;
        if (aitype == aiTypeEnum.shooter)
        {
            LayDownHitBoxes();
            if (SoundManger.mee is { } snd) snd.EnemySound(snd.playerdie_snd);
        }
    }

    bool _laidDown;

    /// <summary>
    /// A guard's solid hit box stands as tall as he does. Once he is down it lies flat with him, or the plank
    /// that knocked him over would stay balanced in the air where his head was.
    /// </summary>
    void LayDownHitBoxes()
    {
        if (_laidDown) return;
        _laidDown = true;
        foreach (var box in GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (box.IsTrigger || !box.SceneObject.CompareTag("Shooter")) continue;
            var s = box.Size;
            float height = Math.Min(s.X, s.Z) * 0.5f;
            box.Size = new Vector3(s.Y, height, Math.Min(s.X, s.Z));
            box.Center = new Vector3(0, height * 0.5f, 0);
        }
    }

    public void ShootNow()
    {
        if (aType == animType.dead) return;
        Log.Info("shoot now");
        mySplineMove?.Stop();
        aType = animType.handgun2;
        AnimationBehaviour();
        Invoke(nameof(SetIdleAfterShoot), 1f);
        if (SoundManger.mee is { } snd) snd.EnemySound(snd.enemyshot_snd);
    }

    public void SetIdleAfterShoot()
    {
        if (aType == animType.dead) return;
        changeState(animType.idle);
    }

    /// <summary>Turns the model to face the player character: yaw 0 when it is on the model's left, 180 on its right.</summary>
    public void SetDirectionOfAi()
    {
        var player = GameManager.instance?.mainCharControllerObj;
        if (player is null) return;
        SetDirectionOfAi(player.Transform);
    }

    public void SetDirectionOfAi(Transform player)
    {
        var model = ModelTransform;
        float x = model.InverseTransformPoint(player.LocalPosition).X;
        Log.Info("x : " + x);
        if (x < 0) { model.LocalEulerAngles = Vector3.Zero; Log.Info("left"); }
        else if (x > 0) { model.LocalEulerAngles = new Vector3(0, 180, 0); Log.Info("right"); }
        else Log.Info("straight ahead");
    }

    /// <summary>The transform that is turned to face targets: the model carrying the animator, or the creature itself.</summary>
    public Transform ModelTransform => thisAnim?.Transform ?? Transform;

    public void FaceYaw(float yaw) => ModelTransform.LocalEulerAngles = new Vector3(0, yaw, 0);

    public void checkDisableState()
    {
        if (SceneObject.ActiveInHierarchy) SceneObject.SetActive(false);
    }
}
