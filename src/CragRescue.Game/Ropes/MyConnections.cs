using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Counts the ropes still holding this body, so it is let go only when the last one is cut.</summary>
public class MyConnections : Behaviour
{
    public int M_joints;
}
