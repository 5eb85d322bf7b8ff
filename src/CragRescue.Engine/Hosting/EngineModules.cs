using CragRescue.Engine.Animation;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Video;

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
        runtime.AddModule(new AudioModule(new CaptureAudioOutput()));
        Rendering.Presentation.Add(runtime, new Rendering.NullRenderBackend());
    }

    /// <summary>Modules of a launch in a raylib window.</summary>
    public static void AddWindowed(GameRuntime runtime)
    {
        AddCommon(runtime);
        AddWindowOutputs(runtime, new RaylibAudioOutput());
    }

    /// <summary>What the output modules read from content files (sounds, colours, sprites, fonts), known before those
    /// modules are made, so a scene can be read while the window opens.</summary>
    internal static void RegisterOutputTypes()
    {
        AudioModule.RegisterClipNames();
        Rendering.RenderingTypes.Register();
    }

    /// <summary>The modules that talk to the sound device and draw into the window, after <see cref="AddCommon"/>:
    /// the only ones that need the window to be open. The sound output may already be opening its device.</summary>
    internal static void AddWindowOutputs(GameRuntime runtime, RaylibAudioOutput sound)
    {
        runtime.AddModule(new AudioModule(sound));
        Rendering.Presentation.Add(runtime, new Rendering.RaylibBackend.RaylibRenderBackend());
    }

    internal static void AddCommon(GameRuntime runtime)
    {
        runtime.AddModule(new Input.BackKeyModule());
        runtime.AddModule(new Physics.PhysicsWorld());
        runtime.AddModule(new Physics.Physics2DWorld());
        runtime.AddModule(new Tweening.TweenModule());
        runtime.AddModule(new AnimationModule());
        runtime.AddModule(new VideoModule());
    }
}
