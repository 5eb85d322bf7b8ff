using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle, in canvas units (a 1920x1080 canvas, y up).
/// The anchors pick a point or a stretch of the parent's rectangle; the element's pivot sits at the
/// anchor point plus <see cref="AnchoredPosition"/>, which is the transform's local x and y, so
/// position tweens move UI elements like any other object. The transform's scale scales the element
/// about its pivot. An object under a canvas without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    [SceneField] public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    [SceneField] public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    [SceneField] public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the anchors' span: the size itself when both anchors are one point.</summary>
    [SceneField] public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the pivot from the anchor point: the transform's local x and y (scene files set
    /// it as the object's "position").</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Both anchors at once, for scene files: "anchors": [minX, minY, maxX, maxY].</summary>
    [SceneField]
    public Vector4 Anchors
    {
        get => new(AnchorMin.X, AnchorMin.Y, AnchorMax.X, AnchorMax.Y);
        set { AnchorMin = new Vector2(value.X, value.Y); AnchorMax = new Vector2(value.Z, value.W); }
    }

    /// <summary>Stretches over the whole parent (a page or a backdrop).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units at the last layout (after scaling), origin at the canvas centre, y up.</summary>
    public RectF CanvasRect { get; internal set; }

    /// <summary>The rectangle in screen pixels at the last layout, origin bottom left like the pointer.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The rectangle in its own units around its pivot (its size, unscaled).</summary>
    public RectF Rect { get; internal set; }
}
