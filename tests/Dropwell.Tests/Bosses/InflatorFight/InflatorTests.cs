/*
 * Checks the inflating ring boss: how its size follows health, what hits do to it, how it steers,
 * how it clears young enemies, and how the fight ends. Each test builds its own InflatorScene,
 * whose constructor has already run one frame. A test then either runs the clock until the ring
 * has settled, or writes the boss's fields by hand and judges a single frame or a direct call. The
 * fields must be written right before that step, because a frame updates many of them itself. The
 * boss often stands at x = −30, far from the player, so that the two do not interfere.
 */
using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Bosses.InflatorFight;

public sealed class InflatorTests
{
    /// <summary>
    /// A constant, because the attribute arguments below, such as PI / 2, must be known at compile
    /// time.
    /// </summary>
    const float PI = 3.1415927f;

    // ------------------------------------------------------------------ the ring

    [Fact]
    public void At_full_health_the_ring_settles_at_ten_drops_evenly_spaced_on_its_circle()
    {
        // Boss and player are 30 units apart, so the player is outside the ring and the
        // full-health size of 10 applies.
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(6f);
        var b = s.Boss;
        Assert.Equal(10f, b.size, 2);
        Assert.Equal(10, b.elemCnt);
        var c = new Vector2(b.Position.X, b.Position.Y);
        var angles = new List<float>();
        foreach (var e in s.Elements())
        {
            var p = new Vector2(e.Position.X, e.Position.Y) - c;
            Assert.Equal(b.RingRadius, p.Length(), 2);
            angles.Add(MathF.Atan2(p.Y, p.X));
        }
        angles.Sort();
        // Ten sorted angles give nine gaps. If each is a tenth of a turn, the gap across ±π that
        // is not compared must be one too.
        for (int i = 1; i < angles.Count; i++) Assert.Equal(2 * PI / 10, angles[i] - angles[i - 1], 0.01f);
    }

    /// <summary>
    /// With the player outside, the rows fit 10 + 0.48 × (100 − health): health 50 gives 10 + 24 =
    /// 34 and health 10 gives 10 + 43.2 = 53.2. With the player inside, health 50 asks for 4 less.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 34f)]
    [InlineData(10f, false, 53.2f)]
    [InlineData(50f, true, 30f)]
    public void The_size_the_health_calls_for_is_smaller_with_the_player_inside(float health, bool playerInside, float basicSize)
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), playerInside ? new Vector3(-30, 0, 0) : new Vector3(0, -6, 0));
        s.GS.bossHealth = health;
        s.Boss.curRad = 40f; // a ring of radius 8: the player at its centre is inside
        s.Host.Step();
        Assert.Equal(playerInside, s.Boss.playerIn);
        Assert.Equal(basicSize, s.Boss.basicSize, 3);
    }

    [Fact]
    public void A_fast_inflation_adds_at_most_one_drop_a_frame_and_grows_at_most_nine_a_second()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        // The ring first fills at full health, so the jump to health 10 asks for a size of about
        // 53 from a start near 10.
        s.Host.Run(3f);
        s.GS.bossHealth = 10f;
        var b = s.Boss;
        for (int i = 0; i < 900; i++)
        {
            float size = b.size;
            int n = b.elemCnt;
            s.Host.Step();
            // Nine a second is 0.15 a frame; the 1e-4 only absorbs float rounding. The bound holds
            // both ways, while the drop count may not fall at all.
            Assert.InRange(b.size - size, -9f * TestHost.Dt - 1e-4f, 9f * TestHost.Dt + 1e-4f);
            Assert.InRange(b.elemCnt - n, 0, 1);
        }
        // Without this the limits above would also pass for a ring that never grew.
        Assert.True(b.elemCnt > 45, $"the ring holds {b.elemCnt} drops");
    }

    // ------------------------------------------------------------------ hits

    [Theory]
    // health, player inside, target size before → damage dealt, target size after
    [InlineData(100f, false, 9f, 8f, 6f)]
    [InlineData(100f, true, 6f, 4f, 4.8f)]
    [InlineData(5f, false, 3.5f, 4f, 3.5f)]
    [InlineData(1f, false, 10f, 0f, 7f)]
    public void A_hit_deals_eight_or_four_never_below_one_health_and_deflates_the_ring(
        float health, bool inside, float target, float damage, float targetAfter)
    {
        // Outside, a hit costs 8 health and takes 3 off the target size (9 to 6, 10 to 7), but a
        // target of 3.5 stays put. Inside, it costs 4 and 6 becomes 4.8. Health stops at 1: from 5
        // only 4 is lost, and from 1 nothing, though the ring still deflates.
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(2f);
        var element = s.Elements()[0];
        var other = s.Enemy(new Vector3(0, 6, 0), age: 1f);
        s.GS.bossHealth = health;
        s.Boss.playerIn = inside;
        s.Boss.targetSize = target;
        // The contact is delivered by hand, with the enemy far from the ring. No frame runs
        // between setting the fields and the checks, so playerIn and targetSize are not
        // recomputed.
        element.OnContactBegin(other.GetComponent<Collider>()!);
        Assert.Equal(health - damage, s.GS.bossHealth, 4);
        Assert.Equal(targetAfter, s.Boss.targetSize, 4);
    }

    [Fact]
    public void An_older_enemy_that_runs_into_the_ring_dies_and_hurts_the_boss_a_young_one_does_neither()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(3f);
        var element = s.Elements()[3];
        var young = s.Enemy(element.Position, age: 0f);
        s.Host.Step();
        Assert.Equal(100f, s.GS.bossHealth);
        Assert.False(young.killed);
        // Moved away so that it cannot touch the ring again while the older enemy is tested.
        young.GameObject.Position = new Vector3(0, 6, 0);

        // Strength 4 changes nothing: the enemy still dies from one touch and the boss loses the
        // usual 8.
        var old = s.Enemy(s.Elements()[3].Position, age: 1f, strength: 4);
        s.Host.Step();
        Assert.Equal(92f, s.GS.bossHealth);
        Assert.True(old.killed);
    }

    [Fact]
    public void The_drops_of_the_ring_never_hurt_their_own_boss()
    {
        // at 60 % health the ring grows slowly towards 29 drops: each new drop is made on top of a
        // drop older than half a second, which would count as a hit if the ring could hurt itself
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.GS.bossHealth = 60f;
        s.Host.Run(15f);
        // Shows that drops really were added during the run; otherwise unchanged health would
        // prove nothing.
        Assert.True(s.Boss.elemCnt >= 25, $"the ring holds {s.Boss.elemCnt} drops");
        Assert.Equal(60f, s.GS.bossHealth);
        Assert.All(s.Elements(), e => Assert.False(e.Controller!.killed));
    }

    // ------------------------------------------------------------------ movement

    [Theory]
    // heading, direction of the player → turn direction (the long way round)
    [InlineData(0f, PI / 2, -1f)]
    [InlineData(0f, -PI / 2, 1f)]
    [InlineData(0f, PI, 1f)]
    [InlineData(3f, -1f, -1f)]     // raw difference −4: clockwise, through more than half a turn
    [InlineData(-3f, 1f, 1f)]      // raw difference +4
    public void A_revolve_turns_away_from_the_player(float heading, float playerDir, float revolveDir)
    {
        // The player is placed at the given bearing, 5 units from the boss. The turn opposes the
        // short way round: a raw difference of −4 is +2.28 once wrapped, so the answer is −1. A
        // player straight behind gives +1.
        var s = new InflatorScene(new Vector3(0, 0, 0), new Vector3(5 * MathF.Cos(playerDir), 5 * MathF.Sin(playerDir), 0));
        s.Boss.moveAngle = heading;
        s.Boss.SetState(Inflator.State.Revolve);
        Assert.Equal(revolveDir, s.Boss.revolveDir);
    }

    [Fact]
    public void A_revolve_with_the_player_ninety_degrees_to_the_left_turns_clockwise_through_about_three_quarters()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, 6, 0));
        var b = s.Boss;
        // Putting the boss at the origin with heading 0 places the player, at (0, 6), exactly a
        // quarter turn to its left.
        b.GameObject.Position = Vector3.Zero;
        b.firstChase = false;
        b.moveAngle = 0f;
        b.moveSpeed = 1f;
        b.SetState(Inflator.State.Revolve);
        float turned = 0, last = b.moveAngle;
        Assert.True(s.Host.RunUntil(() =>
        {
            // Summing wrapped steps frame by frame lets the total pass half a turn, which
            // comparing only the first and last headings could not show.
            turned += Inflator.Wrap(b.moveAngle - last);
            last = b.moveAngle;
            return b.state == Inflator.State.Chase;
        }, 5f));
        // Clockwise from 0 to the player's bearing is −3π/2, about −4.71. The margin is there
        // because the boss moves while turning, which shifts that bearing.
        Assert.InRange(turned, -3 * PI / 2 - 0.5f, -3 * PI / 2 + 0.3f);
    }

    [Theory]
    // heading after this frame's turn, direction of the player → whether the revolve ends
    [InlineData(-3.13f, 3.13f, false)] // 0.02 rad apart round the back, but the raw difference is 6.26
    [InlineData(1.00f, 1.03f, true)]
    public void A_revolve_ends_on_the_raw_heading_difference(float heading, float playerDir, bool ends)
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        var b = s.Boss;
        b.firstChase = false;
        b.state = Inflator.State.Revolve;
        b.revolveDir = 1f;
        // A revolve turns 2 radians a second, so starting one frame's turn short makes the heading
        // equal the row's value when the end test runs.
        b.moveAngle = heading - 2f * TestHost.Dt;
        var at = b.Position;
        s.Player.GameObject.Position = at + 8f * new Vector3(MathF.Cos(playerDir), MathF.Sin(playerDir), 0);
        s.Host.Step();
        Assert.Equal(ends ? Inflator.State.Chase : Inflator.State.Revolve, b.state);
    }

    [Theory]
    // two chase-end tests that hold in one frame switch twice: the ring's spin ends where it was
    [InlineData(13.5f, true)]   // the chase length is spent and the outer bounds are reached
    [InlineData(0f, false)]     // only the chase length: one switch
    public void Each_chase_end_test_that_holds_switches_the_ring_spin(float x, bool twice)
    {
        var s = new InflatorScene(new Vector3(x, 0, 0), new Vector3(0, -6, 0));
        var b = s.Boss;
        b.firstChase = false;
        b.state = Inflator.State.Chase;
        b.moveAngle = 0;
        b.chaseDist = 6f;
        b.chaseLength = 6f;
        float spin = b.SpinDir;
        s.Host.Step();
        // The state is Revolve after one switch or two, so only the spin direction tells them
        // apart.
        Assert.Equal(Inflator.State.Revolve, b.state);
        Assert.Equal(twice ? spin : -spin, b.SpinDir);
    }

    // ------------------------------------------------------------------ young enemies inside

    [Theory]
    // kind, age → removed by the next check
    [InlineData("Prefabs/Enemies/Orange", 0f, true)]
    [InlineData("Prefabs/Enemies/Red", 0.4f, true)]
    [InlineData("Prefabs/Enemies/Orange", 0.6f, false)]
    [InlineData(null, 0f, false)]       // another kind of enemy is left alone
    public void Young_oranges_and_reds_inside_the_ring_are_removed(string? key, float age, bool removed)
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(3f);
        var at = s.Boss.Position;
        EnemyController ec = key == null ? s.Enemy(at, age) : s.Scene.Instantiate(key, at)!.Get<EnemyController>()!;
        // Age is overwritten after creation, since an enemy made from a template starts new. The
        // rows lie on both sides of half a second: 0.4 goes, 0.6 stays.
        ec.timeAlive = age;
        s.Host.Step();
        s.Boss.CheckEnemies();
        Assert.Equal(removed, ec.killed);
    }

    [Fact]
    public void An_orange_made_inside_the_ring_is_gone_within_three_tenths_of_a_second()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(3.1f);
        var ec = s.Scene.Instantiate("Prefabs/Enemies/Orange", s.Boss.Position)!.Get<EnemyController>()!;
        // CheckEnemies is not called here; the boss's own periodic check has to find the orange in
        // time.
        Assert.True(s.Host.RunUntil(() => ec.killed, 0.31f));
    }

    // ------------------------------------------------------------------ the end

    [Fact]
    public void At_one_health_the_boss_goes_to_the_middle_inflates_flashes_shrinks_bursts_and_is_beaten()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(8f);
        // Hits stop at 1 health, so this is the lowest that fighting can bring the boss to. The
        // last point is taken by the ending itself.
        s.GS.bossHealth = 1f;
        var b = s.Boss;
        Assert.True(s.Host.RunUntil(() => b.ending, 20f));
        Assert.True(b.endingChase);
        Assert.InRange(new Vector2(b.Position.X, b.Position.Y).Length(), 0.5f, 1.5f);
        int focusBefore = s.BS.Effect.Count(e => e.type == BgrEffect.Type.Focus);
        float start = s.Scene.Clock.Time;
        int elements = s.Elements().Count;
        Assert.True(elements >= 10);

        Assert.True(s.Host.RunUntil(() => s.GS.bossHealth <= 0, 12f));
        // The ending lasts 3.5 + 5.44 + 0.8 = 9.74 s, counted from the frame in which the boss
        // reaches the middle.
        Assert.InRange(s.Scene.Clock.Time - start, 3.5f + 5.44f + 0.8f - 0.1f, 3.5f + 5.44f + 0.8f + 0.1f);
        Assert.Single(s.Host.Log, l => l == "!!!");
        Assert.Empty(s.Elements());
        Assert.InRange(new Vector2(b.Position.X, b.Position.Y).Length(), 0f, 2f);
        Assert.True(s.GS.newRecord);

        Assert.True(s.Host.RunUntil(() => s.GS.state == GameSystem.State.MemoryWinning, 4f));
        s.Host.Step();
        Assert.Null(s.Scene.Find<Inflator>());
    }

    [Fact]
    public void When_the_player_dies_the_boss_goes_and_its_drops_clear_themselves_away()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        s.Host.Run(4f);
        Assert.Equal(10, s.Elements().Count);
        s.Player.Kill();
        s.GS.PlayerDie();
        s.Host.Run(1.5f);
        Assert.Equal(GameSystem.State.None, s.GS.state);
        Assert.Null(s.Scene.Find<Inflator>());
        Assert.Empty(s.Elements());
        // Health was never lowered in this test, so 100 also shows that the drops clearing away do
        // not count as hits.
        Assert.Equal(100f, s.GS.bossHealth);
    }

    [Fact]
    public void A_steady_frame_of_a_full_ring_allocates_nothing()
    {
        var s = new InflatorScene(new Vector3(-30, 0, 0), new Vector3(0, -6, 0));
        // Health 20 asks for a size of 10 + 0.48 × 80 = 48.4. At no more than nine a second that
        // takes over 4 s, which the 14 s run leaves room for.
        s.GS.bossHealth = 20f;
        s.Host.Run(14f);
        Assert.True(s.Boss.elemCnt >= 40);
        s.Host.Run(1f);
        // Thirty frames are half a second, longer than the 0.3 s between checks for young enemies,
        // so that check is measured too.
        Assert.Equal(0, Allocation.Fewest(() => s.Host.Steps(30)));
    }
}
