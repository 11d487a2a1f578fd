using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// The frames of a recording as a byte stream: each frame is what changed in the input the scene was
/// handed since the frame before (keys, pointer, touches, screen size) and its step, when that
/// changed. A frame with no change at all is counted into a run of such frames, one byte for up to
/// 128 of them. The gamepad (its buttons, stick and whether one is plugged in) and the window's
/// focus go in a block of their own, written when they change. Steps that are a whole number of clock ticks (the window's frame clock counts in
/// 100 ns ticks) are stored as the change in ticks, usually two bytes; any other step is stored as
/// its four bytes. Positions that are whole pixels are stored as the change from the last value;
/// others as their four bytes. A touch is stored by what it shares with the frame before and the
/// pointer (the same finger and phase, at the pointer, moved by its own change), then whatever it
/// does not share. Everything decodes to the very same bits.
/// </summary>
public static class FrameCodec
{
    // frame header: bit 7 set = a run of (low bits + 1) unchanged frames; else these flags. A new kind
    // of input goes into the pad's block (its first byte has bits to spare), with a new layout
    // number; RecordedInputTests fails until the codec records every input the snapshot holds
    public const byte DtTicks = 0x01, DtRaw = 0x02, Keys = 0x04, Pointer = 0x08, Touches = 0x10, Screen = 0x20, Pad = 0x40;
    public const int MaxRun = 128;

    /// <summary>No frame the game steps is longer than this (a stall is cut to it), so no recorded step is either.</summary>
    public const float MaxStep = GameSession.MaxDt;

    /// <summary>The largest window a recording can name, in pixels a side (what the window library can open).</summary>
    public const float MaxScreenSide = 16384f;
    public const int MaxKeys = 64;
    public const int MaxTouches = 32;

    // pointer byte
    internal const byte PHeld = 0x01, PPressed = 0x02, PReleased = 0x04, PX = 0x08, PY = 0x10;

    // touch byte: what each touch has in common with what came before it, so the mouse's own touch
    // (at the pointer, moved by its own change) costs one byte a frame
    internal const byte TSame = 0x01, TAtPointer = 0x02, TOwnDelta = 0x04, TNoDelta = 0x08;

    // pad byte: the gamepad (plugged in, its buttons, its stick) and whether the window has the focus
    // GActions (from layout 5): the actions the keys and buttons meant, after the player's own controls
    internal const byte GConnected = 0x01, GFocusLost = 0x02, GButtons = 0x04, GStickX = 0x08, GStickY = 0x10, GActions = 0x20;
    internal const byte GAll = 0x3F;
    public const int MaxPadButtons = 64;

    /// <summary>The change a touch's own positions make (the delta a moved touch usually reports), as the same float sums on both sides.</summary>
    internal static bool IsOwnDelta(in Touch t, in Touch before) =>
        Same(t.DeltaPosition.X, t.Position.X - before.Position.X) && Same(t.DeltaPosition.Y, t.Position.Y - before.Position.Y);

    /// <summary>The step a tick count stands for (the window's clock: ticks / 10 000 000 seconds, as a float).</summary>
    public static float DtOfTicks(long ticks) => (float)((double)ticks / TimeSpan.TicksPerSecond);

    /// <summary>The tick count whose step is exactly <paramref name="dt"/>, or false when there is none.</summary>
    public static bool TicksOf(float dt, out long ticks)
    {
        ticks = 0;
        if (!float.IsFinite(dt) || dt < 0f || dt > 1000f) return false;
        ticks = (long)Math.Round((double)dt * TimeSpan.TicksPerSecond);
        return Same(DtOfTicks(ticks), dt);
    }

    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static ulong PadMask(InputSnapshot s, bool pressed)
    {
        ulong m = 0;
        int n = Math.Min(InputSnapshot.PadButtonCount, MaxPadButtons);
        for (int b = 0; b < n; b++)
            if (pressed ? s.GetPadDown((PadButton)b) : s.GetPad((PadButton)b)) m |= 1UL << b;
        return m;
    }

    public static ulong KeyMask(InputSnapshot s, bool pressed)
    {
        ulong m = 0;
        int n = Math.Min(InputKeys.Count, MaxKeys);
        for (int k = 1; k < n; k++)
            if (pressed ? s.GetKeyDown((Key)k) : s.GetKey((Key)k)) m |= 1UL << k;
        return m;
    }
}
