using System.Numerics;

namespace CragRescue.Engine.Input;

/// <summary>The input of one frame, filled by an <see cref="IInputSource"/> at the input stage.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in screen pixels, origin at the bottom left (Y grows upward).</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressedThisFrame;
    public bool PointerReleasedThisFrame;
    public bool SecondaryHeld;
    public bool SecondaryPressedThisFrame;
    public float Scroll;
    /// <summary>Whether the pointer is present (a mouse, or a finger touching the screen).</summary>
    public bool PointerPresent = true;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysPressed = new();
    public readonly HashSet<KeyCode> KeysReleased = new();

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        SecondaryPressedThisFrame = false;
        Scroll = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
    }
}

/// <summary>Where input comes from: the window, or a script in tests and headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/> (already cleared of last frame's edges).</summary>
    void Poll(InputState state);
}
