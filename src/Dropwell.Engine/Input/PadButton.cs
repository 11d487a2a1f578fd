namespace Dropwell.Engine.Input;

/// <summary>The gamepad buttons the game reads, by their usual names (A low, B right, Start in the middle).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight,
}
