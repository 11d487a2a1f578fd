using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Pause;
using Dropwell.Game.Ui.Settings;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

/// <summary>Binding by pressing, on the controls screen, as a player with the keys or a pad does it.</summary>
public class ControlsScreenTests
{
    static void Press(TestHost h, Key k)
    {
        h.Hold(k);
        h.Step();
        h.Release(k);
        h.Step();
    }

    static void Tap(TestHost h, PadButton b)
    {
        h.Input.SetPad(b, true, true);
        h.Step();
        h.Input.SetPad(b, false, false);
        h.Step();
    }

    static string Cell(TestHost h, string name) => h.Scene.FindByName("Controls" + name + "Text")!.Get<Label>()!.Text;
    static string Line(TestHost h) => h.Scene.FindByName("ControlsLineText")!.Get<Label>()!.Text;
    static string? Focused(TestHost h) => h.Scene.Find<MenuFocus>()!.Focused?.GameObject.Name;
    static Bindings Own(TestHost h) => SettingsKeeper.Resolve(h.Scene).OwnControls;

    /// <summary>The controls screen up, with the focus on the rewind key's cell (the fifth row).</summary>
    static TestHost AtRewindKey()
    {
        var h = TestHost.Game(3);
        h.EnterState(State.Controls);
        h.Run(0.7f);
        for (int i = 0; i < 5; i++) Press(h, Key.Down);
        Assert.Equal("ControlsRewindKey", Focused(h));
        return h;
    }

    [Fact]
    public void A_key_pressed_after_choosing_its_cell_is_bound_does_nothing_else_and_rewinds_in_play()
    {
        var h = AtRewindKey();
        Press(h, Key.Enter);
        Assert.Equal(ControlsBinder.PressKey, Cell(h, "RewindKey"));
        // the arrows wait too: they are kept for steering, and move no focus meanwhile
        Press(h, Key.Down);
        Assert.Equal("ControlsRewindKey", Focused(h));
        Assert.Equal("Down is kept for down: press another key", Line(h));
        Press(h, Key.R);
        Assert.Equal("R", Cell(h, "RewindKey"));
        Assert.Equal(Key.R, Own(h).KeyOf(InputAction.Rewind));
        Assert.Equal((State.Controls, "ControlsRewindKey"), (h.GS.state, Focused(h)));

        // R then moves to confirm: rewind loses it, and Enter presses the cell again to prove the focus still works
        Press(h, Key.Down);
        Press(h, Key.Down);
        Assert.Equal("ControlsConfirmKey", Focused(h));
        Press(h, Key.Enter);
        Press(h, Key.R);
        Assert.Equal(("none", "R"), (Cell(h, "RewindKey"), Cell(h, "ConfirmKey")));
        Assert.Equal("R is yours for confirm now, no longer for rewind", Line(h));
        Press(h, Key.Up);
        Press(h, Key.Up);
        Press(h, Key.Enter);
        // R is confirm's until this press makes it rewind's: it does not press the cell again
        Press(h, Key.R);
        Assert.Equal(("R", "none"), (Cell(h, "RewindKey"), Cell(h, "ConfirmKey")));

        h.EnterState(State.EasyLevel);
        h.Run(3.2f);
        var player = h.GS.PlayerObj!.Get<Player>()!;
        Assert.True(player.canRewind);
        h.Hold(Key.R);
        h.Step();
        h.Step();
        Assert.False(player.canRewind);
        Assert.Contains(h.Log, l => l.Contains("rewind"));
    }

    [Fact]
    public void Escape_leaves_the_binding_as_it_was_and_stays_on_the_screen_and_so_does_a_long_wait()
    {
        var h = AtRewindKey();
        Press(h, Key.Enter);
        Press(h, Key.Escape);
        Assert.Equal((State.Controls, "none"), (h.GS.state, Cell(h, "RewindKey")));
        Assert.Equal("rewind is as it was", Line(h));
        h.Run(1f);
        Assert.Equal(State.Controls, h.GS.state);

        Press(h, Key.Enter);
        h.Run(ComfortTuning.BindWait + 0.1f);
        Assert.Equal("none", Cell(h, "RewindKey"));
        Press(h, Key.R);
        Assert.True(Own(h).IsDefault);
        // the next Escape goes back to the settings
        Press(h, Key.Escape);
        Assert.True(h.RunUntil(() => h.GS.state == State.Settings, 2f));
    }

    [Fact]
    public void A_pad_binds_its_own_button_and_B_cancels()
    {
        var h = TestHost.Game(3);
        h.Input.PadConnected = true;
        h.EnterState(State.Controls);
        h.Run(0.7f);
        Tap(h, PadButton.DPadRight);          // the focus shows on the up key's cell
        Tap(h, PadButton.DPadRight);          // and steps to its pad cell
        for (int i = 0; i < 4; i++) Tap(h, PadButton.DPadDown);
        Assert.Equal("ControlsRewindPad", Focused(h));
        Tap(h, PadButton.A);
        Assert.Equal(ControlsBinder.PressButton, Cell(h, "RewindPad"));
        Tap(h, PadButton.A);                  // kept for rewind and confirm
        Assert.Equal("A is kept for rewind and confirm: press another button", Line(h));
        Tap(h, PadButton.X);
        Assert.Equal(("X", PadButton.X), (Cell(h, "RewindPad"), Own(h).PadOf(InputAction.Rewind)));
        Tap(h, PadButton.A);
        Tap(h, PadButton.B);
        Assert.Equal((State.Controls, "X"), (h.GS.state, Cell(h, "RewindPad")));

        // Reset controls, then the way back
        Press(h, Key.Down);
        Press(h, Key.Down);
        Press(h, Key.Down);
        Press(h, Key.Down);
        Assert.Equal("ControlsReset", Focused(h));
        Press(h, Key.Enter);
        Assert.True(Own(h).IsDefault);
        Assert.Equal("none", Cell(h, "RewindPad"));
    }

    [Fact]
    public void The_help_and_the_pause_line_name_the_players_own_beside_the_usual_ones()
    {
        var b = new Bindings();
        Assert.Equal(PauseScreens.KeysHint, PauseScreens.Hint(b, false));
        Assert.Equal("Escape or P resumes, Enter presses a button", PauseScreens.KeysHint);
        b.BindKey(InputAction.Up, Key.I, out _);
        b.BindKey(InputAction.Left, Key.J, out _);
        b.BindKey(InputAction.Down, Key.K, out _);
        b.BindKey(InputAction.Right, Key.L, out _);
        b.BindKey(InputAction.Rewind, Key.R, out _);
        b.BindKey(InputAction.Pause, Key.Q, out _);
        b.BindKey(InputAction.Confirm, Key.F, out _);
        b.BindPad(InputAction.Rewind, PadButton.X, out _);
        b.BindPad(InputAction.Back, PadButton.Y, out _);
        Assert.Equal("steer with the arrows, WASD or IJKL, or drag", Game.Ui.Playing.PlayingScreen.SteerHelp(b, false));
        Assert.Equal("space or R rewinds you three seconds", Game.Ui.Playing.PlayingScreen.RewindHelp(b, false));
        Assert.Equal("A or X rewinds you three seconds", Game.Ui.Playing.PlayingScreen.RewindHelp(b, true));
        Assert.Equal("Escape, P or Q resumes, Enter or F presses a button", PauseScreens.Hint(b, false));
        Assert.Equal("Start, B or Y resumes, A presses a button", PauseScreens.Hint(b, true));

        // in the scene: bound while a run is paused, the pause line follows at once
        var h = TestHost.Game(3);
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        Press(h, Key.P);
        SettingsKeeper.Resolve(h.Scene).BindKey(InputAction.Pause, Key.Q, out _);
        h.Step();
        Assert.Equal("Escape, P or Q resumes, Enter presses a button", h.Scene.FindByName("PauseHintText")!.Get<Label>()!.Text);
        Press(h, Key.Q);
        Assert.False(h.Scene.Paused);
    }

    [Fact]
    public void A_click_chooses_a_cell_too_and_waiting_for_its_key_allocates_nothing()
    {
        var h = TestHost.Game(3);
        h.EnterState(State.Controls);
        h.Run(0.7f);
        h.Click("ControlsRewindKey");
        Assert.Equal(ControlsBinder.PressKey, Cell(h, "RewindKey"));
        // short rounds: the menus' music now and then names the clip it plays, which is not the wait's
        Assert.Equal(0, Allocation.Fewest(() => h.Steps(6), runs: 6));
        Press(h, Key.D7);
        Assert.Equal("7", Cell(h, "RewindKey"));
    }
}
