/*
 * Checks the bomber's cross bomb from arming to burst to the last particle. A bomb arms when the
 * player comes into line with it, burns down its fuse and leaves a burst, which sends volleys of
 * particles along the four axes until they leave the playing box. Each test builds its own
 * BomberScene, whose player mark starts far away so that nothing arms by accident. Expected values
 * come from frame arithmetic: at 60 frames a second a particle flying 30 units a second covers 0.5
 * units a frame.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Bosses.BomberFight;

public class CrossBombTests
{
    /// <summary>
    /// The limit is strict: 0.59 off the row or column arms the bomb and 0.6 does not. One axis in
    /// line is enough, so the other coordinate may be as large as 11.5.
    /// </summary>
    [Theory]
    [InlineData(0.59f, 7f, true)]
    [InlineData(-0.59f, -7.5f, true)]
    [InlineData(11.5f, 0.59f, true)]
    [InlineData(-11.5f, -0.59f, true)]
    [InlineData(0.6f, 7f, false)]
    [InlineData(9f, -0.6f, false)]
    public void Arms_when_the_player_comes_within_0_6_of_its_row_or_column_at_any_distance(float px, float py, bool arms)
    {
        var s = new BomberScene();
        var bomb = s.Spawn<CrossBomb>("Prefabs/Enemies/Memory/CrossBomb", Vector3.Zero);
        // A first frame with the player still far away shows that the bomb does not arm on its
        // own; only then is the player moved into place.
        s.Step();
        Assert.False(bomb.StartToBurst);
        s.PlayerMark.Position = new Vector3(px, py, 0);
        s.Step();
        Assert.Equal(arms, bomb.StartToBurst);
    }

    [Fact]
    public void Arms_once_shakes_twice_and_bursts_1_8_s_later_without_score()
    {
        // an arcade state, where a scoring kill would count
        var s = new BomberScene(GameSystem.State.EasyLevel);
        var bomb = s.Spawn<CrossBomb>("Prefabs/Enemies/Memory/CrossBomb", new Vector3(2, 3, 0));
        // The player is 0.3 from the bomb's column and 9 units below it, and stays there for the
        // whole fuse.
        s.PlayerMark.Position = new Vector3(2.3f, -6, 0);
        s.Step();
        Assert.True(bomb.StartToBurst);
        var ec = bomb.GetComponent<EnemyController>()!;
        Assert.Equal(BomberTuning.BombColor, ec.color);
        bool moved = false;
        // 105 frames make 1.75 s, just short of the fuse. The 0.1 s run after the loop carries it
        // past 1.8 s, so the burst must fall between the two.
        for (int f = 0; f < 60 * 1.75f; f++)
        {
            s.Step();
            if (bomb.Position != new Vector3(2, 3, 0)) moved = true;
        }
        Assert.True(moved);
        // the player stays in line: it does not arm again
        Assert.Single(s.S.BS.Effect, e => e.type == BgrEffect.Type.CrossBomb);
        Assert.True(bomb.IsAlive);
        Assert.Equal(0, s.Scene.Count<CrossBombBurst>());
        s.Run(0.1f);
        Assert.False(bomb.IsAlive);
        var burst = s.Scene.Find<CrossBombBurst>()!;
        // The shaking has moved the bomb, yet the burst must start from its resting place.
        Assert.Equal(new Vector3(2, 3, 0), burst.Position);
        Assert.Equal(bomb.color, burst.color);
        Assert.Equal(0f, s.GS.ScoreCount);
    }

    /// <summary>
    /// An even volley takes lane −1.5 + 0.5 × ((volley / 2 − 1) mod 5). Volley 12 is the sixth even
    /// one and wraps to −1.5; volley 30 is the fifteenth and lands on 0.5, like volley 10.
    /// </summary>
    [Theory]
    [InlineData(2, -1.5f)]
    [InlineData(4, -1f)]
    [InlineData(6, -0.5f)]
    [InlineData(8, 0f)]
    [InlineData(10, 0.5f)]
    [InlineData(12, -1.5f)]
    [InlineData(30, 0.5f)]
    public void Even_volleys_step_through_five_lanes(int volley, float lane)
    {
        var s = new BomberScene();
        var burst = s.Spawn<CrossBombBurst>("Prefabs/Enemies/Memory/CrossBombBurst", Vector3.Zero);
        Assert.Equal(lane, burst.Lane(volley));
    }

    [Fact]
    public void A_burst_sends_30_evenly_spaced_volleys_of_four_in_0_6_s_then_goes_and_its_particles_fly_on()
    {
        var s = new BomberScene();
        var color = new Rgba(0.1f, 0.2f, 0.3f, 1f);
        var go = s.Scene.Instantiate("Prefabs/Enemies/Memory/CrossBombBurst", new Vector3(1, 0, 0))!;
        var burst = go.Get<CrossBombBurst>()!;
        // Set before the first frame, so that the very first volley already carries the colour.
        burst.color = color;
        s.Step(35);
        // Volley n leaves at n × 0.02 s. 35 frames are 0.583 s, enough for 29 volleys; frame 36
        // reaches 0.6 s, sends the thirtieth and ends the burst.
        Assert.Equal(29 * 4, s.Scene.Count<CrossBombParticle>());
        Assert.True(burst.IsAlive);
        s.Step();
        Assert.Equal(30 * 4, s.Scene.Count<CrossBombParticle>());
        Assert.False(burst.IsAlive);

        var parts = s.Scene.FindAll<CrossBombParticle>();
        // The earliest volley has flown highest, so index 0 is volley 1 and the odd indices below
        // are the even volleys.
        var ups = parts.Where(p => p.vec == new Vector2(0, 1)).OrderByDescending(p => p.Position.Y).ToList();
        Assert.Equal(30, ups.Count);
        Assert.All(parts, p => Assert.Equal(color, p.GetComponent<EnemyController>()!.color));
        // one volley every 0.02 s at 30 units a second: 0.6 units apart along the stream, whatever the frame rate
        for (int i = 1; i < ups.Count; i++) Assert.Equal(0.6f, ups[i - 1].Position.Y - ups[i].Position.Y, 2);
        // the even volleys' lanes beside the line: half a unit per lane step
        var evens = ups.Where((p, k) => k % 2 == 1).Select(p => MathF.Round((p.Position.X - 1) * 4) / 4).Distinct().OrderBy(x => x);
        // Lanes −1.5 to 0.5 at half a unit each give −0.75 to 0.25, measured from the burst's x of
        // 1.
        Assert.Equal(new[] { -0.75f, -0.5f, -0.25f, 0f, 0.25f }, evens);
        Assert.All(ups.Where((p, k) => k % 2 == 0), p => Assert.InRange(p.Position.X - 1, -0.5f, 0.5f));

        var y0 = ups[0].Position.Y;
        s.Step(3);
        Assert.Equal(120, s.Scene.Count<CrossBombParticle>());
        Assert.Equal(y0 + 1.5f, ups[0].Position.Y, 3);
    }

    [Fact]
    public void A_particle_leaving_the_box_is_retired_without_score()
    {
        var s = new BomberScene(GameSystem.State.EasyLevel);
        // At 0.5 units a frame p goes 29.4, 29.9, 30.4 and q goes −19.4, −19.9, −20.4, so both are
        // inside after one frame and outside after two.
        var p = s.Particle(new Vector3(29.4f, 0, 0), new Vector2(1, 0));
        var q = s.Particle(new Vector3(0, -19.4f, 0), new Vector2(0, -1));
        s.Step();
        Assert.True(p.IsAlive && q.IsAlive);
        s.Step();
        Assert.False(p.IsAlive);
        Assert.False(q.IsAlive);
        Assert.Equal(0f, s.GS.ScoreCount);
    }

    [Fact]
    public void Three_bursts_in_flight_with_the_bomber_allocate_nothing_per_frame()
    {
        var s = new BomberScene();
        s.Scene.Drawn = false; // as headless: trails keep no points
        s.DashingBomber(new Vector3(8, 5, 0), new Vector2(1, 1), 12f);
        s.S.SpawnPlayer(new Vector3(-9.7f, 6.7f, 0));
        // a first round grows the scene's lists and leaves spare particles and drops to reuse
        for (int round = 0; round < 2; round++)
        {
            for (int k = 0; k < 3; k++) s.Spawn<CrossBombBurst>("Prefabs/Enemies/Memory/CrossBombBurst", new Vector3(-5 + 5 * k, k - 1, 0));
            s.Step(37);
            // all sent; the first few of the upward and downward streams are leaving the box
            Assert.Equal(0, s.Scene.Count<CrossBombBurst>());
            // Three bursts of 30 × 4 make 360 particles; up to 12 may have left already.
            Assert.InRange(s.Scene.Count<CrossBombParticle>(), 348, 360);
            // Only the first round is drained. The second stays in flight, so the measurement
            // covers moving particles.
            if (round == 0) s.S.Host.RunUntil(() => s.Scene.Count<CrossBombParticle>() == 0, 3f);
        }
        Assert.Equal(0, Allocation.Fewest(() => s.Step(5)));
    }
}
