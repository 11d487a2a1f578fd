/*
 * Tests which objects a memory level creates, whether it sets the auto-kill rule, and how its
 * index survives a retry. Game() builds a test host whose boss templates only record their key and
 * position, so no boss acts. Tests either set the index and call PrepareLevel directly or go
 * through EnterState as play does; the index and the rule both live on the GameSystem and carry
 * over from one level to the next. The last test uses the host without markers.
 */
using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Memory;

public class MemoryLevelTests
{
    const string Memory = "Prefabs/Enemies/Memory/";

    /// <summary>The whole game, with every boss template replaced by a marker that records its creation.</summary>
    static (TestHost h, List<(string key, Vector3 pos)> made) Game()
    {
        var h = TestHost.Game();
        var made = new List<(string, Vector3)>();
        foreach (var key in new[] { "BigRed", "PongManager", "Inflator", "Snake", "BlackholeBoss", "Bomber", "Violet", "VioletGenerator" })
        {
            string k = Memory + key;
            // The marker adds no components, so a created boss leaves just its record in the list.
            h.Scene.Templates.Register(k, go => made.Add((k, go.Position)));
        }
        return (h, made);
    }

    /// <summary>
    /// Positions are flat x, y pairs in the order of the keys: level 7 puts one Violet at (-52, 0),
    /// another at (52, 0) and the VioletGenerator at (0, 0). The indices 0, 8 and -1 lie outside
    /// the levels and must create nothing and leave the rule off.
    /// </summary>
    public static TheoryData<int, string[], float[], bool> Table() => new()
    {
        { 1, ["BigRed"], [-22, 0], false },
        { 2, ["PongManager"], [0, 0], true },
        { 3, ["Inflator"], [-36, 6], false },
        { 4, ["Snake"], [-24, 6], true },
        { 5, ["BlackholeBoss"], [-24, 0], false },
        { 6, ["Bomber"], [-31, 6], true },
        { 7, ["Violet", "Violet", "VioletGenerator"], [-52, 0, 52, 0, 0, 0], false },
        { 0, [], [], false },
        { 8, [], [], false },
        { -1, [], [], false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_level_creates_its_objects_in_order_where_the_table_says(int level, string[] keys, float[] xy, bool autoKill)
    {
        var (h, made) = Game();
        // a level with the other rule first, so the rule is seen to be set afresh
        h.GS.autoKillEnemy = !autoKill;
        // PrepareLevel takes its level from this index, so it has to be set first.
        h.GS.memoryLevelIndex = level;
        h.GS.PrepareLevel();
        Assert.Equal(keys.Select(k => Memory + k), made.Select(m => m.key));
        // The keys were compared just before, so made has an entry for each i.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(new Vector3(xy[2 * i], xy[2 * i + 1], 0), made[i].pos);
        Assert.Equal(autoKill, h.GS.autoKillEnemy);
    }

    [Fact]
    public void A_second_argument_of_0_keeps_the_level_so_a_retry_replays_it()
    {
        var (h, made) = Game();
        h.EnterState(State.MemoryLevel, 2);
        // Level 2 has the rule on, which confirms that the argument chose the level.
        Assert.True(h.GS.autoKillEnemy);
        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 5f));
        // Drops the records of the first try, so what follows comes from the retry alone.
        made.Clear();
        h.EnterState(State.MemoryLevel);                 // retry: the Ending screen's button enters the last state
        Assert.Equal(2, h.GS.memoryLevelIndex);
        Assert.Equal([Memory + "PongManager"], made.Select(m => m.key));

        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 5f));
        // A nonzero argument replaces the kept level, and the rule changes with it.
        h.EnterState(State.MemoryLevel, 1);
        Assert.Equal(1, h.GS.memoryLevelIndex);
        Assert.False(h.GS.autoKillEnemy);
    }

    [Fact]
    public void A_level_without_a_boss_keeps_its_health_and_can_only_be_lost()
    {
        var h = TestHost.Game();
        // On a new host the argument 0 leaves the index at its starting value, which has no boss.
        h.EnterState(State.MemoryLevel, 0);
        h.Run(3f);
        Assert.Equal(State.MemoryLevel, h.GS.state);
        // Three seconds of play must neither hurt the absent boss nor win the level.
        Assert.Equal(h.GS.maxBossHealth, h.GS.bossHealth);
        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 5f));
    }
}
