/*
 * Tests how the memory generator makes enemies: its difficulty curves, opening wave, countdown,
 * pairing and shutdown. The Fixture replaces the two enemy templates with recording ones, enters a
 * memory level without a boss, adds a configured generator and steps once, so an enabled opening
 * wave already exists when a test body starts. Tests then steer the generator through the boss
 * health and the scene's GeneratorCounts, either calling its methods directly or letting game time
 * run, and read the outcome from the recorded creations.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Memory;

public class MemoryGeneratorTests
{
    static readonly Rgba Amber = new(0.9f, 0.5f, 0.1f, 1f), Crimson = new(0.7f, 0.1f, 0.1f, 1f);

    sealed class Fixture
    {
        public readonly TestHost H = TestHost.Game();
        /// <summary>
        /// Kept in creation order and separate from the scene: clearing it forgets the records but
        /// leaves the enemies alive.
        /// </summary>
        public readonly List<(string kind, Vector3 pos)> Made = new();
        public MemoryGenerator Gen = null!;
        public GeneratorCounts Counts => GeneratorCounts.Of(H.Scene);
        public int Oranges => Made.Count(m => m.kind == "orange");
        public int Reds => Made.Count(m => m.kind == "red");

        public List<EnemyController> Enemies()
        {
            var list = new List<EnemyController>();
            H.Scene.FindAll(list);
            return list;
        }

        /// <summary>A memory level without a boss, and small enemies that only record where they were made.</summary>
        public Fixture(MemoryGeneratorSettings s)
        {
            // Registered before the generator exists, so even the opening wave goes through the
            // recorders.
            H.Scene.Templates.Register("Prefabs/Enemies/Orange", go => { Made.Add(("orange", go.Position)); go.Add<EnemyController>(); go.Add<Orange>().speed = 1f; });
            H.Scene.Templates.Register("Prefabs/Enemies/Red", go => { Made.Add(("red", go.Position)); go.Add<EnemyController>(); go.Add<Red>().speed = 1f; });
            H.EnterState(State.MemoryLevel, 0);
            Gen = BossKit.Configure(H.Scene.Create("Generator").Add<MemoryGenerator>(), s);
            // This one step produces the opening wave; tests that look at times have to allow for
            // it.
            H.Step();
        }
    }

    /// <summary>
    /// The defaults wait for damage, make the opening wave and allow reds; each test names only
    /// what it changes.
    /// </summary>
    static MemoryGeneratorSettings Settings(float power = 1f, float growth = 1f, bool whenDamaged = true, bool opening = true, bool reds = true) =>
        new(power, growth, Amber, Crimson, whenDamaged, opening, reds);

    /// <summary>
    /// P is the power plus the share of 100 health lost, with growth 1 throughout: power 2 at
    /// health 40 gives 2.6. The speed factor is 1 + (P - 1) / 10, here 1.16. The red chance follows
    /// health alone, 0.3 rising to 0.5. The minimum count stays even and jumps as soon as a step is
    /// passed: 4 at P = 1.5, but 6 at 1.51.
    /// </summary>
    [Theory]
    // power, growth power, boss health → P, speed factor, minimum count, red chance
    [InlineData(1f, 1f, 100f, 1f, 1.0f, 2, 0.3f)]
    [InlineData(1f, 1f, 50f, 1.5f, 1.05f, 4, 0.4f)]
    [InlineData(1f, 1f, 0f, 2f, 1.1f, 6, 0.5f)]
    [InlineData(1f, 1f, 49f, 1.51f, 1.051f, 6, 0.402f)]
    [InlineData(2f, 1f, 50f, 2.5f, 1.15f, 8, 0.4f)]
    [InlineData(2f, 1f, 40f, 2.6f, 1.16f, 10, 0.42f)]
    [InlineData(0.5f, 1f, 100f, 0.5f, 0.95f, 2, 0.3f)]
    public void Curves_follow_the_damage_done(float power, float growth, float health, float p, float speed, int minCnt, float red)
    {
        var f = new Fixture(Settings(power, growth));
        // No step follows, so the values must come from the health at the moment of the call.
        f.H.GS.bossHealth = health;
        Assert.Equal(p, f.Gen.P, 4);
        Assert.Equal(speed, f.Gen.SpeedMultiplier(), 4);
        Assert.Equal(minCnt, f.Gen.BasicMinCnt());
        Assert.Equal(red, f.Gen.RedRate(), 4);
    }

    [Fact]
    public void The_opening_wave_is_four_oranges_in_the_generators_colour_and_the_counts_start_afresh()
    {
        var f = new Fixture(Settings());
        // The comparison is by sequence, so the order of creation is checked along with the
        // places.
        Assert.Equal(new[] { new Vector3(20, 20, 0), new Vector3(-20.15f, 20, 0), new Vector3(-20, -20, 0), new Vector3(20.15f, -20, 0) },
            f.Made.Select(m => m.pos));
        Assert.All(f.Enemies(), ec => Assert.Equal(Amber, ec.color));
        // The next wave is due 12 seconds after the start of the fixture's step, hence one Dt is
        // taken off the current time.
        Assert.Equal(f.H.GS.gameTime - TestHost.Dt + 12f, f.Gen.NextGenerateTime, 3);
        Assert.Equal(4, f.Counts.orangeCnt);   // the counts were reset before the wave was counted in
    }

    [Fact]
    public void An_unhurt_boss_gets_nothing_but_the_opening_wave_and_the_first_hit_starts_the_countdown()
    {
        var f = new Fixture(Settings());
        f.Counts.Reset();   // an empty field: the countdown would run if it were allowed to
        f.H.Run(30f);
        Assert.Equal(4, f.Made.Count);
        f.H.GS.bossHealth = 95f;
        // 11.9 and then 12.2 seconds after the hit bracket the 12-second countdown. The 30 seconds
        // before the hit must not count towards it.
        f.H.Run(11.9f);
        Assert.Equal(4, f.Made.Count);
        f.H.Run(0.3f);
        Assert.True(f.Made.Count > 4);
    }

    [Theory]
    [InlineData(0f, 0f, false)]    // P = 0: only the opening wave, however hurt the boss is
    [InlineData(1f, 1f, true)]     // without reds: only pairs of oranges
    public void Settings_that_limit_what_comes(float power, float growth, bool expectOranges)
    {
        var f = new Fixture(Settings(power, growth, reds: false));
        f.H.GS.bossHealth = 1f;
        for (int i = 0; i < 60 * 60; i++)
        {
            // Resetting the counts before each step makes the field look empty, so living enemies
            // never hold the generator back.
            f.Counts.Reset();
            f.H.Step();
        }
        Assert.Equal(0, f.Reds);
        // Four oranges come from the opening wave, so only more than four shows that the generator
        // went on.
        Assert.Equal(expectOranges, f.Oranges > 4);
        Assert.Equal(0, f.Oranges % 2);
    }

    [Fact]
    public void Without_waiting_for_damage_a_full_health_boss_gets_enemies_too()
    {
        var f = new Fixture(Settings(whenDamaged: false, opening: false));
        // With the opening wave off, the fixture's step makes nothing.
        Assert.Empty(f.Made);
        f.Counts.Reset();
        // Just over the 12-second countdown, with the boss health left untouched.
        f.H.Run(12.5f);
        Assert.NotEmpty(f.Made);
    }

    [Theory]
    [InlineData(3, 1)]   // odd count: the new red makes it even, one red
    [InlineData(4, 2)]   // even count: a second red on the opposite side
    public void Reds_come_singly_or_in_pairs_by_the_count(int alive, int reds)
    {
        var f = new Fixture(Settings());
        f.Made.Clear();
        // The generator goes by these counts, so setting them stands in for a field of that many
        // enemies: 3 plus one red is 4, and 4 plus two reds is 6.
        f.Counts.orangeCnt = alive;
        f.Counts.redCnt = 0;
        f.Gen.GenerateRed();
        Assert.Equal(reds, f.Reds);
        // Opposite means mirrored through the centre, with both coordinates negated.
        if (reds == 2) Assert.Equal(-f.Made[0].pos, f.Made[1].pos);
        // The first four enemies in the scene are the opening oranges, which have the other
        // colour.
        Assert.All(f.Enemies().Skip(4), ec => Assert.Equal(Crimson, ec.color));
    }

    [Fact]
    public void Oranges_always_come_in_pairs_mirrored_above_and_below_the_field()
    {
        var f = new Fixture(Settings());
        f.Made.Clear();
        // An odd count, which would bring a single red, still brings two oranges.
        f.Counts.orangeCnt = 3;
        f.Gen.GenerateOrange();
        Assert.Equal(2, f.Oranges);
        // The pair shares its X and has opposite Y, the upper one made first.
        Assert.Equal(f.Made[0].pos.X, f.Made[1].pos.X);
        Assert.Equal(-f.Made[0].pos.Y, f.Made[1].pos.Y);
        Assert.True(f.Made[0].pos.Y > 0);
    }

    [Fact]
    public void When_play_ends_the_generator_stops_and_its_object_goes_five_seconds_later()
    {
        var f = new Fixture(Settings());
        f.H.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        Assert.True(f.H.RunUntil(() => f.Gen.Removed, 3f));
        // The component has been removed, but its object lives on and is held here to watch it go.
        var go = f.Gen.GameObject;
        int made = f.Made.Count;
        // 4.8 and then 5.2 seconds after the removal bracket the five-second delay.
        f.H.Run(4.8f);
        Assert.True(go.IsAlive);
        f.H.Run(0.4f);
        Assert.False(go.IsAlive);
        Assert.Equal(made, f.Made.Count);
    }
}
