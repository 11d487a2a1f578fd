namespace Dropwell.Engine.Input;

/// <summary>
/// Keys the game reads. Names follow the window library's key names so scripts can use them. New
/// keys go at the end: a key's number is what recordings and the stored controls hold, and the
/// recordings' key masks hold 64 numbers (0 is none).
/// </summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    Space, Escape, Home, Enter, Back,
    F11, F12, LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, D, S, W, M, P, R,
    // the rest of the keyboard a player may take for a control of their own
    B, C, E, F, G, H, I, J, K, L, N, O, Q, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    OemComma, OemPeriod, OemSemicolon, OemQuestion, OemQuotes, OemOpenBrackets, OemCloseBrackets,
}
