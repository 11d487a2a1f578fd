/*
 * Plays one whole round with nothing but a pad: title, menus, steering, pause, end of run and back
 * to the menu. Each leg waits for its state and then for the buttons to fade in before the next
 * tap.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class PadPlayTests
{
    /// <summary>
    /// Two frames: one with the button newly pressed and one with it released, so that a following
    /// tap of the same button counts as a new press.
    /// </summary>
    static void Tap(TestHost h, PadButton b)
    {
        h.Input.SetPad(b, true, true);
        h.Step();
        h.Input.SetPad(b, false, false);
        h.Step();
    }

    [Fact]
    public void A_pad_alone_starts_a_run_steers_it_pauses_it_ends_it_and_leaves()
    {
        var h = TestHost.Game();
        h.Input.PadConnected = true;
        h.Run(0.7f);
        Tap(h, PadButton.A);                          // the title
        Assert.True(h.WaitFor(State.Menu));
        h.Run(0.7f);
        Tap(h, PadButton.A);                          // Arcade, focused since a pad led here
        Assert.True(h.WaitFor(State.Arcade));
        h.Run(0.7f);
        Tap(h, PadButton.A);                          // Easy
        Assert.True(h.WaitFor(State.EasyLevel));
        h.Step();

        var player = h.Scene.Find<Player>()!;
        var p0 = player.Position;
        h.Input.PadStick = new Vector2(-1f, 0f);
        h.Run(0.5f);
        Assert.True(player.Position.X < p0.X - 1f, "the stick steers left");
        // Centred again, so that the stick does not act on the pause menu that opens next.
        h.Input.PadStick = Vector2.Zero;

        Tap(h, PadButton.Start);
        Assert.True(h.Scene.Paused);
        // The host goes on stepping while the scene is paused, which gives the pause menu time to
        // appear.
        h.Run(0.5f);
        Tap(h, PadButton.DPadDown);                   // shows the focus on Resume
        Tap(h, PadButton.DPadDown);                   // End run
        Tap(h, PadButton.A);
        Assert.True(h.WaitFor(State.Ending));
        h.Run(0.7f);
        Tap(h, PadButton.B);
        Assert.True(h.WaitFor(State.Menu));
    }
}
