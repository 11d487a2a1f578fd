using System.Numerics;

namespace Dropwell.Engine.Input;

/// <summary>
/// One gamepad as a host reads it in one frame: plugged in or not, the left stick (each axis −1..1,
/// y up, no dead zone taken out) and the buttons held. The host fills it from its window library;
/// the input feeder turns it into the frame's held and pressed pad buttons.
/// </summary>
public struct PadState
{
    public bool Connected;
    public Vector2 Stick;
    /// <summary>Held buttons, one bit per <see cref="PadButton"/> (bit <c>1 &lt;&lt; (int)button</c>).</summary>
    public int Buttons;

    public readonly bool IsDown(PadButton b) => (Buttons & (1 << (int)b)) != 0;

    public void Set(PadButton b, bool down)
    {
        if (down) Buttons |= 1 << (int)b;
        else Buttons &= ~(1 << (int)b);
    }

    /// <summary>No pad: nothing held, the stick at rest.</summary>
    public static PadState None => default;
}
