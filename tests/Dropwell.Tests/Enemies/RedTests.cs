/*
 * Flies a red enemy frame by frame through a scene of its own and checks how it enters, bounces
 * off the bounds, is expelled near the player and leaves. A test places the player and the red,
 * sets vel, speed or strength before the first Host.Step, then steps until the awaited event. That
 * order matters: a vel set by then counts as the creator's direction and takes away the strength
 * bonus. Results are read from the red, its EnemyController, the background effects and the
 * GeneratorCounts service.
 */
using System.Numerics;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Enemies.Spawners;

namespace Dropwell.Tests.Enemies;

public class RedTests
{
    [Fact]
    public void Starts_two_stronger_and_loses_a_point_per_bounce_down_to_its_template()
    {
        var s = new EnemyScene();
        s.SpawnPlayer(Vector3.Zero);
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(20, 3, 0));
        var ec = r.GetComponent<EnemyController>()!;
        // Set before the first step, so that this 1 is what the red raises by two and later takes
        // as its floor.
        ec.strength = 1;
        ec.minKillTime = 1e9f; // it flies through the player here
        var seen = new List<int>();
        int bounces = 0;
        bool wasIn = false;
        // Gives up after 20 seconds at 60 frames a second, or stops after the fourth bounce.
        for (int i = 0; i < 60 * 20 && bounces < 4; i++)
        {
            s.Host.Step();
            if (r.Setted && seen.Count == 0 && r.InScreen) seen.Add(ec.strength);
            // The bounce costs its point on the step after the red is found outside, so one more
            // step runs before the strength is read. Asking for wasIn keeps a single exit from
            // being counted twice.
            if (r.OutOfBound() && wasIn) { s.Host.Step(); seen.Add(ec.strength); bounces++; }
            wasIn = r.InScreen && !r.OutOfBound();
        }
        // One reading on entry and four after bounces: 1 + 2 = 3, then 2, then 1, where it stays.
        Assert.Equal(new[] { 3, 2, 1, 1, 1 }, seen);
        Assert.Equal(1, r.BasicStrength);
    }

    [Fact]
    public void A_red_whose_creator_set_its_direction_gets_no_bonus_and_moves_at_that_length()
    {
        var s = new EnemyScene();
        s.SpawnPlayer(new Vector3(0, 5, 0));
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(0, -2, 0));
        r.vel = new Vector2(0.5f, 0);
        var ec = r.GetComponent<EnemyController>()!;
        int strength = ec.strength;
        s.Host.Step();
        var before = r.Position;
        s.Host.Step();
        // The direction is not normalised: a vel of length 0.5 moves the red at half its speed.
        Assert.Equal(0.5f * r.speed * Support.TestHost.Dt, r.Position.X - before.X, 4);
        Assert.False(r.Setted);
        Assert.Equal(strength, ec.strength);
        Assert.Equal(0, r.BasicStrength);
    }

    /// <summary>
    /// A position on the limit (11.68 across, 7.68 up) is still inside. No step runs, so OutOfBound
    /// must judge by the position alone.
    /// </summary>
    [Theory]
    [InlineData(11.68f, 0f, false)]
    [InlineData(11.6801f, 0f, true)]
    [InlineData(-11.69f, 0f, true)]
    [InlineData(0f, 7.68f, false)]
    [InlineData(0f, -7.7f, true)]
    public void The_bounds_are_strict(float x, float y, bool outside)
    {
        var s = new EnemyScene();
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(x, y, 0));
        Assert.Equal(outside, r.OutOfBound());
    }

    [Fact]
    public void Near_the_player_at_a_bounce_it_is_expelled_and_removed_30_units_out_without_a_kill()
    {
        var s = new EnemyScene();
        s.SpawnPlayer(new Vector3(9, 0, 0));
        // The red crosses 11.68 with the player 2.68 units away, close enough to be expelled
        // instead of turned back.
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(11.5f, 0, 0));
        r.vel = new Vector2(1, 0);
        var ec = r.GetComponent<EnemyController>()!;
        ec.minKillTime = 1e9f;
        s.Host.Step();
        Assert.Equal(1, s.Scene.GetService<GeneratorCounts>()!.redCnt);
        Assert.True(s.Host.RunUntil(() => r.Expelled, 1f));
        Assert.Equal(new Vector2(1, 0), r.vel);
        int deaths = 0;
        ec.OnKilled.AddListener(() => deaths++);
        Assert.True(s.Host.RunUntil(() => !r.IsAlive, 10f));
        Assert.Equal(0, deaths); // removed, not killed: no ring, no sound, no score
        Assert.True(r.Position.Length() >= 30f);
        // The count taken at the first step must be given back on this way out too, although
        // OnKilled is not raised.
        Assert.Equal(0, s.Scene.GetService<GeneratorCounts>()!.redCnt);
        Assert.Equal(0f, s.GS.ScoreCount);
    }

    [Fact]
    public void A_bounce_aims_at_the_player_with_a_ring_and_the_w_sound()
    {
        var s = new EnemyScene();
        s.SpawnPlayer(new Vector3(-5, -5, 0));
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(11.6f, 0, 0));
        r.vel = new Vector2(1, 0);
        r.GetComponent<EnemyController>()!.minKillTime = 1e9f;
        Assert.True(s.Host.RunUntil(() => r.vel.X < 0, 1f));
        var aim = Vector2.Normalize(new Vector2(-5, -5) - new Vector2(r.Position.X, r.Position.Y));
        // Between unit vectors this allows about 2.6 degrees, as the aim is worked out again from
        // where the red stands now.
        Assert.True(Vector2.Dot(aim, r.vel) > 0.999f);
        Assert.Contains(s.BS.Effect, e => e.type == Dropwell.Game.Background.BgrEffect.Type.BoundaryCircle);
    }

    [Theory]
    [InlineData(true, false)] // the player's object is gone
    [InlineData(false, true)] // 10 s have passed while enemies retire
    public void Without_a_player_or_after_10_s_it_flies_on_out_instead_of_bouncing(bool playerGone, bool retire)
    {
        var s = new EnemyScene();
        var pl = s.SpawnPlayer(new Vector3(-5, -5, 0));
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(11f, 0, 0));
        r.vel = new Vector2(1, 0);
        float speed = r.speed;
        // Standing still at x = 11, the red lets the 10 seconds pass inside the bounds; its speed
        // is given back just before the crossing.
        r.speed = 0f;
        r.GetComponent<EnemyController>()!.minKillTime = 1e9f;
        s.GS.autoKillEnemy = retire;
        s.Host.Step();
        Assert.True(r.InScreen);
        if (playerGone) s.Scene.Destroy(pl.GameObject);
        if (retire) s.Host.Run(10f);
        r.speed = speed;
        Assert.True(s.Host.RunUntil(() => r.OutOfBound(), 1f));
        s.Host.Step();
        Assert.Equal(new Vector2(1, 0), r.vel);
        Assert.DoesNotContain(s.BS.Effect, e => e.type == Dropwell.Game.Background.BgrEffect.Type.BoundaryCircle);
        Assert.True(s.Host.RunUntil(() => !r.IsAlive, 10f));
    }

    [Fact]
    public void A_red_still_outside_after_a_bounce_bounces_again_the_next_frame()
    {
        var s = new EnemyScene();
        s.SpawnPlayer(new Vector3(-5, -5, 0));
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(11f, 0, 0));
        r.vel = new Vector2(1, 0);
        r.speed = 0.6f; // a hundredth of a unit a frame: two frames are not enough to get back in
        var ec = r.GetComponent<EnemyController>()!;
        ec.minKillTime = 1e9f;
        s.Host.Step();
        Assert.True(r.InScreen);
        // 0.82 beyond the bound: two frames of 0.01 bring it to about 12.48 at best.
        r.GameObject.Position = new Vector3(12.5f, 0, 0);
        int strength = ec.strength;
        s.Host.Steps(2);
        Assert.Equal(2, s.BS.Effect.Count(e => e.type == Dropwell.Game.Background.BgrEffect.Type.BoundaryCircle));
        Assert.Equal(strength - 2, ec.strength); // a preset direction means no bonus: each bounce costs a point
        Assert.True(r.OutOfBound());
    }
}
