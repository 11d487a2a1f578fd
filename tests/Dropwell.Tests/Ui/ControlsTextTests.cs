/*
 * Starts a game in a TestHost, feeds it pad, key, touch and pointer input, and reads back the help
 * and pause labels to see which device they name. Input set on the host takes effect at the next
 * Step, so each change is followed by a step before a text is checked. FirstRun supplies the
 * common start, a run with the pad connected and the keys still named; Tap and Press then change
 * the device in use, and AssertHelp compares the three help labels together.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Pause;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

/// <summary>The help of a first easy run and the pause screen name the pad's controls while a pad is in use, the keys otherwise.</summary>
public class ControlsTextTests
{
    /// <summary>
    /// The help's wording is spelled out here, so a change of wording in the game must be made here
    /// too; the pause line is compared with the constants of PauseScreens instead.
    /// </summary>
    const string KeysSteer = "steer with the arrows or WASD, or drag", PadSteer = "steer with the stick or the D-pad";
    const string KeysRewind = "space rewinds you three seconds", PadRewind = "A rewinds you three seconds";
    const string Enemies = "when two enemies touch, the weaker one dies";

    /// <summary>
    /// A picture's label is on a separate object with "Text" added to the name: "HelpSteer" is read
    /// from "HelpSteerText", while Shown takes the alpha from "HelpSteer" itself.
    /// </summary>
    static string Text(TestHost h, string name) => h.Scene.FindByName(name + "Text")!.Get<Label>()!.Text;
    static float Shown(TestHost h, string name) => h.Scene.FindByName(name)!.Get<Picture>()!.Color.A;

    /// <summary>
    /// The second step, with the button up, lets a later Tap of the same button count as a new
    /// press.
    /// </summary>
    static void Tap(TestHost h, PadButton b)
    {
        h.Input.SetPad(b, true, true);
        h.Step();
        h.Input.SetPad(b, false, false);
        h.Step();
    }

    static void Press(TestHost h, Key k)
    {
        h.Hold(k);
        h.Step();
        h.Release(k);
        h.Step();
    }

    /// <summary>A first easy run (the help shows), a pad plugged in but not used yet.</summary>
    static TestHost FirstRun()
    {
        var h = TestHost.Game(3);
        h.Input.PadConnected = true;
        h.EnterState(State.EasyLevel);
        h.Step();
        return h;
    }

    static void AssertHelp(TestHost h, string steer, string rewind)
    {
        Assert.Equal(steer, Text(h, "HelpSteer"));
        Assert.Equal(rewind, Text(h, "HelpRewind"));
        // This line names no control, so it must stay the same whichever device is in use.
        Assert.Equal(Enemies, Text(h, "HelpEnemies"));
    }

    [Fact]
    public void The_help_names_the_stick_and_A_once_the_pad_is_used_and_the_keys_again_after_a_key()
    {
        var h = FirstRun();
        AssertHelp(h, KeysSteer, KeysRewind);    // plugged in is not in use

        h.Input.PadStick = new Vector2(0.8f, 0f);
        // The 1.5 s also give the help time to fade in, which the alpha check below relies on.
        h.Run(1.5f);
        h.Input.PadStick = Vector2.Zero;
        AssertHelp(h, PadSteer, PadRewind);
        Assert.True(Shown(h, "HelpSteer") > 0.5f, "the help is on the screen");

        Press(h, Key.Left);
        AssertHelp(h, KeysSteer, KeysRewind);
        Tap(h, PadButton.DPadUp);
        AssertHelp(h, PadSteer, PadRewind);
    }

    [Fact]
    public void A_pad_that_led_through_the_menus_is_named_from_the_run_s_first_frame()
    {
        var h = TestHost.Game(3);
        h.Input.PadConnected = true;
        h.Run(0.7f);
        Tap(h, PadButton.A);                     // the title
        Assert.True(h.WaitFor(State.Menu));
        h.Run(0.7f);
        Tap(h, PadButton.A);                     // Arcade
        Assert.True(h.WaitFor(State.Arcade));
        h.Run(0.7f);
        Tap(h, PadButton.A);                     // Easy
        // RunUntil stops as soon as the state is EasyLevel and no step follows, so the texts must
        // already be the pad's on entry.
        Assert.True(h.RunUntil(() => h.GS.state == State.EasyLevel, 10f));
        AssertHelp(h, PadSteer, PadRewind);
    }

    [Fact]
    public void A_stick_resting_inside_its_dead_zone_is_not_the_pad_in_use()
    {
        var h = FirstRun();
        // The two parts are 0.7 and 0.5 of the dead zone, about 0.86 of it in length, so the stick
        // is inside whether each axis or the whole tilt is measured.
        h.Input.PadStick = new Vector2(ComfortTuning.PadDeadZone * 0.7f, -ComfortTuning.PadDeadZone * 0.5f);
        h.Run(1f);
        AssertHelp(h, KeysSteer, KeysRewind);
        h.Input.PadStick = new Vector2(0f, -(ComfortTuning.PadDeadZone + 0.1f));
        h.Step();
        AssertHelp(h, PadSteer, PadRewind);
    }

    [Fact]
    public void A_tap_a_click_or_a_pad_pulled_out_hands_the_texts_back_to_the_keys()
    {
        var h = FirstRun();
        Tap(h, PadButton.X);
        AssertHelp(h, PadSteer, PadRewind);
        // Three ways back to the keys follow, each after a pad tap that made the texts the pad's
        // again; without that tap the check would pass on the earlier state.
        h.Touch(new Vector2(300, 300), TouchPhase.Began);
        h.Step();
        AssertHelp(h, KeysSteer, KeysRewind);

        Tap(h, PadButton.RightShoulder);
        AssertHelp(h, PadSteer, PadRewind);
        h.Input.PointerPressed = true;
        h.Step();
        AssertHelp(h, KeysSteer, KeysRewind);

        Tap(h, PadButton.Y);
        AssertHelp(h, PadSteer, PadRewind);
        h.Input.PadConnected = false;
        h.Step();
        AssertHelp(h, KeysSteer, KeysRewind);
    }

    [Fact]
    public void The_pause_names_Start_B_and_A_when_the_pad_paused_and_follows_a_key_while_paused()
    {
        var h = FirstRun();
        h.Run(1f);
        Tap(h, PadButton.Start);
        Assert.True(h.Scene.Paused);
        h.Steps(30);
        Assert.Equal(PauseScreens.PadHint, Text(h, "PauseHint"));
        Assert.True(Shown(h, "PauseHint") > 0.99f, "the line shows with the pause");

        Press(h, Key.Down);                      // still paused: the focus moves, the line names the keys
        Assert.True(h.Scene.Paused);
        Assert.Equal(PauseScreens.KeysHint, Text(h, "PauseHint"));
        Tap(h, PadButton.DPadUp);
        Assert.Equal(PauseScreens.PadHint, Text(h, "PauseHint"));

        Tap(h, PadButton.B);                     // B resumes, as the line says, and the line goes with the pause
        Assert.False(h.Scene.Paused);
        // The alpha is read straight after the tap's two steps and must be exactly 0, so the line
        // may not linger in a slow fade.
        Assert.Equal(0f, Shown(h, "PauseHint"));

        Press(h, Key.Escape);
        Assert.True(h.Scene.Paused);
        h.Steps(30);
        Assert.Equal(PauseScreens.KeysHint, Text(h, "PauseHint"));
        Assert.True(Shown(h, "PauseHint") > 0.99f);
    }

    [Fact]
    public void Changing_between_the_keys_and_the_pad_makes_nothing_new()
    {
        var h = FirstRun();
        h.Run(1f);
        Tap(h, PadButton.Start);
        h.Steps(30);
        void Round()
        {
            for (int i = 0; i < 10; i++)
            {
                Press(h, Key.Down);
                Tap(h, PadButton.DPadUp);
            }
        }
        // One round runs before the measurement, so what is made only on the first change is not
        // counted. The pause check that follows shows that no press resumed the run.
        Round();
        Assert.True(h.Scene.Paused);
        Assert.Equal(0, Allocation.Fewest(Round));
        // Each round ends with a pad tap, so the pad's line must be the one left showing.
        Assert.Equal(PauseScreens.PadHint, Text(h, "PauseHint"));
    }
}
