/*
 * Builds the offset from frame time, so scrolling does not depend on frame rate: speed 0.5 shifts
 * the texture by 1 in two seconds.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>Scrolls a texture sideways: water, conveyor belts, clouds.</summary>
public class TileOffsetMove : Behaviour
{
    public Material? thisMat;
    public float offsetChange;
    public float speed;

    protected override void OnUpdate()
    {
        offsetChange += speed * Time.DeltaTime;
        if (thisMat is not null) thisMat.MainTextureOffset = new Vector2(offsetChange, 0f);
    }
}
