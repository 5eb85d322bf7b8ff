using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>Shows a texture as it is, for pictures made or changed at run time: video frames,
/// downloaded pictures. Change the texture's pixels and the next frame shows them. With a
/// <see cref="Video"/> player it shows the player's picture as the film runs.</summary>
public sealed class RawImage : Graphic
{
    Texture2D? _videoTexture;
    int _videoVersion = -1;

    [SceneField] public Texture2D? Texture { get; set; }

    /// <summary>A video player whose picture this image shows (the in-house ad panel).</summary>
    [SceneField] public Video.VideoPlayer? Video { get; set; }

    /// <summary>Copies the player's newest picture into this image's texture, once per new picture.</summary>
    internal void FollowVideo()
    {
        var v = Video;
        if (v is null || v.IsDestroyed) return;
        var frame = v.CurrentFrameRgba;
        if (frame is null || v.FrameVersion == _videoVersion || v.Width <= 0 || v.Height <= 0) return;
        if (frame.Length != v.Width * v.Height * 4) return;
        _videoVersion = v.FrameVersion;
        _videoTexture ??= new Texture2D(v.Width, v.Height, "video") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        _videoTexture.SetPixels(frame, v.Width, v.Height);
        Texture = _videoTexture;
    }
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
            // A film's image stays empty until its first picture has come, rather than flashing a plain block.
            if (Video is not null) return;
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
