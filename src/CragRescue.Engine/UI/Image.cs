using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture or a panel. Without a sprite it draws a rectangle in its colour, rounded by
/// <see cref="CornerRadius"/>, with an optional outline, lip and drop shadow, so pages and buttons look
/// finished without artwork. A filled image shows <see cref="FillAmount"/> of itself: a bar growing
/// from one side, or a clock hand sweeping round (countdowns).
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    [SceneField] public Sprite? Sprite { get; set; }
    /// <summary>Simple, sliced or filled (scene files: "imageType", since "type" names the component).</summary>
    [SceneField] public ImageType ImageType { get; set; } = ImageType.Simple;
    [SceneField] public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    [SceneField] public int FillOrigin { get; set; }
    [SceneField] public bool FillClockwise { get; set; } = true;
    [SceneField] public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners, in canvas units.</summary>
    [SceneField] public float CornerRadius { get; set; }
    [SceneField] public Color OutlineColor { get; set; } = Color.Clear;
    [SceneField] public float OutlineWidth { get; set; }
    /// <summary>A darker lip below the panel, in canvas units: the cartoon button look.</summary>
    [SceneField] public float Bevel { get; set; }
    /// <summary>A soft shadow under the panel.</summary>
    [SceneField] public bool Shadow { get; set; }

    /// <summary>How much of a filled image shows, 0 to 1 (values outside are held at the ends).</summary>
    [SceneField]
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(UiFrame frame, in UiLayoutBox box)
    {
        var color = Color * box.Tint;
        color.A *= FadeAlpha * box.Alpha;
        if (color.A <= 0.002f) return;
        var rect = box.Rect;
        bool filled = ImageType == ImageType.Filled;
        if (filled && _fill <= 0f) return;
        float unit = box.UnitScale;
        var sprite = Sprite;

        if (sprite is null)
        {
            float radius = MathF.Min(CornerRadius * unit, MathF.Min(rect.Width, rect.Height) * 0.5f);
            if (filled && FillMethod == FillMethod.Radial360)
            {
                frame.Commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Pie, Rect = rect, Color = color, Graphic = this,
                    StartAngle = RadialStart(), Sweep = 360f * _fill * (FillClockwise ? 1 : -1),
                });
                return;
            }
            if (Shadow)
            {
                float off = MathF.Max(2f, 8f * unit);
                frame.Commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Rect, Rect = new RectF(rect.X + off * 0.3f, rect.Y + off, rect.Width, rect.Height),
                    Color = new Color(0, 0, 0, 0.22f * color.A), Radius = radius, Graphic = this,
                });
            }
            if (Bevel > 0)
            {
                float lip = Bevel * unit;
                frame.Commands.Add(new UiCommand
                {
                    Kind = UiCommandKind.Rect, Rect = new RectF(rect.X, rect.Y + lip, rect.Width, rect.Height),
                    Color = new Color(color.R * 0.68f, color.G * 0.64f, color.B * 0.62f, color.A), Radius = radius,
                    HasClip = filled, Clip = filled ? FillClip(new RectF(rect.X, rect.Y + lip, rect.Width, rect.Height)) : default, Graphic = this,
                });
            }
            frame.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.Rect, Rect = rect, Color = color, Radius = radius,
                BorderColor = OutlineColor.WithAlpha(OutlineColor.A * FadeAlpha * box.Alpha), BorderWidth = OutlineWidth * unit,
                HasClip = filled, Clip = filled ? FillClip(rect) : default, Graphic = this,
            });
            return;
        }

        var tex = sprite.Texture;
        var sr = sprite.Rect;
        var source = new RectF(sr.X, tex.Height - sr.Y - sr.Height, sr.Width, sr.Height);
        if (PreserveAspect && sr.Width > 0 && sr.Height > 0)
        {
            float aspect = sr.Width / sr.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                rect = new RectF(rect.X + (rect.Width - w) * box.Pivot.X, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new RectF(rect.X, rect.Y + (rect.Height - h) * (1 - box.Pivot.Y), rect.Width, h);
            }
        }
        if (filled && FillMethod == FillMethod.Radial360)
        {
            frame.Commands.Add(new UiCommand
            {
                Kind = UiCommandKind.TextureFan, Rect = rect, Color = color, Texture = tex, Source = source, Graphic = this,
                StartAngle = RadialStart(), Sweep = 360f * _fill * (FillClockwise ? 1 : -1),
            });
            return;
        }
        frame.Commands.Add(new UiCommand
        {
            Kind = UiCommandKind.Texture, Rect = rect, Color = color, Texture = tex, Source = source,
            Rotation = box.Rotation, Pivot = box.Pivot,
            SliceBorder = ImageType == ImageType.Sliced ? sprite.Border : default, SliceScale = unit,
            HasClip = filled, Clip = filled ? FillClip(rect) : default, Graphic = this,
        });
    }

    float RadialStart() => (FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };

    /// <summary>The part of <paramref name="r"/> (top-left origin) a horizontal or vertical fill shows.</summary>
    RectF FillClip(RectF r)
    {
        float f = _fill;
        if (FillMethod == FillMethod.Vertical)
            return FillOrigin == 1 ? new RectF(r.X, r.Y, r.Width, r.Height * f) : new RectF(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f);
        return FillOrigin == 1 ? new RectF(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : new RectF(r.X, r.Y, r.Width * f, r.Height);
    }
}
