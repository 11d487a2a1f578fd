/*
 * Checks the Generator that fills an arcade level with oranges, reds, blues and greens. Its curves
 * over play time are static functions and are compared with tables; its behaviour runs in a scene
 * built by Level, where the generator has already had its first frame and released its opening
 * wave. Many tests then overwrite the live counts or the play time and call a Generate method
 * directly, with no frame in between, so the result depends only on the values just set. The last
 * test plays the full game instead.
 */
using System.Numerics;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;
using S = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Enemies;

public class GeneratorTests
{
    /// <summary>
    /// The EasyLevel intervals fit 120 / (60 + T): T = 16 gives 120 / 76 = 1.5789 and T = 300 gives
    /// 0.3333. The HardLevel ones fit 96 / (80 + T), so T = 60 gives 0.6857. Outside these two
    /// states the minimum is -2, which no live count can fall below, and the interval is 99999, so
    /// practically nothing is due.
    /// </summary>
    [Theory]
    // state, T, speed multiplier, minimum count, red rate, spawn interval
    [InlineData(S.EasyLevel, 0f, 0.9f, 2, 0f, 2f)]
    [InlineData(S.EasyLevel, 16f, 0.9421f, 2, 0f, 1.5789f)]
    [InlineData(S.EasyLevel, 16.01f, 0.9421f, 4, 0f, 1.5787f)]
    [InlineData(S.EasyLevel, 20.01f, 0.95f, 4, 0.12f, 1.4998f)]
    [InlineData(S.EasyLevel, 40.01f, 0.98f, 6, 0.16f, 1.1999f)]
    [InlineData(S.EasyLevel, 60f, 1.0f, 8, 0.16f, 1f)]
    [InlineData(S.EasyLevel, 90f, 1.02f, 10, 0.16f, 0.8f)]
    [InlineData(S.EasyLevel, 300f, 1.0667f, 12, 0.16f, 0.3333f)]
    [InlineData(S.HardLevel, 0f, 0.95f, 4, 0.16f, 1.2f)]
    [InlineData(S.HardLevel, 15.01f, 0.9820f, 6, 0.16f, 1.0104f)]
    [InlineData(S.HardLevel, 60f, 1.03f, 10, 0.16f, 0.6857f)]
    [InlineData(S.HardLevel, 105.01f, 1.0518f, 14, 0.16f, 0.5189f)]
    [InlineData(S.MemoryLevel, 60f, 1f, -2, 0f, 99999f)]
    [InlineData(S.Title, 0f, 1f, -2, 0f, 99999f)]
    public void Curves_of_play_time(S state, float T, float speed, int minCnt, float redRate, float interval)
    {
        Assert.Equal(speed, Generator.SpeedMultiplier(state, T), 3);
        Assert.Equal(minCnt, Generator.BasicMinCnt(state, T));
        Assert.Equal(redRate, Generator.RedRate(state, T), 4);
        Assert.Equal(interval, Generator.SpawnInterval(state, T), 3);
    }

    /// <summary>
    /// Count and red rate step at different times. At T = 20 the easy level already asks for 4
    /// enemies, a step taken just after 16, while its red rate is still 0 and rises to 0.12 only
    /// just after 20.
    /// </summary>
    [Theory]
    // at each limit the lower step still holds; the next step comes just after it
    [InlineData(S.EasyLevel, 20f, 4, 0f)]
    [InlineData(S.EasyLevel, 30f, 4, 0.12f)]
    [InlineData(S.EasyLevel, 40f, 6, 0.12f)]
    [InlineData(S.EasyLevel, 45f, 6, 0.16f)]
    [InlineData(S.EasyLevel, 64f, 8, 0.16f)]
    [InlineData(S.EasyLevel, 64.01f, 10, 0.16f)]
    [InlineData(S.EasyLevel, 90.01f, 12, 0.16f)]
    [InlineData(S.HardLevel, 15f, 4, 0.16f)]
    [InlineData(S.HardLevel, 30f, 6, 0.16f)]
    [InlineData(S.HardLevel, 50f, 8, 0.16f)]
    [InlineData(S.HardLevel, 75f, 10, 0.16f)]
    [InlineData(S.HardLevel, 105f, 12, 0.16f)]
    public void Minimum_count_and_red_rate_at_their_limits(S state, float T, int minCnt, float redRate)
    {
        Assert.Equal(minCnt, Generator.BasicMinCnt(state, T));
        Assert.Equal(redRate, Generator.RedRate(state, T), 4);
    }

    /// <summary>
    /// Builds a level with a generator in it. The player is only a position mark without a
    /// collider, so enemies have something to aim at but cannot end the level by touching it. The
    /// one frame run here releases the opening wave and sets the first blue and green times.
    /// </summary>
    static (EnemyScene s, Generator g) Level(S state)
    {
        var s = new EnemyScene(state);
        s.PlayerMark(Vector3.Zero);
        var g = s.Scene.Instantiate("Prefabs/Generator", Vector3.Zero)!.Get<Generator>()!;
        s.Host.Step();
        return (s, g);
    }

    [Fact]
    public void The_easy_level_opens_with_four_oranges_and_its_first_blue_at_35_and_green_at_55()
    {
        var (s, g) = Level(S.EasyLevel);
        Assert.Equal(4, g.orangeCnt);
        Assert.Equal(4, s.Scene.Count<Orange>());
        Assert.Equal(35f, g.NextBlue);
        Assert.Equal(55f, g.NextGreen);
        // above the minimum of 2 the countdown stands still
        float countdown = g.NextGenerateTime;
        s.Host.Run(1f);
        Assert.Equal(countdown, g.NextGenerateTime);
        Assert.Equal(4, s.Scene.Count<Orange>());
    }

    [Fact]
    public void Hard_level_blues_come_from_the_left_at_5_s_then_from_the_top_24_to_30_s_later()
    {
        var (s, g) = Level(S.HardLevel);
        Assert.True(s.Host.RunUntil(() => g.BlueCount == 1, 6f));
        Assert.InRange(s.GS.gameTime, 5f, 5.05f);
        var first = s.Scene.Find<Blue>()!;
        // Rounded to whole units, since the blue may already have moved a little from -24 when it
        // is found.
        Assert.Equal(-24f, first.Position.X, 0);
        Assert.Equal(0f, first.Position.Y, 3);
        Assert.InRange(g.NextBlue - s.GS.gameTime, 24f, 30f);
        // The wait of 31 s exceeds the longest interval of 30 s, so the second blue must come
        // within it.
        Assert.True(s.Host.RunUntil(() => g.BlueCount == 2, 31f));
        var blues = s.Scene.FindAll<Blue>();
        var second = blues.OrderBy(b => b.Phase).Last(); // the newest has travelled least
        Assert.Equal(0f, second.Position.X, 1);
        Assert.True(second.Position.Y > 15f);
    }

    /// <summary>
    /// Oranges and reds are added before the parity is taken: 1 + 1 is even and makes a pair, 2 + 1
    /// is odd and makes a single.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 1)]
    public void An_orange_spawn_is_a_mirrored_pair_when_the_live_count_is_even(int oranges, int reds, int made)
    {
        var (s, g) = Level(S.EasyLevel);
        // The opening oranges are removed so that the list below holds only new ones. The step
        // lets the live counts settle before they are overwritten; set any earlier, they would be
        // changed by the removals.
        s.Scene.FindAll<Orange>().ForEach(o => s.Scene.Destroy(o.GameObject));
        s.Host.Step();
        g.orangeCnt = oranges;
        g.redCnt = reds;
        g.GenerateOrange();
        var news = s.Scene.FindAll<Orange>();
        Assert.Equal(made, news.Count);
        var p1 = news[0].Position;
        Assert.True(p1.Y > 0);
        // Spawns lie on an ellipse with half-axes 28 and 17. Dividing each coordinate by its
        // half-axis gives back the angle, which must lie between 30 and 150 degrees, the upper
        // arc.
        Assert.Equal(1f, p1.X * p1.X / (28f * 28f) + p1.Y * p1.Y / (17f * 17f), 3);
        Assert.InRange(MathF.Atan2(p1.Y / 17f, p1.X / 28f), MathF.PI / 6 - 1e-4f, 5 * MathF.PI / 6 + 1e-4f);
        // The second of a pair is mirrored in the horizontal axis, not through the centre as with
        // reds.
        if (made == 2) Assert.Equal(new Vector3(p1.X, -p1.Y, 0), news[1].Position);
    }

    [Fact]
    public void Reds_come_in_pairs_opposite_through_the_centre_right_and_left_of_the_field()
    {
        var (s, g) = Level(S.EasyLevel);
        g.GenerateRed();
        var reds = s.Scene.FindAll<Red>();
        Assert.Equal(2, reds.Count);
        // The first red lies within 60 degrees of the right-hand side, so its x is at least 28 ×
        // cos 60° = 14.
        Assert.True(reds[0].Position.X >= 28f * MathF.Cos(MathF.PI / 3) - 1e-3f);
        Assert.Equal(-reds[0].Position, reds[1].Position);
    }

    [Fact]
    public void New_enemies_are_slowed_by_the_multiplier_early_in_the_easy_level()
    {
        var (s, g) = Level(S.EasyLevel);
        // Made directly and not through the generator, so it keeps the template's own speeds for
        // comparison.
        var template = s.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(50, 50, 0))!.Get<Orange>()!;
        g.GenerateOrange();
        var spawned = s.Scene.FindAll<Orange>().Last();
        Assert.Equal(template.speed * g.SpeedMultiplier(), spawned.speed, 4);
        Assert.Equal(template.angSpeed * g.SpeedMultiplier(), spawned.angSpeed, 4);
    }

    [Fact]
    public void Live_counts_belong_to_their_scene()
    {
        var (a, ga) = Level(S.EasyLevel);
        var (b, gb) = Level(S.HardLevel);
        a.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(0, 20, 0));
        a.Host.Step();
        // Four from the opening wave plus the one just added; the other level must stay at 4. A
        // count shared between scenes would break one of these checks.
        Assert.Equal(5, ga.orangeCnt);
        Assert.Equal(4, gb.orangeCnt);
        b.Scene.FindAll<Orange>().ForEach(o => b.Scene.Destroy(o.GameObject));
        b.Host.Step();
        Assert.Equal(0, gb.orangeCnt);
        Assert.Equal(5, ga.orangeCnt);
    }

    [Fact]
    public void A_crowded_field_drives_the_tension_up_and_the_generator_goes_with_the_level()
    {
        var (s, g) = Level(S.HardLevel);
        // Set far above the field; together with the opening four they make 14, enough to bring
        // the tension to its top.
        for (int i = 0; i < 10; i++) s.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(-40 + i, 40, 0));
        s.Host.Step();
        Assert.Equal(14, g.orangeCnt);
        Assert.True(s.GS.tension > 0.99f);
        s.GS.state = S.Menu;
        s.Host.Step();
        Assert.False(g.IsAlive);
    }

    /// <summary>
    /// The limit is exclusive: at exactly 60 the longer range still applies. The draw is random, so
    /// it is repeated 20 times.
    /// </summary>
    [Theory]
    // play time at the spawn, the range the next one is drawn from
    [InlineData(60f, 24f, 30f)]
    [InlineData(60.5f, 18f, 24f)]
    public void Blue_and_green_intervals_shrink_once_play_time_passes_60(float T, float lo, float hi)
    {
        var (s, g) = Level(S.EasyLevel);
        for (int i = 0; i < 20; i++)
        {
            s.GS.gameTime = T;
            g.GenerateBlue();
            g.GenerateGreen();
            Assert.InRange(g.NextBlue - T, lo, hi);
            Assert.InRange(g.NextGreen - T, lo, hi);
        }
    }

    [Fact]
    public void Blues_and_greens_each_take_the_four_sides_in_turn()
    {
        var (s, g) = Level(S.EasyLevel);
        // Left, top, right, bottom, and left again to prove that the cycle wraps. Blues and greens
        // are called alternately, so a turn shared between them would put them on different sides.
        var sides = new Vector3[] { new(-24, 0, 0), new(0, 16, 0), new(24, 0, 0), new(0, -16, 0), new(-24, 0, 0) };
        foreach (var side in sides)
        {
            g.GenerateBlue();
            g.GenerateGreen();
            Assert.Equal(side, s.Scene.FindAll<Blue>().Last().Position);
            Assert.Equal(side, s.Scene.FindAll<Green>().Last().Position);
        }
        Assert.Equal(5, g.BlueCount);
        Assert.Equal(5, g.GreenCount);
    }

    [Fact]
    public void In_the_frame_the_level_ends_the_generator_still_runs_its_spawn_step_once()
    {
        var (s, g) = Level(S.EasyLevel);
        s.GS.gameTime = 40f; // past the first blue's time
        s.GS.state = S.Menu;
        s.Host.Step();
        Assert.False(g.IsAlive);
        // The blue was due since 35 and still appears in the frame that removes the generator,
        // whose count stays readable afterwards.
        Assert.Equal(1, g.BlueCount);
    }

    /// <summary>
    /// The load is oranges + 1.5 × reds: 4 + 2 × 1.5 = 7 gives the same 0.5 as seven oranges, and 2
    /// + 4 × 1.5 = 8 gives 0.7169. basicTension moves only when the result reaches 0 or 1.
    /// </summary>
    [Theory]
    // live oranges and reds, the tension handed to the music, change of basicTension per second
    [InlineData(7, 0, 0.5f, 0f)]
    [InlineData(4, 2, 0.5f, 0f)] // a red weighs 1.5 oranges
    [InlineData(2, 4, 0.7169f, 0f)]
    [InlineData(3, 0, 0f, -0.12f)] // an empty-feeling field lowers it
    [InlineData(14, 0, 1f, 0.16f)] // a crowded one raises it
    public void Tension_weighs_reds_and_the_measure_adapts_at_the_ends(int oranges, int reds, float music, float rate)
    {
        var (s, g) = Level(S.EasyLevel);
        float before = g.BasicTension;
        // The fields are overwritten while four oranges stay in the scene, so the tension must
        // come from these counts and not from a search.
        g.orangeCnt = oranges;
        g.redCnt = reds;
        s.Host.Step();
        Assert.Equal(music, s.GS.tension, 3);
        Assert.Equal(rate, (g.BasicTension - before) / TestHost.Dt, 3);
    }

    [Fact]
    public void In_the_real_game_a_still_player_falls_to_the_opening_wave_and_the_level_is_cleared()
    {
        var host = TestHost.Game();
        host.EnterState(S.EasyLevel);
        var g = host.Scene.Find<Generator>()!;
        // Within 20 s the red rate is still 0 and the first blue is not due until 35, so only an
        // orange can be the killer; the colour checked at the end relies on that.
        Assert.True(host.RunUntil(() => host.GS.state != S.EasyLevel, 20f));
        host.Step();
        Assert.False(g.IsAlive);
        Assert.Equal(0, host.Scene.Count<EnemyController>());
        Assert.Equal(Dropwell.Game.Shared.EnemyColors.OrangeColor, host.GS.killColor);
    }
}
