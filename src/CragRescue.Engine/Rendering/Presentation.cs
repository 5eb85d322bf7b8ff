using CragRescue.Engine.Input;
using CragRescue.Engine.UI;

namespace CragRescue.Engine.Rendering;

/// <summary>The modules that make a launch visible and touchable: the UI (which must see the pointer
/// before the scene does), pointer events on colliders, and the renderer that draws it all.</summary>
public static class Presentation
{
    public static void Add(GameRuntime runtime, IRenderBackend backend)
    {
        RenderingTypes.Register();
        runtime.AddModule(new UiModule());
        runtime.AddModule(new PointerEvents());
        runtime.AddModule(new RenderModule(backend));
    }
}
