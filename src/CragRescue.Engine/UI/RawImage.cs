using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>Shows a texture as it is, for pictures made or changed at run time: video frames,
/// downloaded pictures. Change the texture's pixels and the next frame shows them.</summary>
public sealed class RawImage : Graphic
{
    [SceneField] public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, as fractions (x, y from the bottom left, width, height).</summary>
    [SceneField] public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(UiFrame frame, in UiLayoutBox box)
    {
        var color = Color * box.Tint;
        color.A *= FadeAlpha * box.Alpha;
        if (color.A <= 0.002f) return;
        var tex = Texture;
        if (tex is null)
        {
            frame.Commands.Add(new UiCommand { Kind = UiCommandKind.Rect, Rect = box.Rect, Color = color, Graphic = this });
            return;
        }
        var uv = UvRect;
        var source = new RectF(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        frame.Commands.Add(new UiCommand
        {
            Kind = UiCommandKind.Texture, Rect = box.Rect, Color = color, Texture = tex, Source = source,
            Rotation = box.Rotation, Pivot = box.Pivot, Graphic = this,
        });
    }
}
