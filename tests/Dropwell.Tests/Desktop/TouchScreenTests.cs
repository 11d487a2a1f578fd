using System.Numerics;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Core;
using Dropwell.Engine.Input;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using GamePlayer = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Desktop;

/// <summary>
/// The touch screen's fingers as the window's SDL reports them (place in the window 0..1 from the
/// top-left), through the finger tracker and the input feeder into the game's touches.
/// </summary>
public class TouchScreenTests
{
    const float W = 1280, H = 720;
    const long Screen = 7; // a touch screen's device id

    sealed class Rig
    {
        public readonly FingerTracker Fingers = new();
        public readonly DeviceState Dev = new();
        public readonly InputFeeder Feeder = new();

        public void Down(long finger, float x, float y, long device = Screen) => Fingers.Post(new FingerEvent(FingerEventKind.Down, device, finger, x, y));
        public void Move(long finger, float x, float y, long device = Screen) => Fingers.Post(new FingerEvent(FingerEventKind.Move, device, finger, x, y));
        public void Up(long finger, float x, float y, long device = Screen) => Fingers.Post(new FingerEvent(FingerEventKind.Up, device, finger, x, y));
        public void Emulated(bool down) => Fingers.Post(new FingerEvent(down ? FingerEventKind.EmulatedMouseDown : FingerEventKind.EmulatedMouseUp, 0, 0, 0, 0));
        public void MousePress() => Fingers.Post(new FingerEvent(FingerEventKind.MouseDown, 0, 0, 0, 0));

        /// <summary>One frame as the window runs it: the fingers reported so far, then the feeder.</summary>
        public InputSnapshot Frame(bool cancel = false)
        {
            Fingers.Fill(Dev, W, H, cancel);
            return Feeder.Fill(Dev, W, H);
        }
    }

    static Touch Only(InputSnapshot s) => Assert.Single(s.Touches);

    [Fact]
    public void A_finger_goes_down_moves_and_lifts_as_one_touch_in_window_pixels()
    {
        var r = new Rig();
        r.Down(41, 0.25f, 0.25f);
        var t = Only(r.Frame());
        Assert.Equal((TouchPhase.Began, new Vector2(320, 540), Vector2.Zero), (t.Phase, t.Position, t.DeltaPosition));
        Assert.NotEqual(InputFeeder.MouseFinger, t.FingerId);
        int id = t.FingerId;

        // several moves in one frame: the last place counts, the movement is the whole frame's
        r.Move(41, 0.3f, 0.25f);
        r.Move(41, 0.3f, 0.2f);
        t = Only(r.Frame());
        Assert.Equal((TouchPhase.Moved, new Vector2(384, 576), new Vector2(64, 36), id), (t.Phase, t.Position, t.DeltaPosition, t.FingerId));

        t = Only(r.Frame());
        Assert.Equal((TouchPhase.Stationary, new Vector2(384, 576), Vector2.Zero), (t.Phase, t.Position, t.DeltaPosition));

        r.Up(41, 0.3f, 0.2f);
        t = Only(r.Frame());
        Assert.Equal((TouchPhase.Ended, id), (t.Phase, t.FingerId));
        Assert.Empty(r.Frame().Touches);
    }

    [Fact]
    public void Two_fingers_at_once_are_two_touches_each_with_its_own_id_and_movement()
    {
        var r = new Rig();
        // the same finger number on two devices is two fingers
        r.Down(1, 0.1f, 0.5f);
        r.Down(1, 0.9f, 0.5f, device: Screen + 1);
        var s = r.Frame();
        Assert.Equal(2, s.Touches.Count);
        Assert.All(s.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        int left = s.Touches[0].FingerId, right = s.Touches[1].FingerId;
        Assert.NotEqual(left, right);
        Assert.Equal(new Vector2(128, 360), s.Touches[0].Position);

        r.Move(1, 0.15f, 0.5f);
        s = r.Frame();
        Assert.Equal((left, TouchPhase.Moved, new Vector2(64, 0)), (s.Touches[0].FingerId, s.Touches[0].Phase, s.Touches[0].DeltaPosition));
        Assert.Equal((right, TouchPhase.Stationary), (s.Touches[1].FingerId, s.Touches[1].Phase));

        // the right one lifts and taps again: the left one is held all along, and the new tap is a
        // touch that begins (touches are listed in the order they went down)
        r.Up(1, 0.9f, 0.5f, device: Screen + 1);
        s = r.Frame();
        Assert.Equal((left, TouchPhase.Stationary), (s.Touches[0].FingerId, s.Touches[0].Phase));
        Assert.Equal((right, TouchPhase.Ended), (s.Touches[1].FingerId, s.Touches[1].Phase));
        r.Down(2, 0.8f, 0.4f, device: Screen + 1);
        s = r.Frame();
        Assert.Equal(2, s.Touches.Count);
        Assert.Equal((left, TouchPhase.Stationary), (s.Touches[0].FingerId, s.Touches[0].Phase));
        Assert.Equal(TouchPhase.Began, s.Touches[1].Phase);
        Assert.NotEqual(left, s.Touches[1].FingerId);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_begins_in_one_frame_and_ends_in_the_next()
    {
        var r = new Rig();
        r.Down(5, 0.6f, 0.5f);
        r.Up(5, 0.6f, 0.5f);
        Assert.Equal(TouchPhase.Began, Only(r.Frame()).Phase);
        Assert.Equal(TouchPhase.Ended, Only(r.Frame()).Phase);
        Assert.Empty(r.Frame().Touches);
    }

    [Fact]
    public void A_finger_that_leaves_the_window_stays_on_its_edge_until_it_lifts()
    {
        var r = new Rig();
        r.Down(3, 0.95f, 0.05f);
        r.Frame();
        r.Move(3, 1.4f, -0.2f);
        var t = Only(r.Frame());
        Assert.Equal((TouchPhase.Moved, new Vector2(W, H), new Vector2(64, 36)), (t.Phase, t.Position, t.DeltaPosition));
        r.Move(3, 1.6f, -0.5f);
        t = Only(r.Frame());
        Assert.Equal((TouchPhase.Stationary, new Vector2(W, H)), (t.Phase, t.Position));
        // it comes back in and lifts outside
        r.Move(3, 0.5f, 0.5f);
        Assert.Equal(new Vector2(640, 360), Only(r.Frame()).Position);
        r.Up(3, -0.3f, 0.5f);
        t = Only(r.Frame());
        Assert.Equal((TouchPhase.Ended, new Vector2(0, 360)), (t.Phase, t.Position));
        Assert.Empty(r.Frame().Touches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_emulated_mouse_is_never_a_second_touch_and_the_mouse_works_again_once_the_fingers_are_gone(bool touchAsPointer)
    {
        var r = new Rig();
        r.Feeder.Snapshot.TouchAsPointer = touchAsPointer;
        // the first finger down: the system moves the mouse there and presses it
        r.Emulated(true);
        r.Down(9, 0.25f, 0.5f);
        r.Dev.Mouse = new Vector2(320, 360);
        r.Dev.MouseDown = true;
        var s = r.Frame();
        Assert.NotEqual(InputFeeder.MouseFinger, Only(s).FingerId);
        Assert.Equal(touchAsPointer, s.PointerPressed); // pressed once, by the finger, only when asked

        // a second finger, and the emulated mouse drags along with the first
        r.Down(10, 0.75f, 0.5f);
        r.Move(9, 0.3f, 0.5f);
        r.Dev.Mouse = new Vector2(384, 360);
        s = r.Frame();
        Assert.Equal(2, s.Touches.Count);
        Assert.DoesNotContain(s.Touches, t => t.FingerId == InputFeeder.MouseFinger);

        // both lift; the emulated button lags a frame behind the lift
        r.Up(9, 0.3f, 0.5f);
        r.Up(10, 0.75f, 0.5f);
        s = r.Frame();
        Assert.All(s.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Equal(touchAsPointer, s.PointerReleased);
        s = r.Frame();
        Assert.Empty(s.Touches);
        Assert.False(s.PointerPressed || s.PointerHeld);
        r.Emulated(false);
        r.Dev.MouseDown = false;
        s = r.Frame();
        Assert.Empty(s.Touches);
        Assert.False(s.PointerReleased);

        // a real mouse, no finger: the mouse is one touch and the pointer, as ever
        r.Dev.Mouse = new Vector2(100, 100);
        r.Dev.MouseDown = true;
        s = r.Frame();
        Assert.Equal((InputFeeder.MouseFinger, TouchPhase.Began), (Only(s).FingerId, Only(s).Phase));
        Assert.True(s.PointerPressed);
    }

    [Fact]
    public void A_press_the_touch_screen_makes_without_a_finger_seen_yet_is_left_out_too()
    {
        var r = new Rig();
        r.Emulated(true);
        r.Dev.MouseDown = true;
        var s = r.Frame();
        Assert.Empty(s.Touches);
        Assert.False(s.PointerPressed);
    }

    [Fact]
    public void A_finger_on_a_held_mouse_cancels_the_mouse_touch_and_takes_over()
    {
        var r = new Rig();
        r.Dev.Mouse = new Vector2(200, 300);
        r.Dev.MouseDown = true;
        Assert.Equal(TouchPhase.Began, Only(r.Frame()).Phase);

        r.Down(4, 0.9f, 0.9f);
        r.Dev.Mouse = new Vector2(1152, 648); // the system moves the cursor to the finger
        var s = r.Frame();
        Assert.Equal(2, s.Touches.Count);
        var mouse = s.Touches.Single(t => t.FingerId == InputFeeder.MouseFinger);
        Assert.Equal((TouchPhase.Canceled, new Vector2(200, 420)), (mouse.Phase, mouse.Position));
        Assert.True(s.PointerReleased && !s.PointerHeld);
        Assert.False(s.PointerPressed); // the finger does not press the pointer the mouse just let go of

        // the mouse stays out until its button is let go, even after the finger lifts
        r.Up(4, 0.9f, 0.9f);
        r.Frame();
        s = r.Frame();
        Assert.Empty(s.Touches);
        r.Dev.MouseDown = false;
        Assert.Empty(r.Frame().Touches);
        r.Dev.MouseDown = true;
        Assert.Equal(TouchPhase.Began, Only(r.Frame()).Phase);
    }

    [Fact]
    public void Losing_the_focus_cancels_every_finger_and_what_they_report_later_is_ignored()
    {
        var r = new Rig();
        r.Feeder.Snapshot.TouchAsPointer = true;
        r.Down(1, 0.2f, 0.5f);
        r.Down(2, 0.8f, 0.5f);
        Assert.True(r.Frame().PointerHeld);
        r.Down(3, 0.5f, 0.5f); // not yet seen when the focus goes: never reported at all
        var s = r.Frame(cancel: true);
        Assert.Equal(2, s.Touches.Count);
        Assert.All(s.Touches, t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        Assert.True(s.PointerReleased && !s.PointerHeld);

        r.Move(1, 0.3f, 0.5f);
        r.Up(2, 0.8f, 0.5f);
        r.Up(3, 0.5f, 0.5f);
        Assert.Empty(r.Frame().Touches);
        Assert.Equal(0, r.Fingers.FingersDown);
    }

    [Fact]
    public void Fingers_past_the_tenth_are_left_out_and_a_long_frame_keeps_every_down_and_lift()
    {
        var r = new Rig();
        for (int f = 0; f < FingerTracker.MaxFingers + 2; f++) r.Down(f, 0.05f * f, 0.5f);
        var s = r.Frame();
        Assert.Equal(FingerTracker.MaxFingers, s.Touches.Count);
        Assert.Equal(FingerTracker.MaxFingers, s.Touches.Select(t => t.FingerId).Distinct().Count());

        // two fingers moving by turns for far longer than a frame: moves fill up, a lift still fits
        for (int i = 0; i < FingerTracker.Capacity; i++) r.Move(i % 2, 0.5f, i / (float)FingerTracker.Capacity);
        Assert.True(r.Fingers.Dropped > 0);
        r.Up(0, 0.5f, 0.5f);
        s = r.Frame();
        Assert.Equal(TouchPhase.Ended, s.Touches[0].Phase);
        Assert.Equal(TouchPhase.Moved, s.Touches[1].Phase);
    }

    [Fact]
    public void Reports_from_another_thread_reach_the_frames_whole_and_in_order()
    {
        var r = new Rig();
        const int Fingers = 200, Moves = 50;
        int frames = 0;
        var poster = new Thread(() =>
        {
            for (int f = 0; f < Fingers; f++)
            {
                int mark = Volatile.Read(ref frames);
                r.Down(f, 0.1f, 0.1f);
                for (int m = 1; m <= Moves; m++) r.Move(f, 0.1f + m * 0.01f, 0.1f);
                r.Up(f, 0.9f, 0.1f);
                // a few taps a frame, as many fingers as a hand has; the frames run meanwhile
                while (Volatile.Read(ref frames) < mark + 2) Thread.Yield();
            }
        });
        int began = 0, ended = 0;
        var open = new HashSet<int>();
        poster.Start();
        for (bool last = false; ; )
        {
            foreach (var t in r.Frame().Touches)
            {
                if (t.Phase == TouchPhase.Began) { began++; Assert.True(open.Add(t.FingerId)); }
                else
                {
                    Assert.Contains(t.FingerId, open);
                    if (t.Phase == TouchPhase.Ended) { ended++; open.Remove(t.FingerId); Assert.Equal(W * 0.9f, t.Position.X, 2); }
                    else Assert.InRange(t.DeltaPosition.X, 0f, W);
                }
            }
            Interlocked.Increment(ref frames);
            if (last) break;
            // once the poster is done, two more frames hand over the rest
            if (!poster.IsAlive && r.Fingers.FingersDown == 0) last = true;
        }
        poster.Join();
        Assert.Equal((Fingers, Fingers), (began, ended));
        Assert.Empty(open);
        Assert.Equal(0, r.Fingers.Dropped);
    }

    [Fact]
    public void Steady_frames_with_fingers_allocate_nothing()
    {
        var r = new Rig();
        r.Down(1, 0.2f, 0.5f);
        r.Down(2, 0.8f, 0.5f);
        r.Frame();
        float x = 0.2f;
        void Round()
        {
            for (int i = 0; i < 100; i++)
            {
                x = x > 0.4f ? 0.2f : x + 0.001f;
                r.Move(1, x, 0.5f);
                r.Move(2, 0.8f, x);
                r.Emulated(true);
                r.Frame();
            }
        }
        Round();
        Assert.Equal(0, Allocation.Fewest(Round));
    }

    [Fact]
    public void In_a_level_one_thumb_steers_while_the_other_taps_rewind()
    {
        var host = TestHost.Game();
        host.EnterState(GameSystem.State.EasyLevel);
        host.Step();
        var r = new Rig();
        var scene = host.Scene;
        void Frame() => scene.Step(TestHost.Dt, r.Frame());
        var pl = scene.Find<GamePlayer>()!;
        var js = scene.Find<JoyStickController>()!;
        var btn = scene.Find<RewindBtn>()!;

        // the left thumb goes down (the system presses its emulated mouse there) and drags right
        r.Emulated(true);
        r.Dev.MouseDown = true;
        r.Dev.Mouse = new Vector2(0.2f * W, 0.7f * H);
        r.Down(100, 0.2f, 0.7f);
        int plates = host.Log.Count(l => l.StartsWith('('));
        Frame();
        Assert.Equal(plates + 1, host.Log.Count(l => l.StartsWith('('))); // the joystick saw one touch begin, not two
        var plate = js.PlatePos;
        r.Move(100, 0.25f, 0.7f);
        Frame();
        for (int i = 0; i < 30; i++) Frame();
        Assert.True(js.axis.X > 0.9f, "axis " + js.axis);
        for (int i = 0; i < 600 && !pl.canRewind; i++) Frame();
        Assert.True(pl.canRewind);
        Assert.True(js.Touching);
        var target = pl.rewindPos;

        // the right thumb taps the rewind button while the left one keeps steering
        var at = scene.View.WorldToScreen(btn.GameObject.Position);
        r.Down(101, at.X / W, 1f - at.Y / H);
        Assert.True(Vector2.Distance(target.XY(), pl.Position.XY()) > 2f);
        Frame();
        // back where it was, and already steered on by one frame's move
        Assert.True(Vector2.Distance(target.XY(), pl.Position.XY()) < 0.3f, target + " → " + pl.Position);
        Assert.True(js.Touching);
        Assert.Equal(plate, js.PlatePos);
        Assert.True(js.axis.X > 0.9f, "axis " + js.axis);
        r.Up(101, at.X / W, 1f - at.Y / H);
        Frame();
        float x = pl.Position.X;
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(pl.Position.X > x + 0.1f, "the player keeps moving right: " + x + " → " + pl.Position.X);
    }

    [Fact]
    public void A_mouse_click_that_went_down_and_up_between_two_frames_is_one_short_press()
    {
        // a touchpad's tap: the button is up at both readings, but it went down in between
        var r = new Rig();
        r.Dev.Mouse = new Vector2(300, 200);
        r.MousePress();
        var s = r.Frame();
        Assert.True(s.PointerPressed && s.PointerHeld);
        Assert.Equal(TouchPhase.Began, Only(s).Phase);
        s = r.Frame();
        Assert.True(s.PointerReleased && !s.PointerHeld);
        Assert.Equal(TouchPhase.Ended, Only(s).Phase);
        s = r.Frame();
        Assert.False(s.PointerPressed || s.PointerHeld || s.PointerReleased);
        Assert.Empty(s.Touches);

        // a press that is still held at the reading is the same press, not two
        r.MousePress();
        r.Dev.MouseDown = true;
        Assert.True(r.Frame().PointerPressed);
        r.Dev.MouseDown = true;
        Assert.False(r.Frame().PointerPressed);
        r.Dev.MouseDown = false;
        Assert.True(r.Frame().PointerReleased);
    }
}
