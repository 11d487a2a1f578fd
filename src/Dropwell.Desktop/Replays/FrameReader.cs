/*
 * Decodes one frame per call to Next, which either takes a frame off a pending run of unchanged
 * ones or reads a header byte and lets Changes apply the named fields to the kept FrameState. Fill
 * then hands the whole of that state to the caller's snapshot, including what this frame's bytes
 * left out. The fields have to be read in the order FrameWriter puts them, since they are mostly
 * differences from the state so far and a touch may refer to the pointer read just before it.
 * Damage throws partway through a frame and leaves the state half changed.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Reads frames back into a snapshot, the same bits the recording was made of. A recording made
/// before the actions were recorded (layout 4) was played with the keys that always work and no
/// others: its actions are mapped from its keys and buttons that way.
/// </summary>
public sealed class FrameReader
{
    readonly byte[] data;
    readonly bool withActions;
    int pos;
    /// <summary>
    /// Unchanged frames still to be handed out before the next header byte is read.
    /// </summary>
    int run;
    readonly FrameState last = new();

    public FrameReader(byte[] data, bool withActions = true)
    {
        this.data = data;
        this.withActions = withActions;
    }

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
            l.ActionsPressed = 0;
        }
        else
        {
            // The stream may end only here, between two frames; running out inside one throws from
            // Byte or Raw.
            if (pos >= data.Length) return false;
            byte flags = data[pos++];
            if ((flags & 0x80) != 0)
            {
                // The step is NaN until a changed frame has been read, so a stream cannot open
                // with a run: there would be nothing to repeat.
                if (float.IsNaN(l.Dt)) throw Broken();
                // The low bits hold the run's length less one, and this call hands out its first
                // frame: 0x82 leaves run at 2, three frames in all.
                run = flags & 0x7F;
                l.Pressed = l.PadPressed = 0;
                l.ActionsPressed = 0;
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
            // The change counts from the last step stored in ticks; a raw step in between leaves
            // Ticks alone, here as in the writer.
            l.Ticks += UnZigZag(VarInt());
            l.Dt = FrameCodec.DtOfTicks(l.Ticks);
        }
        // The range test below is written with negations so that NaN fails it too, which also
        // refuses a first frame that brings no step.
        if ((flags & FrameCodec.DtRaw) != 0) l.Dt = Raw();
        // no step is negative or longer than the game's own longest step: a larger one is a made-up file
        if (!(l.Dt >= 0f) || !(l.Dt <= FrameCodec.MaxStep)) throw Broken();
        if ((flags & FrameCodec.Keys) != 0)
        {
            // The first varint holds the keys whose held state flipped, the second the presses
            // that differ from the newly held keys. Held 0110 with flips 1010 becomes 1100 and
            // implies a press of 1000; a second value of 0 accepts that, while 0100 adds a press
            // of a key that stayed held.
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
            // The two change bits only say what follows in the stream, so they are not kept.
            l.PointerFlags = (byte)(pf & 0x07);
        }
        if ((flags & FrameCodec.Touches) != 0)
        {
            ulong n = VarInt();
            if (n > FrameCodec.MaxTouches) throw Broken();
            for (int i = 0; i < (int)n; i++)
            {
                // The loop overwrites slot i only after reading it, and TouchCount changes after
                // the loop, so this still sees the previous frame's list. Slots past the old count
                // can hold stale touches and are taken as empty.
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
                // The pointer is already this frame's, because its block comes first.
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
        // Both sides are NaN until a screen block arrives, so the first changed frame has to bring
        // one.
        if (!(l.Width >= 1f && l.Width <= FrameCodec.MaxScreenSide) || !(l.Height >= 1f && l.Height <= FrameCodec.MaxScreenSide)) throw Broken();
        // Presses last a single frame, while held buttons, held actions and the stick carry on
        // until a pad block changes them.
        l.PadPressed = 0;
        l.ActionsPressed = 0;
        if ((flags & FrameCodec.Pad) != 0)
        {
            byte gf = Byte();
            // A stream without actions has no use for the actions bit, so its highest valid value
            // is 0x1F.
            if (gf > (withActions ? FrameCodec.GAll : 0x1F)) throw Broken();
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
            if ((gf & FrameCodec.GActions) != 0)
            {
                ulong held = l.ActionsHeld ^ VarInt();
                ulong pressed = (held & ~l.ActionsHeld) ^ VarInt();
                // Bits past the known actions are refused before the masks are narrowed to uint.
                if (held >> InputSnapshot.ActionCount != 0 || pressed >> InputSnapshot.ActionCount != 0) throw Broken();
                l.ActionsHeld = (uint)held;
                l.ActionsPressed = (uint)pressed;
            }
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
        // This comes last because the mapping works from the keys and buttons set above.
        if (withActions) s.SetActions(l.ActionsHeld, l.ActionsPressed);
        else Controls.Map(s, null);
    }

    static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    static ReplayFormatException Broken() => new("the recording's frames are damaged");

    byte Byte()
    {
        if (pos >= data.Length) throw Broken();
        return data[pos++];
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the high bit set while more follow: AC 02 is 44 + (2
    /// &lt;&lt; 7) = 300. A tenth byte that still asks for more is damage.
    /// </summary>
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

    /// <summary>
    /// A first byte of 1 announces four raw bytes. It cannot be mistaken for a change, as those are
    /// written doubled and so start with an even byte: 10 halves to 5, which unfolds to −3.
    /// </summary>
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
