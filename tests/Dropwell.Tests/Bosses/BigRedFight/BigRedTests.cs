/*
 * Drives the boss through simulated frames and checks its phases, emissions, contact damage, tail
 * and aiming. Each test builds its own BigRedScene and takes the boss from Boss, which sets the
 * state and then steps one frame, so the first asserts already see an update. Tests of whole
 * phases begin in Orange or Red and let the host run the sequences; tests of a single rule begin
 * in Rush, where the boss stays still, and then set fields or call a method by hand. Damage is
 * read from S.GS.bossHealth, which BigRedScene sets to 1e6.
 */
using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Enemies;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Tests.Bosses.BigRedFight;

public class BigRedTests
{
    const float PI = 3.1415927f;
    const float Dt = TestHost.Dt;

    [Fact]
    public void From_the_template_it_glides_in_slows_circles_steers_then_turns_red_with_a_triangle_and_lit_rebounds()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(-22, 0, 0));
        var h = f.S.Host;
        Assert.Equal(1, b.SwapCnt);
        h.Run(0.65f);
        Assert.Equal(0f, b.basicSpeed);
        Assert.True(b.Position.X > -22f);
        Assert.True(h.RunUntil(() => b.revolving, 0.5f));
        Assert.Contains(h.Log, l => l.StartsWith("A:", StringComparison.Ordinal));
        float circleStart = h.Scene.Clock.Time;
        Assert.True(h.RunUntil(() => !b.revolving, 3f));
        // A full circle takes 2π / 3 ≈ 2.094 s; the band leaves room for both ends being seen only
        // on whole frames.
        Assert.InRange(h.Scene.Clock.Time - circleStart, 2.0f, 2.2f); // once round at 3 rad/s
        Assert.Contains(h.Log, l => l.StartsWith("B:", StringComparison.Ordinal));
        Assert.Equal(b.orangeSpeed, b.basicSpeed);

        Assert.True(h.RunUntil(() => b.state == BigRed.State.Red, 13.1f));
        Assert.Equal(2, b.SwapCnt);
        // the field entered by the end of the steering, whatever the player did
        Assert.True(MathF.Abs(b.Position.X) < 11.68f && MathF.Abs(b.Position.Y) < 7.68f, $"boss at {b.Position}");
        h.Run(0.65f);
        Assert.Equal(0f, b.basicSpeed);
        Assert.True(h.RunUntil(() => b.revolving, 0.5f));
        Assert.True(h.RunUntil(() => !b.revolving, 2.2f));
        Assert.Equal(b.redSpeed, b.basicSpeed);
        Assert.Equal(1, b.ReboundCnt);

        // six rebounds at the edge, each lighting it
        int lit = f.CountBossLights(b, 40f, () => b.state == BigRed.State.Orange);
        // CountBossLights also returns when its 40 s (2400 frames) run out, so the state has to be
        // checked before the counts mean anything.
        Assert.Equal(BigRed.State.Orange, b.state);
        Assert.Equal(7, b.ReboundCnt);
        Assert.Equal(6, lit);
        Assert.Equal(3, b.SwapCnt);
    }

    [Fact]
    public void Begun_red_it_flies_at_once_at_full_speed_at_the_player_with_one_red_at_the_start_none_on_the_first_leg_and_no_light()
    {
        var f = new BigRedScene(playerAt: new Vector3(5, 0, 0));
        var reds = new HashSet<float>();
        var b = f.Boss(new Vector3(-5, 0, 0), BigRed.State.Red);
        var h = f.S.Host;
        Assert.Equal(b.redSpeed, b.basicSpeed);
        Assert.False(b.revolving);
        Assert.Equal(new Vector2(1, 0), b.moveVec);
        Assert.Equal(1, b.ReboundCnt);
        Assert.Single(h.Scene.FindAll<Red>());

        int lit = 0;
        // The clock limit keeps a leg that does not end from hanging the test; the assert after
        // the loop then reports it.
        while (b.ReboundCnt == 1 && h.Scene.Clock.Time < 5f)
        {
            // A span of Dt is one frame here, so NoteReds looks after each frame. Each call starts
            // a new set of serials, so a lasting light would be added repeatedly, which is
            // harmless for a total that must be 0.
            lit += f.CountBossLights(b, Dt);
            f.NoteReds(reds);
        }
        Assert.Equal(2, b.ReboundCnt);
        Assert.Single(reds);
        while (b.ReboundCnt == 2 && h.Scene.Clock.Time < 10f)
        {
            lit += f.CountBossLights(b, Dt);
            f.NoteReds(reds);
        }
        Assert.True(reds.Count >= 3, $"{reds.Count} reds after the second leg");
        lit += f.CountBossLights(b, 30f, () => b.state == BigRed.State.Orange);
        Assert.Equal(BigRed.State.Orange, b.state);
        Assert.Equal(0, lit);
    }

    [Fact]
    public void A_leg_that_begins_beyond_the_edge_ends_0_2_s_later_so_a_red_start_left_of_the_field_spends_its_phase_outside()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(-22, 0, 0), BigRed.State.Red);
        Assert.True(f.S.Host.RunUntil(() => b.state == BigRed.State.Orange, 1.6f));
        Assert.Equal(7, b.ReboundCnt);
        Assert.True(b.Position.X < -11.68f);
    }

    /// <summary>
    /// A corner zone needs both coordinates past their bounds. At (9.85, 6.5) only y is past its
    /// bound and at (10.5, 5.85) only x is, so both emit; (9.9, 5.9) is past both and does not. The
    /// negative rows show that distance from the centre counts, not the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.85f, 6.5f, true)]     // exactly on the inner bound: still emits
    [InlineData(10.5f, 5.85f, true)]
    [InlineData(9.9f, 5.9f, false)]     // a corner zone
    [InlineData(-10.5f, -6.5f, false)]
    [InlineData(-10.5f, 6.5f, false)]
    public void On_an_even_leg_no_red_leaves_in_a_corner_zone(float x, float y, bool emits)
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(x, y, 0), BigRed.State.Rush);
        b.state = BigRed.State.Red;
        // The boss began in Rush, so no sequence of its own emits. No frame runs before the count,
        // so it shows what the coroutine does before its first wait.
        b.StartCoroutine(b.RedEmitCoroutine());
        Assert.Equal(emits ? 1 : 0, f.S.Scene.FindAll<Red>().Count);
    }

    [Fact]
    public void Emitted_drops_leave_from_its_rim_in_their_colours_reds_within_54_degrees_of_straight_behind()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(1, 2, 0), BigRed.State.Rush);
        b.OrangeAngle = 0.3f;
        b.OrangeEmit();
        var oranges = f.S.Scene.FindAll<Orange>();
        Assert.Equal(2, oranges.Count);
        for (int i = 0; i < 2; i++)
        {
            // With OrangeAngle 0.3 the two directions are 0.3 + π/2 ≈ 1.871 and 0.3 − π/2 ≈
            // −1.271. Both lie between −π and π, so the Atan2 below can be compared without
            // wrapping.
            float a = 0.3f + (i == 0 ? 1 : -1) * PI / 2;
            var o = oranges.Single(x => MathF.Abs(x.curAngle - a) < 1e-5f);
            Assert.Equal(0.6f, Vector3.Distance(o.Position, b.Position), 4);
            Assert.Equal(a, MathF.Atan2(o.Position.Y - 2, o.Position.X - 1), 4);
            Assert.Equal(BigRed.ColdColor(), o.GetComponent<EnemyController>()!.color);
        }

        b.moveVec = Vector2.Normalize(new Vector2(-1, 2));
        float heading = MathF.Atan2(2, -1);
        // EmitAngle may differ from call to call, so 300 calls probe its range. Its width of 0.6π
        // (108°) is the distance from 0.7π to 1.3π, which is 54° to either side of π, straight
        // behind.
        for (int i = 0; i < 300; i++)
        {
            b.RedEmit();
            Assert.InRange(b.EmitAngle, 0f, 1.8849558f);
            Assert.Equal(heading, b.CurAngle, 5);
            float behind = b.Angle - b.CurAngle;
            Assert.InRange(behind, 0.7f * PI - 1e-5f, 1.3f * PI + 1e-5f);
        }
        foreach (var r in f.S.Scene.FindAll<Red>())
        {
            var off = r.Position - b.Position;
            Assert.Equal(0.6f, off.Length(), 4);
            Assert.Equal(0.65f * 0.6f, r.vel.Length() * 0.6f, 4);
            Assert.Equal(0f, Vector2.Distance(r.vel / 0.65f, new Vector2(off.X, off.Y) / 0.6f), 4);
            Assert.Equal(BigRed.WarmColor(), r.GetComponent<EnemyController>()!.color);
        }
    }

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.49f, 0f)]
    public void An_enemy_hurts_it_only_from_half_a_second_old(float age, float damage)
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(5, 5, 0), BigRed.State.Rush);
        var e = f.S.Enemy(new Vector3(-5, -5, 0), 1);
        f.S.Host.Step();
        // Set after the step, so no frame adds to the age before the contact is reported by hand;
        // the two are far apart and do not touch by themselves.
        e.timeAlive = age;
        b.OnContactBegin(e.GetComponent<Collider>()!);
        Assert.Equal(1e6f - damage, f.S.GS.bossHealth);
    }

    [Fact]
    public void A_young_enemy_that_lingers_on_it_deals_nothing_until_it_leaves_and_touches_again()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(0, 3, 0), BigRed.State.Rush);
        var e = f.S.Enemy(new Vector3(0, 3.3f, 0), 1, minKillTime: 1e9f); // the boss cannot kill it
        // The enemy is 0.3 from the boss's centre from its first frame, so the contact begins
        // while it is too young. Growing older during the contact does not begin it again, hence
        // the full health after 2 s.
        f.S.Host.Run(2f);
        Assert.True(e.timeAlive > 1.5f);
        Assert.Equal(1e6f, f.S.GS.bossHealth);
        e.GameObject.Position = new Vector3(0, -3, 0);
        // This frame lets the contact end; without it the two moves would merge and no new contact
        // would begin.
        f.S.Host.Step();
        e.GameObject.Position = new Vector3(0, 3.3f, 0);
        f.S.Host.Step();
        f.S.Host.Run(0.5f);
        Assert.Equal(1e6f - 5f, f.S.GS.bossHealth);
    }

    [Fact]
    public void A_hit_kills_the_enemy_the_boss_lives_and_the_hollow_mark_grows_with_the_damage()
    {
        var f = new BigRedScene();
        var gs = f.S.GS;
        gs.maxBossHealth = gs.bossHealth = 100f;
        var b = f.Boss(new Vector3(0, 3, 0), BigRed.State.Rush);
        var ec = b.GetComponent<EnemyController>()!;
        f.S.Host.Run(0.6f);
        var e = f.S.Enemy(new Vector3(0, -3, 0), 2, minKillTime: 0f);
        f.S.Host.Run(0.6f);
        e.GameObject.Position = b.Position;
        f.S.Host.Step();
        Assert.True(e.killed);
        Assert.False(ec.killed);
        Assert.Equal(95f, gs.bossHealth);
        gs.bossHealth = 50f;
        f.S.Host.Run(5f);
        Assert.Equal(0.45f, ec.HollowRate, 2);
    }

    /// <summary>
    /// At 9.2, twice the threshold, the tail is 4.6 / 9.2 = 0.5 of its length; 4.6 itself still
    /// gives the full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4.6f, 1f)]
    [InlineData(9.2f, 0.5f)]
    public void The_tail_shortens_only_above_speed_4_6(float speed, float tail)
    {
        var f = new BigRedScene();
        var b = f.Boss(Vector3.Zero, BigRed.State.Rush);
        // The speed eases towards basicSpeed in each frame, so both are set alike to keep it fixed
        // during the step.
        b.speed = b.basicSpeed = speed;
        f.S.Host.Step();
        Assert.Equal(tail, b.GetComponent<EnemyController>()!.tailLength, 5);
    }

    [Fact]
    public void Speed_follows_its_target_at_0_8_per_second_and_only_the_two_phases_move()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(2, 1, 0), BigRed.State.Rush);
        b.speed = 0f;
        b.basicSpeed = 5f;
        f.S.Host.Step();
        // One frame closes 0.8 · Dt of the gap of 5, about 0.067 with a frame of 1/60 s.
        Assert.Equal(5f * 0.8f * Dt, b.speed, 5);
        Assert.Equal(1f, b.GetComponent<EnemyController>()!.tailLength);
        f.S.Host.Run(1f);
        Assert.Equal(new Vector3(2, 1, 0), b.Position);
    }

    [Fact]
    public void Without_a_player_it_steers_towards_plus_x_and_aims_its_legs_where_the_player_was_last()
    {
        var f = new BigRedScene(withPlayer: false);
        var mark = f.S.PlayerMark(new Vector3(5, 3, 0));
        // This call has to come while the mark exists: the position it reads is what Rebound aims
        // at once the mark is destroyed.
        f.S.GS.PlayerPos();
        f.S.Scene.Destroy(mark);
        var b = f.Boss(new Vector3(-1, -1, 0), BigRed.State.Rush);
        Assert.Null(b.GetComponent<EnemyController>()!.player);
        b.OrangeAngle = 1f;
        b.OrangeMove();
        Assert.Equal(1f - b.angSpeed * Dt, b.OrangeAngle, 5);
        b.OrangeAngle = -1f;
        b.OrangeMove();
        Assert.Equal(-1f + b.angSpeed * Dt, b.OrangeAngle, 5);

        b.Rebound();
        Assert.Equal(Vector2.Normalize(new Vector2(6, 4)), b.moveVec);
        // on the aim point itself it stands still rather than flying off in no direction
        b.GameObject.Position = new Vector3(5, 3, 0);
        b.Rebound();
        // Normalising a zero difference would give NaN, which equals nothing, so this assert would
        // catch it.
        Assert.Equal(Vector2.Zero, b.moveVec);
    }

    [Fact]
    public void Its_frames_allocate_nothing_while_steering_and_on_its_legs()
    {
        var f = new BigRedScene();
        var b = f.Boss(new Vector3(-3, 0, 0), BigRed.State.Rush);
        b.state = BigRed.State.Orange;
        b.revolving = false;
        // the controller logs its name with every tail length: room for those lines in the test's log
        f.S.Host.Log.Capacity = f.S.Host.Log.Count + 10000;
        // A first call outside the measurement, so that work done only once is not counted.
        b.OnUpdate();
        Assert.Equal(0, Allocation.Fewest(() => { for (int i = 0; i < 100; i++) b.OnUpdate(); }));
        b.state = BigRed.State.Red;
        b.OnUpdate();
        Assert.Equal(0, Allocation.Fewest(() => { for (int i = 0; i < 100; i++) b.OnUpdate(); }));
    }
}
