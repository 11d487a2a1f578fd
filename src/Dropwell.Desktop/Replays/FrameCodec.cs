using System.Numerics;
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
    public const int MaxKeys = 64;
    public const int MaxTouches = 32;

    // pointer byte
    internal const byte PHeld = 0x01, PPressed = 0x02, PReleased = 0x04, PX = 0x08, PY = 0x10;

    // touch byte: what each touch has in common with what came before it, so the mouse's own touch
    // (at the pointer, moved by its own change) costs one byte a frame
    internal const byte TSame = 0x01, TAtPointer = 0x02, TOwnDelta = 0x04, TNoDelta = 0x08;

    // pad byte: the gamepad (plugged in, its buttons, its stick) and whether the window has the focus
    internal const byte GConnected = 0x01, GFocusLost = 0x02, GButtons = 0x04, GStickX = 0x08, GStickY = 0x10;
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

/// <summary>The number of keys the snapshot holds (every <see cref="Key"/>).</summary>
public static class InputKeys
{
    public static readonly int Count = InputSnapshot.KeyCount;
}

/// <summary>The state a coder compares each frame with; the writer and the reader keep one each, in step.</summary>
internal sealed class FrameState
{
    public float Dt = float.NaN;
    public long Ticks;
    public ulong Held, Pressed;
    public float Width = float.NaN, Height = float.NaN;
    public Vector2 Pointer;
    public byte PointerFlags;
    public readonly Touch[] Touches = new Touch[FrameCodec.MaxTouches];
    public int TouchCount;
    public ulong PadHeld, PadPressed;
    public byte PadFlags;
    public Vector2 Stick;

    public void Reset()
    {
        PadHeld = PadPressed = 0;
        PadFlags = 0;
        Stick = default;
        Dt = Width = Height = float.NaN;
        Ticks = 0;
        Held = Pressed = 0;
        Pointer = default;
        PointerFlags = 0;
        TouchCount = 0;
    }
}

/// <summary>
/// Appends frames to a growing buffer. The buffer (1 MB) is made up front: a quarter of an hour of
/// the busiest input (a new step, a dragged joystick and keys every frame, about 20 bytes a frame)
/// and hours of ordinary play fit in it, so a frame allocates nothing; a longer session doubles it.
/// </summary>
public sealed class FrameWriter
{
    byte[] buf;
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
        last.Reset();
    }

    public void Write(float dt, InputSnapshot s)
    {
        Frames++;
        var l = last;
        byte flags = 0;
        long ticks = 0;
        if (!FrameCodec.Same(dt, l.Dt)) flags |= FrameCodec.TicksOf(dt, out ticks) ? FrameCodec.DtTicks : FrameCodec.DtRaw;

        ulong held = FrameCodec.KeyMask(s, false), pressed = FrameCodec.KeyMask(s, true);
        ulong derived = held & ~l.Held;
        if (held != l.Held || pressed != derived) flags |= FrameCodec.Keys;

        byte pf = 0;
        if (s.PointerHeld) pf |= FrameCodec.PHeld;
        if (s.PointerPressed) pf |= FrameCodec.PPressed;
        if (s.PointerReleased) pf |= FrameCodec.PReleased;
        bool px = !FrameCodec.Same(s.PointerPosition.X, l.Pointer.X), py = !FrameCodec.Same(s.PointerPosition.Y, l.Pointer.Y);
        if (px) pf |= FrameCodec.PX;
        if (py) pf |= FrameCodec.PY;
        if (px || py || (pf & 0x07) != (l.PointerFlags & 0x07)) flags |= FrameCodec.Pointer;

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
        if (gf != l.PadFlags) flags |= FrameCodec.Pad;

        if (flags == 0)
        {
            if (++run == FrameCodec.MaxRun) FlushRun();
            return;
        }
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
                if (i < l.TouchCount && t.FingerId == before.FingerId && t.Phase == before.Phase) th |= FrameCodec.TSame;
                if (FrameCodec.Same(t.Position.X, s.PointerPosition.X) && FrameCodec.Same(t.Position.Y, s.PointerPosition.Y)) th |= FrameCodec.TAtPointer;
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
        }
        l.PadHeld = padHeld;
        l.Stick = s.PadStick;
        // what carries to the next frame: plugged in and the focus (the change bits are this frame's)
        l.PadFlags = (byte)(gf & (FrameCodec.GConnected | FrameCodec.GFocusLost));
    }

    static bool SameTouch(in Touch a, in Touch b) =>
        a.FingerId == b.FingerId && a.Phase == b.Phase
        && FrameCodec.Same(a.Position.X, b.Position.X) && FrameCodec.Same(a.Position.Y, b.Position.Y)
        && FrameCodec.Same(a.DeltaPosition.X, b.DeltaPosition.X) && FrameCodec.Same(a.DeltaPosition.Y, b.DeltaPosition.Y);

    void FlushRun()
    {
        if (run == 0) return;
        Ensure(1);
        buf[len++] = (byte)(0x80 | (run - 1));
        run = 0;
    }

    void Ensure(int more)
    {
        if (len + more <= buf.Length) return;
        Array.Resize(ref buf, Math.Max(buf.Length * 2, len + more));
    }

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

/// <summary>A recording that cannot be read: what is wrong with it, in words for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>Reads frames back into a snapshot, the same bits the recording was made of.</summary>
public sealed class FrameReader
{
    readonly byte[] data;
    int pos;
    int run;
    readonly FrameState last = new();

    public FrameReader(byte[] data) => this.data = data;

    public bool AtEnd => run == 0 && pos >= data.Length;

    /// <summary>
    /// Fills <paramref name="s"/> with the next frame's input and gives its step; false at the end.
    /// A stream that breaks off or holds nonsense throws <see cref="ReplayFormatException"/>.
    /// </summary>
    public bool Next(InputSnapshot s, out float dt)
    {
        var l = last;
        dt = l.Dt;
        // an unchanged frame has no key going down: a press is a change
        if (run > 0)
        {
            run--;
            l.Pressed = l.PadPressed = 0;
        }
        else
        {
            if (pos >= data.Length) return false;
            byte flags = data[pos++];
            if ((flags & 0x80) != 0)
            {
                if (float.IsNaN(l.Dt)) throw Broken();
                run = flags & 0x7F;
                l.Pressed = l.PadPressed = 0;
            }
            else Changes(flags);
        }
        dt = l.Dt;
        Fill(s);
        return true;
    }

    void Changes(byte flags)
    {
        var l = last;
        if ((flags & 0x80) != 0 || (flags & (FrameCodec.DtTicks | FrameCodec.DtRaw)) == (FrameCodec.DtTicks | FrameCodec.DtRaw)) throw Broken();
        if ((flags & FrameCodec.DtTicks) != 0)
        {
            l.Ticks += UnZigZag(VarInt());
            l.Dt = FrameCodec.DtOfTicks(l.Ticks);
        }
        if ((flags & FrameCodec.DtRaw) != 0) l.Dt = Raw();
        if (!(l.Dt >= 0f) || !float.IsFinite(l.Dt)) throw Broken();
        if ((flags & FrameCodec.Keys) != 0)
        {
            ulong held = l.Held ^ VarInt();
            ulong derived = held & ~l.Held;
            l.Pressed = derived ^ VarInt();
            l.Held = held;
        }
        else l.Pressed = 0;
        if ((flags & FrameCodec.Pointer) != 0)
        {
            byte pf = Byte();
            if (pf > 0x1F) throw Broken();
            if ((pf & FrameCodec.PX) != 0) l.Pointer.X = Value(l.Pointer.X);
            if ((pf & FrameCodec.PY) != 0) l.Pointer.Y = Value(l.Pointer.Y);
            l.PointerFlags = (byte)(pf & 0x07);
        }
        if ((flags & FrameCodec.Touches) != 0)
        {
            ulong n = VarInt();
            if (n > FrameCodec.MaxTouches) throw Broken();
            for (int i = 0; i < (int)n; i++)
            {
                var before = i < l.TouchCount ? l.Touches[i] : default;
                byte th = Byte();
                if (th > 0x0F || (th & (FrameCodec.TOwnDelta | FrameCodec.TNoDelta)) == (FrameCodec.TOwnDelta | FrameCodec.TNoDelta)) throw Broken();
                var t = new Touch();
                if ((th & FrameCodec.TSame) != 0)
                {
                    if (i >= l.TouchCount) throw Broken();
                    t.FingerId = before.FingerId;
                    t.Phase = before.Phase;
                }
                else
                {
                    long id = UnZigZag(VarInt());
                    if (id < int.MinValue || id > int.MaxValue) throw Broken();
                    byte phase = Byte();
                    if (phase > (byte)TouchPhase.Canceled) throw Broken();
                    t.FingerId = (int)id;
                    t.Phase = (TouchPhase)phase;
                }
                if ((th & FrameCodec.TAtPointer) != 0) t.Position = l.Pointer;
                else
                {
                    t.Position.X = Value(before.Position.X);
                    t.Position.Y = Value(before.Position.Y);
                }
                if ((th & FrameCodec.TOwnDelta) != 0) t.DeltaPosition = new Vector2(t.Position.X - before.Position.X, t.Position.Y - before.Position.Y);
                else if ((th & FrameCodec.TNoDelta) == 0)
                {
                    t.DeltaPosition.X = Value(0f);
                    t.DeltaPosition.Y = Value(0f);
                }
                l.Touches[i] = t;
            }
            l.TouchCount = (int)n;
        }
        if ((flags & FrameCodec.Screen) != 0)
        {
            l.Width = Raw();
            l.Height = Raw();
        }
        if (float.IsNaN(l.Width)) throw Broken();
        l.PadPressed = 0;
        if ((flags & FrameCodec.Pad) != 0)
        {
            byte gf = Byte();
            if (gf > 0x1F) throw Broken();
            l.PadFlags = (byte)(gf & (FrameCodec.GConnected | FrameCodec.GFocusLost));
            if ((gf & FrameCodec.GButtons) != 0)
            {
                ulong held = l.PadHeld ^ VarInt();
                ulong derived = held & ~l.PadHeld;
                l.PadPressed = derived ^ VarInt();
                l.PadHeld = held;
            }
            if ((gf & FrameCodec.GStickX) != 0) l.Stick.X = Raw();
            if ((gf & FrameCodec.GStickY) != 0) l.Stick.Y = Raw();
        }
    }

    void Fill(InputSnapshot s)
    {
        var l = last;
        s.BeginFrame();
        ulong pressed = l.Pressed;
        int n = Math.Min(InputKeys.Count, FrameCodec.MaxKeys);
        for (int k = 1; k < n; k++) s.SetKey((Key)k, (l.Held >> k & 1) != 0, (pressed >> k & 1) != 0);
        for (int i = 0; i < l.TouchCount; i++) s.Touches.Add(l.Touches[i]);
        s.ScreenWidth = l.Width;
        s.ScreenHeight = l.Height;
        s.PointerPosition = l.Pointer;
        s.PointerHeld = (l.PointerFlags & FrameCodec.PHeld) != 0;
        s.PointerPressed = (l.PointerFlags & FrameCodec.PPressed) != 0;
        s.PointerReleased = (l.PointerFlags & FrameCodec.PReleased) != 0;
        int pads = Math.Min(InputSnapshot.PadButtonCount, FrameCodec.MaxPadButtons);
        for (int b = 0; b < pads; b++) s.SetPad((PadButton)b, (l.PadHeld >> b & 1) != 0, (l.PadPressed >> b & 1) != 0);
        s.PadConnected = (l.PadFlags & FrameCodec.GConnected) != 0;
        s.FocusLost = (l.PadFlags & FrameCodec.GFocusLost) != 0;
        s.PadStick = l.Stick;
    }

    static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    static ReplayFormatException Broken() => new("the recording's frames are damaged");

    byte Byte()
    {
        if (pos >= data.Length) throw Broken();
        return data[pos++];
    }

    ulong VarInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw Broken();
    }

    float Raw()
    {
        if (pos + 4 > data.Length) throw Broken();
        float v = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(data, pos));
        pos += 4;
        return v;
    }

    float Value(float before)
    {
        if (pos < data.Length && data[pos] == 1)
        {
            pos++;
            return Raw();
        }
        ulong z = VarInt();
        if ((z & 1) != 0 || !FrameWriter.Whole(before)) throw Broken();
        return (float)((long)before + UnZigZag(z >> 1));
    }
}
