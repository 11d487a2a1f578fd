/*
 * Plays two seconds of a level, opens the pause screen and checks its Restart button, its layout
 * and its drawing order. Restart takes the ordinary way out of a run: the scene is unpaused, the
 * state passes through Ending, where the record is kept, and the same level is then entered again
 * without input. PauseScreen.Restarting is down once the level is back, and must stay down when a
 * run ends by death or by End run.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Enemies;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Pause;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Flow;

/// <summary>The pause screen's Restart, and what its dim covers.</summary>
public sealed class PauseRestartTests
{
    static TestHost Playing(State level = State.EasyLevel, int memoryLevel = 0)
    {
        var h = TestHost.Game(3).Unlocked();
        h.EnterState(level, memoryLevel);
        h.Hold(Key.Right);
        h.Run(2f);
        // Right also moves the menu focus, so it is let go before a test opens the pause screen.
        h.Release(Key.Right);
        return h;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_ends_the_run_as_end_run_does_and_plays_the_level_again_at_once(bool byKeys)
    {
        var h = Playing();
        var firstPlayer = h.GS.PlayerObj!.Get<Player>()!;
        h.Press(Key.Escape);
        // Gives the screen time to fade in, since its buttons do not take clicks from the start.
        h.Run(0.5f);
        // Read while paused, when the score stands still; the record further down must equal it,
        // so ending the run may add nothing.
        float score = h.GS.score;
        if (byKeys)
        {
            h.Press(Key.Down);                     // the first key shows the focus on Resume
            h.Press(Key.Right);                    // Restart, beside it
            // Checked before Enter, so that a changed layout fails here and does not set off
            // another button.
            Assert.Equal("PauseRestart", h.Scene.Find<MenuFocus>()!.Focused?.GameObject.Name);
            h.Press(Key.Enter);
        }
        else h.Click("PauseRestart");
        Assert.False(h.Scene.Paused);
        Assert.Contains("Run ended", h.Log);
        // the run ends as a death: the end screen comes and the record is kept
        Assert.True(h.WaitFor(State.Ending));
        Assert.Equal(score, h.Prefs.GetFloat("EasyHighScore", 0f), 3);
        Assert.Contains("Play: ending", h.Log);
        // then the same level starts again with no press, a new drop and the clock from zero
        Assert.True(h.WaitFor(State.EasyLevel, 2f));
        // Lets the new run have a frame before its player, its clock and the Restarting flag are
        // read.
        h.Step();
        Assert.False(h.Scene.Find<PauseScreen>()!.Restarting);
        Assert.NotSame(firstPlayer, h.GS.PlayerObj!.Get<Player>());
        Assert.True(h.GS.gameTime < 0.1f);
        Assert.Equal(State.EasyLevel, h.GS.lastGameState);
    }

    [Fact]
    public void A_restarted_boss_level_is_the_same_level_and_its_damage_counts()
    {
        var h = Playing(State.MemoryLevel, 4);
        h.GS.DamageBoss(7f);
        h.Press(Key.Escape);
        h.Run(0.5f);
        h.Click("PauseRestart");
        Assert.True(h.WaitFor(State.Ending));
        Assert.True(h.WaitFor(State.MemoryLevel, 2f));
        Assert.Equal(4, h.GS.memoryLevelIndex);
        // The 7 points dealt before the restart stay in the level's total, while the new boss
        // starts at full health.
        Assert.Equal(7f, h.GS.GetMemoryLevelTotalDamage(4), 3);
        Assert.Equal(h.GS.maxBossHealth, h.GS.bossHealth);
    }

    [Fact]
    public void A_run_that_is_not_restarted_stays_on_its_end_screen()
    {
        // The first pass ends the run by the player's death, the second by the End run button.
        foreach (bool endRun in new[] { false, true })
        {
            var h = Playing();
            // where the button would be, the field takes the click: the pause screen is not up
            h.Click("PauseRestart");
            h.Step();
            Assert.Equal(State.EasyLevel, h.GS.state);
            Assert.False(h.Scene.Find<PauseScreen>()!.Restarting);
            if (endRun)
            {
                h.Press(Key.Escape);
                h.Run(0.5f);
                h.Click("PauseEndRun");
            }
            else h.GS.PlayerObj!.Get<Player>()!.Kill();
            Assert.True(h.WaitFor(State.Ending));
            // Longer than the 2 seconds within which the tests above see a restart bring the level
            // back.
            h.Run(3f);
            Assert.Equal(State.Ending, h.GS.state);
        }
    }

    [Fact]
    public void The_restart_button_fades_and_takes_clicks_with_the_others()
    {
        var h = Playing();
        var restart = h.Obj("PauseRestart").Get<Picture>()!;
        var resume = h.Obj("PauseResume").Get<Picture>()!;
        Assert.False(restart.AcceptsClicks);
        h.Press(Key.Escape);
        // Compares the two buttons in each of the 20 frames, so one that fades late or takes
        // clicks early is caught as well.
        for (int k = 0; k < 20; k++)
        {
            h.Step();
            Assert.Equal(resume.Color, restart.Color);
            Assert.Equal(resume.AcceptsClicks, restart.AcceptsClicks);
        }
        Assert.True(restart.AcceptsClicks);
        // beside Resume, clear of it, and inside the narrowest window the field allows (half width 14)
        var r = h.Obj("PauseRestart").Position;
        var p = h.Obj("PauseResume").Position;
        Assert.Equal(p.Y, r.Y);
        // The distance between centres is at least one button width plus 0.3, which leaves a gap
        // of 0.3 or more between the edges.
        Assert.True(r.X - p.X >= UiTuning.ButtonSize.X + 0.3f);
        Assert.True(r.X + UiTuning.ButtonSize.X / 2f < UiTuning.MinHalfWidth && p.X - UiTuning.ButtonSize.X / 2f > -UiTuning.MinHalfWidth);
        // End run under them, between the two
        Assert.Equal(0f, h.Obj("PauseEndRun").Position.X);
        // More than one button height lower, so End run cannot overlap the row above.
        Assert.True(h.Obj("PauseEndRun").Position.Y < r.Y - UiTuning.ButtonSize.Y);
    }

    [Theory]
    [InlineData(State.EasyLevel, 0)]
    [InlineData(State.MemoryLevel, 1)]
    [InlineData(State.MemoryLevel, 7)]
    public void Paused_the_whole_field_the_player_included_is_drawn_under_the_dim(State level, int memoryLevel)
    {
        var h = Playing(level, memoryLevel);
        h.Press(Key.Escape);
        h.Run(0.5f);
        var pause = h.Scene.FindByName("Pause")!;
        var renderers = h.Scene.FindAll<Renderer>();
        int dim = h.Scene.FindByName("PauseDim")!.Get<Sprite>()!.Order;
        Assert.Equal(ComfortTuning.PauseOrder, dim);
        // the player's drop, its tail and line, and every enemy's
        var player = h.GS.PlayerObj!;
        // Without this the loop below would pass even if the player had nothing to draw.
        Assert.Contains(renderers, r => Under(r.GameObject, player));
        foreach (var r in renderers)
        {
            var go = r.GameObject;
            // The pause screen's own objects and the focus mark may lie over the dim. They are
            // known by name or by parent; what is drawn in screen space is left out too.
            bool pauseScreen = go.Name.StartsWith("Pause", StringComparison.Ordinal) || Under(go, pause) || go.Name.StartsWith("MenuFocus", StringComparison.Ordinal);
            if (pauseScreen || r.ScreenSpace) continue;
            Assert.True(r.Order < dim, $"{go.Name} ({r.GetType().Name}) is drawn at {r.Order}, over the dim");
        }
    }

    static bool Under(GameObject go, GameObject root)
    {
        // Starts at the object itself, so a root counts as under itself, and ends when there is no
        // parent left.
        for (var g = go; g != null; g = g.Parent) if (g == root) return true;
        return false;
    }
}
