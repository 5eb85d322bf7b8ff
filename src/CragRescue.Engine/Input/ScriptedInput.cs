using System.Numerics;

namespace CragRescue.Engine.Input;

/// <summary>
/// Input played from a script, for tests and headless runs. Each queued step is applied at the input
/// stage of one frame, in order, so a press and a release are never lost in the same frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputState>> _steps = new();
    Vector2 _position;
    bool _held;
    readonly HashSet<KeyCode> _keysHeld = new();

    public int PendingSteps => _steps.Count;

    /// <summary>Presses the primary button at a screen position (pixels, origin bottom left).</summary>
    public void Press(Vector2 screen) => _steps.Enqueue(s =>
    {
        _position = screen; _held = true;
        s.PointerPressedThisFrame = true;
    });

    /// <summary>Moves the pointer (held or not) to a screen position.</summary>
    public void MoveTo(Vector2 screen) => _steps.Enqueue(_ => _position = screen);

    public void Release() => _steps.Enqueue(s =>
    {
        _held = false;
        s.PointerReleasedThisFrame = true;
    });

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="moveFrames"/> even steps to <paramref name="to"/>, release.</summary>
    public void Swipe(Vector2 from, Vector2 to, int moveFrames = 8)
    {
        Press(from);
        for (int i = 1; i <= moveFrames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)moveFrames));
        Release();
    }

    public void KeyDown(KeyCode key) => _steps.Enqueue(s => { _keysHeld.Add(key); s.KeysPressed.Add(key); });
    public void KeyUp(KeyCode key) => _steps.Enqueue(s => { _keysHeld.Remove(key); s.KeysReleased.Add(key); });

    /// <summary>A key tapped: down in one frame, up in the next.</summary>
    public void Tap(KeyCode key) { KeyDown(key); KeyUp(key); }

    /// <summary>A frame with no new input.</summary>
    public void Idle() => _steps.Enqueue(static _ => { });

    public void Poll(InputState state)
    {
        if (_steps.Count > 0) _steps.Dequeue()(state);
        state.PointerPosition = _position;
        state.PointerHeld = _held;
        state.KeysHeld.Clear();
        foreach (var k in _keysHeld) state.KeysHeld.Add(k); // UnionWith would box the enumerator every frame
    }
}
