using CragRescue.Engine.Input;

namespace CragRescue.Engine.Hosting;

/// <summary>
/// Runs a launch without a window: a manual clock with a fixed frame delta and scripted input.
/// Never touches the native drawing library.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameRuntime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Seconds each frame lasts; 1/60 unless set.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null, Action<GameRuntime>? addModules = null)
    {
        Runtime = new GameRuntime(options ?? new RuntimeOptions { Headless = true });
        Runtime.AddModule(new InputModule(Input));
        EngineModules.AddHeadless(Runtime);
        addModules?.Invoke(Runtime);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameDelta);
    }

    /// <summary>Steps whole frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameDelta);
        }
        return condition();
    }

    /// <summary>Steps until every queued input step has been played.</summary>
    public void StepInput()
    {
        while (Input.PendingSteps > 0) Runtime.Step(FrameDelta);
    }

    public void Dispose() => Runtime.Dispose();
}
