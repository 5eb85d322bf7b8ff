using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>On a body held by chains: whether several chains share it, and the hinges by which they hold it.</summary>
public class RopesConnections : Behaviour
{
    public bool multipleRopes;
    public HingeJoint?[] allHingJoints = Array.Empty<HingeJoint?>();

    public void RemoveAllJoints()
    {
        foreach (var j in allHingJoints)
            if (j is not null && !j.IsDestroyed) Destroy(j);
    }
}
