using System.Numerics;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Replays;

/// <summary>The recorded frames come back as the very bits the scene was handed.</summary>
public sealed class FrameCodecTests
{
    /// <summary>A small deterministic sequence for the tests' varied input (the game's own random source is the scene's).</summary>
    sealed class Lcg(uint state)
    {
        public uint Next() => state = state * 1664525u + 1013904223u;
        public int Below(int n) => (int)(Next() >> 8) % n;
        public float Unit() => (Next() >> 8) / 16777216f;
    }

    /// <summary>
    /// Frames of every kind: window steps of whole ticks, a fixed step, a stall clamped to a third of a
    /// second, long runs of unchanged frames, keys held and pressed (a press without a change of the
    /// held keys too), the mouse at whole and fractional pixels, −0, several touches in every phase,
    /// and a resized window.
    /// </summary>
    static List<(float Dt, InputSnapshot Input)> Frames(int count, uint seed)
    {
        var rng = new Lcg(seed);
        var list = new List<(float, InputSnapshot)>();
        var s = new InputSnapshot();
        long ticks = 166_667;
        for (int i = 0; i < count; i++)
        {
            float dt = (i / 300 % 3) switch
            {
                0 => (float)((double)(ticks + rng.Below(4000) - 2000) / TimeSpan.TicksPerSecond),
                1 => 1f / 60f,
                _ => rng.Below(50) == 0 ? 1f / 3f : (float)((double)(ticks + rng.Below(40)) / TimeSpan.TicksPerSecond),
            };
            bool quiet = i % 500 > 300; // long stretches of nothing but time passing
            bool drag = i % 500 > 200 && !quiet; // the mouse's touch dragged, and a finger beside it
            var lastTouches = s.Touches.ToArray();
            s.BeginFrame();
            if (drag)
            {
                var before = s.PointerPosition;
                s.PointerPosition += rng.Below(4) == 0 ? new Vector2(rng.Unit(), -rng.Unit()) : new Vector2(rng.Below(7) - 3, rng.Below(7) - 3);
                s.PointerHeld = true;
                var p = s.PointerPosition;
                s.Touches.Add(new Touch { FingerId = 0, Position = p, DeltaPosition = p - before, Phase = rng.Below(9) == 0 ? TouchPhase.Stationary : TouchPhase.Moved });
                // a second finger: kept, moved by its own change, or still with no change at all
                var other = lastTouches.Length > 1 ? lastTouches[1] : new Touch { FingerId = 3, Position = new Vector2(900, 200), Phase = TouchPhase.Began };
                var q = other.Position + (rng.Below(3) == 0 ? Vector2.Zero : new Vector2(rng.Below(5) - 2, 0.5f));
                s.Touches.Add(new Touch { FingerId = other.FingerId, Position = q, DeltaPosition = rng.Below(5) == 0 ? Vector2.Zero : q - other.Position, Phase = q == other.Position ? TouchPhase.Stationary : TouchPhase.Moved });
            }
            else if (!quiet)
            {
                for (int k = 1; k < InputKeys.Count; k++)
                {
                    bool held = s.GetKey((Key)k);
                    if (rng.Below(40) == 0) held = !held;
                    s.SetKey((Key)k, held, held && rng.Below(3) == 0);
                }
                if (rng.Below(5) == 0)
                    s.PointerPosition = rng.Below(2) == 0 ? new Vector2(rng.Below(1280), rng.Below(720)) : new Vector2(rng.Unit() * 1280f, -0f);
                s.PointerHeld = rng.Below(2) == 0;
                s.PointerPressed = rng.Below(7) == 0;
                s.PointerReleased = rng.Below(7) == 0;
                int touches = rng.Below(4);
                for (int t = 0; t < touches; t++)
                    s.Touches.Add(new Touch
                    {
                        FingerId = t == 0 ? 0 : rng.Below(9),
                        Position = new Vector2(rng.Below(1280), rng.Unit() * 720f),
                        DeltaPosition = new Vector2(rng.Below(21) - 10, rng.Unit() - 0.5f),
                        Phase = (TouchPhase)rng.Below(5),
                    });
            }
            else
                for (int k = 1; k < InputKeys.Count; k++) s.SetKey((Key)k, s.GetKey((Key)k), false);
            if (!quiet)
            {
                // a pad: plugged in and out, buttons held and pressed, the stick anywhere; the focus lost now and then
                if (rng.Below(200) == 0) s.PadConnected = !s.PadConnected;
                if (rng.Below(150) == 0) s.FocusLost = !s.FocusLost;
                for (int b = 0; b < InputSnapshot.PadButtonCount; b++)
                {
                    bool held = s.GetPad((PadButton)b);
                    if (rng.Below(60) == 0) held = !held;
                    s.SetPad((PadButton)b, held, held && rng.Below(3) == 0);
                }
                if (rng.Below(3) == 0) s.PadStick = rng.Below(4) == 0 ? Vector2.Zero : new Vector2(rng.Unit() * 2 - 1, -0f);
            }
            if (i == 700) { s.ScreenWidth = 1917.5f; s.ScreenHeight = 1003f; }
            var copy = new InputSnapshot();
            copy.CopyFrom(s);
            list.Add((dt, copy));
        }
        return list;
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    static void AssertSame(InputSnapshot a, InputSnapshot b, int frame)
    {
        for (int k = 1; k < InputKeys.Count; k++)
        {
            Assert.True(a.GetKey((Key)k) == b.GetKey((Key)k), $"frame {frame}: {(Key)k} held");
            Assert.True(a.GetKeyDown((Key)k) == b.GetKeyDown((Key)k), $"frame {frame}: {(Key)k} pressed");
        }
        Assert.True((Bits(a.PointerPosition.X), Bits(a.PointerPosition.Y)) == (Bits(b.PointerPosition.X), Bits(b.PointerPosition.Y)), $"frame {frame}: pointer");
        Assert.True((a.PointerHeld, a.PointerPressed, a.PointerReleased) == (b.PointerHeld, b.PointerPressed, b.PointerReleased), $"frame {frame}: pointer button");
        Assert.True((Bits(a.ScreenWidth), Bits(a.ScreenHeight)) == (Bits(b.ScreenWidth), Bits(b.ScreenHeight)), $"frame {frame}: screen");
        for (int p = 0; p < InputSnapshot.PadButtonCount; p++)
            Assert.True((a.GetPad((PadButton)p), a.GetPadDown((PadButton)p)) == (b.GetPad((PadButton)p), b.GetPadDown((PadButton)p)), $"frame {frame}: pad {(PadButton)p}");
        Assert.True((a.PadConnected, a.FocusLost, Bits(a.PadStick.X), Bits(a.PadStick.Y)) == (b.PadConnected, b.FocusLost, Bits(b.PadStick.X), Bits(b.PadStick.Y)), $"frame {frame}: pad, focus");
        Assert.True(a.Touches.Count == b.Touches.Count, $"frame {frame}: touch count");
        for (int t = 0; t < a.Touches.Count; t++)
        {
            var x = a.Touches[t];
            var y = b.Touches[t];
            Assert.True(x.FingerId == y.FingerId && x.Phase == y.Phase
                && Bits(x.Position.X) == Bits(y.Position.X) && Bits(x.Position.Y) == Bits(y.Position.Y)
                && Bits(x.DeltaPosition.X) == Bits(y.DeltaPosition.X) && Bits(x.DeltaPosition.Y) == Bits(y.DeltaPosition.Y),
                $"frame {frame}: touch {t}");
        }
    }

    [Fact]
    public void Every_frame_comes_back_bit_for_bit_and_the_stream_ends_with_the_last()
    {
        var frames = Frames(3000, 12345);
        var w = new FrameWriter(64);
        foreach (var (dt, input) in frames) w.Write(dt, input);
        var bytes = w.Bytes.ToArray();

        var r = new FrameReader(bytes);
        var got = new InputSnapshot();
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(r.Next(got, out float dt), $"the stream ended at frame {i}");
            Assert.True(Bits(frames[i].Dt) == Bits(dt), $"frame {i}: step {frames[i].Dt} came back as {dt}");
            AssertSame(frames[i].Input, got, i);
        }
        Assert.False(r.Next(got, out _));
    }

    [Fact]
    public void A_quiet_fixed_step_minute_takes_a_few_bytes_and_a_windowed_one_about_two_a_frame()
    {
        var s = new InputSnapshot();
        var fixedStep = new FrameWriter();
        for (int i = 0; i < 3600; i++) fixedStep.Write(1f / 60f, s);
        Assert.True(fixedStep.Bytes.Length < 64, $"{fixedStep.Bytes.Length} bytes");

        var rng = new Lcg(7);
        var window = new FrameWriter();
        for (int i = 0; i < 3600; i++) window.Write((float)((double)(166_667 + rng.Below(3000) - 1500) / TimeSpan.TicksPerSecond), s);
        Assert.InRange(window.Bytes.Length, 3600, 3 * 3600);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var frames = Frames(600, 99);
        var w = new FrameWriter();
        foreach (var (dt, input) in frames) w.Write(dt, input); // warm
        long bytes = Allocation.Fewest(() =>
        {
            foreach (var (dt, input) in frames) w.Write(dt, input);
        });
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(new byte[] { 0x80 })] // a run of unchanged frames before any frame
    [InlineData(new byte[] { 0x40 })] // a flag no layout has
    [InlineData(new byte[] { 0x03, 0, 0, 0, 0 })] // a step both in ticks and raw
    [InlineData(new byte[] { 0x01, 0x80 })] // a varint cut off
    [InlineData(new byte[] { 0x02, 0, 0, 0xC0, 0x7F })] // a step that is not a number
    [InlineData(new byte[] { 0x02, 0, 0, 0x80, 0x3F })] // no screen size in the first frame
    public void A_damaged_stream_is_refused_with_a_reason_never_an_exception_of_another_kind(byte[] data)
    {
        var r = new FrameReader(data);
        Assert.Throws<ReplayFormatException>(() =>
        {
            var s = new InputSnapshot();
            while (r.Next(s, out _)) { }
        });
    }
}

/// <summary>
/// A replay plays exactly only when every input the game can read is in the recording: a new
/// member of the input snapshot (a pad, a focus flag) must be added to the frame codec (and its
/// layout number raised) before it is used, or recorded runs would quietly play differently.
/// </summary>
public sealed class RecordedInputTests
{
    /// <summary>What a frame of a recording holds, by the snapshot's member names; and what the game itself writes there.</summary>
    static readonly string[] Recorded =
    [
        "GetKey", "GetKeyDown", "Touches", "ScreenWidth", "ScreenHeight",
        "PointerPosition", "PointerHeld", "PointerPressed", "PointerReleased",
        "GetPad", "GetPadDown", "PadConnected", "PadStick", "FocusLost",
        "GetAction", "GetActionDown", "ActionsHeld", "ActionsPressed",
    ];
    static readonly string[] WrittenByTheGame = ["TouchAsPointer"];

    [Fact]
    public void Every_input_the_game_can_read_is_recorded()
    {
        var t = typeof(InputSnapshot);
        var read = t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.Name)
            .Concat(t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(p => p.Name))
            .Concat(t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(m => m.Name.StartsWith("Get", StringComparison.Ordinal) && !m.IsSpecialName).Select(m => m.Name))
            .Distinct().Order(StringComparer.Ordinal).ToArray();
        var missing = read.Except(Recorded).Except(WrittenByTheGame).ToArray();
        Assert.True(missing.Length == 0, "the replays do not record " + string.Join(", ", missing));
        Assert.Equal(Enum.GetValues<Key>().Length, InputKeys.Count);
        Assert.True(InputKeys.Count <= FrameCodec.MaxKeys, "the key masks hold 64 keys");
        Assert.True(InputSnapshot.PadButtonCount <= FrameCodec.MaxPadButtons, "the pad masks hold 64 buttons");
    }
}
