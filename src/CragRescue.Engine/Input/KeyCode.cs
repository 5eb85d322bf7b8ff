namespace CragRescue.Engine.Input;

/// <summary>The keys the game reads. Escape is the back key (the phone's back button).</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Enter,
    F11,
    Left, Right, Up, Down,
    A, D, S, W, P, R,
    F1, F2, F3, F4, F5, F6, F7, F8,
}
