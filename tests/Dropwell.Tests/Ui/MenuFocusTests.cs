/*
 * Checks how menus are worked without a mouse: MenuFocus shows nothing until a key or pad is used,
 * the first press shows the focus on a button, and later presses move it. The tests feed keys, pad
 * buttons or stick positions into a TestHost and read back the focused button's name or the state
 * reached. Buttons take no presses until they have faded in, so most paths wait after each change
 * of state before the next press.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Ui.Pause;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class MenuFocusTests
{
    /// <summary>
    /// Null while no button has the focus, which is also how the tests see that it is hidden.
    /// </summary>
    static string? FocusName(TestHost h) => h.Scene.Find<MenuFocus>()!.Focused?.GameObject.Name;

    // each screen: the first key shows the focus on the first button, then every further key moves it
    [Theory]
    [InlineData(State.Menu, "Down Down Down Down Down Up Up", "MenuArcade MenuMemory MenuSettings MenuStaff MenuBack MenuBack MenuStaff MenuSettings")]
    [InlineData(State.Arcade, "S S S W", "ArcadeEasy ArcadeHard ArcadeHighScores ArcadeBack ArcadeHighScores")]
    [InlineData(State.Memory, "Right Right D Down Down Up Up Left", "Level1 Level2 Level3 Level4 MemoryFastest MemoryBack MemoryFastest Level4 Level3")]
    // eight rows stand in two columns: down the left one to Back, and up the right one from its foot
    [InlineData(State.Settings, "Right Down Down Down Down Up Right Up Up Up Up Left Down", "SettingsMusicDown SettingsMusicUp SettingsEffectsUp SettingsGameSpeedUp SettingsFullscreen SettingsBack SettingsFullscreen SettingsControls SettingsGhost SettingsLargeText SettingsReduceFlashing SettingsReduceFlashing SettingsMusicUp SettingsEffectsUp")]
    [InlineData(State.Ending, "Right Right Left", "EndingRetry EndingMenu EndingMenu EndingRetry")]
    [InlineData(State.MemoryWinning, "Right", "WinningRetry WinningMemory")]
    [InlineData(State.Staff, "Up Left", "StaffBack StaffBack StaffBack")]
    [InlineData(State.ArcadeHighScores, "Down", "HighScoresBack HighScoresBack")]
    [InlineData(State.MemoryFastestFinishes, "Down", "FastestBack FastestBack")]
    public void Keys_walk_the_buttons_of_each_screen_in_their_rows(State screen, string keys, string expected)
    {
        var h = TestHost.Game().Unlocked();
        // The Memory row walks on to Level4, so the three levels before it get stored damage.
        for (int level = 1; level <= 3; level++) h.Prefs.SetFloat("MemoryLevelTotalDamage" + level, 100f);
        h.Show(screen);
        Assert.Null(FocusName(h));   // nothing shows before a key is used
        var seen = new List<string?>();
        var all = keys.Split(' ');
        // The first key is pressed here and again in the loop, so the expected list has one name
        // more than the keys: the Menu row has 7 keys and 8 names. A name repeated in a row marks
        // an end where the focus stays put, as there is no wrapping round.
        h.Press(Enum.Parse<Key>(all[0]));
        seen.Add(FocusName(h));
        foreach (var k in all) { h.Press(Enum.Parse<Key>(k)); seen.Add(FocusName(h)); }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_locked_button_is_skipped_and_the_mouse_hides_the_focus()
    {
        // Without Unlocked() the Hard button stays locked, which the skip below depends on.
        var h = TestHost.Game();
        h.Show(State.Arcade);
        // This press only shows the focus on ArcadeEasy; the second one moves it, past ArcadeHard.
        h.Press(Key.Down);
        h.Press(Key.Down);
        Assert.Equal("ArcadeHighScores", FocusName(h));   // Hard is locked
        var focus = h.Scene.Find<MenuFocus>()!;
        Assert.True(focus.outer!.Visible);
        // Moving the pointer is enough, no click is needed; the focus goes and its outer frame is
        // hidden with it.
        h.Input.PointerPosition = new Vector2(10, 10);
        h.Step();
        Assert.Null(FocusName(h));
        Assert.False(focus.outer.Visible);
    }

    [Theory]
    [InlineData(Key.Enter, State.EasyLevel)]
    [InlineData(Key.Space, State.EasyLevel)]
    [InlineData(Key.Escape, State.Menu)]
    public void On_the_end_screen_enter_or_space_retries_and_escape_goes_to_the_menu(Key key, State to)
    {
        // The run is ended by PlayerDie, so Retry has to lead back to the level just played,
        // EasyLevel.
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        h.Press(key);                              // too early: the buttons are still fading in
        // Long enough for an accepted key to have started a change, short enough that the buttons
        // are not yet in.
        h.Run(0.1f);
        Assert.Equal(State.Ending, h.GS.state);
        // as soon as the buttons take presses
        Assert.True(h.RunUntil(() => h.Obj("EndingRetry").Get<Dropwell.Engine.Widgets.Picture>()!.AcceptsClicks, 2f));
        // The same key again, in the first frame in which Retry takes presses, so the wait may not
        // outlast the fade.
        h.Press(key);
        Assert.True(h.WaitFor(to), $"{key} should lead to {to}, state is {h.GS.state}");
    }

    [Theory]
    [InlineData(PadButton.A, State.EasyLevel)]
    [InlineData(PadButton.B, State.Menu)]
    public void On_the_end_screen_the_pad_retries_with_a_and_leaves_with_b(PadButton b, State to)
    {
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        // A little more than one fade, so that the pad press is not dropped as too early.
        h.Run(h.GS.stateChangeTime + 0.1f);
        h.Input.SetPad(b, true, true);
        h.Step();
        // Released after a single frame, so that B or A counts as one press.
        h.Input.SetPad(b, false, false);
        Assert.True(h.WaitFor(to));
    }

    [Fact]
    public void Keys_alone_walk_from_the_title_to_an_easy_run_and_back_to_the_title()
    {
        // Each leg waits for the state and then 0.7 seconds for the new screen's buttons, since an
        // earlier press would be ignored.
        var h = TestHost.Game();
        h.Run(0.7f);
        h.Press(Key.Enter);                       // the title's tap-anywhere
        Assert.True(h.WaitFor(State.Menu));
        h.Run(0.7f);
        Assert.Equal("MenuArcade", FocusName(h)); // a key led here: the focus is already up
        h.Press(Key.Enter);
        Assert.True(h.WaitFor(State.Arcade));
        h.Run(0.7f);
        // No arrow key is needed: the focus is already on Easy, and Space confirms just as Enter
        // does.
        h.Press(Key.Space);
        Assert.True(h.WaitFor(State.EasyLevel));
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        h.Run(0.7f);
        h.Press(Key.Escape);
        Assert.True(h.WaitFor(State.Menu));
        h.Run(0.7f);
        // Escape goes back one screen at a time, from the menu to the title, and only on the title
        // does it ask to quit.
        h.Press(Key.Escape);
        Assert.True(h.WaitFor(State.Title));
        h.Run(0.7f);
        h.Press(Key.Escape);
        Assert.True(h.Scene.QuitRequested);
    }

    [Fact]
    public void The_pad_stick_steps_once_per_push()
    {
        var h = TestHost.Game().Unlocked();
        h.Show(State.Menu);
        h.Input.PadConnected = true;
        h.Input.PadStick = new Vector2(0, -0.9f);
        // If holding repeated the step, 30 frames would carry the focus beyond MenuArcade.
        h.Steps(30);                         // held: one step only (it shows the focus)
        Assert.Equal("MenuArcade", FocusName(h));
        // The stick has to come near the centre, and a frame has to see it there, before another
        // push counts; -0.1 is close enough.
        h.Input.PadStick = new Vector2(0, -0.1f);
        h.Step();
        h.Input.PadStick = new Vector2(0, -0.9f);
        h.Step();
        Assert.Equal("MenuMemory", FocusName(h));
    }
}
