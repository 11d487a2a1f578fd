using System.Numerics;
using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Input;

/// <summary>
/// The raw state of the devices in one frame, as the window reports it (or a script sets it):
/// keys held, the mouse in window pixels with the origin top-left, and real touches.
/// </summary>
public sealed class DeviceState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public readonly bool[] Keys = new bool[KeyCount];
    public Vector2 Mouse;
    public bool MouseDown;
    /// <summary>
    /// The mouse's button is held by the touch screen's emulation, not by a mouse: the system (or the
    /// window library) presses it for the first finger down.
    /// </summary>
    public bool MouseFromTouch;
    /// <summary>
    /// A real mouse's left button went down since the last frame, even if it is up again now: the
    /// button is read once a frame, and a touchpad's tap presses and lets go between two readings.
    /// </summary>
    public bool MousePressedSinceLastFrame;
    /// <summary>
    /// Keys that went down since the last frame, even if they are up again now (by the game's key
    /// values): the keyboard is read once a frame, and a quick tap presses and lets go between two readings.
    /// </summary>
    public readonly bool[] KeysPressedSinceLastFrame = new bool[KeyCount];
    /// <summary>Real touches this frame (window pixels, origin top-left).</summary>
    public readonly List<RawTouch> Touches = new(4);
    /// <summary>The first gamepad plugged in, or <see cref="PadState.None"/>.</summary>
    public PadState Pad;
    /// <summary>The window has lost the focus or is minimised (set only where that pauses the game).</summary>
    public bool FocusLost;

    public void ClearKeys() => Array.Clear(Keys);
}

/// <summary>
/// One real touch as the window reports it: an id, where it is, and whether it went down, moved
/// (or stayed), lifted, or was taken away without a lift.
/// </summary>
public struct RawTouch
{
    public int Id;
    public Vector2 Position;
    public RawTouchState State;
}

public enum RawTouchState { Pressed, Moved, Released, Canceled }
