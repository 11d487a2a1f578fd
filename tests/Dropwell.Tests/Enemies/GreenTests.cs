/*
 * Checks the three stages of the Green enemy: a seed flies at a fixed aim and brakes, a GreenBurst
 * takes its place and sends out waves, and each GreenSplit swings out from the centre and back.
 * All splits share one cycle of 2π/5 s, about 1.257 s, and the burst starts its waves at that same
 * pace, so most times below are multiples of it. None of these stages may score.
 */
using System.Numerics;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Greens;

namespace Dropwell.Tests.Enemies;

public class GreenTests
{
    [Fact]
    public void A_seed_10_units_out_at_speed_5_bursts_after_3_s_about_1_25_past_the_aim()
    {
        var s = new EnemyScene();
        s.PlayerMark(Vector3.Zero);
        var g = s.Spawn<Green>("Prefabs/Enemies/Green/Green", new Vector3(10, 0, 0));
        g.speed = 5f;
        s.Host.Step();
        s.GS.PlayerObj!.Position = new Vector3(0, 6, 0); // the aim is fixed when it appears
        Assert.True(s.Host.RunUntil(() => s.Scene.Find<GreenBurst>() != null, 4f));
        Assert.InRange(s.Scene.Clock.Time, 3.0f, 3.05f);
        var burst = s.Scene.Find<GreenBurst>()!;
        Assert.InRange(burst.Position.X, -1.35f, -1.2f); // about 0.25 × speed, give or take a frame
        // The player has moved to y = 6, so a burst at y = 0 shows that the seed kept its first
        // aim.
        Assert.Equal(0f, burst.Position.Y, 3);
        Assert.Equal(0f, s.GS.ScoreCount);
    }

    [Fact]
    public void A_seed_close_to_the_player_brakes_at_once()
    {
        var s = new EnemyScene();
        s.PlayerMark(Vector3.Zero);
        var g = s.Spawn<Green>("Prefabs/Enemies/Green/Green", new Vector3(2, 0, 0));
        s.Host.Step();
        Assert.True(g.Damping);
    }

    [Fact]
    public void The_burst_sends_three_waves_of_6_12_and_18_then_a_last_ring()
    {
        var s = new EnemyScene();
        var burst = s.Spawn<GreenBurst>("Prefabs/Enemies/Green/GreenBurst", new Vector3(1, 2, 0));
        float cycle = 2 * MathF.PI / 5;
        var waves = new List<(int count, float maxRad, float turn)>();
        var splits = new List<GreenSplit>();
        for (int w = 0; w < 3; w++)
        {
            // Sampled in mid-cycle, when the current wave is out and the previous one has retired,
            // so the search finds a single wave.
            s.Host.Run(cycle / 2);
            s.Scene.FindAll(splits);
            waves.Add((splits.Count, splits[0].maxRad, splits[0].angularVel));
            Assert.All(splits, sp => Assert.True(Vector2.Distance(sp.centerPos, new Vector2(1, 2)) < 1e-4f));
            s.Host.Run(cycle / 2);
        }
        Assert.Equal(new[] { 6, 12, 18 }, waves.Select(w => w.count));
        // Radius and turn grow as 5 / (3 - w) and 2 / (3 - w) for w = 0, 1, 2.
        Assert.Equal(new[] { 5f / 3, 2.5f, 5f }, waves.Select(w => w.maxRad));
        Assert.Equal(new[] { 2f / 3, 1f, 2f }, waves.Select(w => w.turn));
        Assert.True(s.Host.RunUntil(() => !burst.IsAlive, 0.2f));
        Assert.InRange(s.Scene.Clock.Time, 6 * MathF.PI / 5, 6 * MathF.PI / 5 + 0.1f);
        s.Host.Step();
        Assert.Equal(0, s.Scene.Count<GreenSplit>());
        Assert.Equal(0f, s.GS.ScoreCount);
    }

    [Fact]
    public void A_split_is_back_at_the_centre_and_retired_after_one_cycle()
    {
        var s = new EnemyScene();
        var sp = s.Spawn<GreenSplit>("Prefabs/Enemies/Green/GreenSplit", new Vector3(3, 3, 0));
        // Centre and radius are set by the creator before the first frame; here the test takes the
        // place of the burst.
        sp.centerPos = new Vector2(3, 3);
        sp.maxRad = 4f;
        s.Host.Run(MathF.PI / 5);
        // Half a cycle in, the split is at its farthest.
        Assert.Equal(4f, sp.Rad, 1);
        Assert.True(s.Host.RunUntil(() => sp.GetComponent<EnemyController>()!.killed, 1f));
        Assert.InRange(s.Scene.Clock.Time, 2 * MathF.PI / 5, 2 * MathF.PI / 5 + 0.05f);
        Assert.True(Vector2.Distance(new Vector2(3, 3), new Vector2(sp.Position.X, sp.Position.Y)) < 0.05f);
    }

    [Fact]
    public void Ending_the_level_during_a_burst_stops_its_waves()
    {
        var s = new EnemyScene();
        var burst = s.Spawn<GreenBurst>("Prefabs/Enemies/Green/GreenBurst", Vector3.Zero);
        s.Host.Run(0.3f);
        s.GS.state = GameSystem.State.Menu;
        s.Host.Step();
        Assert.False(burst.IsAlive);
        // A second wave would start at about 1.26 s and still be out at 2.3 s, so a wave that
        // survived the burst would be counted here.
        s.Host.Run(2f);
        Assert.Equal(0, s.Scene.Count<GreenSplit>());
    }
}
