namespace Dropwell.Engine.Input;

/// <summary>Keys the game reads. Names follow the window library's key names so scripts can use them.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    Space, Escape, Home, Enter, Back,
    F11, F12, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, D, S, W, M, P, R,
}
