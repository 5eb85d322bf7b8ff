using CragRescue.Engine;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>The sensor of a lion: watches both ways along its body and leaps at whatever it sees.</summary>
public class LionHandler : Behaviour
{
    public LayerMask layermask;
    public Transform? rayCaster;
    public SceneObject? attacableObject;
    public AiController? lionTrans;
    public float distance = 100f;
    public PathFollower? mySplineMove;
    public bool runOnce = true;

    protected override void OnStart()
    {
        lionTrans = GetComponentInParent<AiController>(includeInactive: true);
        mySplineMove = lionTrans?.mySplineMove;
    }

    protected override void OnUpdate()
    {
        if (lionTrans is null) return;
        if (!lionTrans.isDead)
        {
            var caster = rayCaster ?? Transform;
            if (Physics.Raycast(caster.Position, -caster.Forward, out var back, distance, layermask))
            {
                attacableObject = back.Collider.SceneObject;
                lionTrans.FaceYaw(-90);
                Attack();
            }
            if (Physics.Raycast(caster.Position, caster.Forward, out var front, distance, layermask))
            {
                attacableObject = front.Collider.SceneObject;
                lionTrans.FaceYaw(90);
                Attack();
            }
        }
        else if (runOnce)
        {
            runOnce = false;
            if (SoundManger.mee is { } snd) snd.EnemySound(snd.liondead_snd);
            FreeTheClimber();
        }
    }

    // The climber a pounce stopped in its tracks.
    CharacterController? _stopped;

    /// <summary>
    /// A lion killed in mid-leap never reaches the climber it pinned down. Left standing there the climber would
    /// wait for ever and the level would never end, so it walks on toward the next point of its path.
    /// </summary>
    void FreeTheClimber()
    {
        if (_stopped is not { myPlayerState: CharacterController.PlayerState.running, mySplineMove: { IsMoving: false } walk }) return;
        walk.StartMove(walk.NextWaypoint);
    }

    /// <summary>One leap: stops the target where it is and sends the lion at it over a second.</summary>
    public void Attack()
    {
        if (lionTrans is null || attacableObject is null) return;
        Log.Info("Attack  " + attacableObject.Name);
        attacableObject.GetComponent<PathFollower>()?.Stop();
        if (attacableObject.GetComponent<CharacterController>() is { } climber) _stopped = climber;
        if (SoundManger.mee is { } snd) snd.EnemySound(snd.lionattack_snd);
        Tween.MoveTo(lionTrans.SceneObject, attacableObject.Transform.Position, time: 1f, ease: Ease.OutExpo);
        mySplineMove?.Stop();
    }
}
