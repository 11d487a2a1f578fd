/*
 * Checks what a run scores and what its end leaves behind: kill points and time in the easy level,
 * damage in the memory levels, and the records, unlocks and new-record flag set by a death or a
 * beaten boss. Each test builds its own TestHost game, enters a level, then calls the game system
 * directly or steps frames, and reads the results back from that game system. Tests that need
 * earlier records put them in a MemoryPreferenceStore before the game is built.
 */
using Dropwell.Engine.Prefs;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using Dropwell.Game.Shared;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Flow;

public class ScoringTests
{
    [Fact]
    public void The_nth_kill_is_worth_N_times_its_rate()
    {
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        // Time also scores in this level, so the kills are measured from here with no step in
        // between. They give 1×1 + 2×2 + 3×3 = 14, and the fourth, at rate 1, adds 4 to make 18.
        float before = h.GS.score;
        h.GS.AddScore(1); h.GS.AddScore(2); h.GS.AddScore(3);
        Assert.Equal(14f, h.GS.score - before, 3);
        h.GS.AddScore(1);
        Assert.Equal(18f, h.GS.score - before, 3);
        Assert.Equal(4f, h.GS.ScoreCount);
    }

    [Fact]
    public void Memory_level_score_is_the_damage_done()
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, 2);
        h.Run(1f);
        // Neither the second just played nor the kill below may score here, unlike in the easy
        // level.
        Assert.Equal(0f, h.GS.score);
        h.GS.AddScore(3);
        Assert.Equal(0f, h.GS.score);
        h.GS.DamageBoss(30);
        Assert.Equal(30f, h.GS.score);
        // This is more than the boss has left, so health stops at 0 and the score at the boss's
        // full health, not at 530.
        h.GS.DamageBoss(500);
        Assert.Equal(0f, h.GS.bossHealth);
        Assert.Equal(h.GS.maxBossHealth, h.GS.score);
        Assert.True(h.RunUntil(() => h.GS.state == State.MemoryWinning, 4f));
        // Zero decimals leave room for the frames around the one second played before the killing
        // hit.
        Assert.Equal(1f, h.GS.GetMemoryFastestFinish(2), 0);
    }

    /// <summary>
    /// The rows sit on the limits. 1500 unlocks the hard level, but 1600 under a stored 2000 does
    /// not. 499 is stored as the high score without being announced as a new record, while 500 is
    /// announced.
    /// </summary>
    [Theory]
    // state, score, stored easy high score, expected: easy stored, hard unlocked, memory unlocked, newRecord
    [InlineData(State.EasyLevel, 1500f, 0f, 1500f, true, false, true)]
    [InlineData(State.EasyLevel, 1600f, 2000f, 2000f, false, false, false)]
    [InlineData(State.EasyLevel, 499f, 0f, 499f, false, false, false)]
    [InlineData(State.EasyLevel, 500f, 0f, 500f, false, false, true)]
    [InlineData(State.HardLevel, 1600f, 0f, 0f, false, true, true)]
    public void Player_death_stores_records_and_unlocks(State level, float score, float storedEasy, float expectEasy,
        bool expectHard, bool expectMemory, bool expectNewRecord)
    {
        var prefs = new MemoryPreferenceStore();
        if (storedEasy > 0) prefs.SetFloat("EasyHighScore", storedEasy);
        // With 9999 stored, the hard row's 1600 cannot be a high score, so its memory unlock must
        // come from the score alone.
        prefs.SetFloat("HardHighScore", level == State.HardLevel ? 9999f : 0f);
        var h = TestHost.Game(prefs: prefs);
        h.EnterState(level);
        h.GS.score = score;
        h.GS.PlayerDie();
        Assert.Equal(expectEasy, h.GS.GetEasyHighScore());
        Assert.Equal(expectHard, h.GS.GetHardUnlocked());
        Assert.Equal(expectMemory, h.GS.GetMemoryUnlocked());
        if (level == State.EasyLevel) Assert.Equal(expectNewRecord, h.GS.newRecord);
        Assert.True(prefs.SaveCount > 0);
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(6, 0.2f)]
    [InlineData(7, 1f)]
    public void The_boss_hurt_sound_is_quiet_only_in_level_six(int level, float volume)
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, level);
        h.GS.DamageBoss(5);
        var sources = new List<Dropwell.Engine.Audio.AudioSource>();
        h.Scene.FindAll(sources);
        // Single throws unless exactly one source holds the clip, so a second source playing it
        // would fail the test too. Sources without a clip are passed over first.
        var hurt = sources.Single(s => s.Clip != null && s.Clip.Name.Contains("bosshurt"));
        Assert.Equal(volume, hurt.Volume);
        Assert.Equal(0f, hurt.Pan);
    }

    [Fact]
    public void Hits_on_a_dead_boss_keep_the_new_record_and_sound_no_more()
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, 2);
        h.Run(1f);
        h.GS.DamageBoss(95);
        h.GS.DamageBoss(5);                    // the killing hit: a first finish is a record
        Assert.True(h.GS.newRecord);
        // Counted after the killing hit, so only sounds from the later hits could change the
        // number.
        int hurts = h.Log.FindAll(l => l.StartsWith("Play: ") && l.Contains("bosshurt")).Count;

        h.GS.DamageBoss(5);                    // two enemies reach the boss in the same frame
        h.Step();
        h.GS.DamageBoss(5);                    // and one more in the half second before the level ends
        Assert.True(h.GS.newRecord);
        Assert.Equal(hurts, h.Log.FindAll(l => l.StartsWith("Play: ") && l.Contains("bosshurt")).Count);
        Assert.Equal(100f, h.GS.GetMemoryLevelTotalDamage(2));
        Assert.Equal(h.GS.maxBossHealth, h.GS.score);
        Assert.True(h.RunUntil(() => h.GS.state == State.MemoryWinning, 4f));
        Assert.True(h.GS.newRecord);
    }

    [Fact]
    public void A_player_killed_just_after_the_boss_keeps_the_win()
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, 3);
        h.Run(1f);
        h.GS.DamageBoss(100);
        Assert.True(h.GS.newRecord);
        // Still inside the half second in which the level goes on after its end is decided.
        h.Run(0.2f);
        h.GS.PlayerObj!.Get<Player>()!.Kill();   // an enemy still about
        Assert.True(h.GS.newRecord);
        Assert.Equal(100f, h.GS.GetMemoryLevelTotalDamage(3));
        // The state passes through None on its way out of the level, so None must be excluded or
        // the wait would stop there.
        Assert.True(h.RunUntil(() => h.GS.state != State.MemoryLevel && h.GS.state != State.None, 4f));
        Assert.Equal(State.MemoryWinning, h.GS.state);
        Assert.True(h.GS.newRecord);
    }

    [Fact]
    public void A_boss_beaten_just_after_the_player_died_is_no_finish()
    {
        var h = TestHost.Game();
        h.EnterState(State.MemoryLevel, 3);
        h.Run(1f);
        h.GS.DamageBoss(90);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        h.Run(0.2f);
        h.GS.DamageBoss(20);                   // the boss's own offspring still running into it
        // The hit of 20 is ignored once the player is dead: health stays at 100 - 90 = 10, so
        // there is no finish and the total stays at 90.
        Assert.Equal(10f, h.GS.bossHealth);
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 4f));
        Assert.False(h.GS.newRecord);
        Assert.Equal(Dropwell.Game.Flow.GameSystem.NoFinish, h.GS.GetMemoryFastestFinish(3));
        Assert.Equal(90f, h.GS.GetMemoryLevelTotalDamage(3));
    }

    [Fact]
    public void A_boss_killed_in_exactly_the_stored_time_is_no_record()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("MemoryFastestFinish3", 1f);
        var h = TestHost.Game(prefs: prefs);
        h.EnterState(State.MemoryLevel, 3);
        // Setting the time and calling BossDie with no step between makes the tie exact; only a
        // strictly shorter time counts as a record.
        h.GS.gameTime = 1f;
        h.GS.BossDie();
        Assert.False(h.GS.newRecord);
        Assert.Equal(0f, h.GS.GetMemoryLevelTotalDamage(3));
    }

    [Fact]
    public void Labels_show_whole_numbers_rounded_away_from_zero()
    {
        // Rounding half to even, the .NET default, would give 2 here.
        Assert.Equal("3", Dropwell.Game.Shared.Formats.Whole(2.5f));
        Assert.Equal("14", Dropwell.Game.Shared.Formats.Whole(14.4f));
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        // The step adds ten points a second for one frame, which brings the score to the 2.5 that
        // must show as 3.
        h.GS.score = 2.5f - 10f * TestHost.Dt;
        h.Step();
        Assert.Equal("3", h.Scene.FindByName("ScoreText")!.Get<Dropwell.Engine.Drawing.Label>()!.Text);
    }
}
