/*
 * Keeps a creature on a hanging platform weightless until the rope breaks. OnStart finds it under
 * platformerObj and turns its gravity off; RopeScript.onBreak calls SetHanging on the rope's
 * target, which frees the platform's bodies and gives the creature its gravity back.
 */
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A platform hanging from a rope (perhaps with a creature on it) that falls when the rope breaks.</summary>
public class HangingPlatform : Behaviour
{
    public Rigidbody? pivote;
    public Rigidbody? platformerObj;
    public SceneObject? hanger;
    public DragonHandler? dragonhandler;

    protected override void OnStart()
    {
        if (platformerObj is null) return;
        dragonhandler = platformerObj.SceneObject.GetComponentInChildren<DragonHandler>(includeInactive: true);
        if (dragonhandler is not null)
        {
            // When rgb is null the body on the handler's own object serves instead. SetHanging
            // repeats this lookup, so both must change together.
            var body = dragonhandler.rgb ?? dragonhandler.GetComponent<Rigidbody>();
            if (body is not null) body.UseGravity = false;
        }
    }

    public void SetHanging()
    {
        if (pivote is not null) pivote.IsKinematic = false;
        if (platformerObj is not null)
        {
            platformerObj.IsKinematic = false;
            platformerObj.UseGravity = true;
        }
        var box = hanger?.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        var creature = dragonhandler is null ? null : dragonhandler.rgb ?? dragonhandler.GetComponent<Rigidbody>();
        if (creature is not null) creature.UseGravity = true;
    }
}
