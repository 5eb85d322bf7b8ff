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
}
