using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>On a body held by chains: whether several chains share it, and the hinges by which they hold it.</summary>
public class RopesConnections : Behaviour
{
    public bool multipleRopes;
    public HingeJoint?[] allHingJoints = Array.Empty<HingeJoint?>();

    // A level file names a component by its object, which only reaches the first hinge there; a body left
    // without a list is held by every hinge on it.
    protected override void OnCreate()
    {
        if (allHingJoints.Length == 0) allHingJoints = GetComponents<HingeJoint>();
    }

    public void RemoveAllJoints()
    {
        foreach (var j in allHingJoints)
            if (j is not null && !j.IsDestroyed) Destroy(j);
    }
}
