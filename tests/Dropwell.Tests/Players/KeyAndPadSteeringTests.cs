/*
 * Steers the drop with keys and a game pad, and checks the rewind controls and the fading of the
 * on-screen ones. Level builds a scene with a player and a control set, and Hold lets one theory
 * press either kind of control. Speed is measured as the movement of a single step after half a
 * second of holding, when the drop has reached full speed. The rewind tests first run 3.1 s,
 * because the rewind needs about three seconds to charge.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using Dropwell.Game.Shared;
using PlayerDrop = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Players;

public class KeyAndPadSteeringTests
{
    static (PlayerScene ps, PlayerDrop pl) Level()
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(3f);
        ps.AddControlSet();
        ps.Host.Step();
        return (ps, pl);
    }

    /// <summary>
    /// The control arrives boxed, since theory data mixes two enum types. Anything that is neither
    /// a Key nor a PadButton makes the cast throw.
    /// </summary>
    static void Hold(TestHost h, object control, bool on)
    {
        if (control is Key k) { if (on) h.Hold(k); else h.Release(k); }
        else h.Input.SetPad((PadButton)control, on, on);
    }

    /// <summary>
    /// Control, then the expected direction in x and y. A zero also matters: the drop must not
    /// drift along the other axis.
    /// </summary>
    public static TheoryData<object, float, float> Directions => new()
    {
        { Key.W, 0, 1 }, { Key.A, -1, 0 }, { Key.S, 0, -1 }, { Key.D, 1, 0 },
        { Key.Up, 0, 1 }, { PadButton.DPadLeft, -1, 0 }, { PadButton.DPadDown, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Wasd_and_the_dpad_steer_at_full_speed_like_the_arrows(object control, float dx, float dy)
    {
        var (ps, pl) = Level();
        Hold(ps.Host, control, true);
        ps.Host.Run(0.5f);
        var p0 = pl.Position;
        ps.Host.Step();
        var step = pl.Position - p0;
        Assert.Equal(dx * pl.speed * TestHost.Dt, step.X, 4);
        Assert.Equal(dy * pl.speed * TestHost.Dt, step.Y, 4);
    }

    /// <summary>
    /// Right and D must give one unit of direction, not two, or the drop would move at double
    /// speed. With A and Left added, right and left sum to zero.
    /// </summary>
    [Fact]
    public void An_arrow_and_its_letter_together_count_once_and_opposites_cancel()
    {
        var (ps, pl) = Level();
        ps.Host.Hold(Key.Right);
        ps.Host.Hold(Key.D);
        ps.Host.Run(0.5f);
        var p0 = pl.Position;
        ps.Host.Step();
        Assert.Equal(pl.speed * TestHost.Dt, pl.Position.X - p0.X, 4);

        ps.Host.Hold(Key.A);
        ps.Host.Hold(Key.Left);
        // Gives the drop time to coast to a stop before the position is taken, as it keeps moving
        // briefly after its input ends.
        ps.Host.Run(0.5f);
        p0 = pl.Position;
        ps.Host.Step();
        Assert.Equal(p0, pl.Position);
    }

    /// <summary>
    /// The expected lengths fit a dead zone of 0.2: a push of 0.6 gives (0.6 − 0.2) / (1 − 0.2) =
    /// 0.5, and 0.15 lies inside it.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]                            // inside the dead zone: a resting thumb
    [InlineData(1f, 1f)]                               // full travel
    [InlineData(0.6f, 0.5f)]                           // half way between the dead zone and full travel
    [InlineData(float.NaN, 0f)]                        // a broken report moves nothing
    public void The_stick_takes_out_its_dead_zone_and_keeps_its_direction(float push, float expected)
    {
        // (0.6, 0.8) has length 1, so push is the stick's length and the direction is the same in
        // all rows.
        var input = new InputSnapshot { PadConnected = true, PadStick = new Vector2(0.6f, 0.8f) * push };
        var s = Actions.Stick(input);
        Assert.Equal(expected, s.Length(), 4);
        // Skipped for a zero result, where the ratio would be 0 / 0.
        if (expected > 0) Assert.Equal(0.8f / 0.6f, s.Y / s.X, 4);
        // PadStick keeps its value here, so the zero has to come from the connection flag.
        input.PadConnected = false;
        Assert.Equal(Vector2.Zero, Actions.Stick(input));
    }

    [Fact]
    public void The_stick_steers_the_drop_and_a_stick_inside_the_dead_zone_does_not()
    {
        var (ps, pl) = Level();
        ps.Host.Input.PadConnected = true;
        // Just under the dead zone, and held for half a second, so even a tiny leak would add up
        // and break the exact zero.
        ps.Host.Input.PadStick = new Vector2(ComfortTuning.PadDeadZone * 0.9f, 0);
        ps.Host.Run(0.5f);
        Assert.Equal(0f, pl.Position.X);
        ps.Host.Input.PadStick = new Vector2(0, -1f);
        ps.Host.Run(0.5f);
        Assert.True(pl.Position.Y < -3f);
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.RightShoulder)]
    public void A_or_a_shoulder_rewinds(PadButton b)
    {
        var (ps, pl) = Level();
        ps.Host.Run(3.1f);
        // The drop has rested at x = 0 while the rewind charged. Moving it away by hand makes the
        // jump back visible within one step.
        pl.Position = new Vector3(4, 4, 0);
        ps.Host.Input.SetPad(b, true, true);
        ps.Host.Step();
        Assert.True(pl.Position.X < 1f);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.None)]   // the button's own press
    public void The_button_empties_on_every_rewind_and_fills_again_with_the_recharge(Key key)
    {
        var (ps, pl) = Level();
        var btn = ps.Scene.Find<RewindBtn>()!;
        ps.Host.Run(3.1f);
        Assert.True(btn.Alpha >= 1f);
        if (key == Key.None) btn.Click(); else ps.Host.Hold(key);
        ps.Host.Step();
        ps.Host.Release(key);
        ps.Host.Step();  // a key's rewind runs in the player's late step: the button shows it in the next frame
        // The refill has already begun, at about 1/180 a frame, so the limit is a little above
        // zero.
        Assert.True(btn.Alpha < 0.05f, $"alpha {btn.Alpha} after the rewind");
        ps.Host.Run(1.5f);
        // Half of the three-second recharge has passed; the further 1.6 s completes it.
        Assert.Equal(0.5f, btn.Alpha, 1);
        ps.Host.Run(1.6f);
        Assert.True(btn.Alpha >= 1f);
    }

    [Fact]
    public void The_controls_fade_while_keys_steer_come_back_on_a_touch_and_the_choice_outlives_the_level()
    {
        var (ps, _) = Level();
        var look = ps.Scene.Find<ControlsLook>()!;
        var jsc = ps.Scene.Find<JoyStickController>()!;
        var btn = ps.Scene.Find<RewindBtn>()!;
        // Long enough for the fade-in and the recharge to finish, so that the zeros further down
        // can only come from the keys.
        ps.Host.Run(3.2f);
        Assert.Equal(1f, look.Visibility);
        var plate = jsc.Plate!.Get<Dropwell.Engine.Drawing.Sprite>()!;
        var disc = btn.GetComponent<Dropwell.Engine.Drawing.Sprite>()!;
        Assert.True(plate.Color.A >= 1f && disc.Color.A >= 1f);

        ps.Host.Hold(Key.W);
        // The extra 0.05 s is three frames of margin, since the fade ends on a whole frame.
        ps.Host.Run(ComfortTuning.ControlsFadeOut + 0.05f);
        Assert.Equal(0f, look.Visibility);
        Assert.Equal(0f, plate.Color.A);
        Assert.Equal(0f, disc.Color.A);
        Assert.Equal(0f, btn.icon[0].Color.A);
        ps.Host.Release(Key.W);
        ps.Host.Run(1f);
        Assert.Equal(0f, look.Visibility);  // letting go of the keys does not bring them back

        // the next level's controls start hidden for a keyboard player
        ps.Scene.Destroy(look.GameObject);
        ps.AddControlSet();
        ps.Host.Steps(2);
        look = ps.Scene.Find<ControlsLook>()!;
        // This is a new ControlsLook, so the hidden state must be kept somewhere that survives the
        // destroyed object.
        Assert.Equal(0f, look.Visibility);

        // A single Began is enough: no further touch is queued while the controls fade in.
        ps.Host.Touch(ps.ToScreen(-8, -4), TouchPhase.Began);
        ps.Host.Run(ComfortTuning.ControlsFadeIn + 0.05f);
        Assert.Equal(1f, look.Visibility);
    }
}
