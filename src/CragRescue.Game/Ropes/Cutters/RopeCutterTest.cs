using CragRescue.Engine;
using CragRescue.Engine.Input;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>Lets a spring-hung object drop when a stroke crosses this knot: the pointer over it with the button
/// held, as a chain link breaks. A pointer merely passing over it on its way to a rope leaves it alone.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class RopeCutterTest : Behaviour
{
    public Transform? childObj;
    public SpringJoint? childSpringJoint;
    public bool hasEntered;

    protected override void OnStart() => childSpringJoint = childObj?.SceneObject.GetComponent<SpringJoint>();

    protected override void OnPointerEnter()
    {
        if (GameInput.GetMouseButton(0)) LetGo();
    }

    void LetGo()
    {
        if (hasEntered) return;
        hasEntered = true;
        Log.Info("on mouse enter");
        LevelData.instance?.CheckHandHelp(); // the stroke that let it go is one step of the level's tutorial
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

    protected override void OnPointerOver()
    {
        Log.Info("on mouse over");
        if (GameInput.GetMouseButton(0)) LetGo();
    }
}
