/*
 * Checks the path from a text script to the input the game reads. A script is parsed,
 * ScriptPlayback applies its due events to a DeviceState, and InputFeeder.Fill turns that state
 * into an InputSnapshot with keys, pointer and touches. Play runs the whole chain for the script
 * tests, while the rest write the DeviceState by hand and call Fill directly. Phases, deltas and
 * press or release edges compare one Fill with the one before, so each test keeps a single feeder
 * and calls it once per frame, in order.
 */
using System.Numerics;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;

namespace Dropwell.Tests.Desktop;

/// <summary>Script playback into the devices, and the devices into the game's input snapshot.</summary>
public class ScriptedInputTests
{
    /// <summary>
    /// As a float, 1/60 rounds slightly up, so three steps add up to just over 0.05 and an event
    /// due at exactly that time lands on frame 3, not 4.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Plays a script frame by frame the way a session does; returns each frame's snapshot copy.</summary>
    static List<InputSnapshot> Play(string text, int frames, float w = 1280, float h = 720)
    {
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        var playback = new ScriptPlayback(script);
        var dev = new DeviceState();
        var feeder = new InputFeeder();
        var frames_ = new List<InputSnapshot>();
        double t = 0;
        for (int i = 0; i < frames; i++)
        {
            // Time moves on before the events are applied, so the first frame plays at 1/60 s, not
            // at 0.
            t += Dt;
            playback.Apply(t, dev, w, h);
            // Each frame gets a snapshot of its own, so a test can compare frames once playback is
            // over.
            var copy = new InputSnapshot();
            copy.CopyFrom(feeder.Fill(dev, w, h));
            frames_.Add(copy);
        }
        return frames_;
    }

    [Fact]
    public void An_event_applies_from_the_first_frame_whose_play_time_reaches_it()
    {
        // frame i (1-based) has play time i/60: 0.05 s is reached by frame 3, 0.1 s by frame 6
        var f = Play("0.05 key-down Right\n0.1 key-up Right", 8);
        Assert.Equal(new[] { false, false, true, true, true, false, false, false }, f.Select(s => s.GetKey(Key.Right)));
        // The down edge shows only on the frame where the key goes down, while GetKey stays true
        // until the release at frame 6.
        Assert.Equal(new[] { false, false, true, false, false, false, false, false }, f.Select(s => s.GetKeyDown(Key.Right)));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_is_held_for_one_frame_and_later_events_keep_their_order()
    {
        // All three events are due by the first frame at about 0.0167 s. The release waits for
        // frame 2 so that the press is seen, and Up waits behind it although its own time has
        // come.
        var f = Play("0 key-down Space\n0.001 key-up Space\n0.002 key-down Up", 3);
        Assert.True(f[0].GetKey(Key.Space) && f[0].GetKeyDown(Key.Space));
        Assert.False(f[0].GetKey(Key.Up));
        Assert.False(f[1].GetKey(Key.Space));
        Assert.True(f[1].GetKey(Key.Up) && f[1].GetKeyDown(Key.Up));
    }

    [Fact]
    public void Pointer_events_drive_the_pointer_and_one_touch_flipped_and_scaled_to_the_window()
    {
        // a 2560 x 1440 window: script pixels double, and y flips to the bottom-left origin
        var f = Play("""
            0.01 pointer-down 100 620
            0.03 pointer-move 110 600
            0.06 pointer-up 110 600
            """, 5, 2560, 1440);

        // Script point (100, 620) doubles to (200, 1240), and y flips to 1440 - 1240 = 200.
        var begin = Assert.Single(f[0].Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(200, 200), Vector2.Zero), (begin.Phase, begin.Position, begin.DeltaPosition));
        Assert.True(f[0].PointerPressed && f[0].PointerHeld);
        Assert.Equal(new Vector2(200, 200), f[0].PointerPosition);

        var moved = Assert.Single(f[1].Touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(220, 240), new Vector2(20, 40)), (moved.Phase, moved.Position, moved.DeltaPosition));

        // Frame 3 plays at 0.05 s, before the release at 0.06, so nothing moves the touch and its
        // delta returns to zero.
        var still = Assert.Single(f[2].Touches);
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (still.Phase, still.DeltaPosition));

        var end = Assert.Single(f[3].Touches);
        Assert.Equal(TouchPhase.Ended, end.Phase);
        Assert.True(f[3].PointerReleased && !f[3].PointerHeld);

        // An ended touch is reported for one frame and is gone on the next.
        Assert.Empty(f[4].Touches);
        Assert.False(f[4].PointerHeld || f[4].PointerPressed || f[4].PointerReleased);
        Assert.All(f, s => Assert.Equal((2560f, 1440f), (s.ScreenWidth, s.ScreenHeight)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Real_touches_press_the_pointer_only_while_the_game_asks_for_it(bool touchAsPointer, bool expectPointer)
    {
        var dev = new DeviceState();
        var feeder = new InputFeeder();
        feeder.Snapshot.TouchAsPointer = touchAsPointer; // the game writes this; it must survive every frame

        dev.Touches.Add(new RawTouch { Id = 3, Position = new Vector2(900, 100), State = RawTouchState.Pressed });
        var s = feeder.Fill(dev, 1280, 720);
        Assert.Equal(touchAsPointer, s.TouchAsPointer);
        var t = Assert.Single(s.Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(900, 620)), (t.Phase, t.Position));
        // A real finger must not share the id used for the mouse, or the two could not be told
        // apart.
        Assert.NotEqual(InputFeeder.MouseFinger, t.FingerId);
        Assert.Equal(expectPointer, s.PointerPressed);
        Assert.Equal(expectPointer, s.PointerHeld);

        // The same Id carries the touch on from the last frame, giving a delta of 905 - 900 = 5.
        dev.Touches[0] = new RawTouch { Id = 3, Position = new Vector2(905, 100), State = RawTouchState.Moved };
        s = feeder.Fill(dev, 1280, 720);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (s.Touches[0].Phase, s.Touches[0].DeltaPosition));
        Assert.Equal(expectPointer, s.PointerHeld);

        dev.Touches[0] = new RawTouch { Id = 3, Position = new Vector2(905, 100), State = RawTouchState.Released };
        s = feeder.Fill(dev, 1280, 720);
        Assert.Equal(TouchPhase.Ended, s.Touches[0].Phase);
        Assert.Equal(expectPointer, s.PointerReleased);
        Assert.False(s.PointerHeld);
    }

    [Fact]
    public void A_touch_that_vanishes_without_a_release_lets_go_of_the_pointer()
    {
        var dev = new DeviceState();
        var feeder = new InputFeeder();
        dev.Touches.Add(new RawTouch { Id = 0, Position = new Vector2(50, 50), State = RawTouchState.Pressed });
        Assert.True(feeder.Fill(dev, 1280, 720).PointerHeld);
        // The touch leaves the list without ever being in the Released state, so the feeder has to
        // notice its absence.
        dev.Touches.Clear();
        var s = feeder.Fill(dev, 1280, 720);
        Assert.True(s.PointerReleased && !s.PointerHeld);
        Assert.False(feeder.Fill(dev, 1280, 720).PointerReleased);
    }

    [Fact]
    public void The_mouse_drives_the_pointer_whatever_the_touch_setting()
    {
        var dev = new DeviceState { Mouse = new Vector2(10, 20), MouseDown = true };
        var feeder = new InputFeeder();
        feeder.Snapshot.TouchAsPointer = false;
        var s = feeder.Fill(dev, 1280, 720);
        Assert.True(s.PointerPressed);
        Assert.Equal(new Vector2(10, 700), s.PointerPosition);
        // The mouse also appears as a touch, even with TouchAsPointer off.
        Assert.Equal(TouchPhase.Began, Assert.Single(s.Touches).Phase);
    }

    public static TheoryData<float, float, float, float> WildDevices => new()
    {
        // mouse x, y (window pixels, top-left origin), window width, height
        { -3e35f, 300f, 1280f, 720f },
        { 3e38f, -3e38f, 1280f, 720f },
        { float.NaN, float.PositiveInfinity, 1280f, 720f },
        { 100f, 100f, 0f, 0f },
        { 100f, 100f, float.NaN, float.NegativeInfinity },
        { 100f, 100f, 1e30f, 1e30f },
    };

    [Theory]
    [MemberData(nameof(WildDevices))]
    public void The_mouse_and_touches_stay_inside_a_window_of_real_size(float x, float y, float w, float h)
    {
        var dev = new DeviceState();
        var feeder = new InputFeeder();
        // This gives the feeder a real size to fall back on; the 1280 expected below for widths of
        // 0 and NaN comes from here.
        feeder.Fill(dev, 1280, 720);
        for (int frame = 0; frame < 3; frame++)
        {
            dev.Mouse = new Vector2(x, y);
            // The button is down for two frames and up on the third, so press, hold and release
            // all meet the wild values.
            dev.MouseDown = frame < 2;
            dev.Touches.Clear();
            // The coordinates are swapped for the touch, so each wild value is tried on both axes.
            dev.Touches.Add(new RawTouch { Id = 4, Position = new Vector2(y, x), State = frame == 0 ? RawTouchState.Pressed : RawTouchState.Moved });
            var s = feeder.Fill(dev, w, h);

            // a size that is none keeps the last real one; a huge one is cut to the largest window
            Assert.InRange(s.ScreenWidth, 1f, InputFeeder.MaxSide);
            Assert.InRange(s.ScreenHeight, 1f, InputFeeder.MaxSide);
            Assert.Equal(float.IsFinite(w) && w >= 1 ? MathF.Min(w, InputFeeder.MaxSide) : 1280f, s.ScreenWidth);
            foreach (var p in new[] { s.PointerPosition }.Concat(s.Touches.Select(t => t.Position)))
            {
                Assert.InRange(p.X, 0f, s.ScreenWidth);
                Assert.InRange(p.Y, 0f, s.ScreenHeight);
            }
            // A delta is a difference of positions: between 3e38 and -3e38 it would overflow to
            // infinity, which the range checks on positions would not show.
            Assert.All(s.Touches, t => Assert.True(float.IsFinite(t.DeltaPosition.X) && float.IsFinite(t.DeltaPosition.Y)));
        }
    }
}
