namespace CragRescue.Engine.Hosting;

/// <summary>
/// The engine modules every launch gets, in frame order. Hosts call one of these right after creating
/// the runtime and its input module.
/// </summary>
public static class EngineModules
{
    /// <summary>Modules of a launch without a window: nothing may touch the native drawing library.</summary>
    public static void AddHeadless(GameRuntime runtime)
    {
        AddCommon(runtime);
        Rendering.Presentation.Add(runtime, new Rendering.NullRenderBackend());
    }

    /// <summary>Modules of a launch in a raylib window.</summary>
    public static void AddWindowed(GameRuntime runtime)
    {
        AddCommon(runtime);
        Rendering.Presentation.Add(runtime, new Rendering.RaylibBackend.RaylibRenderBackend());
    }

    static void AddCommon(GameRuntime runtime)
    {
    }
}
