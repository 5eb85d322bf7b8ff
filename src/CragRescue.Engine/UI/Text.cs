using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A caption in the game's font, placed in its rectangle by <see cref="Alignment"/>, wrapped at
/// its width, with an optional outline and shadow that keep it readable over the scene.</summary>
public sealed class Text : Graphic
{
    string _text = "";

    public Text() => Color = Color.Hex("#323232");

    [SceneField]
    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    [SceneField] public float FontSize { get; set; } = 40f;
    [SceneField] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    [SceneField] public bool Wrap { get; set; } = true;
    [SceneField] public float LineSpacing { get; set; } = 1f;
    [SceneField] public Font? Font { get; set; }
    [SceneField] public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    [SceneField] public float OutlineWidth { get; set; }
    [SceneField] public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (x right, y down).</summary>
    [SceneField] public Vector2 ShadowOffset { get; set; } = new(0, 4);

    internal override void Emit(UiFrame frame, in UiLayoutBox box)
    {
        if (_text.Length == 0) return;
        var color = Color * box.Tint;
        float a = FadeAlpha * box.Alpha;
        color.A *= a;
        if (color.A <= 0.002f) return;
        float unit = box.UnitScale;
        frame.Commands.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Rect = box.Rect, Color = color, Text = _text,
            FontSize = FontSize * unit, Alignment = Alignment, Wrap = Wrap, LineSpacing = LineSpacing,
            Font = Font ?? Font.Default,
            OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * a), OutlineWidth = OutlineWidth * unit,
            ShadowColor = ShadowColor.WithAlpha(ShadowColor.A * a), ShadowOffset = ShadowOffset * unit,
            Graphic = this,
        });
    }
}
