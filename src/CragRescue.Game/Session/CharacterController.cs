/*
 * Drives the climber through its states and turns each hazard it touches into one lost level. It
 * starts out hanging; SwipeControlQel frees its body when the last rope is cut, and the first
 * contact with Ground starts the path and makes it run. Trigger and contact callbacks sort hazards
 * by tag or layer and hand them to PlayerDead or FallInWater, which act only while InPlay holds.
 * Both end in StartFail, where the game manager's TryEndLevel decides whether the fail page may be
 * shown. ReachedDestination takes the climber out of play, so later hazards no longer count.
 */
using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;
using CragRescue.Engine.Tweening;

namespace CragRescue.Game;

/// <summary>
/// The player's character: hangs from its ropes, falls when they are cut, runs the level's path once it
/// lands, and dies on whatever hazard reaches it.
/// </summary>
public class CharacterController : Behaviour
{
    public enum PlayerState { hanging = 0, running = 1, dead = 2, reachDestination = 3 }

    [PerLaunch] public static CharacterController? instance;
    public PathFollower? mySplineMove;
    public Rigidbody? myRgb;
    public SceneObject? bloodObj;
    public SceneObject? fireObj;
    public Animator? myAnim;
    public SceneObject[] allChars = Array.Empty<SceneObject>();
    public PlayerState myPlayerState;
    public bool isjumping;

    // Only a climber still on its way can be killed: a dead one stays dead, and one that reached the finish
    // has won, whatever shoots at or burns near the balloon carrying it away.
    bool InPlay => myPlayerState is PlayerState.hanging or PlayerState.running;

    protected override void OnCreate()
    {
        instance = this;
        Log.Info("awake charcontroller");
    }

    protected override void OnStart()
    {
        myPlayerState = PlayerState.hanging;
        mySplineMove = GetComponent<PathFollower>();
        myRgb = GetComponent<Rigidbody>();
        // The path, the animator and the blood's parent are set by SetCharStatistics a second
        // later; until then myAnim is whatever the scene gave it, hence the null checks around it.
        Invoke(nameof(SetCharStatistics), 1f);
    }

    public void SetCharStatistics()
    {
        var level = LevelData.instance;
        if (mySplineMove is not null && level is not null && level.pathmanager.Length > 0)
            mySplineMove.SetPath(level.pathmanager[0]);
        // Without a game manager the number comes from GameEnums. Only a valid index replaces
        // myAnim: with three entries in allChars, 0 to 2 are taken, while -1 or 3 leaves it as it
        // was.
        int n = GameManager.instance?.currentCharNum ?? GameEnums.currentPlayer;
        if (n >= 0 && n < allChars.Length) myAnim = allChars[n].GetComponentInChildren<Animator>(includeInactive: true);
        if (bloodObj is not null && myAnim is not null) bloodObj.Transform.SetParent(myAnim.Transform);
    }

    protected override void OnUpdate()
    {
        var swipe = SwipeControlQel.mee;
        // A second way to let go, besides SwipeControlQel.SliceObject, polled every frame while
        // isBreak is set. The hanging check matters: without it the body made kinematic on landing
        // would be set falling again during the run.
        if (swipe is not null && swipe.isBreak && myPlayerState == PlayerState.hanging && myRgb is not null)
        {
            myRgb.IsKinematic = false;
            myRgb.UseGravity = true;
        }
    }

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.Other;
        // Only the landing counts. A climber already running keeps touching Ground, and without
        // the state check each new contact would start the path over.
        if (other.CompareTag("Ground") && myPlayerState == PlayerState.hanging)
        {
            LeaveHolder();
            mySplineMove?.StartMove(0);
            // From here the path follower moves the climber, so gravity and collisions must not
            // push the body as well.
            if (myRgb is not null)
            {
                myRgb.UseGravity = false;
                myRgb.IsKinematic = true;
            }
            myPlayerState = PlayerState.running;
            myAnim?.SetTrigger("Walk");
            Log.Info("running ...");
        }
        if (other.CompareTag("Spike"))
        {
            if (myRgb is not null) myRgb.AngularVelocity = Transform.Right * 1f;
            PlayerDead(false);
            Log.Info("Dead");
        }
    }

    /// <summary>
    /// The handle the climber hung from keeps falling once the ropes are gone. A kinematic climber would be
    /// carried down with it whenever its path stops it (a lion's pounce), so it steps off the handle on landing.
    /// </summary>
    void LeaveHolder()
    {
        var holder = Transform.Parent;
        // A missing parent and a parent without a body both give null here, so the climber stays
        // where it is, and holder cannot be null on the next line.
        if (holder?.SceneObject.GetComponent<Rigidbody>() is null) return;
        Transform.SetParent(holder!.Parent, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        // A creature's jaws and body only kill while it lives: a burnt or crushed one lies on the path as a
        // carcass the climber walks past.
        if (o.CompareTag("DeadTrigger") && InPlay)
        {
            // The search starts at the volume's parent and goes up. A volume with no creature
            // above it gives null and still kills, as a plain hazard.
            var ai = o.Transform.Parent?.SceneObject.GetComponentInParent<AiController>(includeInactive: true);
            if (ai is null || !ai.isDead)
            {
                if (ai is not null)
                {
                    ai.mySplineMove?.Stop();
                    ai.changeState(AiController.animType.attack);
                    ai.SetDirectionOfAi(Transform);
                }
                PlayerDead(false);
            }
        }
        // InPlay is read afresh, so if the DeadTrigger block has just killed the climber this one
        // is skipped and the creature is not sent into a second attack.
        if (o.Layer == Layers.NameToLayer("Dragon") && InPlay)
        {
            var creature = o.GetComponent<DragonHandler>()?.aiController
                ?? o.GetComponentInParent<AiController>(includeInactive: true);
            if (creature is null || !creature.isDead)
            {
                PlayerDead(false);
                creature?.mySplineMove?.Stop();
                creature?.thisAnim?.SetTrigger("Attack");
            }
        }
        if (o.CompareTag("Spike") && InPlay) PlayerDead(false);
        if (o.CompareTag("water") && InPlay)
        {
            var box = GetComponent<BoxCollider>();
            if (box is not null) box.IsTrigger = true; // sinks through the surface
            PlayerDead(false);
        }
        // Nothing in this class clears isjumping, so later Jumper volumes are ignored unless other
        // code resets it.
        if (o.CompareTag("Jumper") && !isjumping)
        {
            Log.Info("jump please");
            mySplineMove?.StartMove(8);
            var parent = o.Transform.Parent;
            // The animation is looked up on the first child of the marker's parent, so the order
            // of those children in the scene matters.
            if (parent is not null && parent.ChildCount > 0)
                parent.GetChild(0).SceneObject.GetComponent<SimpleAnimation>()?.Play();
            myAnim?.SetTrigger("Jump");
            isjumping = true;
            if (SoundManger.mee is not null) SoundManger.mee.BtnBgSound(SoundManger.mee.jump_snd);
        }
        if (o.CompareTag("Walk")) myAnim?.SetTrigger("Walk");
        // The barrel blows up and vanishes whatever state the climber is in; only the death
        // depends on InPlay, which PlayerDead checks itself.
        if (o.CompareTag("Barrels"))
        {
            GameManager.instance?.ExplodeBomb(o.Transform.Position);
            o.SetActive(false);
            PlayerDead(false);
        }
        if (o.CompareTag("fire"))
        {
            fireObj?.SetActive(true);
            PlayerDead(false);
            Log.Info("Dead");
        }
        if (o.CompareTag("WaterGapFill"))
        {
            var box = GetComponent<BoxCollider>();
            // As a trigger the box no longer rests on anything, and the false passed below leaves
            // the body to gravity, so the climber sinks.
            if (box is not null) box.IsTrigger = true;
            FallInWater(false);
        }
        if (o.CompareTag("Bullet")) PlayerDead(false);
    }

    public void PlayerDead(bool is_kin)
    {
        // The check and the state change come before everything else, so when several hazards
        // arrive together only the first plays the death and asks for the fail page.
        if (!InPlay) return;
        myPlayerState = PlayerState.dead;
        mySplineMove?.Stop();
        if (myRgb is not null)
        {
            myRgb.UseGravity = true;
            myRgb.IsKinematic = false;
        }
        bloodObj?.SetActive(true);
        if (myAnim is not null)
        {
            myAnim.SetTrigger("Dead");
            myAnim.ApplyRootMotion = false;
        }
        if (SoundManger.mee is not null) SoundManger.mee.BtnBgSound(SoundManger.mee.playerdie_snd);
        StartFail(3);
        Log.Info("Dead ...");
    }

    /// <summary>
    /// A quieter death than PlayerDead: no blood and no death sound, and the fail page is asked for
    /// with a delay of 1 instead of 3. With is_kin true the body stays kinematic and does not sink.
    /// </summary>
    public void FallInWater(bool is_kin)
    {
        if (!InPlay) return;
        myPlayerState = PlayerState.dead;
        mySplineMove?.Stop();
        if (myRgb is not null)
        {
            myRgb.UseGravity = true;
            myRgb.IsKinematic = is_kin;
        }
        myAnim?.SetTrigger("Dead");
        StartFail(1);
        Log.Info("Dead ...");
    }

    /// <summary>
    /// Ends the level as failed without a death: myPlayerState is left alone, and the body of the
    /// parent, if it has one, is frozen so that it cannot carry the climber on.
    /// </summary>
    public void PauseMe()
    {
        mySplineMove?.Pause(0);
        myAnim?.SetTrigger("Idle");
        var parentBody = Transform.Parent?.SceneObject.GetComponent<Rigidbody>();
        if (parentBody is not null) parentBody.IsKinematic = true;
        Log.Error("ShowLevelFail with invoke");
        var gm = GameManager.instance;
        if (gm is not null && gm.TryEndLevel()) gm.StartRoutine(gm.ShowLevelFailPage(2.0f));
    }

    /// <summary>
    /// Shows the fail page only when TryEndLevel returns true; with no game manager nothing
    /// happens.
    /// </summary>
    void StartFail(float delay)
    {
        var gm = GameManager.instance;
        if (gm is not null && gm.TryEndLevel()) StartRoutine(gm.ShowLevelFailPage(delay));
    }

    public void ReachedDestination()
    {
        myPlayerState = PlayerState.reachDestination;
        var ship = LevelData.instance?.finishShip;
        // The ship rises 10 units over 5 seconds, and the climber, made its child below, goes up
        // with it. Without a finishShip the climber just stands idle where it is.
        if (ship is not null) Tween.MoveBy(ship.SceneObject, new System.Numerics.Vector3(0, 10, 0), time: 5f, ease: Ease.OutQuart);
        if (SoundManger.mee is not null) SoundManger.mee.boatSound(SoundManger.mee.ship_snd);
        myAnim?.SetTrigger("Idle");
        if (ship is not null) Transform.SetParent(ship);
    }
}
