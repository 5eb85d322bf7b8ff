using System.Numerics;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Tests.UI;

/// <summary>A headless launch with one canvas, and helpers to put elements on it.</summary>
public sealed class Ui : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    public Ui(int width = 1920, int height = 1080, string? dataDir = null)
    {
        Log.EchoToConsole = false;
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height, DataDir = dataDir });
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public UiModule Module => Host.Runtime.GetModule<UiModule>()!;

    /// <summary>An element with a rectangle: anchors (min x, min y, max x, max y), pivot, position, size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector4 anchors, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Anchors = anchors;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(position, 0);
        return rt;
    }

    public RectTransform Centered(string name, Vector2 position, Vector2 size, Transform? parent = null)
        => Element(name, parent ?? Canvas.Transform, new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Vector2(0.5f), position, size);

    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Centered(name, position, size, parent);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>Screen pixels (origin bottom left) of a canvas point.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Dispose() => Host.Dispose();
}
