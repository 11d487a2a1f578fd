/*
 * Follows a key press from the window's event queue to the game. A press is posted to a
 * FingerTracker, whose Fill moves it into a DeviceState; InputFeeder turns that state into the
 * frame's InputSnapshot, and Controls.Map adds the actions. The Rig runs these steps in that
 * order, once per frame, and keeps the three objects between frames because a press is judged
 * against the frame before. The other half checks SdlKeys, which turns SDL key codes and raw event
 * bytes into the game's keys.
 */
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Game.Ui.Pause;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Desktop;

/// <summary>A key tapped and let go between two readings of the keyboard still counts as a press.</summary>
public sealed class KeyTapTests
{
    sealed class Rig
    {
        public readonly FingerTracker Events = new();
        public readonly DeviceState Dev = new();
        public readonly InputFeeder Feeder = new();

        /// <summary>
        /// The key travels in the field where a finger event carries its own number (7 in the
        /// finger test below), so both kinds fit one event type and one queue.
        /// </summary>
        public void KeyWentDown(Key k) => Events.Post(new FingerEvent(FingerEventKind.KeyDown, (long)k, 0, 0, 0));

        public InputSnapshot Frame()
        {
            // The queue must be emptied into Dev before the feeder reads Dev, or a tap would show
            // up one frame late. Mapping comes last because it reads the finished snapshot; null
            // stands for no bindings of the player's own.
            Events.Fill(Dev, 1280, 720);
            var s = Feeder.Fill(Dev, 1280, 720);
            Dropwell.Game.Shared.Controls.Map(s, null);
            return s;
        }
    }

    [Fact]
    public void A_tap_between_two_frames_goes_down_in_the_next_frame_and_up_in_the_one_after()
    {
        var r = new Rig();
        // up at both readings, down in between
        r.KeyWentDown(Key.Space);
        var s = r.Frame();
        Assert.True(s.GetKeyDown(Key.Space) && s.GetKey(Key.Space));
        Assert.False(s.GetKey(Key.Left));
        s = r.Frame();
        Assert.False(s.GetKeyDown(Key.Space) || s.GetKey(Key.Space));
        s = r.Frame();
        Assert.False(s.GetKeyDown(Key.Space) || s.GetKey(Key.Space));
    }

    [Fact]
    public void A_key_still_held_at_the_reading_is_one_press_and_two_taps_in_one_frame_are_one()
    {
        var r = new Rig();
        r.KeyWentDown(Key.Left);
        // Sets the state a keyboard reading would give for a key still down. The posted event and
        // this state describe the same press, so GetKeyDown must be true in one frame, not in two.
        r.Dev.Keys[(int)Key.Left] = true;
        Assert.True(r.Frame().GetKeyDown(Key.Left));
        var s = r.Frame();
        Assert.True(s.GetKey(Key.Left) && !s.GetKeyDown(Key.Left));
        r.Dev.Keys[(int)Key.Left] = false;
        Assert.False(r.Frame().GetKey(Key.Left));

        // Two posts of Escape merge into one press, while P from the same frame keeps its own.
        r.KeyWentDown(Key.Escape);
        r.KeyWentDown(Key.Escape);
        r.KeyWentDown(Key.P);
        s = r.Frame();
        Assert.True(s.GetKeyDown(Key.Escape) && s.GetKeyDown(Key.P));
        Assert.False(r.Frame().GetKey(Key.Escape));
    }

    [Fact]
    public void Taps_share_the_queue_with_the_fingers_and_reach_the_scene()
    {
        var r = new Rig();
        var h = TestHost.Game(3);
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        // a tap of Escape between two frames pauses the run, while a finger goes down in the same frame
        r.Events.Post(new FingerEvent(FingerEventKind.Down, 7, 1, 0.25f, 0.5f));
        r.KeyWentDown(Key.Escape);
        var s = r.Frame();
        Assert.Single(s.Touches);
        h.Scene.Step(TestHost.Dt, s);
        // The second step carries the release of Escape. The run must still be paused after it, so
        // letting go may not undo the pause.
        h.Scene.Step(TestHost.Dt, r.Frame());
        Assert.True(h.Scene.Paused);
        Assert.True(h.Scene.Find<PauseScreen>()!.Showing);
    }

    /// <summary>
    /// SDL sets bit 30 on codes of keys that have no character and puts the scancode below it:
    /// 0x4000004F is scancode 0x4F, Right. Keys with a character use its lower-case code, which is
    /// why 'A' gives None. Two codes may share a key, as both Enter keys do.
    /// </summary>
    public static TheoryData<int, Key> Codes() => new()
    {
        { 0x4000004F, Key.Right }, { 0x40000050, Key.Left }, { 0x40000051, Key.Down }, { 0x40000052, Key.Up },
        { 32, Key.Space }, { 27, Key.Escape }, { 0x4000004A, Key.Home }, { 13, Key.Enter }, { 0x40000058, Key.Enter },
        { 8, Key.Back }, { 0x40000044, Key.F11 }, { 0x40000045, Key.F12 },
        { 0x400000E0, Key.LeftControl }, { 0x400000E1, Key.LeftShift }, { 0x400000E2, Key.LeftAlt },
        { 0x400000E4, Key.RightControl }, { 0x400000E5, Key.RightShift }, { 0x400000E6, Key.RightAlt },
        { 'a', Key.A }, { 'd', Key.D }, { 's', Key.S }, { 'w', Key.W }, { 'm', Key.M }, { 'p', Key.P }, { 'r', Key.R },
        { 'b', Key.B }, { 'c', Key.C }, { 'e', Key.E }, { 'f', Key.F }, { 'g', Key.G }, { 'h', Key.H }, { 'i', Key.I },
        { 'j', Key.J }, { 'k', Key.K }, { 'l', Key.L }, { 'n', Key.N }, { 'o', Key.O }, { 'q', Key.Q }, { 't', Key.T },
        { 'u', Key.U }, { 'v', Key.V }, { 'x', Key.X }, { 'y', Key.Y }, { 'z', Key.Z },
        { '0', Key.D0 }, { '1', Key.D1 }, { '2', Key.D2 }, { '3', Key.D3 }, { '4', Key.D4 },
        { '5', Key.D5 }, { '6', Key.D6 }, { '7', Key.D7 }, { '8', Key.D8 }, { '9', Key.D9 },
        { ',', Key.OemComma }, { '.', Key.OemPeriod }, { ';', Key.OemSemicolon }, { '/', Key.OemQuestion },
        { '\'', Key.OemQuotes }, { '[', Key.OemOpenBrackets }, { ']', Key.OemCloseBrackets },
        { 'A', Key.None }, { 0x4000004B, Key.None }, { 0, Key.None }, { 9, Key.None },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void SDL_key_codes_name_the_games_keys(int sym, Key key) => Assert.Equal(key, SdlKeys.ToKey(sym));

    [Fact]
    public void Every_key_the_game_reads_has_its_SDL_code()
    {
        // Reads the table, not SdlKeys, so a key added to the enum fails here until it gets a row,
        // and the theory above then tests that row. Key.None is in the enum as well and is covered
        // by the last rows.
        var named = Codes().Select(row => (Key)row[1]).ToHashSet();
        foreach (var k in Enum.GetValues<Key>()) Assert.Contains(k, named);
    }

    static byte[] Event(int sym, byte repeat)
    {
        // Offsets follow SDL's keyboard event: type at 0, state at 12, repeat at 13, scancode at
        // 16, key code at 20. The scancode stays that of W whatever sym is, so the '-' case would
        // wrongly give W if the scancode were read.
        var ev = new byte[56];
        BitConverter.GetBytes(0x300u).CopyTo(ev, 0);   // SDL_KEYDOWN
        ev[12] = 1;                                    // pressed
        ev[13] = repeat;
        BitConverter.GetBytes(26).CopyTo(ev, 16);      // the scancode of W, which the game does not read
        BitConverter.GetBytes(sym).CopyTo(ev, 20);
        return ev;
    }

    [Theory]
    [InlineData('w', 0, Key.W)]
    [InlineData('w', 1, Key.None)]                     // a held key's repeat is no new press
    [InlineData(0x4000004F, 0, Key.Right)]
    [InlineData('-', 0, Key.None)]
    public void A_key_down_event_is_read_as_SDL_lays_it_out(int sym, byte repeat, Key key) =>
        Assert.Equal(key, SdlKeys.KeyOf(Event(sym, repeat)));

    /// <summary>
    /// Twenty bytes end right before the key code, which fills bytes 20 to 23.
    /// </summary>
    [Fact]
    public void A_cut_off_event_is_no_key() => Assert.Equal(Key.None, SdlKeys.KeyOf(Event('w', 0).AsSpan(0, 20)));

    [Fact]
    public void Taking_a_tap_in_allocates_nothing()
    {
        var r = new Rig();
        // One frame is run before measuring, so that what is set up on first use does not count.
        r.Frame();
        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                r.KeyWentDown(Key.Space);
                r.Frame();
            }
        }));
    }
}
