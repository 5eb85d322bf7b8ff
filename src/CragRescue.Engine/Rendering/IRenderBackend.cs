using CragRescue.Engine.UI;

namespace CragRescue.Engine.Rendering;

/// <summary>Turns the frames the render and UI modules work out into pixels. The headless launch uses
/// <see cref="NullRenderBackend"/>, which never touches the native drawing library.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>False for a backend that draws nothing.</summary>
    bool DrawsPixels { get; }

    /// <summary>Draws the 3D views of the frame (sky, meshes, ribbons, particles).</summary>
    void DrawScene(RenderFrame frame);

    /// <summary>Draws the UI over the scene.</summary>
    void DrawUi(UiFrame frame);
}

/// <summary>Draws nothing: the headless launch.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool DrawsPixels => false;
    public int ScenesSeen { get; private set; }
    public void DrawScene(RenderFrame frame) => ScenesSeen++;
    public void DrawUi(UiFrame frame) { }
    public void Dispose() { }
}
