using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>Only carries a reference to the spring that holds this object, for whoever needs to find it.</summary>
public class Dependentobj : Behaviour
{
    public SpringJoint? charjoint;
}
