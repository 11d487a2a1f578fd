/*
 * Runs the complete game on simulated touches and checks that the joystick and rewind button of a
 * level act on its player. Each test puts a fresh TestHost into a level, steps it so that the
 * level's objects exist, and finds them by type in the scene. Touches are given in screen pixels
 * and read by the next Step, so Touch and Step alternate. The rewind's trail is checked by
 * counting black ring effects before and after the click.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Background;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using GamePlayer = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Players;

/// <summary>The whole game: the control set that a level gets steers and rewinds its player.</summary>
public class ControlSetTests
{
    [Fact]
    public void In_a_level_a_drag_on_the_left_steers_and_the_button_rewinds()
    {
        var host = TestHost.Game();
        host.EnterState(GameSystem.State.EasyLevel);
        host.Step();
        var pl = host.Scene.Find<GamePlayer>()!;
        var btn = host.Scene.Find<RewindBtn>()!;
        Assert.NotNull(host.Scene.Find<JoyStickController>());

        // a mouse drag to the right on the left half, held
        var at = new Vector2(300f, 200f);
        host.Touch(at, TouchPhase.Began);
        host.Step();
        // 40 pixels are 40 / 18 ≈ 2.2 world units, past the stick's radius of 2, so the deflection
        // is full to the right and zero vertically.
        host.Touch(at, TouchPhase.Moved, new Vector2(40f, 0));
        host.Step();
        // A touch lasts one frame, so a held finger is sent again before each step; a frame
        // without it would rest the stick.
        for (int i = 0; i < 60; i++) { host.Touch(at, TouchPhase.Stationary); host.Step(); }
        Assert.True(pl.Position.X > 5f, "player moved " + pl.Position);
        Assert.Equal(0f, pl.Position.Y, 3);

        // Stepping without a touch lifts the finger, so the player is no longer steered while the
        // rewind recharges.
        host.Step();
        host.RunUntil(() => pl.canRewind, 5f);
        // Read before the click, because rewindPos moves on with the history.
        var target = pl.rewindPos;
        int ringsBefore = Rings(host);
        var screen = host.Scene.View.WorldToScreen(btn.GameObject.Position);
        host.Touch(new Vector2(screen.X, screen.Y), TouchPhase.Began);
        host.Step();

        Assert.Equal(target.X, pl.Position.X, 3);
        host.Run(1f);
        // The rings come one per frame and live two seconds, so after one second the train is
        // still in the list.
        Assert.True(Rings(host) - ringsBefore >= 7);
    }

    [Fact]
    public void After_the_player_dies_the_mark_fades_away_and_the_control_set_goes_with_the_level()
    {
        var host = TestHost.Game();
        host.EnterState(GameSystem.State.EasyLevel);
        host.Run(4f);
        // Both references are taken while the objects live, so IsAlive can later be asked of these
        // very objects.
        var mark = host.Scene.Find<RewindMark>()!;
        var js = host.Scene.Find<JoyStickController>()!;
        Assert.True(js.Alpha >= 1f);

        host.Scene.Find<GamePlayer>()!.Kill();
        Assert.True(host.RunUntil(() => host.GS.state == GameSystem.State.Ending, 5f));
        host.Run(1f);

        Assert.False(mark.IsAlive);
        Assert.False(js.IsAlive);
        Assert.Null(host.Scene.Find<RewindBtn>());
    }

    [Fact]
    public void A_retry_pressed_as_the_end_screen_opens_still_steers_with_the_new_joystick()
    {
        var host = TestHost.Game();
        host.EnterState(GameSystem.State.HardLevel);
        host.Step();
        host.Scene.Find<GamePlayer>()!.Kill();
        Assert.True(host.RunUntil(() => host.GS.state == GameSystem.State.Ending, 5f));

        // the old control set lingers for a second after the end screen opens; the new level starts sooner
        host.GS.StartCoroutine(host.GS.SetStateCoroutine(GameSystem.State.HardLevel));
        Assert.True(host.RunUntil(() => host.GS.state == GameSystem.State.HardLevel, 2f));
        host.Run(1f);
        // Looked up afresh, since the player found earlier was killed.
        var pl = host.Scene.Find<GamePlayer>()!;
        Assert.True(pl.alive);

        var at = new Vector2(300f, 200f);
        host.Touch(at, TouchPhase.Began);
        host.Step();
        host.Touch(at, TouchPhase.Moved, new Vector2(40f, 0));
        host.Step();
        for (int i = 0; i < 30; i++) { host.Touch(at, TouchPhase.Stationary); host.Step(); }
        Assert.True(pl.Position.X > 2f, "player moved " + pl.Position);
    }

    static int Rings(TestHost host)
    {
        int n = 0;
        // the rewind's rings are black; the grid's opening ring is grey and retires on its own
        foreach (var e in host.Scene.Find<BackgroundSystem>()!.Effect)
            if (e.type == BgrEffect.Type.Ring && e.color == Dropwell.Engine.Core.Rgba.Black) n++;
        return n;
    }
}
