using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>Counts the two-dimensional kit ropes still holding this body.</summary>
public class JointsCounter : Behaviour
{
    public int Mcount;
}
