using System.Numerics;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Dropwell.Tests.Desktop;

/// <summary>The window library's gamepad state into the game's pad, and the pad into the frame's input.</summary>
public class PadInputTests
{
    [Fact]
    public void Every_button_the_game_reads_comes_from_its_own_button_of_the_library()
    {
        var all = new[]
        {
            (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
            (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
            (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
            (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
            (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
            (Buttons.LeftStick, PadButton.LeftStick), (Buttons.RightStick, PadButton.RightStick),
            (Buttons.LeftTrigger, PadButton.LeftTrigger), (Buttons.RightTrigger, PadButton.RightTrigger),
        };
        Assert.Equal(Enum.GetValues<PadButton>().Length, all.Length);
        foreach (var (xna, game) in all)
        {
            var p = PadReader.Map(new GamePadState(XnaVector2.Zero, XnaVector2.Zero, 0, 0, xna));
            Assert.True(p.Connected);
            Assert.Equal(1 << (int)game, p.Buttons);
        }
        // the stick comes raw, y up; the right stick steers nothing, and the triggers are buttons only when pulled
        var s = PadReader.Map(new GamePadState(new XnaVector2(0.1f, -0.7f), new XnaVector2(1, 1), 0, 0, 0));
        Assert.Equal(new Vector2(0.1f, -0.7f), s.Stick);
        Assert.Equal(0, s.Buttons);
        Assert.False(PadReader.Map(GamePadState.Default).Connected);
    }

    static InputSnapshot Feed(InputFeeder f, DeviceState dev) => f.Fill(dev, 1280, 720);

    [Fact]
    public void A_press_counts_once_a_pad_pulled_out_lets_go_of_everything_and_a_broken_stick_rests()
    {
        var f = new InputFeeder();
        var dev = new DeviceState();
        var pad = new PadState { Connected = true, Stick = new Vector2(3f, -0.5f) };
        pad.Set(PadButton.A, true);
        pad.Set(PadButton.DPadLeft, true);
        dev.Pad = pad;
        var s = Feed(f, dev);
        Assert.True(s.PadConnected && s.GetPad(PadButton.A) && s.GetPadDown(PadButton.A) && s.GetPadDown(PadButton.DPadLeft));
        Assert.Equal(new Vector2(1f, -0.5f), s.PadStick);   // kept to the stick's travel
        s = Feed(f, dev);
        Assert.True(s.GetPad(PadButton.A) && !s.GetPadDown(PadButton.A));

        dev.Pad = PadState.None;                                 // pulled out mid-press
        s = Feed(f, dev);
        Assert.False(s.PadConnected || s.GetPad(PadButton.A) || s.GetPad(PadButton.DPadLeft));
        Assert.Equal(Vector2.Zero, s.PadStick);

        dev.Pad = pad;                                           // plugged in again: a new press
        s = Feed(f, dev);
        Assert.True(s.GetPadDown(PadButton.A));

        dev.Pad = new PadState { Connected = true, Stick = new Vector2(float.NaN, 0.4f) };
        s = Feed(f, dev);
        Assert.Equal(new Vector2(0f, 0.4f), s.PadStick);
    }

    [Fact]
    public void The_B_that_stopped_a_watched_run_presses_nothing_when_it_is_let_go()
    {
        var f = new InputFeeder();
        var dev = new DeviceState();
        var swallow = new PadSwallow();
        PadState Held(params PadButton[] b)
        {
            var p = new PadState { Connected = true };
            foreach (var x in b) p.Set(x, true);
            return p;
        }
        // B stops the run and is still held as the record screen comes back, with Y newly held too
        swallow.Take(Held(PadButton.B));
        dev.Pad = Held(PadButton.B, PadButton.Y);
        swallow.Apply(ref dev.Pad);
        var s = Feed(f, dev);
        Assert.False(s.GetPad(PadButton.B) || s.GetPadDown(PadButton.B));
        Assert.True(s.GetPadDown(PadButton.Y));
        // let go: still nothing (no release of a press the game never saw), and the next press counts
        dev.Pad = Held();
        swallow.Apply(ref dev.Pad);
        s = Feed(f, dev);
        Assert.False(s.GetPad(PadButton.B) || s.GetPadDown(PadButton.B));
        dev.Pad = Held(PadButton.B);
        swallow.Apply(ref dev.Pad);
        s = Feed(f, dev);
        Assert.True(s.GetPadDown(PadButton.B));
    }
}
