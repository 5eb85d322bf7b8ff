using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.UI;

/// <summary>
/// The root of a UI: its children are laid out on a reference canvas of 1920x1080 units that is
/// scaled to fit the window and centred. Where the window is wider or taller than 16:9 the rest is
/// covered by letterbox bars (they also stop the pointer there). Canvases draw over the 3D scene in
/// order of <see cref="SortingOrder"/>, each in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    [SceneField] public float ReferenceWidth { get; set; } = 1920f;
    [SceneField] public float ReferenceHeight { get; set; } = 1080f;
    [SceneField] public int SortingOrder { get; set; }
    /// <summary>Covers the window outside the canvas with bars.</summary>
    [SceneField] public bool Letterbox { get; set; } = true;
    [SceneField] public Color LetterboxColor { get; set; } = Color.Hex("#15120F");

    /// <summary>Screen pixels per canvas unit in the present window.</summary>
    public float ScaleFactor => MathF.Min(Screen.Width / ReferenceWidth, Screen.Height / ReferenceHeight);

    /// <summary>The canvas area in screen pixels, origin bottom left.</summary>
    public RectF ScreenRect
    {
        get
        {
            float s = ScaleFactor, w = ReferenceWidth * s, h = ReferenceHeight * s;
            return new RectF((Screen.Width - w) * 0.5f, (Screen.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>A screen point (pixels, origin bottom left) in canvas units (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2((screen.X - Screen.Width * 0.5f) / s, (screen.Y - Screen.Height * 0.5f) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = ScaleFactor;
        return new Vector2(Screen.Width * 0.5f + canvas.X * s, Screen.Height * 0.5f + canvas.Y * s);
    }
}
