/*
 * Checks how the hole patrols, launches missiles, pulls things in, grows and shrinks, gathers
 * squares and hums. Apart from the check of HumVolume, a static function, each test builds its own
 * BlackholeScene, places the hole with Boss and advances time with Step, Run or RunUntil; still:
 * true keeps the hole off its patrol so that distances stay fixed. Boss health starts at 100 and a
 * missile's death takes 12 from it, which shows whether and how often missiles died. Several tests
 * set fields such as scale or speed by hand to isolate one effect.
 */
using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Bosses.BlackholeFight;

public class BlackholeBossTests
{
    [Fact]
    public void Patrols_the_eight_points_in_order_from_outside_the_field_and_starts_the_circuit_again()
    {
        var f = new BlackholeScene();
        var b = f.Boss(new Vector3(-24, 0, 0));
        // the first frame aims at (12, 0): 36 units at 3 a second
        Assert.True(f.RunUntil(() => b.CurTargetPosIndex == 1, 14f));
        Assert.InRange(f.Scene.Clock.Time, 12f, 12.05f);
        Assert.True(Vector2.Distance(Flat(b.Position), new Vector2(12, 0)) < 0.11f);
        float expected = 12f;
        // CurTargetPosIndex moves on when a point is reached, so index k % 8 means arrival at
        // point (k − 1) % 8 from point (k − 2) % 8. At k = 9 that is point 0 reached from point 7,
        // which closes the circuit.
        for (int k = 2; k <= 9; k++)
        {
            int index = k % 8;
            expected += Vector2.Distance(b.TargetPos((k - 1) % 8), b.TargetPos((k - 2) % 8)) / 3f;
            Assert.True(f.RunUntil(() => b.CurTargetPosIndex == index, 20f));
            // The expected time is summed from ideal distances and not reset to the time observed,
            // so the 0.2 s covers the lateness of the whole circuit and not of one leg.
            Assert.InRange(f.Scene.Clock.Time, expected - 0.02f, expected + 0.2f);
        }
        // after (−12, −8) it went on to (12, 0) and then (−12, 8)
        Assert.True(Vector2.Distance(Flat(b.Position), new Vector2(12, 0)) < 0.3f);
    }

    [Fact]
    public void Launches_at_5_s_then_counts_down_only_while_missiles_are_missing_and_wants_more_only_from_a_launch()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(11, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0), still: true);
        // The score shortens the cooldown set at a launch: 6 − 0.03 · 50 = 4.5 s. bossHealth stays
        // at 100, so the missile's death later gives 88, and the next launch counts 12 damage: 6 −
        // 0.03 · 12 = 5.64 s.
        f.GS.score = 50f; // 50 damage done so far
        Assert.True(f.RunUntil(() => b.blackholeMissles.Count == 1, 6f));
        Assert.InRange(f.Scene.Clock.Time, 4.98f, 5.04f);
        Assert.Equal(4.5f, b.missleCD, 3);
        f.Run(2f);
        Assert.Equal(4.5f, b.missleCD, 3); // the one missile wanted is in flight

        // it dies: 12 damage, health 88, but one missile is still all the hole wants until it launches again
        var m = b.blackholeMissles[0].Get()!;
        m.Elem(0)!.Kill(true);
        Assert.Equal(88f, f.GS.bossHealth);
        Assert.Empty(b.blackholeMissles);
        float died = f.Scene.Clock.Time;
        Assert.True(f.RunUntil(() => b.blackholeMissles.Count == 1, 6f));
        // The countdown stood still at 4.5 s while the missile lived, so the full wait begins at
        // its death.
        Assert.InRange(f.Scene.Clock.Time - died, 4.49f, 4.54f);
        Assert.Equal(2, b.desiredMissleCnt);
        Assert.Equal(6f - 0.03f * 12f, b.missleCD, 2);
        float launched = f.Scene.Clock.Time;
        Assert.True(f.RunUntil(() => b.blackholeMissles.Count == 2, 7f));
        Assert.InRange(f.Scene.Clock.Time - launched, 5.63f, 5.68f);
    }

    /// <summary>
    /// A hole at x = 0 is treated like one on the left, so its missiles come from the right just as
    /// they do for a hole at −5.
    /// </summary>
    [Theory]
    [InlineData(3f, -28f, -13.99f)]
    [InlineData(0f, 13.99f, 28f)]
    [InlineData(-5f, 13.99f, 28f)]
    public void Missiles_start_outside_the_field_on_the_side_away_from_the_hole(float bossX, float minX, float maxX)
    {
        var f = new BlackholeScene();
        var b = f.Boss(new Vector3(bossX, 0, 0), still: true);
        f.Step();
        // The start position varies, so many missiles are made; calling GenerateMissle directly
        // passes over the cooldown and the number wanted.
        for (int i = 0; i < 40; i++)
        {
            b.GenerateMissle();
            var p = b.blackholeMissles[^1].Get()!.Position;
            Assert.InRange(p.X, minX, maxX);
            Assert.InRange(p.Y, -14.73f, 14.73f);
        }
    }

    /// <summary>
    /// With scale 1 the pull at distance 1 is 16 / 60 ≈ 0.26667; at distance 2 it is divided by
    /// 2^1.3 ≈ 2.462, giving 0.10830.
    /// </summary>
    [Theory]
    // distance to the hole, its scale, the pull in one 1/60 s frame
    [InlineData(1f, 1f, 0.26667f)]
    [InlineData(2f, 1f, 0.10830f)]
    [InlineData(1f, 1.2f, 0.35054f)] // 16 · 1.2^1.5 ≈ 21.03 a second
    [InlineData(1f, 2f, 0.75425f)] // 16 · 2^1.5 ≈ 45.25 a second
    [InlineData(1f, 0.75f, 0.2f)] // smaller than at first: the factor is the scale itself
    [InlineData(0.33f, 1f, 0.33f)] // a frame's pull would be 1.1 units: it stops on the centre
    [InlineData(0f, 1f, 0f)] // no direction: it stays where it is
    public void Pulls_by_basicGPower_times_the_scale_law_over_distance_to_the_1_3_never_past_the_centre(float distance, float scale, float pulled)
    {
        var f = new BlackholeScene();
        var b = f.Boss(new Vector3(5, 0, 0), still: true);
        f.Step();
        b.scale = scale;
        var o = f.Scene.Create("Thing", new Vector3(5 - distance, 0, 0));
        b.GEffect(o);
        Assert.Equal(pulled, o.Position.X - (5 - distance), 4);
        Assert.Equal(0f, o.Position.Y);
        Assert.True(float.IsFinite(o.Position.X));
        b.GEffect(o); // on the centre now, or still: nothing becomes NaN
        Assert.True(float.IsFinite(o.Position.X) && float.IsFinite(o.Position.Y));
    }

    [Fact]
    public void Pulls_reds_oranges_its_missiles_and_the_player_but_not_greens()
    {
        var f = new BlackholeScene();
        var b = f.Boss(Vector3.Zero, still: true);
        var pl = f.S.SpawnPlayer(new Vector3(-5, 0, 0));
        var r = f.S.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(5, 0, 0));
        r.speed = 0f;
        var o = f.S.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(0, 5, 0));
        o.speed = 0f;
        // The green is √(3.5² + 3.5²) ≈ 4.95 from the hole, about as far as the others at 5, so
        // its standing still is not a matter of distance.
        var g = f.S.Spawn<Green>("Prefabs/Enemies/Green/Green", new Vector3(3.5f, 3.5f, 0));
        g.speed = 0f;
        var m = f.Missle(new Vector3(0, -5, 0), b);
        m.speed = 0f;
        f.Step(3);
        Assert.True(pl.Position.X > -5f);
        Assert.True(r.Position.X < 5f);
        Assert.True(o.Position.Y < 5f);
        Assert.True(m.Position.Y > -5f);
        Assert.Equal(new Vector3(3.5f, 3.5f, 0), g.Position);
    }

    [Fact]
    public void A_swallowed_orange_grows_the_hole_with_an_overshoot_and_two_swallowed_missiles_shrink_it_once()
    {
        var f = new BlackholeScene();
        var b = f.Boss(Vector3.Zero, still: true);
        var o = f.S.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(0.2f, 0, 0));
        o.speed = 0f;
        Assert.True(f.RunUntil(() => b.scale != 1f, 1f));
        Assert.Equal(1.2f, b.scale, 5);
        Assert.Equal(16f * 1.2f * MathF.Sqrt(1.2f), b.basicGPower * b.PullFactor, 3); // about 21.03
        float basic = b.BasicScale.X;
        f.Run(0.14f);
        // Growth by 0.2 overshoots to 1.4 after 0.14 s and has settled at 1.2 by 0.31 s, both as
        // multiples of BasicScale.
        Assert.Equal(1.4f * basic, b.GameObject.LocalScale.X, 2);
        f.Run(0.17f);
        Assert.Equal(1.2f * basic, b.GameObject.LocalScale.X, 3);

        // two missiles reach the centre in the same frame: 12 damage each, one shrink
        int count = f.Counts.orangeCnt;
        var m1 = f.Missle(new Vector3(0.1f, 0, 0), b);
        var m2 = f.Missle(new Vector3(-0.1f, 0, 0), b);
        m1.speed = m2.speed = 0f;
        f.Step();
        var drops = BlackholeScene.Drops(m1).Concat(BlackholeScene.Drops(m2)).ToArray();
        Assert.Equal(4, drops.Length);
        Assert.Equal(count + 2, f.Counts.orangeCnt);
        Assert.True(f.RunUntil(() => f.GS.bossHealth < 100f, 1f));
        // One frame more, so that the second missile's damage is in as well: 100 − 2 · 12 = 76.
        f.Step();
        Assert.Equal(76f, f.GS.bossHealth);
        // A single shrink gives 1.2 · 0.75 = 0.9; one for each missile would give 0.675.
        Assert.Equal(1.2f * 0.75f, b.scale, 5);
        Assert.Empty(b.blackholeMissles);
        Assert.All(drops, e => Assert.True(e.killed));
        Assert.False(m1.IsAlive || m2.IsAlive);
        Assert.Equal(count, f.Counts.orangeCnt);
    }

    [Fact]
    public void Squares_in_the_hole_s_colour_gather_round_it_farther_and_more_often_the_larger_it_is()
    {
        int Squares(float scale)
        {
            var f = new BlackholeScene();
            var b = f.Boss(Vector3.Zero, still: true);
            b.scale = scale;
            int made = 0;
            var seen = new HashSet<BlueFakeBlock>();
            for (int i = 0; i < 180; i++)
            {
                f.Step();
                foreach (var sq in f.Scene.FindAll<BlueFakeBlock>())
                {
                    // A square's place is checked only on the frame in which it is first seen.
                    if (!seen.Add(sq)) continue;
                    made++;
                    var p = sq.Position;
                    Assert.Equal(0.5f, p.X - MathF.Floor(p.X), 4);
                    Assert.Equal(0.5f, p.Y - MathF.Floor(p.Y), 4);
                    // Squares sit on the centres of unit cells; moving a point to its cell's
                    // centre shifts it by at most √0.5 ≈ 0.707, hence the extra 0.71.
                    Assert.InRange(p.Length(), 0.5f * scale, 5f * scale + 0.71f);
                    Assert.Same(b.GameObject, sq.mother.Get());
                }
            }
            foreach (var sq in seen)
                if (sq.IsAlive) Assert.Equal(StandardColors.Adjust(BlackholeTuning.BossColor).B, sq.Color.B, 4);
            return made;
        }
        int small = Squares(1f), large = Squares(2f);
        Assert.InRange(small, 8, 30);
        Assert.True(large > small * 3 / 2, $"{large} squares at scale 2, {small} at scale 1");
    }

    [Theory]
    // seconds into a 10 s loop, volume
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.3f)]
    [InlineData(5f, 0.6f)]
    [InlineData(9f, 0.3f)]
    public void The_hum_fades_in_and_out_at_each_loop_s_ends(float t, float volume)
    {
        Assert.Equal(volume, BlackholeBoss.HumVolume(t, 10f), 5);
    }

    /// <summary>
    /// The pan stops at −1 for a hole at −24, beyond the field's left edge.
    /// </summary>
    [Theory]
    [InlineData(7f, 0.5f)]
    [InlineData(-24f, -1f)]
    public void The_hum_loops_its_own_clip_and_pans_with_the_hole(float x, float pan)
    {
        var f = new BlackholeScene();
        var b = f.Boss(new Vector3(x, 0, 0), still: true);
        f.Run(1f);
        var a = b.Audio!;
        Assert.True(a.IsPlaying && a.Loop);
        Assert.Same(f.Scene.Clips.Get(AudioClips.HumRight), a.Clip);
        Assert.Equal(0.3f, a.Volume, 1);
        Assert.Equal(pan, a.Pan, 4);
    }

    [Fact]
    public void A_busy_frame_of_the_hole_and_its_missiles_allocates_nothing()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(8, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0));
        b.desiredMissleCnt = 3;
        // With no cooldown left and three wanted, the first launch need not wait its 5 s, so
        // missiles are in flight when the measuring begins.
        b.missleCD = 0f;
        for (int i = 0; i < 4; i++) f.S.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(-20 + 3 * i, 9, 0));
        f.Run(3f);
        Assert.NotEmpty(b.blackholeMissles);
        Assert.Equal(0, Allocation.Fewest(() => f.Step(20)));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
