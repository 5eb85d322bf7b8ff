using System.Numerics;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;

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

    // ---- pointer at world positions and on UI elements ----

    /// <summary>Where a world point appears on screen through the main camera (pixels, origin bottom left).</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("there is no enabled camera to look through");
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) throw new InvalidOperationException($"{world} is behind the camera '{cam.SceneObject.Name}'");
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Queues a press on the screen point where <paramref name="world"/> appears.</summary>
    public void PressWorld(Vector3 world) => Input.Press(WorldToScreen(world));

    public void MoveWorld(Vector3 world) => Input.MoveTo(WorldToScreen(world));

    /// <summary>Queues a press at <paramref name="from"/>, <paramref name="frames"/> moves to <paramref name="to"/>
    /// and a release; the positions are where those world points appear through the main camera now.</summary>
    public void SwipeWorld(Vector3 from, Vector3 to, int frames = 8) => Input.Swipe(WorldToScreen(from), WorldToScreen(to), frames);

    /// <summary>Queues a press and release on the point where <paramref name="world"/> appears.</summary>
    public void TapWorld(Vector3 world)
    {
        var p = WorldToScreen(world);
        Input.Press(p);
        Input.Release();
    }

    /// <summary>Lays the UI out as it stands and queues a press and release on the middle of the element
    /// (as a player's click on a button).</summary>
    public void ClickUi(SceneObject element)
    {
        var rt = element.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{element.Name}' has no rectangle to click");
        if (rt.ScreenRect.Width <= 0) Step(); // not laid out yet
        var c = rt.ScreenRect.Center;
        Input.Press(c);
        Input.Release();
    }

    public void Dispose() => Runtime.Dispose();
}
