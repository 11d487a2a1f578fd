/*
 * Checks how GameSystem turns the end of a level into stored records and unlocks: high scores,
 * fastest memory finishes, summed memory damage, and access to hard mode, memory mode and further
 * memory levels. Each row of Rules pairs an action with a check, and Record_rules runs both on one
 * new controller. PlayerDies and BossDies set the controller's fields and call its own
 * end-of-level method, so no level is played frame by frame. The last test does the same over a
 * file and reads the results through a second controller.
 */
using Dropwell.Engine.Core;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Records;

public sealed class RecordRulesTests
{
    static GameSystem NewController(IPreferenceStore? prefs = null)
    {
        var host = TestHost.Game(prefs: prefs as MemoryPreferenceStore);
        // The cast above yields null for any store that is not a MemoryPreferenceStore, so such a
        // store is put on the scene here. It has to happen before the step, or the first frame
        // would run on another store.
        if (prefs != null && prefs is not MemoryPreferenceStore) host.Scene.Prefs = prefs;
        host.Step();
        return host.GS;
    }

    /// <summary>Plays a level to its end the way the controller sees it: state, score, time, then the death.</summary>
    static void PlayerDies(GameSystem gs, State level, float score, int memoryLevel = 0)
    {
        // The fields must be set before PlayerDie, which picks the record to compare from them. In
        // a memory level the score counts as damage: 40 in level 3 raises that level's total by
        // 40.
        gs.state = level;
        gs.memoryLevelIndex = memoryLevel;
        gs.score = score;
        gs.PlayerDie();
    }

    static void BossDies(GameSystem gs, int memoryLevel, float time)
    {
        // A win is judged by gameTime, where lower is better. One that sets a new best time also
        // adds the boss's full health to the level's damage total, 100 unless a test changes it.
        gs.state = State.MemoryLevel;
        gs.memoryLevelIndex = memoryLevel;
        gs.gameTime = time;
        gs.BossDie();
    }

    public static TheoryData<string, Action<GameSystem>, Action<GameSystem>> Rules => new()
    {
        { "fresh device", _ => { }, gs =>
            {
                Assert.Equal(0f, gs.GetEasyHighScore());
                Assert.Equal(0f, gs.GetHardHighScore());
                // 99999 stands for a level with no stored finish.
                for (int l = 1; l <= 7; l++) Assert.Equal(99999f, gs.GetMemoryFastestFinish(l));
                Assert.True(gs.MemoryLevelUnlocked(1));
                for (int l = 2; l <= 7; l++) Assert.False(gs.MemoryLevelUnlocked(l));
                Assert.False(gs.GetHardUnlocked());
                Assert.False(gs.GetMemoryUnlocked());
            } },
        { "fastest finish outside 1..7 is never read", gs =>
            {
                gs.SetMemoryFastestFinish(0, 5f);
                gs.SetMemoryFastestFinish(8, 5f);
            }, gs =>
            {
                Assert.Equal(99999f, gs.GetMemoryFastestFinish(0));
                Assert.Equal(99999f, gs.GetMemoryFastestFinish(8));
                // Level 9 would depend on the finish of level 8, which was given a time of 5
                // above; that must not open it.
                Assert.False(gs.MemoryLevelUnlocked(9));
            } },
        { "three lost attempts of 40 open the next level", gs =>
            {
                // 3 × 40 = 120 reaches the full health of 100, so lost attempts add up to an
                // unlock without a win.
                for (int i = 0; i < 3; i++) PlayerDies(gs, State.MemoryLevel, 40f, 3);
            }, gs =>
            {
                Assert.Equal(120f, gs.GetMemoryLevelTotalDamage(3));
                Assert.True(gs.MemoryLevelUnlocked(4));
            } },
        { "two lost attempts of 40 do not", gs =>
            {
                for (int i = 0; i < 2; i++) PlayerDies(gs, State.MemoryLevel, 40f, 3);
            }, gs =>
            {
                Assert.Equal(80f, gs.GetMemoryLevelTotalDamage(3));
                Assert.False(gs.MemoryLevelUnlocked(4));
            } },
        { "unlock compares with the controller's full health", gs =>
            {
                // With full health at 50 a single attempt of 50 is enough, so reaching the limit
                // exactly counts. Against 100 it would not open the level.
                gs.maxBossHealth = 50f;
                PlayerDies(gs, State.MemoryLevel, 50f, 2);
            }, gs => Assert.True(gs.MemoryLevelUnlocked(3)) },
        { "a win stores the time and adds full health; a slower win writes nothing", gs =>
            {
                BossDies(gs, 2, 80f);
                // 90 is slower than 80, so neither the time nor the damage changes and the total
                // stays at 100.
                BossDies(gs, 2, 90f);
            }, gs =>
            {
                Assert.Equal(80f, gs.GetMemoryFastestFinish(2));
                Assert.Equal(100f, gs.GetMemoryLevelTotalDamage(2));
                Assert.True(gs.MemoryLevelUnlocked(3));
            } },
        { "a faster win adds full health again", gs =>
            {
                BossDies(gs, 2, 80f);
                // 70 beats 80, so this win counts too: 100 + 100 = 200.
                BossDies(gs, 2, 70f);
            }, gs =>
            {
                Assert.Equal(70f, gs.GetMemoryFastestFinish(2));
                Assert.Equal(200f, gs.GetMemoryLevelTotalDamage(2));
            } },
        { "a stored finish below 9999 opens the next level", gs => gs.SetMemoryFastestFinish(4, 9998f),
            gs => Assert.True(gs.MemoryLevelUnlocked(5)) },
        { "a stored finish of 9999 does not", gs => gs.SetMemoryFastestFinish(4, 9999f),
            gs => Assert.False(gs.MemoryLevelUnlocked(5)) },
        { "HardUnlocked with value 0 is unlocked", gs => gs.Scene.Prefs.SetInt("HardUnlocked", 0),
            gs => Assert.True(gs.GetHardUnlocked()) },
        { "zero damage on a fresh device creates the key", gs => gs.AddMemoryLevelTotalDamage(5, 0f), gs =>
            {
                // Adding zero still writes the key, so its presence does not prove that damage was
                // done.
                Assert.True(gs.Scene.Prefs.HasKey("MemoryLevelTotalDamage5"));
                Assert.Equal(0f, gs.GetMemoryLevelTotalDamage(5));
            } },
        { "easy: a better score of 1500 unlocks hard", gs => PlayerDies(gs, State.EasyLevel, 1500f), gs =>
            {
                Assert.Equal(1500f, gs.GetEasyHighScore());
                Assert.True(gs.GetHardUnlocked());
                // Besides the stored unlock, the controller flags that hard was opened by this
                // very run.
                Assert.True(gs.hardUnlocking);
            } },
        { "easy: a score that is not better unlocks nothing", gs =>
            {
                gs.SetEasyHighScore(2000f);
                // 1600 is above the 1500 that opens hard, but below the stored 2000. In the easy
                // level the unlock depends on a new record.
                PlayerDies(gs, State.EasyLevel, 1600f);
            }, gs =>
            {
                Assert.Equal(2000f, gs.GetEasyHighScore());
                Assert.False(gs.GetHardUnlocked());
            } },
        { "easy: an equal score is not a record", gs =>
            {
                gs.SetEasyHighScore(700f);
                PlayerDies(gs, State.EasyLevel, 700f);
            }, gs => Assert.False(gs.newRecord) },
        { "hard: memory opens at 1500 even without a record", gs =>
            {
                gs.SetHardHighScore(3000f);
                // Unlike easy, hard looks at the score alone: 1500 stays below the record of 3000
                // and still opens memory.
                PlayerDies(gs, State.HardLevel, 1500f);
            }, gs =>
            {
                Assert.Equal(3000f, gs.GetHardHighScore());
                Assert.True(gs.GetMemoryUnlocked());
            } },
        { "hard: 1499 does not open memory", gs => PlayerDies(gs, State.HardLevel, 1499f), gs =>
            {
                // The score is kept as a record, since it beats 0, although it falls one short of
                // the unlock.
                Assert.Equal(1499f, gs.GetHardHighScore());
                Assert.False(gs.GetMemoryUnlocked());
            } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Record_rules(string what, Action<GameSystem> act, Action<GameSystem> check)
    {
        // The name only labels the row in the test output; xUnit's analyzers report theory
        // parameters that are never used.
        _ = what;
        var gs = NewController();
        act(gs);
        check(gs);
    }

    [Fact]
    public void Records_written_at_the_end_of_a_level_survive_a_restart()
    {
        using var dir = new TempDir();
        string path = dir.File("records.json");

        var gs = NewController(new FilePreferenceStore(path));
        // The test never calls Save, so these values reach the second store only if the controller
        // saves them itself.
        PlayerDies(gs, State.EasyLevel, 1520.5f);
        BossDies(gs, 3, 61.25f);
        PlayerDies(gs, State.MemoryLevel, 30f, 4);

        var again = NewController(new FilePreferenceStore(path));
        Assert.Equal(1520.5f, again.GetEasyHighScore());
        Assert.True(again.GetHardUnlocked());
        Assert.Equal(61.25f, again.GetMemoryFastestFinish(3));
        Assert.Equal(100f, again.GetMemoryLevelTotalDamage(3));
        Assert.Equal(30f, again.GetMemoryLevelTotalDamage(4));
        // Open because level 3 was won in 61.25; the 30 damage in level 4 counts towards level 5.
        Assert.True(again.MemoryLevelUnlocked(4));
    }
}
