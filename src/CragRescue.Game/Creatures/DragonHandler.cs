using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Paths;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// The sensor of a dragon or a gorilla: watches a line along the creature's body, both ways, and charges
/// what it sees. The kill itself happens in the victim's contact handlers when the creature reaches it.
/// </summary>
public class DragonHandler : Behaviour
{
    public LayerMask layermask;
    public Transform? rayCaster;
    public SceneObject? attacableObject;
    public AiController? aiController;
    public float distance = 100f;
    public PathFollower? mySplineMove;
    public Rigidbody? rgb;
    public int Health_dragon = 100;
    public bool Canmove = true;
    public bool IsDragon = true;
    public bool runOnce = true;
    public bool isAttack;

    protected override void OnStart()
    {
        aiController = GetComponentInParent<AiController>(includeInactive: true);
        mySplineMove = aiController?.mySplineMove;
        rgb = GetComponent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        if (aiController is null) return;
        if (!aiController.isDead && Canmove)
        {
            var caster = rayCaster ?? Transform;
            int blocker = Layers.NameToLayer("BulletBlocker");
            if (Physics.Raycast(caster.Position, -caster.Forward, out var back, distance, layermask))
            {
                attacableObject = back.Collider.SceneObject;
                if (attacableObject.Layer != blocker)
                {
                    aiController.FaceYaw(180);
                    StartCharge();
                    Attack();
                }
            }
            if (Physics.Raycast(caster.Position, caster.Forward, out var front, distance, layermask))
            {
                attacableObject = front.Collider.SceneObject;
                var body = front.Collider.AttachedRigidbody?.SceneObject ?? front.Collider.SceneObject;
                // The climber keeps its own layer: pressure plates, shooters and the other creatures know
                // it by that layer, and a climber moved to the default one would walk over a plate unseen.
                if (body.Layer != Layers.NameToLayer("Player")) body.Layer = Layers.Default;
                if (attacableObject.Layer != Layers.NameToLayer("BulletBlocker"))
                {
                    aiController.FaceYaw(0);
                    StartCharge();
                    Attack();
                }
            }
        }
        else if (aiController.isDead && runOnce)
        {
            runOnce = false;
            if (SoundManger.mee is { } snd) snd.EnemySound(IsDragon ? snd.dragondead_snd : snd.goriladead_snd);
        }
    }

    void StartCharge()
    {
        if (isAttack || aiController is null) return;
        aiController.changeState(AiController.animType.running);
        Log.Info("Run Dragon");
    }

    /// <summary>One step of the charge: closes in on the target at the creature's run speed.</summary>
    public void Attack()
    {
        if (aiController is null || attacableObject is null) return;
        var root = aiController.Transform;
        var to = attacableObject.Transform.Position - root.Position;
        float step = aiController.runSpeed * Time.DeltaTime;
        float len = to.Length();
        root.Position = len <= step || len < 1e-6f ? attacableObject.Transform.Position : root.Position + to / len * step;
        mySplineMove?.StartMove(0);
        isAttack = true;
        Log.Info("attack ");
        if (SoundManger.mee is { } snd) snd.EnemySound(IsDragon ? snd.dragonattack_snd : snd.gorillaattack_snd);
    }

    public void CheckIdleState() => aiController?.changeState(AiController.animType.idle);

    protected override void OnContactBegin(Collision collision)
    {
        Log.Info(collision.Other.Name);
        if (!collision.Other.CompareTag("Ground") || aiController is null) return;
        var rootBody = aiController.GetComponent<Rigidbody>();
        if (rootBody is null) return;
        // Once it has landed the creature stops being a physics body: it walks its path from here.
        if (rgb is not null)
        {
            rgb.UseGravity = false;
            rgb.IsKinematic = true;
        }
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
        Destroy(rootBody);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer == Layers.NameToLayer("Bullet")) Health_dragon -= 30;
        if (o.Layer == Layers.NameToLayer("Shooter"))
        {
            var shooter = o.GetComponent<Shooter>();
            if (shooter is not null)
            {
                o.Name = "ader";
                shooter.shooterTrans?.AnimalDead();
                shooter.Isdead = true;
                Log.Info("Shooter dead by " + Layers.LayerToName(o.Layer));
                aiController?.changeState(AiController.animType.attack);
                Invoke(nameof(CheckIdleState), 2f);
            }
            else Log.Error("a Shooter-layer object without a shooter: " + o.Name);
        }
        if (o.CompareTag("ResetComponents"))
        {
            Log.Info("reset components");
            o.SetActive(false);
            // After a landing the root has no body left; the volume then only holds the sensor still.
            var rootBody = aiController?.GetComponent<Rigidbody>();
            if (rootBody is not null)
            {
                rootBody.UseGravity = false;
                rootBody.Velocity = Vector3.Zero;
            }
            if (rgb is not null) rgb.Velocity = Vector3.Zero;
        }
    }
}
