using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>Lets a spring-hung object drop the moment the pointer passes over this collider.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class RopeCutterTest : Behaviour
{
    public Transform? childObj;
    public SpringJoint? childSpringJoint;
    public bool hasEntered;

    protected override void OnStart() => childSpringJoint = childObj?.SceneObject.GetComponent<SpringJoint>();

    protected override void OnPointerEnter()
    {
        if (hasEntered) return;
        hasEntered = true;
        Log.Info("on mouse enter");
        if (childObj is null) return;
        childObj.SetParent(null);
        if (childObj.SceneObject.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (childSpringJoint is not null)
        {
            childSpringJoint.ConnectedBody = null;
            childSpringJoint.Spring = 0f;
        }
    }

    protected override void OnPointerDrag() => Log.Info("on mouse drag");

    protected override void OnPointerOver() => Log.Info("on mouse over");
}
