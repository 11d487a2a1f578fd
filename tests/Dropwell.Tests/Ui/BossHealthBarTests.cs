/*
 * Checks the boss health bar against the game's own damage count: its length, colour, place,
 * visibility and flash. Most tests get a running level from Level, hurt the boss through
 * DamageBoss and step the host before reading the bar, since the bar changes only as frames pass.
 * The flashing test goes further: Hammer records with Seen what the eye would get at fixed points
 * of the bar in each frame, and FlashMeter counts the strong changes in those series.
 */
using Dropwell.Engine.Core;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Ending;
using Dropwell.Game.Ui.Playing;
using Dropwell.Tests.Background;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Ui;

/// <summary>The boss's health bar: what it shows of the damage, where it is, and how it flashes.</summary>
public sealed class BossHealthBarTests
{
    /// <summary>A level with no boss in it: nothing but the test hurts "the boss".</summary>
    const int NoBoss = 9;

    /// <summary>
    /// Starts a memory level and returns once the bar has had 0.7 s, or 42 frames, to fade in
    /// fully. The settings go in before the first step, so each frame here is played with the
    /// chosen flashing.
    /// </summary>
    static (TestHost h, BossHealthBar bar) Level(int level, bool calm = false)
    {
        var h = TestHost.Game(3);
        h.Scene.SetService(new GameSettings(new MemoryPreferenceStore()) { ReduceFlashing = calm });
        h.Step();
        h.EnterState(State.MemoryLevel, level);
        h.Run(0.7f);
        return (h, h.Scene.Find<BossHealthBar>()!);
    }

    static Rgba BossColorOf(int level) => level switch
    {
        1 => BigRedTuning.Color,
        4 => SnakeTuning.HeadColor,
        7 => VioletTuning.Color,
        _ => UiTuning.Ink,
    };

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(4, 75f)]
    [InlineData(7, 10f)]
    public void It_is_as_long_as_the_health_the_damage_has_left_in_the_bosss_colour(int level, float damage)
    {
        var (h, bar) = Level(level);
        Assert.Equal(1f, bar.Alpha);
        Assert.Equal(1f, bar.Health);
        float before = h.GS.score;
        // The half second that follows outlasts the plain flash, which is over after 0.2 s, so the
        // fill can be compared with the boss's exact colour.
        h.GS.DamageBoss(damage);
        h.Run(0.5f);
        // the number at the top counts the damage; the bar is what is left of the 100
        Assert.Equal(1f - h.GS.score / 100f, bar.Health, 4);
        // At least, not exactly: the fight goes on during the run and may add damage of its own.
        Assert.True(h.GS.score >= before + damage);
        Assert.Equal(2f * UiTuning.BossBarHalfLength * bar.Health, bar.fill!.Size.X, 3);
        // it empties from the right: its left end stays put
        Assert.Equal(-UiTuning.BossBarHalfLength, bar.fill.GameObject.Position.X - bar.fill.Size.X / 2f, 3);
        Assert.Equal(BossColorOf(level), bar.fill.Color);
        // The track keeps its full length whatever the health, so the lost part stays readable
        // behind the fill.
        Assert.Equal(2f * UiTuning.BossBarHalfLength, bar.track!.Size.X);
        Assert.Equal(BossColorOf(level).WithAlpha(UiTuning.BossBarTrackAlpha), bar.track.Color);
        Assert.True(bar.track.Visible && bar.fill.Visible);
    }

    [Fact]
    public void It_sits_on_the_walls_top_row_clear_of_the_score_and_time_at_every_window_shape()
    {
        foreach (var (w, hgt) in new[] { (1280f, 720f), (1024f, 768f), (720f, 1280f), (2560f, 1080f) })
        {
            // A fresh game for each shape, resized only after the level is up; the step lets the
            // layout follow the new size before anything is measured.
            var (h, bar) = Level(NoBoss);
            h.Scene.View.ScreenWidth = w;
            h.Scene.View.ScreenHeight = hgt;
            h.Step();
            var v = h.Scene.View;
            float top = UiTuning.BossBarY + UiTuning.BossBarHeight / 2f, bottom = UiTuning.BossBarY - UiTuning.BossBarHeight / 2f;
            Assert.True(top < v.HalfHeight && UiTuning.BossBarHalfLength < v.HalfWidth, $"{w}x{hgt}: inside the window");
            // on the wall (y 8..9), outside the field's drops (up to 7.68)
            Assert.InRange(bottom, 8f, 9f);
            Assert.InRange(top, 8f, 9f);
            foreach (var name in new[] { "ScoreText", "TimeText" })
            {
                var label = h.Scene.FindByName(name)!.Get<Dropwell.Engine.Drawing.Label>()!;
                var p = label.GameObject.Position;
                float half = label.Size / 2f;
                // One gap is enough: the label lies wholly above the bar, wholly below it, or far
                // enough to the side, with 2.5 units allowed for its reach towards the middle.
                bool apart = p.Y - half >= top || p.Y + half <= bottom || MathF.Abs(p.X) - 2.5f >= UiTuning.BossBarHalfLength;
                Assert.True(apart, $"{w}x{hgt}: {name} at {p} meets the bar");
            }
        }
    }

    [Fact]
    public void It_shows_only_in_a_boss_level_and_leaves_with_it()
    {
        var h = TestHost.Game(3);
        h.Step();
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        var bar = h.Scene.Find<BossHealthBar>()!;
        Assert.Equal(0f, bar.Alpha);
        Assert.False(bar.track!.Visible);
        Assert.False(bar.fill!.Visible);

        // This level has no boss in it, yet the bar must show: it goes by the game's state, not by
        // a boss being present.
        h.EnterState(State.MemoryLevel, NoBoss);
        h.Run(0.7f);
        Assert.Equal(1f, bar.Alpha);
        h.EnterState(State.Menu);
        h.Run(1f);
        Assert.Equal(0f, bar.Alpha);
        Assert.False(bar.track.Visible);
    }

    [Fact]
    public void A_hit_flashes_the_bar_towards_white_for_a_moment()
    {
        var (h, bar) = Level(7);
        var boss = VioletTuning.Color;
        h.GS.DamageBoss(5f);
        h.Step();
        // One frame after the hit the flash has barely begun to fall: at 1/60 s of a 0.2 s fall it
        // is still about 0.92.
        Assert.True(bar.Flash > 0.8f);
        Assert.True(EndingInk.Luminance(bar.fill!.Color) > EndingInk.Luminance(boss) + 0.2f);
        h.Run(UiTuning.BossBarFlashTime + 0.05f);
        Assert.Equal(0f, bar.Flash);
        Assert.Equal(boss, bar.fill.Color);
    }

    /// <summary>The bar's luminance at points along it, as drawn over the white grid.</summary>
    static float[] Seen(BossHealthBar bar)
    {
        var points = new float[15];
        for (int i = 0; i < points.Length; i++)
        {
            // The middle of the i-th of 15 equal slices of the full bar, so no point sits on an
            // end: i = 0 gives -14/15 of the half length and i = 7 gives 0.
            float x = -UiTuning.BossBarHalfLength + (i + 0.5f) * 2f * UiTuning.BossBarHalfLength / points.Length;
            var c = Rgba.White;
            if (bar.track!.Visible) c = Over(c, bar.track.Color);
            float fx = bar.fill!.GameObject.Position.X, fw = bar.fill.Size.X / 2f;
            // The fill is laid over the track, so this must come second; points right of the
            // shrunken fill keep the track's colour alone.
            if (bar.fill.Visible && x >= fx - fw && x <= fx + fw) c = Over(c, bar.fill.Color);
            points[i] = EndingInk.Luminance(c);
        }
        return points;
    }

    /// <summary>
    /// Blends by the upper colour's alpha and returns an opaque result, ready to be the ground for
    /// the next layer: an alpha of 0.25 moves a quarter of the way.
    /// </summary>
    static Rgba Over(Rgba under, Rgba c) => Rgba.Lerp(under, c.WithAlpha(1f), c.A).WithAlpha(1f);

    /// <summary>Hits every tenth of a second for four seconds; the most strong changes of any point in a second, and its largest step in a frame.</summary>
    static (int most, float step) Hammer(bool calm)
    {
        var (h, bar) = Level(NoBoss, calm);
        var frames = new List<float[]>();
        var times = new List<float>();
        for (int k = 0; k < 240; k++)
        {
            // Every sixth frame at 60 a second is a hit each 0.1 s, so 240 frames bring 40 hits of
            // 1.
            if (k % 6 == 0) h.GS.DamageBoss(1f);
            h.Step();
            frames.Add(Seen(bar));
            times.Add(h.Scene.Clock.Time);
        }
        int most = 0;
        float step = 0f;
        for (int i = 0; i < frames[0].Length; i++)
        {
            // Turns the frames round: one point's luminance over time, as flashing is judged at a
            // fixed place and not over the whole bar.
            var series = frames.Select(f => f[i]).ToArray();
            most = Math.Max(most, FlashMeter.MostInASecond(FlashMeter.StrongChanges(series, times)));
            for (int k = 1; k < series.Length; k++)
            {
                // a point the bar's end passes is left for good: one change, counted above, not a flash
                bool emptied = series[k] > series[k - 1] && frames.Skip(k).All(f => f[i] == series[k]);
                // Only a rise that then holds to the last frame is left out, which is what the
                // bare track over white gives; any other jump counts in full.
                if (!emptied) step = MathF.Max(step, MathF.Abs(series[k] - series[k - 1]));
            }
        }
        return (most, step);
    }

    [Fact]
    public void With_reduced_flashing_a_stream_of_hits_turns_no_part_of_the_bar_more_than_three_times_a_second()
    {
        var plain = Hammer(false);
        // Proves the measure sees flashing at all; without it, a low count in the calm run could
        // mean that nothing was recorded.
        Assert.True(plain.most >= 8, $"plain: {plain}");
        var calm = Hammer(true);
        // The lower bound matters too: hits must still show when flashing is reduced.
        Assert.InRange(calm.most, 1, 3);
        // and never with a jump: a full swing of the flash takes half a second at least
        Assert.True(calm.step <= TestHost.Dt / FlashTuning.FullSwingTime + 1e-4f, $"calm: {calm}");
    }

    /// <summary>
    /// Plain, the flash starts full and falls evenly to nothing in 0.2 s. Calm, it starts from
    /// nothing, peaks at 0.5 s and is gone at 1 s. A negative time in the plain case and an
    /// infinite one in the calm case both give no flash.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 0.1f, 0.5f)]
    [InlineData(false, 0.2f, 0f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.25f, 0.5f)]
    [InlineData(true, 0.5f, 1f)]
    [InlineData(true, 0.75f, 0.5f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, float.PositiveInfinity, 0f)]
    public void The_flash_rises_and_falls_as_set(bool calm, float since, float flash) =>
        Assert.Equal(flash, BossHealthBar.FlashAt(calm, since), 4);

    [Fact]
    public void Its_frames_allocate_nothing_even_with_hits()
    {
        var (h, bar) = Level(NoBoss);
        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Health is lowered directly, so DamageBoss's own work stays out of the count
                // while the bar finds a new value in each update.
                h.GS.bossHealth -= 0.1f;
                bar.OnUpdate();
            }
        }));
    }
}
