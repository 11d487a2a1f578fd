/*
 * Checks what EnemyController does to a bare enemy: contacts between enemies and with the player,
 * scoring, kill sounds, drips, and the drops that outlive their owner. EnemyScene.Enemy builds an
 * object with a tag, a collider of radius 0.3 and the controller, so two of them touch when their
 * centres are closer than 0.6 and nothing moves unless the test moves it. A test sets the fields
 * first and then steps the host, since contacts are resolved inside a frame. Direct calls to Kill
 * skip the contact and test its consequences alone.
 */
using System.Numerics;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Enemies;

public class EnemyControllerTests
{
    /// <summary>
    /// With unequal strengths the weaker side dies and killEqual is ignored, as the third row
    /// shows. With equal strengths each side's killEqual decides the fate of the other: in the
    /// fifth row only a has it, so only b dies.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true, true, false, true)]
    [InlineData(1, 3, true, true, true, false)]
    [InlineData(3, 1, false, false, false, true)]
    [InlineData(2, 2, true, true, true, true)]
    [InlineData(2, 2, true, false, false, true)]
    [InlineData(2, 2, false, true, true, false)]
    [InlineData(2, 2, false, false, false, false)]
    public void Contact_outcome_follows_strength_then_killEqual(int sA, int sB, bool keA, bool keB, bool aDies, bool bDies)
    {
        var s = new EnemyScene();
        var a = s.Enemy(Vector3.Zero, sA, keA);
        var b = s.Enemy(new Vector3(0.2f, 0, 0), sB, keB);
        // Several frames are run because a killed enemy is marked first and removed afterwards;
        // both states are checked below.
        s.Host.Steps(3);
        Assert.Equal(aDies, a.killed);
        Assert.Equal(bDies, b.killed);
        Assert.Equal(aDies, !a.IsAlive);
        Assert.Equal(bDies, !b.IsAlive);
    }

    /// <summary>
    /// The limit holds for the pair: a contact counts once both sides are old enough, so 0.5 s on
    /// either the killer or the victim delays the death. The checks fall at 0.45 s and 0.55 s, on
    /// each side of it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)]
    public void Nobody_dies_before_either_side_reaches_its_minKillTime(float minA, float minB)
    {
        var s = new EnemyScene();
        var a = s.Enemy(Vector3.Zero, 3, minKillTime: minA);
        var b = s.Enemy(Vector3.Zero, 1, minKillTime: minB);
        s.Host.Run(0.45f);
        Assert.False(b.killed);
        s.Host.Run(0.1f);
        Assert.True(b.killed);
        Assert.False(a.killed);
    }

    [Fact]
    public void An_enemy_made_on_the_player_kills_it_only_once_it_is_half_a_second_old()
    {
        var s = new EnemyScene();
        var pl = s.SpawnPlayer(Vector3.Zero);
        var e = s.Enemy(Vector3.Zero, 1, minKillTime: 0.5f);
        e.color = new(0.1f, 0.2f, 0.3f, 1f);
        s.Host.Run(0.45f);
        Assert.True(pl.alive);
        s.Host.Run(0.1f);
        Assert.False(pl.alive);
        // The player's death hands the killer's colour to the game controller.
        Assert.Equal(e.color, s.GS.killColor);
        Assert.False(e.killed);
    }

    [Theory]
    [InlineData("g", "r", "KillPlay: g")]
    [InlineData("", "r", "KillPlay: r")]
    public void The_killer_plays_its_kill_sound_or_else_the_victims(string killerSound, string victimSound, string expected)
    {
        var s = new EnemyScene();
        var strong = s.Enemy(Vector3.Zero, 3, killAudio: killerSound);
        var weak = s.Enemy(Vector3.Zero, 2, killAudio: victimSound);
        s.Host.Step();
        Assert.True(weak.killed);
        Assert.False(strong.killed);
        // The whole sequence is compared, so a second kill sound in the same contact would fail
        // too.
        Assert.Equal(new[] { expected }, s.Host.Log.Where(l => l.StartsWith("KillPlay: ")));
    }

    [Fact]
    public void The_nth_scoring_kill_is_worth_scoreRate_times_n()
    {
        var s = new EnemyScene();
        // These four stand at least 3 apart and away from the origin, and no frame is run, so no
        // contact adds a kill to the count.
        for (int i = 0; i < 4; i++) s.Enemy(new Vector3(i * 3, 5, 0), 1).Kill(true);
        var fifth = s.Enemy(Vector3.Zero, 1, scoreRate: 2f);
        float before = s.GS.score;
        fifth.Kill(true);
        // The count reaches 5 with this kill and the rate is 2, so it adds 2 × 5 = 10. The first
        // four are worth 1 + 2 + 3 + 4 by the same rule, which is why the earlier score is
        // subtracted.
        Assert.Equal(10f, s.GS.score - before, 3);
        Assert.Equal(5f, s.GS.ScoreCount);
    }

    [Fact]
    public void Two_killers_at_once_each_kill_the_victim_before_it_is_removed()
    {
        var s = new EnemyScene();
        var victim = s.Enemy(Vector3.Zero, 1);
        // Each killer is 0.45 from the victim and so touches it, but they are 0.9 from each other
        // and do not.
        s.Enemy(new Vector3(0.45f, 0, 0), 3);
        s.Enemy(new Vector3(-0.45f, 0, 0), 3);
        int killedEvents = 0;
        victim.OnKilled.AddListener(() => killedEvents++);
        s.Host.Step();
        Assert.True(victim.killed);
        // Being already killed does not stop the second contact from running Kill: the event fires
        // twice and two kills are scored. Listeners must cope with more than one call.
        Assert.Equal(2, killedEvents);
        Assert.Equal(2f, s.GS.ScoreCount);
        s.Host.Step();
        Assert.False(victim.GameObject.IsAlive);
    }

    [Fact]
    public void No_score_while_the_level_waits_to_end_nor_in_a_memory_level()
    {
        var s = new EnemyScene();
        s.GS.SetState(GameSystem.State.Ending); // the controller now waits 0.5 s before leaving the level
        Assert.True(s.GS.EndingDelay);
        float before = s.GS.score;
        s.Enemy(Vector3.Zero, 1, scoreRate: 5f).Kill(true);
        Assert.Equal(before, s.GS.score);

        // A new scene starts with nothing scored, so both totals can be compared with 0 outright.
        var m = new EnemyScene(GameSystem.State.MemoryLevel);
        m.Enemy(Vector3.Zero, 1, scoreRate: 5f).Kill(true);
        Assert.Equal(0f, m.GS.score);
        Assert.Equal(0f, m.GS.ScoreCount);
    }

    [Fact]
    public void Kill_fades_the_drop_along_the_last_velocity_and_lights_a_ring()
    {
        var s = new EnemyScene();
        var e = s.Enemy(Vector3.Zero, 1);
        e.color = new(1, 0, 0, 1);
        s.Host.Step();
        // The velocity comes from the change of position between frames: 0.1 per frame is 6 units
        // per second at 60 frames per second, the value expected of FadeVec.
        for (int i = 0; i < 3; i++) { e.GameObject.Position += new Vector3(0.1f, 0, 0); s.Host.Step(); }
        // Drop and position are taken before the kill, because Kill detaches the drop from the
        // enemy.
        var drop = e.Drop!;
        var at = e.GameObject.Position;
        e.Kill(false);
        Assert.Null(drop.Parent);
        var dg = drop.Get<DropGraphics>()!;
        Assert.True(dg.Fading);
        Assert.Equal(6f, dg.FadeVec.X, 2);
        Assert.Equal(1, s.RingsAt(new Vector2(at.X, at.Y)));
        s.Host.Step();
        Assert.False(e.IsAlive);
        Assert.True(drop.IsAlive);
    }

    [Fact]
    public void Leaving_the_level_kills_every_enemy_in_one_frame()
    {
        var s = new EnemyScene();
        // Placed 2 apart, so they cannot kill each other during the second before the level ends.
        var list = Enumerable.Range(1, 5).Select(i => s.Enemy(new Vector3(i * 2, 3, 0), 1)).ToList();
        s.Host.Run(1f); // the drops have faded in
        var drops = list.Select(e => e.Drop!.Get<DropGraphics>()!).ToList();
        s.GS.state = GameSystem.State.Menu;
        s.Host.Step();
        Assert.All(list, e => Assert.False(e.IsAlive));
        Assert.All(list, e => Assert.Equal(1, s.RingsAt(new Vector2(e.Position.X, e.Position.Y))));
        Assert.All(drops, d => Assert.True(d.Fading && d.IsAlive));
        Assert.Equal(0f, s.GS.ScoreCount); // outside an arcade state the kills score nothing
    }

    [Fact]
    public void No_drips_draw_no_random_numbers()
    {
        var s = new EnemyScene();
        s.Enemy(Vector3.Zero, 1).dripFreq = 0f;
        s.Host.Step();
        // The count is read after the first frame to leave out any draws made during set-up. A
        // zero frequency has to skip the draw itself, or an enemy without drips would shift the
        // random sequence for everything after it.
        long draws = s.Scene.Random.Draws;
        s.Host.Run(1f);
        Assert.Equal(draws, s.Scene.Random.Draws);
    }

    [Fact]
    public void A_boss_part_at_half_health_grows_its_hollow_drop_towards_0_45()
    {
        var s = new EnemyScene(GameSystem.State.MemoryLevel);
        var e = s.Enemy(Vector3.Zero, 5);
        e.isBossPart = true;
        s.GS.bossHealth = s.GS.maxBossHealth / 2;
        // The rate approaches its goal gradually, hence the long run and the tolerance of two
        // decimals.
        s.Host.Run(4f);
        Assert.Equal(0.45f, e.HollowRate, 2);
        Assert.Equal(0.45f, e.Hollow!.LocalScale.X, 2);
    }

    [Fact]
    public void Drips_are_single_effects_of_the_drop_colour_scattered_within_dripRad()
    {
        var s = new EnemyScene();
        var e = s.Enemy(new Vector3(2, 1, 0), 1);
        e.color = new(0.2f, 0.9f, 0.1f, 1f);
        e.dripFreq = 1000f; // more than one per frame on average: a drip every frame
        e.dripRad = 3f;
        s.Host.Steps(30);
        var drips = s.BS.Effect.Where(x => x.type == BgrEffect.Type.Single).ToList();
        Assert.Equal(30, drips.Count);
        Assert.All(drips, d =>
        {
            Assert.Equal(StandardColors.Adjust(e.color), d.color); // effects boost their colour themselves
            Assert.InRange(d.strength, 0.3f, 0.5f);
            Assert.Equal(0f, d.radius);
            Assert.Equal(1f, d.life);
            Assert.Equal(0, d.memIndex);
            // Drips land in a band and not in the whole disc: with dripRad 3 the distance runs
            // from 0.3 × 3 = 0.9 to 3, widened slightly for rounding.
            Assert.InRange(Vector2.Distance(d.pos, new Vector2(2, 1)), 0.3f * 3f - 1e-4f, 3f + 1e-4f);
        });
    }

    [Fact]
    public void A_new_tail_length_reaches_both_drops_of_a_boss_part()
    {
        var s = new EnemyScene(GameSystem.State.MemoryLevel);
        var e = s.Enemy(Vector3.Zero, 5);
        // Set before the first frame, which is when the hollow drop of a boss part comes into
        // being.
        e.isBossPart = true;
        e.GameObject.Name = "BossPart";
        s.Host.Step();
        var hollow = e.Hollow!.Get<DropGraphics>()!;
        Assert.Equal(Vector3.Zero, e.Hollow.LocalScale with { Z = 0 });
        // The setter stores the value and passes it to both drops at once; no frame is run before
        // the checks.
        e.tailLength = 2.5f;
        Assert.Equal(2.5f, e._tailLength);
        Assert.Equal(2.5f, e.Drop!.Get<DropGraphics>()!.tailLength);
        Assert.Equal(2.5f, hollow.tailLength);
        Assert.Contains("BossPart", s.Host.Log);
    }
}
