/*
 * Compares each snapshot with the FrameState kept from the frame before and appends only what
 * differs. Write first gathers the change flags; with none set it just lengthens the pending run,
 * otherwise it flushes that run, writes the header and then the step, keys, pointer, touches,
 * screen and pad. FrameReader relies on exactly that order. Each part of the state is replaced
 * only after its difference has been written, so that both sides subtract from the same values.
 */
using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Appends frames to a growing buffer. The buffer (1 MB) is made up front: a quarter of an hour of
/// the busiest input (a new step, a dragged joystick and keys every frame, about 20 bytes a frame)
/// and hours of ordinary play fit in it, so a frame allocates nothing; a longer session doubles it.
/// </summary>
public sealed class FrameWriter
{
    byte[] buf;
    /// <summary>
    /// Bytes of buf in use; what lies past it is left over or unset.
    /// </summary>
    int len;
    int run; // unchanged frames waiting to be written
    readonly FrameState last = new();

    public FrameWriter(int capacity = 1 << 20) => buf = new byte[capacity];

    public long Frames { get; private set; }

    /// <summary>The bytes so far (the pending run of unchanged frames included).</summary>
    public ReadOnlySpan<byte> Bytes
    {
        get
        {
            // Ends the pending run, so unchanged frames after this start a new run byte; they
            // decode the same. The span points into the current buffer, which a later Write may
            // replace with a larger one or Restart may overwrite.
            FlushRun();
            return buf.AsSpan(0, len);
        }
    }

    /// <summary>Starts a new stream in the same buffer (for measuring: a recording never starts over).</summary>
    public void Restart()
    {
        len = 0;
        run = 0;
        Frames = 0;
        // The next frame is then coded in full, as a new reader expects.
        last.Reset();
    }

    public void Write(float dt, InputSnapshot s)
    {
        Frames++;
        var l = last;
        byte flags = 0;
        long ticks = 0;
        // Ticks are used only when they give back the very same float. A first step of 166 667
        // ticks is a change from 0 and takes three bytes; a following one of 166 634 is a change
        // of −33 and takes one.
        if (!FrameCodec.Same(dt, l.Dt)) flags |= FrameCodec.TicksOf(dt, out ticks) ? FrameCodec.DtTicks : FrameCodec.DtRaw;

        ulong held = FrameCodec.KeyMask(s, false), pressed = FrameCodec.KeyMask(s, true);
        // Keys newly held are presumed pressed, so the block is needed only when the held keys
        // change or a press does not fit that guess, such as a key let go and pressed again within
        // one frame.
        ulong derived = held & ~l.Held;
        if (held != l.Held || pressed != derived) flags |= FrameCodec.Keys;

        byte pf = 0;
        if (s.PointerHeld) pf |= FrameCodec.PHeld;
        if (s.PointerPressed) pf |= FrameCodec.PPressed;
        if (s.PointerReleased) pf |= FrameCodec.PReleased;
        bool px = !FrameCodec.Same(s.PointerPosition.X, l.Pointer.X), py = !FrameCodec.Same(s.PointerPosition.Y, l.Pointer.Y);
        if (px) pf |= FrameCodec.PX;
        if (py) pf |= FrameCodec.PY;
        // The saved flags still contain that frame's PX and PY, so only the three button bits are
        // compared.
        if (px || py || (pf & 0x07) != (l.PointerFlags & 0x07)) flags |= FrameCodec.Pointer;

        // Touches past the limit are not recorded.
        int tc = Math.Min(s.Touches.Count, FrameCodec.MaxTouches);
        if (tc != l.TouchCount) flags |= FrameCodec.Touches;
        else
            for (int i = 0; i < tc; i++)
                if (!SameTouch(s.Touches[i], l.Touches[i])) { flags |= FrameCodec.Touches; break; }

        if (!FrameCodec.Same(s.ScreenWidth, l.Width) || !FrameCodec.Same(s.ScreenHeight, l.Height)) flags |= FrameCodec.Screen;

        ulong padHeld = FrameCodec.PadMask(s, false), padPressed = FrameCodec.PadMask(s, true);
        byte gf = 0;
        if (s.PadConnected) gf |= FrameCodec.GConnected;
        if (s.FocusLost) gf |= FrameCodec.GFocusLost;
        if (padHeld != l.PadHeld || padPressed != (padHeld & ~l.PadHeld)) gf |= FrameCodec.GButtons;
        if (!FrameCodec.Same(s.PadStick.X, l.Stick.X)) gf |= FrameCodec.GStickX;
        if (!FrameCodec.Same(s.PadStick.Y, l.Stick.Y)) gf |= FrameCodec.GStickY;
        uint actHeld = s.ActionsHeld, actPressed = s.ActionsPressed;
        if (actHeld != l.ActionsHeld || actPressed != (actHeld & ~l.ActionsHeld)) gf |= FrameCodec.GActions;
        // The saved flags hold only the plugged-in and focus bits, so a change bit in gf makes the
        // two differ just as a change of those states does.
        if (gf != l.PadFlags) flags |= FrameCodec.Pad;

        // The kept state already equals this frame, so it needs no update before returning.
        if (flags == 0)
        {
            if (++run == FrameCodec.MaxRun) FlushRun();
            return;
        }
        // The waiting frames came earlier, so their byte has to go before this header.
        FlushRun();
        Ensure(48 + tc * 24);
        buf[len++] = flags;
        if ((flags & FrameCodec.DtTicks) != 0) { VarInt(ZigZag(ticks - l.Ticks)); l.Ticks = ticks; }
        if ((flags & FrameCodec.DtRaw) != 0) Raw(dt);
        l.Dt = dt;
        if ((flags & FrameCodec.Keys) != 0)
        {
            VarInt(held ^ l.Held);
            VarInt(pressed ^ derived);
        }
        l.Held = held;
        if ((flags & FrameCodec.Pointer) != 0)
        {
            buf[len++] = pf;
            if (px) Value(s.PointerPosition.X, l.Pointer.X);
            if (py) Value(s.PointerPosition.Y, l.Pointer.Y);
        }
        l.Pointer = s.PointerPosition;
        l.PointerFlags = pf;
        if ((flags & FrameCodec.Touches) != 0)
        {
            VarInt((ulong)tc);
            for (int i = 0; i < tc; i++)
            {
                var t = s.Touches[i];
                var before = i < l.TouchCount ? l.Touches[i] : default;
                byte th = 0;
                // The count is checked because an empty slot's default finger and phase could
                // match a real touch by chance.
                if (i < l.TouchCount && t.FingerId == before.FingerId && t.Phase == before.Phase) th |= FrameCodec.TSame;
                if (FrameCodec.Same(t.Position.X, s.PointerPosition.X) && FrameCodec.Same(t.Position.Y, s.PointerPosition.Y)) th |= FrameCodec.TAtPointer;
                // A new touch is measured from (0, 0), so one that reports no movement usually
                // fails the first test and takes the second.
                if (FrameCodec.IsOwnDelta(t, before)) th |= FrameCodec.TOwnDelta;
                else if (FrameCodec.Same(t.DeltaPosition.X, 0f) && FrameCodec.Same(t.DeltaPosition.Y, 0f)) th |= FrameCodec.TNoDelta;
                buf[len++] = th;
                if ((th & FrameCodec.TSame) == 0)
                {
                    VarInt(ZigZag(t.FingerId));
                    buf[len++] = (byte)t.Phase;
                }
                if ((th & FrameCodec.TAtPointer) == 0)
                {
                    Value(t.Position.X, before.Position.X);
                    Value(t.Position.Y, before.Position.Y);
                }
                if ((th & (FrameCodec.TOwnDelta | FrameCodec.TNoDelta)) == 0)
                {
                    Value(t.DeltaPosition.X, 0f);
                    Value(t.DeltaPosition.Y, 0f);
                }
            }
        }
        // Done after the loop, which needs the old touches and the old count for its differences.
        for (int i = 0; i < tc; i++) l.Touches[i] = s.Touches[i];
        l.TouchCount = tc;
        if ((flags & FrameCodec.Screen) != 0)
        {
            Raw(s.ScreenWidth);
            Raw(s.ScreenHeight);
        }
        l.Width = s.ScreenWidth;
        l.Height = s.ScreenHeight;
        if ((flags & FrameCodec.Pad) != 0)
        {
            buf[len++] = gf;
            if ((gf & FrameCodec.GButtons) != 0)
            {
                VarInt(padHeld ^ l.PadHeld);
                VarInt(padPressed ^ (padHeld & ~l.PadHeld));
            }
            if ((gf & FrameCodec.GStickX) != 0) Raw(s.PadStick.X);
            if ((gf & FrameCodec.GStickY) != 0) Raw(s.PadStick.Y);
            if ((gf & FrameCodec.GActions) != 0)
            {
                VarInt(actHeld ^ l.ActionsHeld);
                VarInt(actPressed ^ (actHeld & ~l.ActionsHeld));
            }
        }
        l.ActionsHeld = actHeld;
        l.PadHeld = padHeld;
        l.Stick = s.PadStick;
        // what carries to the next frame: plugged in and the focus (the change bits are this frame's)
        l.PadFlags = (byte)(gf & (FrameCodec.GConnected | FrameCodec.GFocusLost));
    }

    /// <summary>
    /// Floats are compared by their bits, so 0 and −0 count as different and a NaN equals itself;
    /// with == the replay could lose the one and a run would break at the other.
    /// </summary>
    static bool SameTouch(in Touch a, in Touch b) =>
        a.FingerId == b.FingerId && a.Phase == b.Phase
        && FrameCodec.Same(a.Position.X, b.Position.X) && FrameCodec.Same(a.Position.Y, b.Position.Y)
        && FrameCodec.Same(a.DeltaPosition.X, b.DeltaPosition.X) && FrameCodec.Same(a.DeltaPosition.Y, b.DeltaPosition.Y);

    /// <summary>
    /// Three waiting frames become 0x82; the limit of 128 gives 0xFF, the most the seven bits can
    /// hold.
    /// </summary>
    void FlushRun()
    {
        if (run == 0) return;
        Ensure(1);
        buf[len++] = (byte)(0x80 | (run - 1));
        run = 0;
    }

    /// <summary>
    /// Doubling keeps the copying rare; the larger of the two sizes also covers a buffer too small
    /// for doubling to be enough.
    /// </summary>
    void Ensure(int more)
    {
        if (len + more <= buf.Length) return;
        Array.Resize(ref buf, Math.Max(buf.Length * 2, len + more));
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small changes either way stay short: 0, −1, 1, −2
    /// become 0, 1, 2, 3.
    /// </summary>
    static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    void VarInt(ulong v)
    {
        while (v >= 0x80)
        {
            buf[len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buf[len++] = (byte)v;
    }

    void Raw(float v)
    {
        BitConverter.TryWriteBytes(buf.AsSpan(len, 4), BitConverter.SingleToInt32Bits(v));
        len += 4;
    }

    /// <summary>A whole value (after a whole one) as the even varint of its change; anything else as 1 and its four bytes.</summary>
    void Value(float v, float before)
    {
        // Both values must be whole, since the reader rebuilds one from the other in integers.
        // Going from 640 to 637 is −3, folded to 5 and doubled to 10, a single byte.
        if (Whole(v) && Whole(before))
        {
            long d = (long)v - (long)before;
            VarInt(ZigZag(d) << 1);
        }
        else
        {
            buf[len++] = 1;
            Raw(v);
        }
    }

    /// <summary>A whole number that comes back bit for bit from its integer (so not −0).</summary>
    internal static bool Whole(float v) =>
        MathF.Abs(v) <= 16777216f && v == MathF.Floor(v) && FrameCodec.Same((float)(long)v, v);
}
