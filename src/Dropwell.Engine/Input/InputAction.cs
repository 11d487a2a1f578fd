namespace Dropwell.Engine.Input;

/// <summary>
/// What the player means by a key or a pad button, whichever it was: the game reads these, never
/// the keys themselves, so a player's own keys work wherever the usual ones do. The host fills them
/// in each frame's snapshot from the keys, the pad and the player's controls.
/// </summary>
public enum InputAction
{
    Up, Down, Left, Right, Rewind, Pause, Confirm, Back,
}
