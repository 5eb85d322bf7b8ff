using System.Numerics;

namespace CragRescue.Engine.Input;

/// <summary>Pointer and keys as behaviours read them. Button 0 is the primary (mouse left or a finger), 1 the secondary.</summary>
public static class GameInput
{
    static readonly InputState Empty = new() { PointerPresent = false };

    static InputState S => GameRuntime.HasCurrent ? GameRuntime.Current.GetModule<InputModule>()?.State ?? Empty : Empty;

    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public static Vector3 MousePosition { get { var p = S.PointerPosition; return new Vector3(p.X, p.Y, 0); } }

    public static bool GetMouseButtonDown(int button) => button == 0 ? S.PointerPressedThisFrame : button == 1 && S.SecondaryPressedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 ? S.PointerHeld : button == 1 && S.SecondaryHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;
    public static float Scroll => S.Scroll;
    public static bool PointerPresent => S.PointerPresent;

    public static bool GetKeyDown(KeyCode key) => S.KeysPressed.Contains(key);
    public static bool GetKey(KeyCode key) => S.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => S.KeysReleased.Contains(key);

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);
}
