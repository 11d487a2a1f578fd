/*
 * Holds the last frame's input and step as plain fields, which FrameReader and FrameWriter update
 * themselves as they code.
 */
using System.Numerics;
using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Replays;

/// <summary>The state a coder compares each frame with; the writer and the reader keep one each, in step.</summary>
internal sealed class FrameState
{
    /// <summary>
    /// NaN equals no real step, so the first frame has to store its own.
    /// </summary>
    public float Dt = float.NaN;
    public long Ticks;
    public ulong Held, Pressed;
    public float Width = float.NaN, Height = float.NaN;
    public Vector2 Pointer;
    public byte PointerFlags;
    /// <summary>
    /// Only the first TouchCount entries are valid, which is why Reset leaves the rest as they are.
    /// </summary>
    public readonly Touch[] Touches = new Touch[FrameCodec.MaxTouches];
    public int TouchCount;
    public ulong PadHeld, PadPressed;
    public byte PadFlags;
    public Vector2 Stick;
    public uint ActionsHeld, ActionsPressed;

    public void Reset()
    {
        PadHeld = PadPressed = 0;
        PadFlags = 0;
        Stick = default;
        ActionsHeld = ActionsPressed = 0;
        Dt = Width = Height = float.NaN;
        Ticks = 0;
        Held = Pressed = 0;
        Pointer = default;
        PointerFlags = 0;
        TouchCount = 0;
    }
}
