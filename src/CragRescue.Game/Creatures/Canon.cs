/*
 * Watches a line through the caster in both directions and starts a chain of shots when either ray
 * first meets something on the mask. Each Shoot routine fires one ball and starts its successor,
 * until the target's BulletHitReciever is marked dead. Both directions share currentShotObj, and
 * the forward ray is cast second, so its hit wins when both see something.
 */
using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A fixed cannon: fires both ways along its line, a ball every 0.2 s, until its target is hit.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class Canon : Behaviour
{
    public LayerMask layermask;
    public float distance = 100f;
    public Transform? bullet;
    public Transform? rayCaster;
    public Transform? bulletInstantiatPos;
    public SceneObject? currentShotObj;
    /// <summary>
    /// Latched while the backward ray hits, so that a chain starts once per sighting rather than
    /// every frame; isShootLeft does the same for the forward ray.
    /// </summary>
    public bool isShootRight;
    public bool isShootLeft;

    protected override void OnStart() => Log.Info("cannon mask " + layermask);

    protected override void OnUpdate()
    {
        var caster = rayCaster ?? Transform;
        if (Physics.Raycast(caster.Position, -caster.Forward, out var back, distance, layermask))
        {
            currentShotObj = back.Collider.SceneObject;
            if (!isShootRight) { StartRoutine(Shoot(0)); isShootRight = true; }
        }
        else isShootRight = false;
        if (Physics.Raycast(caster.Position, caster.Forward, out var front, distance, layermask))
        {
            currentShotObj = front.Collider.SceneObject;
            if (!isShootLeft) { StartRoutine(Shoot(0)); isShootLeft = true; }
        }
        else isShootLeft = false;
    }

    /// <summary>
    /// False with no target, or with one that carries no BulletHitReciever.
    /// </summary>
    bool TargetHit => currentShotObj?.GetComponent<BulletHitReciever>() is { isDead: true };

    public IEnumerator Shoot(float _delay)
    {
        if (TargetHit)
        {
            // Ends the chains of both directions, not just this one.
            StopAllRoutines();
            yield break;
        }
        if (SoundManger.mee is { } snd) snd.BtnBgSound(snd.cannonShot_snd);
        yield return new WaitSeconds(_delay);
        yield return new WaitSeconds(0.1f);
        Bullet.Fire(bullet, bulletInstantiatPos ?? Transform, currentShotObj);
        if (!TargetHit)
        {
            Log.Info("shoot again......");
            // Passing 0.1 gives 0.1 + 0.1 = 0.2 s between balls, while the first, started with 0,
            // leaves after 0.1 s.
            StartRoutine(Shoot(0.1f));
        }
    }
}
