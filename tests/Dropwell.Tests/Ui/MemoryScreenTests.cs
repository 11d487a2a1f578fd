/*
 * Runs the memory screen, and the way into and out of a level, through a TestHost. Finish times go
 * into the preferences before the screen is shown, since they decide which level buttons are open
 * and which level bands send rings. Later tests then click, touch or step frame by frame and read
 * the result from the buttons' Picture, the bands' MemoryLevelButtonEffect, the log and the game
 * state. The last test wins a level with BeatenAfter as its boss, so that the game itself writes
 * the time the others seed by hand.
 */
using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Background;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Ui.Memory;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class MemoryScreenTests
{
    /// <summary>The memory screen with levels 1..<paramref name="finished"/> finished (so 1..finished+1 unlocked).</summary>
    static TestHost Screen(int finished, bool show = true)
    {
        var h = TestHost.Game().Unlocked();
        // The stored time is what counts as finished; 60 + l merely gives each level its own
        // value, 62 for level 2.
        for (int l = 1; l <= finished; l++) h.Prefs.SetFloat("MemoryFastestFinish" + l, 60f + l);
        if (show) h.Show(State.Memory);
        return h;
    }

    static Picture Button(TestHost h, int level) => h.Obj("Level" + level).Get<Picture>()!;

    [Fact]
    public void Buttons_fade_in_over_one_state_change_time_and_locked_ones_stay_dim_and_dead()
    {
        // Not shown yet, so that the test can count frames from the very first one of the fade.
        var h = Screen(2, show: false);
        h.EnterState(State.Memory);
        // The share of the fade that one frame adds, as alpha runs from 0 to 1 in stateChangeTime.
        float step = TestHost.Dt / h.GS.stateChangeTime;
        // two frames into the screen: unlocked at two steps of alpha, locked at 35 % of that
        h.Steps(2);
        Assert.Equal(2 * step, Button(h, 3).Color.A, 3);
        // Level 4 is locked because level 3 has no time. The dimming multiplies the fade, so a
        // locked button rises in step with the others and ends at 0.35.
        Assert.Equal(0.35f * 2 * step, Button(h, 4).Color.A, 3);
        h.Run(1f);
        for (int l = 1; l <= 7; l++)
        {
            bool open = l <= 3;
            Assert.Equal(open ? 1f : 0.35f, Button(h, l).Color.A, 2);
            Assert.Equal(open, Button(h, l).AcceptsClicks);
        }
        // A click on a locked button must start no change of state, even after a full second.
        h.Click("Level5");
        h.Run(1f);
        Assert.Equal(State.Memory, h.GS.state);
    }

    [Fact]
    public void A_button_takes_presses_only_once_more_than_60_percent_visible()
    {
        var h = Screen(0, show: false);
        h.EnterState(State.Memory);
        var pic = Button(h, 1);
        var fade = h.Obj("Level1").Get<UIMemoryLevelButton>()!;
        // The check comes before each step, so every frame at or below 0.6 is covered, and the
        // first frame above it must already take presses.
        while (fade.Alpha <= 0.6f)
        {
            Assert.False(pic.AcceptsClicks);
            h.Step();
        }
        Assert.True(pic.AcceptsClicks);
    }

    [Fact]
    public void Pressing_an_open_level_starts_it_with_its_sound_and_log_line()
    {
        var h = Screen(2);
        h.Click("Level3");
        // The line holds the button's name and the state at the press; compare "Level1: None" in
        // the test of the fading screen.
        Assert.Contains("Level3: Memory", h.Log);
        Assert.Contains(h.Log, l => l.StartsWith("Play: click"));
        Assert.True(h.WaitFor(State.MemoryLevel));
        Assert.Equal(3, h.GS.memoryLevelIndex);
    }

    [Fact]
    public void A_press_while_the_screen_fades_out_only_writes_the_log_line()
    {
        var h = Screen(0);
        h.GS.SetState(State.Menu);
        // One frame into the change the old screen is fading out and the menu has not been
        // reached.
        h.Step();
        // Calling the handler directly goes past the picture's own AcceptsClicks, so it is the
        // handler that has to turn the press down.
        h.Obj("Level1").Get<UIMemoryLevelButton>()!.OnClick();
        Assert.Contains("Level1: None", h.Log);
        Assert.True(h.WaitFor(State.Menu));
        // Still 0, so the press picked no level, and the change to the menu went through
        // undisturbed.
        Assert.Equal(0, h.GS.memoryLevelIndex);
    }

    /// <summary>
    /// The rows fit a band centred on 4 · (level - 4) and reaching 2 to each side: level 1 spans
    /// -14 to -10, level 4 spans -2 to 2, level 7 ends at 14. With the edges left out, x = -10 does
    /// not belong to level 1.
    /// </summary>
    [Theory]
    [InlineData(1, -12f, true)]
    [InlineData(1, -14f, false)]
    [InlineData(1, -10f, false)]
    [InlineData(1, -13.99f, true)]
    [InlineData(4, 0f, true)]
    [InlineData(4, 2f, false)]
    [InlineData(7, 12f, true)]
    [InlineData(7, 14f, false)]
    public void A_levels_band_is_its_four_columns_edges_excluded(int level, float x, bool inside) =>
        Assert.Equal(inside, MemoryLevelButtonEffect.InBand(level, x));

    /// <summary>
    /// The exponent grows as the power falls and is level at both ends: 0.2 at 0.6 and 0.7, 6 at
    /// 0.3 and 0.1. It is no straight line between 0.6 and 0.3, which would give about 2.13 at 0.5
    /// instead of 3.2.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.2f)]
    [InlineData(0.6f, 0.2f)]
    [InlineData(0.5f, 3.2f)]
    [InlineData(0.3f, 6f)]
    [InlineData(0.1f, 6f)]
    public void The_brightness_exponent_follows_the_power(float power, float q) =>
        Assert.Equal(q, MemoryLevelButtonEffect.BrightnessExponent(power), 3);

    [Fact]
    public void Only_finished_levels_send_rings_each_in_its_own_band_and_they_stop_when_the_screen_is_left()
    {
        // Level 3 is open here but not finished, so a ring with memIndex 3 would show that being
        // unlocked is wrongly enough.
        var h = Screen(2);
        h.Run(3f);
        var bs = h.Scene.Find<BackgroundSystem>()!;
        var levels = bs.Effect.Where(e => e.type == BgrEffect.Type.MemRing).Select(e => e.memIndex).Distinct().Order().ToArray();
        Assert.Equal(new[] { 1, 2 }, levels);
        var fx = h.Obj("Level1Band").Get<MemoryLevelButtonEffect>()!;
        Assert.True(fx.Working);
        h.GS.SetState(State.Menu);
        Assert.True(h.WaitFor(State.Menu));
        h.Run(0.5f);
        Assert.False(fx.Working);
    }

    [Fact]
    public void A_finger_in_a_band_keeps_its_rings_lively()
    {
        var h = Screen(1);
        h.Run(8f);   // long enough for the power to decay
        var fx = h.Obj("Level1Band").Get<MemoryLevelButtonEffect>()!;
        Assert.True(fx.power < 0.5f);
        // x = -12 is the middle of level 1's band; the touch is given in screen pixels, hence the
        // conversion.
        var at = h.Scene.View.WorldToScreen(new Vector3(-12f, 6f, 0f));
        for (int i = 0; i < 30; i++)
        {
            // The touch is given anew for each frame; the step after the loop has none, and
            // Touching drops at once.
            h.Touch(new Vector2(at.X, at.Y), i == 0 ? TouchPhase.Began : TouchPhase.Stationary);
            h.Step();
        }
        Assert.True(fx.Touching);
        // The power was under 0.5 before the touch, so the finger raises it and does not merely
        // stop its decay.
        Assert.True(fx.power > 1f);
        h.Step();
        Assert.False(fx.Touching);
    }
}

/// <summary>A stand-in boss that takes all its health after a few seconds.</summary>
sealed class BeatenAfter : Dropwell.Engine.Scenes.Component
{
    public float seconds = 3f;
    float t;

    public override void OnUpdate()
    {
        t += DeltaTime;
        // Time is summed from DeltaTime, so the win depends on game frames and not on how fast the
        // test runs.
        if (t >= seconds) Find<Dropwell.Game.Flow.GameSystem>()?.DamageBoss(100f);
    }
}

public class MemoryWinningPathTests
{
    [Fact]
    public void A_won_level_stores_its_time_unlocks_the_next_and_sends_its_rings_on_the_memory_screen()
    {
        var h = TestHost.Game().Unlocked();
        // Registered before the level starts, so that level 1 creates this boss when it asks for
        // its template by that path.
        h.Scene.Templates.Register("Prefabs/Enemies/Memory/BigRed", go => go.Add<BeatenAfter>());
        h.Show(State.Memory);
        Assert.False(h.Obj("Level2").Get<Picture>()!.AcceptsClicks);
        h.Click("Level1");
        Assert.True(h.WaitFor(State.MemoryWinning, 10f));
        float time = h.GS.GetMemoryFastestFinish(1);
        // The boss falls after 3 seconds; the range leaves room for frames at the start and the
        // end.
        Assert.InRange(time, 2.9f, 3.2f);
        Assert.True(h.GS.newRecord);

        // The winning screen's buttons need time to fade in before a click counts.
        h.Run(1f);
        h.Click("WinningMemory");
        Assert.True(h.WaitFor(State.Memory));
        h.Run(1f);
        Assert.True(h.Obj("Level2").Get<Picture>()!.AcceptsClicks);
        // One win opens one level: level 2 takes presses now, while level 3 waits for level 2's
        // time.
        Assert.False(h.Obj("Level3").Get<Picture>()!.AcceptsClicks);
        Assert.True(h.Obj("Level1Band").Get<MemoryLevelButtonEffect>()!.Working);
        Assert.False(h.Obj("Level2Band").Get<MemoryLevelButtonEffect>()!.Working);

        h.Click("MemoryFastest");
        Assert.True(h.WaitFor(State.MemoryFastestFinishes));
        h.Run(1f);
        // At most two decimals and no trailing zeros, so 3.10 reads "3.1"; the invariant culture
        // keeps the point on every machine.
        Assert.Equal(time.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
            h.Obj("FastestFinish1").Get<Dropwell.Engine.Drawing.Label>()!.Text);
    }
}
