/*
 * Checks when the rewind button accepts a press and how its opacity shows the recharge. Level
 * builds a scene with a player of a chosen rewind time and the control set, and runs one frame so
 * that both have started. Tests then press the button by a touch at a distance from it or by
 * calling Click, and compare the player's position, canRewind and Alpha.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Tests.Players;

public class RewindBtnTests
{
    static (PlayerScene ps, Player pl, RewindBtn btn) Level(float rewindTime)
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime);
        ps.AddControlSet();
        ps.Host.Step();
        return (ps, pl, ps.Scene.Find<RewindBtn>()!);
    }

    [Theory]
    [InlineData(8f, TouchPhase.Began, true)]
    [InlineData(8.01f, TouchPhase.Began, false)]
    [InlineData(0f, TouchPhase.Stationary, false)]
    [InlineData(0f, TouchPhase.Moved, false)]
    public void Only_a_touch_that_begins_within_eight_units_rewinds(float distance, TouchPhase phase, bool rewinds)
    {
        var (ps, pl, btn) = Level(rewindTime: 0.5f);
        // 0.6 s is past the rewind time of 0.5 s, so a refusal below can come only from the
        // distance or the phase.
        ps.Host.Run(0.6f);
        Assert.True(pl.canRewind);
        var at = btn.GameObject.Position;
        // Moves the player off its recorded path, so a rewind shows as a change of position.
        pl.Position = new Vector3(-3, 2, 0);

        ps.Host.Touch(ps.ToScreen(at.X - distance, at.Y), phase);
        ps.Host.Step();

        Assert.Equal(rewinds, pl.Position != new Vector3(-3, 2, 0));
        // An accepted press resets Alpha to 0, and one frame adds only Dt / 0.5 ≈ 0.03; a refused
        // one leaves it near 1 or above.
        Assert.Equal(rewinds, btn.Alpha < 0.1f);
    }

    [Fact]
    public void Opacity_climbs_over_the_rewind_time_and_a_refused_click_keeps_it()
    {
        var (ps, pl, btn) = Level(rewindTime: 2f);
        var disc = btn.GetComponent<Sprite>()!;
        btn.Click();                       // too early: refused
        Assert.True(btn.Alpha > 0f);
        ps.Host.Run(1f);
        // 61 frames of play so far, each adding dt / rewindTime
        Assert.Equal(61 * Support.TestHost.Dt / 2f, btn.Alpha, 4);
        Assert.Equal(btn.Alpha, disc.Color.A);
        Assert.Equal(btn.Alpha, btn.icon[0].Color.A);
        ps.Host.Run(1f);
        Assert.True(btn.Alpha >= 1f);
        Assert.True(pl.canRewind);

        btn.Click();
        // The reset happens inside Click, before any frame has run.
        Assert.Equal(0f, btn.Alpha);
        ps.Host.Step();
        Assert.False(pl.canRewind);
        Assert.Equal(Support.TestHost.Dt / 2f, btn.Alpha, 5);
    }

    [Fact]
    public void Outside_play_it_fades_without_floor_and_takes_as_long_again_to_return()
    {
        var (ps, _, btn) = Level(rewindTime: 2f);
        ps.GS.state = GameSystem.State.Menu;
        ps.Host.Run(10f);
        // Fading out runs at 1 per second whatever the rewind time; the icon's colour stops at 0
        // although Alpha goes on down.
        Assert.Equal(-10f, btn.Alpha, 1);
        Assert.Equal(0f, btn.icon[0].Color.A);

        ps.GS.state = GameSystem.State.EasyLevel;
        // In play Alpha gains 1 / 2 per second, so the 11 units from −10 to 1 take about 22 s: not
        // there after 21.9 s, there after 22.1 s.
        ps.Host.Run(21.9f);
        Assert.True(btn.Alpha < 1f);
        ps.Host.Run(0.2f);
        Assert.True(btn.Alpha >= 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touches_count_as_pointer_presses_when_the_button_starts_with_a_player(bool withPlayer)
    {
        var ps = new PlayerScene();
        // Starts from the opposite of the expected value, so the button has to set the flag in
        // both cases.
        ps.Host.Input.TouchAsPointer = !withPlayer;
        if (withPlayer) ps.AddPlayer(1f);
        ps.AddControlSet();
        ps.Host.Step();

        Assert.Equal(withPlayer, ps.Host.Input.TouchAsPointer);
    }
}
