using CragRescue.Engine;
using CragRescue.Engine.Animation;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>A pressure zone: the climber stepping in sets off its bomb, every time it steps in.</summary>
public class Trigger : Behaviour
{
    public TriggerBombHandler? triggeredbom;
    public Transform? triggeranim;

    protected override void OnStart()
    {
        if (Transform.ChildCount > 0) triggeranim = Transform.GetChild(0);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Layers.NameToLayer("Player")) return;
        var anim = triggeranim?.SceneObject.GetComponent<Animator>();
        if (anim is not null) anim.Enabled = true;
        Log.Info("explode bomb now_____________");
        triggeredbom?.Explode();
    }
}
