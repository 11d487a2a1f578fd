using System.Numerics;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Oranges;

namespace Dropwell.Tests.Bosses.BomberFight;

public class BomberTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(0.49f, 0f)]
    [InlineData(-0.51f, -1f)]
    public void Rounds_exact_halves_to_even(float v, float rounded) => Assert.Equal(rounded, Bomber.Round(v));

    [Theory]
    [InlineData(3f, 1)]
    [InlineData(-3f, -1)]
    [InlineData(-2.6f, -1)]
    [InlineData(-2.5f, 0)]
    [InlineData(4.04f, 0)]
    public void The_remainder_by_two_follows_the_sign_of_the_dividend(float x, int rem) => Assert.Equal(rem, Bomber.Rem2(x));

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.05f, 0.6f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.95f, 0.6f)]
    [InlineData(1f, 0.2f)]
    public void A_dash_speeds_up_over_its_first_tenth_and_slows_over_its_last(float phase, float rate)
    {
        var s = new BomberScene();
        var b = s.DashingBomber(Vector3.Zero, new Vector2(1, 1), phase * 12f);
        Assert.Equal(rate, b.MoveRate(), 4);
    }

    [Theory]
    // health, bombs per dash, damage of one particle
    [InlineData(70f, 1, 0.8f)]
    [InlineData(60f, 1, 0.6f)]
    [InlineData(50f, 2, 0.6f)]
    [InlineData(30f, 2, 0.4f)]
    [InlineData(20f, 3, 0.4f)]
    public void Weaker_it_lays_more_bombs_per_dash_and_loses_less_per_hit(float health, int bombs, float damage)
    {
        var s = new BomberScene(health: health);
        var b = s.Bomber(Vector3.Zero);
        // the mid-dash bombs fall as the dash passes its half, or its thirds; the last one at the rest
        var laidAt = new List<float>();
        int seen = 0;
        for (int f = 0; f < 60 * 4.6f; f++)
        {
            s.Step();
            int n = s.Scene.Count<CrossBomb>();
            if (n > seen) { laidAt.Add(b.Phase); seen = n; }
        }
        Assert.Equal(bombs, b.MaxBombCnt);
        Assert.Equal(bombs, laidAt.Count);
        for (int k = 0; k < bombs - 1; k++) Assert.InRange(laidAt[k], (k + 1f) / bombs, (k + 1f) / bombs + 0.02f);
        Assert.Equal(1f, laidAt[^1]);

        // one particle flown into it
        var p = s.Particle(b.Position + new Vector3(-1.5f, 0, 0), new Vector2(1, 0));
        s.Step(10);
        Assert.Equal(health - damage, s.GS.bossHealth, 4);
        Assert.False(p.IsAlive);
        Assert.True(b.IsAlive);
    }

    [Theory]
    // start, player, last remainder, inside the field, direction after the dash, end of the dash
    [InlineData(-31f, 6f, -21f, 4f, 1, false, 1f, -1f, -19f, -6f)]
    [InlineData(-9f, 6f, 1f, 4f, 1, true, 1f, 1f, 3f, 6f)]
    [InlineData(-9f, 6f, 1f, 4f, -1, true, 1f, -1f, 3f, -6f)]
    public void It_swerves_towards_a_player_on_its_diagonal_only_inside_the_field_and_on_alternating_columns(
        float x, float y, float px, float py, int lastRem, bool inside, float vx, float vy, float ex, float ey)
    {
        var s = new BomberScene();
        s.PlayerMark.Position = new Vector3(px, py, 0);
        var b = s.Bomber(new Vector3(x, y, 0));
        b.LastRem = lastRem;
        s.Run(4.4f);
        Assert.Equal(inside, b.InScreen);
        Assert.Equal(new Vector2(vx, vy), b.MoveVec);
        Assert.Equal(1f, b.Phase);
        Assert.Equal(ex, b.Position.X, 3);
        Assert.Equal(ey, b.Position.Y, 3);
        s.Run(0.2f);
        // outside the field it lays nothing and bounces off nothing
        Assert.Equal(inside ? 1 : 0, s.Scene.Count<CrossBomb>());
        if (!inside) Assert.DoesNotContain(s.S.BS.Effect, e => e.type == BgrEffect.Type.BoundaryCircle);
    }

    [Theory]
    // from, heading, heading after the edge
    [InlineData(10.98f, 0f, 1f, 1f, -1f, 1f)]
    [InlineData(0f, 6.98f, 1f, 1f, 1f, -1f)]
    [InlineData(-10.98f, -6.98f, -1f, -1f, 1f, 1f)]
    [InlineData(10.98f, 6.98f, 1f, 1f, -1f, -1f)]
    public void At_an_edge_only_the_axis_that_reached_it_turns(float x, float y, float vx, float vy, float wx, float wy)
    {
        var s = new BomberScene();
        var b = s.DashingBomber(new Vector3(x, y, 0), new Vector2(vx, vy), 6f);
        s.Step();
        Assert.Equal(new Vector2(wx, wy), b.MoveVec);
        // back on whole units, with a wave along the edge
        Assert.Equal(Bomber.Round(b.Position.X), b.Position.X);
        Assert.Equal(Bomber.Round(b.Position.Y), b.Position.Y);
        Assert.Contains(s.S.BS.Effect, e => e.type == BgrEffect.Type.BoundaryCircle);
    }

    [Theory]
    [InlineData(7f, 2f, true)]
    [InlineData(7.2f, 1.8f, true)]
    [InlineData(7f, 2.4f, false)]
    public void A_dash_that_would_end_on_a_bomb_turns_left_past_six_tenths(float bx, float by, bool turns)
    {
        var s = new BomberScene();
        s.Spawn<CrossBomb>("Prefabs/Enemies/Memory/CrossBomb", new Vector3(bx, by, 0));
        // from (−5, −10) the dash ends at (7, 2); here it is at (−1, −6), a third of the way
        var b = s.DashingBomber(new Vector3(-1, -6, 0), new Vector2(1, 1), 4f);
        b.InScreen = true;
        bool turned = false;
        while (b.Phase < 1f && !turned)
        {
            s.Step();
            turned = b.MoveVec != new Vector2(1, 1);
            if (turned)
            {
                Assert.InRange(b.Phase, 0.6f, 0.7f);
                Assert.Equal(new Vector2(-1, 1), b.MoveVec);
                Assert.Equal(3f, b.Position.X, 4);
                Assert.Equal(-2f, b.Position.Y, 4);
            }
        }
        Assert.Equal(turns, turned);
    }

    [Fact]
    public void Its_own_things_never_kill_each_other_but_its_particles_hurt_it_and_sweep_oranges_away()
    {
        var s = new BomberScene();
        var b = s.DashingBomber(Vector3.Zero, new Vector2(1, 1), 12f); // its dash is over: it stands still
        var bomb = s.Spawn<CrossBomb>("Prefabs/Enemies/Memory/CrossBomb", new Vector3(0.2f, 0, 0));
        var p1 = s.Particle(new Vector3(5, 5, 0), Vector2.Zero);
        var p2 = s.Particle(new Vector3(5.05f, 5, 0), Vector2.Zero);
        var orange = s.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(5, 5.1f, 0))!;
        orange.Get<Orange>()!.speed = 0;
        s.Run(0.7f);
        // the bomber flies over its own bomb and neither dies; two particles on one point both live
        Assert.True(b.IsAlive);
        Assert.True(bomb.IsAlive);
        Assert.True(p1.IsAlive && p2.IsAlive);
        Assert.False(orange.IsAlive);
        Assert.Equal(100f, s.GS.bossHealth);

        // a stream into the bomber: every particle is soaked up and costs it health, and it lives
        for (int i = 0; i < 5; i++) s.Particle(new Vector3(-2f - 0.6f * i, 0, 0), new Vector2(1, 0));
        s.Run(0.4f);
        Assert.True(b.IsAlive);
        Assert.Equal(100f - 5 * 0.8f, s.GS.bossHealth, 3);
        // an orange that runs into the bomber dies and does not hurt it
        var o2 = s.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(0, -0.3f, 0))!;
        o2.Get<Orange>()!.speed = 0;
        s.Run(0.7f);
        Assert.False(o2.IsAlive);
        Assert.Equal(100f - 5 * 0.8f, s.GS.bossHealth, 3);
    }
}
