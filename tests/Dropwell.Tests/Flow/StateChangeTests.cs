/*
 * Checks the timing and rules of the game's state changes, and what happens to the run, the player
 * and the controls around them. A change passes through State.None before the new state begins,
 * and leaving a level first lets it play on for half a second. The tests request changes with
 * SetState, or cause them by killing the player or emptying the boss's health, then step the host
 * and measure on the scene clock. Later steps often rely on a change still being under way, so the
 * short run times matter.
 */
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Flow;

public class StateChangeTests
{
    /// <summary>
    /// Returns scene time, not real time, and fails the test if the condition has not come true
    /// within 10 s.
    /// </summary>
    static float TimeUntil(TestHost h, Func<bool> cond)
    {
        float t0 = h.Scene.Clock.Time;
        Assert.True(h.RunUntil(cond, 10f));
        return h.Scene.Clock.Time - t0;
    }

    [Fact]
    public void Menu_to_menu_takes_state_change_time_through_none()
    {
        var h = TestHost.Game();
        h.Step();
        h.GS.SetState(State.Menu);
        h.Step();
        Assert.Equal(State.None, h.GS.state);
        float took = TimeUntil(h, () => h.GS.state == State.Menu);
        // The step that entered None ran before the timing began, so one frame is added back. The
        // upper bound allows one more frame, since a change can only land on a frame.
        Assert.InRange(took + TestHost.Dt, 0.6f - 0.001f, 0.6f + TestHost.Dt + 0.001f);
    }

    [Fact]
    public void Leaving_a_level_waits_half_a_second_then_two_to_the_ending()
    {
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        var pl = h.GS.PlayerObj!.Get<Player>()!;
        float t0 = h.Scene.Clock.Time;
        pl.Kill();
        Assert.Equal(State.EasyLevel, h.GS.state);   // the old level goes on for 0.5 s
        Assert.True(h.RunUntil(() => h.GS.state == State.None, 2f));
        // Compared to one decimal, because the change lands on a frame and not exactly at the half
        // second. The 2.5 s below is this wait plus two seconds in None.
        Assert.Equal(0.5f, h.Scene.Clock.Time - t0, 1);
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 5f));
        Assert.Equal(2.5f, h.Scene.Clock.Time - t0, 1);
    }

    [Fact]
    public void Requests_during_a_change_or_for_the_same_state_are_dropped()
    {
        var h = TestHost.Game();
        h.Step();
        h.GS.SetState(State.Title);           // same state
        h.Step();
        Assert.Equal(State.Title, h.GS.state);

        h.GS.SetState(State.Menu);
        h.GS.SetState(State.Settings);        // dropped: a change is running
        Assert.True(h.RunUntil(() => h.GS.state == State.Menu, 2f));
        // Longer than a whole change takes, so a Settings request that had been queued instead of
        // dropped would show by now.
        h.Run(1f);
        Assert.Equal(State.Menu, h.GS.state);

        h.EnterState(State.EasyLevel);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        h.GS.SetState(State.Menu);            // dropped: waiting to leave the level
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 4f));
    }

    [Fact]
    public void Entering_a_level_creates_player_and_control_set_and_resets_the_run()
    {
        var h = TestHost.Game();
        h.EnterState(State.HardLevel);
        Assert.NotNull(h.GS.PlayerObj);
        Assert.Equal(State.HardLevel, h.GS.lastGameState);
        Assert.NotNull(h.GS.ControlSet);
        h.Run(2f);
        // Two seconds at ten points a second, to the nearest whole point.
        Assert.Equal(20f, h.GS.score, 0);
        Assert.Equal(2f, h.GS.gameTime, 1);

        h.GS.PlayerObj!.Get<Player>()!.Kill();
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 4f));
        var cs = h.GS.ControlSet;
        Assert.Null(cs);

        // lastGameState still holds the hard level after the ending, which is what lets a retry
        // find its way back.
        h.GS.SetState(h.GS.lastGameState);    // retry
        Assert.True(h.RunUntil(() => h.GS.state == State.HardLevel, 2f));
        Assert.Equal(0f, h.GS.score, 1);
        Assert.True(h.GS.PlayerObj!.IsAlive);
    }

    [Fact]
    public void A_boss_worn_to_zero_without_dying_still_wins_and_the_player_leaves_quietly()
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, 4);
        h.Run(1f);
        var pl = h.GS.PlayerObj!.Get<Player>()!;
        // Writing the field goes round DamageBoss, so nothing reports the death at the moment it
        // happens.
        h.GS.bossHealth = 0;                   // no BossDie: the per-frame check catches it
        float t0 = h.Scene.Clock.Time;
        // Stops just short of the half second, to catch the player still alive.
        h.Run(0.45f);
        Assert.True(pl.alive);                 // the level goes on for half a second
        Assert.True(h.RunUntil(() => h.GS.state == State.None, 1f));
        Assert.False(pl.alive);                // then the player's drop fades with the level
        Assert.True(h.RunUntil(() => h.GS.state != State.None, 4f));
        Assert.Equal(State.MemoryWinning, h.GS.state);
        Assert.Equal(2.5f, h.Scene.Clock.Time - t0, 1);
        Assert.Equal(0f, h.GS.GetMemoryLevelTotalDamage(4));   // its death was not reported
        Assert.Null(h.GS.ControlSet);
    }

    [Fact]
    public void Tension_falls_outside_play_and_stays_in_a_memory_level()
    {
        var h = TestHost.Game();
        h.Step();
        h.GS.tension = 0.6f;
        h.Run(1f);
        // Tension falls by 0.3 a second. The next two seconds would take it to -0.3, so the exact
        // 0 below shows that it stops there.
        Assert.Equal(0.3f, h.GS.tension, 2);
        h.Run(2f);
        Assert.Equal(0f, h.GS.tension);

        h.EnterState(State.MemoryLevel, 1);
        h.GS.tension = 0.5f;
        h.Run(1f);
        Assert.Equal(0.5f, h.GS.tension);
    }

    [Fact]
    public void Time_and_score_stop_at_the_moment_of_death()
    {
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        float score = h.GS.score, time = h.GS.gameTime;
        h.GS.AddScore(5);                      // a kill in the ending delay
        // Shorter than the half-second delay, so the level is still the current state and it is
        // the death that stops the counting.
        h.Run(0.4f);
        Assert.Equal(score, h.GS.score);
        Assert.Equal(time, h.GS.gameTime);
    }

    [Fact]
    public void Player_pos_remembers_where_the_player_was_last_seen()
    {
        var h = TestHost.Game();
        // Before any player has existed the position is the origin.
        Assert.Equal(System.Numerics.Vector3.Zero, h.GS.PlayerPos());
        h.EnterState(State.EasyLevel);
        h.Hold(Dropwell.Engine.Input.Key.Right);
        h.Run(0.5f);
        var p = h.GS.PlayerPos();
        Assert.True(p.X > 1f);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        // The right key is still held, yet the position must stay exactly where the player died
        // once its object is gone.
        h.Steps(2);
        Assert.False(h.GS.PlayerObj!.IsAlive);
        Assert.Equal(p, h.GS.PlayerPos());
    }
}
