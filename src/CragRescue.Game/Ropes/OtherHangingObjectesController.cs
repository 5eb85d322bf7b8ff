using System.Collections;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// Anything besides the climber that hangs from a rope: what it does once it falls depends on what it is
/// and what it lands on. Most kinds do their one trick and then go inert (type none).
/// </summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class OtherHangingObjectesController : Behaviour
{
    public enum ObjectType { bomb = 0, jumper = 1, plank = 2, bucket = 3, ironBall = 4, wall = 5, waterGapFiller = 6, bridge = 7, none = 8 }

    public ObjectType myObjectType;
    public CharacterController? mainCharControllerObj;
    public Rigidbody? refRigid;

    // Where a knocked-down guard's model lies, in its creature's space. Our guards stand on their origin and
    // the fall lays them flat about it, so the model is lifted by half its chest instead of being pushed
    // into the ground; it still slides a little back and aside as it goes over.
    internal static readonly Vector3 KnockedDownPose = new(-0.1399994f, 0.18f, -0.26f);

    // An iron ball falls as a trigger so that it can drop onto a creature's sensor. Killing one spends it, but
    // it must still come to rest on the ground it falls onto, not sink through it.
    bool _fallsAsBall;

    protected override void OnStart()
    {
        mainCharControllerObj = GameManager.instance?.mainCharControllerObj;
        _fallsAsBall = myObjectType == ObjectType.ironBall;
    }

    static bool OnCreatureLayer(SceneObject o) => o.Layer == Layers.NameToLayer("Dragon") || o.Layer == Layers.NameToLayer("Lion");

    static void KnockDownShooter(SceneObject o)
    {
        var ai = o.GetComponentInParent<AiController>(includeInactive: true);
        if (ai is null) return;
        if (ai.thisAnim is not null) ai.thisAnim.Transform.LocalPosition = KnockedDownPose;
        ai.AnimalDead();
    }

    /// <summary>
    /// A bombed creature stays where it fell (or flies off), but its jaws are no danger any more: its
    /// "DeadTrigger" volumes go, or a climber walking past the body later would still be killed by it.
    /// </summary>
    static void DisarmKillVolumes(AiController creature)
    {
        foreach (var c in creature.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.SceneObject.CompareTag("DeadTrigger")) c.SceneObject.SetActive(false);
    }

    bool TwoPaths => LevelData.instance is { } l && l.pathmanager.Length == 2;

    void SwitchToSecondPath()
    {
        var level = LevelData.instance;
        if (level is null || mainCharControllerObj?.mySplineMove is not { } follower) return;
        follower.SetPath(level.pathmanager[1]);
    }

    protected override void OnContactBegin(Collision collision)
    {
        var o = collision.Other;
        Log.Info(SceneObject.Name + " touched " + o.Name);
        if (myObjectType == ObjectType.bomb)
        {
            GameManager.instance?.ExplodeBomb(o.Transform.Position);
            SceneObject.SetActive(false);
        }
        if (myObjectType != ObjectType.plank && myObjectType != ObjectType.none && OnCreatureLayer(o)
            && o.GetComponentInParent<AiController>(includeInactive: true) is { } creature)
        {
            o.Name = "asdd";
            creature.AnimalDead();
            if (myObjectType != ObjectType.bomb) Destroy(o, 2f);
            else
            {
                var box = o.GetComponent<BoxCollider>();
                if (box is not null) Destroy(box);
                var body = o.GetComponent<Rigidbody>();
                if (body is not null) body.IsKinematic = false;
                DisarmKillVolumes(creature);
            }
        }
        if (myObjectType == ObjectType.ironBall)
        {
            myObjectType = ObjectType.none;
            var body = GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.AddForce(new Vector3(0, 0, 1) * -18f, ForceMode.VelocityChange);
                body.AddTorque(new Vector3(0, 0, 1) * -25f, ForceMode.Force);
            }
        }
        if (o.CompareTag("Shooter") && myObjectType == ObjectType.bomb)
        {
            KnockDownShooter(o);
            SceneObject.SetActive(false);
        }
        if (o.CompareTag("Shooter") && myObjectType == ObjectType.jumper)
        {
            if (TwoPaths) SwitchToSecondPath();
            var body = GetComponent<Rigidbody>();
            if (body is not null) body.IsKinematic = true;
            Transform.Position = o.Transform.Position;
        }
        else if (o.CompareTag("Ground") && myObjectType == ObjectType.jumper)
        {
            if (TwoPaths)
            {
                var body = GetComponent<Rigidbody>();
                if (body is not null) body.IsKinematic = true;
                Log.Info("chnage path");
                SwitchToSecondPath();
            }
        }
        else if (o.CompareTag("Shooter") && myObjectType == ObjectType.plank) KnockDownShooter(o);

        // A slab or bucket is deadly while it falls; once it has come down on the ground it is only a stone
        // lying there, and a creature that walks into it later just pushes against it.
        if (o.CompareTag("Ground") && myObjectType is (ObjectType.wall or ObjectType.bucket)) myObjectType = ObjectType.none;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        Log.Info(myObjectType + " entered " + o.Name);
        if (myObjectType != ObjectType.plank && myObjectType != ObjectType.none && OnCreatureLayer(o)
            && o.GetComponentInParent<AiController>(includeInactive: true) is { } creature)
        {
            o.Name = "asddaT";
            creature.AnimalDead();
            if (myObjectType != ObjectType.bomb) Destroy(o, 2f);
            else
            {
                StartRoutine(DelayedBlast(o, true));
                var box = o.GetComponent<BoxCollider>();
                if (box is not null) Destroy(box);
                DisarmKillVolumes(creature);
                refRigid = o.GetComponent<Rigidbody>();
                if (refRigid is not null)
                {
                    refRigid.IsKinematic = false;
                    if (o.GetComponent<DragonHandler>() is { IsDragon: true })
                        refRigid.AddForce(o.Transform.Forward * 7f, ForceMode.VelocityChange);
                }
            }
            myObjectType = ObjectType.none;
        }
        if (o.CompareTag("Barrels"))
        {
            Log.Info("barrel");
            StartRoutine(DelayedBlast(o, false));
        }
        if (o.CompareTag("water") && myObjectType == ObjectType.plank) o.SetActive(false);
        if (o.CompareTag("WaterGapFill") && myObjectType == ObjectType.waterGapFiller)
        {
            Log.Error("ff1");
            Transform.Position = o.Transform.Position;
            var body = GetComponent<Rigidbody>();
            if (body is not null) Destroy(body);
            o.SetActive(false);
        }
        if (o.CompareTag("WaterGapFill") && myObjectType == ObjectType.bridge)
        {
            Log.Error("ff2");
            o.SetActive(false);
            var box = GetComponent<BoxCollider>();
            if (box is not null) box.Enabled = false;
            Enabled = false;
        }
        if (myObjectType == ObjectType.bomb && o.CompareTag("Ground")) myObjectType = ObjectType.none;
        else if (myObjectType == ObjectType.ironBall && !o.CompareTag("mrope"))
        {
            TurnSolid();
            myObjectType = ObjectType.none;
        }
        else if (_fallsAsBall && o.CompareTag("Ground")) TurnSolid();
    }

    void TurnSolid()
    {
        _fallsAsBall = false;
        var sphere = GetComponent<SphereCollider>();
        if (sphere is not null) sphere.IsTrigger = false;
    }

    IEnumerator DelayedBlast(SceneObject touched, bool destroyNow)
    {
        myObjectType = ObjectType.none;
        Log.Info("blast in a moment");
        yield return new WaitSeconds(0.2f);
        Log.Info("blast goes off");
        SceneObject.SetActive(false);
        GameManager.instance?.ExplodeBomb(Transform.Position);
        if (!destroyNow) touched.SetActive(false);
    }
}
