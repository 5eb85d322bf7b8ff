using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

public enum UiCommandKind
{
    /// <summary>A filled rectangle, rounded by <see cref="UiCommand.Radius"/>, with an optional border.</summary>
    Rect,
    /// <summary>A filled slice of the circle inside <see cref="UiCommand.Rect"/>.</summary>
    Pie,
    /// <summary>A texture rectangle (plain, rotated or nine-sliced).</summary>
    Texture,
    /// <summary>A slice of a texture rectangle swept around its centre (radial fill).</summary>
    TextureFan,
    Text,
}

/// <summary>One thing the UI draws. Rectangles are in screen pixels with the origin at the top left.
/// Angles are degrees, 0 pointing up, growing clockwise.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public RectF Rect;
    public Color Color;
    public float Radius;
    public Color BorderColor;
    public float BorderWidth;
    public bool HasClip;
    public RectF Clip;
    public Texture2D? Texture;
    /// <summary>Pixels of the texture, origin at the top left.</summary>
    public RectF Source;
    public float Rotation;
    /// <summary>Pivot of the rotation as a fraction of <see cref="Rect"/>.</summary>
    public Vector2 Pivot;
    /// <summary>Nine-slice borders of the texture in its pixels (left, bottom, right, top) and their screen scale.</summary>
    public Vector4 SliceBorder;
    public float SliceScale;
    public float StartAngle, Sweep;
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;
    public Color ShadowColor;
    public Vector2 ShadowOffset;
    public Font? Font;
    public Graphic? Graphic;
}

/// <summary>The UI of one frame, in drawing order, plus the letterbox bars.</summary>
public sealed class UiFrame
{
    public List<UiCommand> Commands { get; } = new();
    /// <summary>Bars covering the window outside the canvas (top-left origin pixels).</summary>
    public List<RectF> Bars { get; } = new();
    public Color BarColor { get; set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    internal void Clear()
    {
        Commands.Clear();
        Bars.Clear();
    }

    /// <summary>Texts drawn this frame, in order (for tests and tools).</summary>
    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == UiCommandKind.Text && c.Text is not null).Select(c => c.Text!);
}

/// <summary>Where the layout placed an element and what it inherits (alpha, tint, scale).</summary>
public readonly struct UiLayoutBox
{
    /// <summary>Screen pixels, origin top left.</summary>
    public readonly RectF Rect;
    public readonly float Alpha;
    public readonly Color Tint;
    /// <summary>Screen pixels per unit of the element's own size (canvas scale times the transform scales).</summary>
    public readonly float UnitScale;
    public readonly float Rotation;
    public readonly Vector2 Pivot;

    public UiLayoutBox(RectF rect, float alpha, Color tint, float unitScale, float rotation, Vector2 pivot)
    {
        Rect = rect; Alpha = alpha; Tint = tint; UnitScale = unitScale; Rotation = rotation; Pivot = pivot;
    }
}
