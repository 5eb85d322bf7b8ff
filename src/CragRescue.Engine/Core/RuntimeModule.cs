namespace CragRescue.Engine;

/// <summary>
/// A part of the engine that takes a turn in the frame (physics, tweens, animators, rendering, audio).
/// Modules run in the order they were added; every hook is optional.
/// </summary>
public abstract class RuntimeModule : IDisposable
{
    public GameRuntime Runtime { get; internal set; } = null!;

    /// <summary>The input stage, first in the frame.</summary>
    protected internal virtual void ReadInput() { }

    /// <summary>One physics step of <paramref name="dt"/> seconds, after the fixed-step callbacks;
    /// contact and trigger callbacks are delivered from here.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the per-frame callbacks, delayed calls and routines: tweens and animators.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After the after-frame callbacks: draw the frame.</summary>
    protected internal virtual void Render() { }

    /// <summary>Once a frame after everything else.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void ComponentEnabled(Component c) { }
    protected internal virtual void ComponentDisabled(Component c) { }
    protected internal virtual void ObjectDestroyed(SceneObject o) { }
    protected internal virtual void LayerChanged(SceneObject o) { }
    /// <summary>A scene switch has destroyed the old scene's objects and is about to build the new one.</summary>
    protected internal virtual void SceneUnloaded() { }

    public virtual void Dispose() { GC.SuppressFinalize(this); }
}

internal static class RuntimeModuleExtensions
{
    public static void PhysicsStepGuarded(this RuntimeModule m, float dt)
    {
        try { m.PhysicsStep(dt); }
        catch (Exception e) { Log.Error($"{m.GetType().Name}: {e}"); }
    }
}
