using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>A bucket hanging from a rope that tips its water when the rope is cut.</summary>
public class waterBUcketHandler : Behaviour
{
    public bool enabledBucket;

    public void EnableBucket() => enabledBucket = true;
}
