/*
 * Checks the hole's missile, a body whose two drops weave across its path while it steers at the
 * player. Missile and drops share one fate: a killed drop destroys the missile, which kills the
 * other drop and takes 12 from the boss's 100 health once. Tests of motion launch it without a
 * hole; tests of its end pass a hole, whose blackholeMissles list the missile leaves when it dies.
 * The drops are read only after a step, and where their fate is checked they are collected before
 * the destruction, which detaches them.
 */
using Dropwell.Game.Bosses.BlackholeFight;
using System.Numerics;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Tests.Bosses.BlackholeFight;

public class BlackholeMissleTests
{
    /// <summary>
    /// The offset is 0.5 · sin(selfAng): sin(π/2) = 1 gives 0.5, 3π/2 gives −0.5, and 0 and π put
    /// both drops on the path.
    /// </summary>
    [Theory]
    // phase of the weave, how far the first drop sits to the left of the path (the second mirrors it)
    [InlineData(1.5707964f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(3.1415927f, 0f)]
    [InlineData(4.712389f, -0.5f)]
    public void The_drops_swing_radius_to_either_side_of_the_path_and_meet_on_it(float selfAng, float left)
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(0, 20, 0)); // straight up the y axis from the missile
        var m = f.Missle(Vector3.Zero);
        m.selfAngSpeed = 0f;
        m.selfAng = selfAng;
        f.Step();
        Assert.Equal(0f, m.VelNormalized.X, 5);
        Assert.Equal(1f, m.VelNormalized.Y, 5);
        // left of a path heading up is −x
        Assert.Equal(-left, m.Elem(0)!.GameObject.LocalPosition.X, 4);
        Assert.Equal(left, m.Elem(1)!.GameObject.LocalPosition.X, 4);
        Assert.Equal(0f, m.Elem(0)!.GameObject.LocalPosition.Y, 4);
    }

    [Fact]
    public void Its_drops_cross_each_other_weave_after_weave_without_killing_each_other_and_it_counts_as_an_orange()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(60, 0, 0));
        int before = f.Counts.orangeCnt;
        var m = f.Missle(new Vector3(-20, 0, 0));
        f.Run(5f); // more than two weaves, four crossings
        Assert.True(m.IsAlive);
        Assert.Equal(2, BlackholeScene.Drops(m).Length);
        Assert.All(BlackholeScene.Drops(m), e => Assert.False(e.killed));
        Assert.Equal(before + 1, f.Counts.orangeCnt);
        Assert.Equal(100f, f.GS.bossHealth);
    }

    [Fact]
    public void The_missile_heads_for_the_player_at_first_and_turns_towards_it_at_its_turn_rate()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(0, 10, 0));
        var m = f.Missle(Vector3.Zero);
        f.Step();
        Assert.Equal(MathF.PI / 2, m.curAngle, 3);
        f.GS.PlayerObj!.Position = new Vector3(0, -50, 0); // now straight behind it
        // One second at 0.8 takes the angle from 1.571 to about 0.771; the whole half turn would
        // need π / 0.8 ≈ 3.9 s, so it is still turning when checked.
        f.Run(1f);
        // 0.8 rad a second, the shorter way round (exactly behind: it turns down)
        Assert.Equal(MathF.PI / 2 - 0.8f, m.curAngle, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_red_that_kills_one_drop_costs_the_boss_12_once_and_both_drops_die(bool bossAlive)
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(10, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0), still: true);
        int before = f.Counts.orangeCnt;
        var m = f.Missle(Vector3.Zero, b);
        m.speed = 0f;
        m.selfAngSpeed = 0f;
        m.selfAng = 1.5707964f; // the drops half a unit to either side of the centre
        // The missile heads along +x, so its first drop swings to (0, 0.5), exactly where this red
        // stands.
        var r = f.S.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(0, 0.5f, 0));
        r.speed = 0f;
        f.Step();
        var drops = BlackholeScene.Drops(m);
        Assert.Equal(2, drops.Length);
        if (!bossAlive) f.Scene.Destroy(b.GameObject);
        Assert.True(f.RunUntil(() => !m.IsAlive, 1.5f));
        // The damage is the same with the hole destroyed, so it does not depend on the hole object
        // still being there.
        Assert.Equal(88f, f.GS.bossHealth);
        Assert.True(r.IsAlive);
        Assert.All(drops, e => Assert.True(e.killed));
        // a boss that is gone keeps its list: the missile only skips leaving it
        Assert.Equal(bossAlive ? 0 : 1, b.blackholeMissles.Count);
        Assert.Equal(before, f.Counts.orangeCnt);
        // Another second would show a second deduction, from the other drop's death.
        f.Run(1f);
        Assert.Equal(88f, f.GS.bossHealth);
    }

    [Fact]
    public void Its_destruction_runs_once_although_its_drops_kill_events_lead_back_into_it()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(10, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0), still: true);
        var m = f.Missle(Vector3.Zero, b);
        f.Step();
        var drops = BlackholeScene.Drops(m);
        var deaths = new int[drops.Length];
        for (int i = 0; i < deaths.Length; i++)
        {
            // A copy for each listener: i itself is shared by the lambdas and is 2 by the time
            // they run, past the end of the array.
            int k = i;
            drops[i].OnKilled.AddListener(() => deaths[k]++);
        }
        m.DestroyThis();
        // DestroyThis kills the drops, and their deaths call back into it; counts of 1 show that
        // the nested calls do not kill again.
        Assert.Equal(new[] { 1, 1 }, deaths);
        Assert.Equal(88f, f.GS.bossHealth); // through the drops' deaths, once
        Assert.All(drops, e => Assert.Null(e.GameObject.Parent));
    }

    [Fact]
    public void A_missile_and_its_drops_come_back_whole_once_the_drops_have_faded()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(10, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0), still: true);
        var m = f.Missle(Vector3.Zero, b);
        f.Step();
        m.DestroyThis();
        f.Run(3f);
        Assert.Equal(1, f.Scene.Templates.SpareCount(BlackholeTemplates.Missle));
        Assert.Equal(2, f.Scene.Templates.SpareCount(BlackholeTemplates.MissleElem));
        var again = f.Missle(Vector3.Zero, b);
        // The same instance comes back from the spares, so state left over from its first life
        // would show here.
        Assert.Same(m, again);
        f.Step();
        Assert.Equal(2, BlackholeScene.Drops(again).Length);
        Assert.Equal(0, f.Scene.Templates.SpareCount(BlackholeTemplates.MissleElem));
    }

    [Fact]
    public void When_play_ends_the_missile_goes_without_damage_and_leaves_the_orange_count_as_it_was()
    {
        var f = new BlackholeScene();
        f.S.PlayerMark(new Vector3(10, 0, 0));
        var b = f.Boss(new Vector3(-24, 0, 0), still: true);
        int before = f.Counts.orangeCnt;
        var m = f.Missle(Vector3.Zero, b);
        f.Run(0.7f);
        var drops = BlackholeScene.Drops(m);
        Assert.Equal(2, drops.Length);
        Assert.Equal(before + 1, f.Counts.orangeCnt);
        // Leaving play clears the missile without a kill, so the health stays at 100 while the
        // orange count still drops back by one.
        f.GS.state = GameSystem.State.None;
        f.Step(2);
        Assert.False(m.IsAlive);
        Assert.All(drops, e => Assert.False(e.IsAlive));
        Assert.Equal(100f, f.GS.bossHealth);
        Assert.Equal(before, f.Counts.orangeCnt);
        Assert.False(b.IsAlive); // the hole cleared itself too
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
