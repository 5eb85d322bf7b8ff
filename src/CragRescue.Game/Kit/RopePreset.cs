using CragRescue.Engine;

namespace tavren;

/// <summary>One of the level's kit ropes: from <see cref="pointA"/> (the fixed end) to <see cref="pointB"/> (the held body).</summary>
[Serializable]
public class RopePreset
{
    public Transform? pointA;
    public Transform? pointB;
}
