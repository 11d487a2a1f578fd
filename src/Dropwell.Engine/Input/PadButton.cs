namespace Dropwell.Engine.Input;

/// <summary>
/// The gamepad buttons the game reads, by their usual names (A low, B right, Start in the middle).
/// New buttons go at the end: a button's number is what recordings and the stored controls hold.
/// </summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick, LeftTrigger, RightTrigger,
}
