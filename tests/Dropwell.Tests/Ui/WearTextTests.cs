/*
 * Pins the wording of a boss level's wear, first in the functions that write it and then on the
 * screens. The theories call WearWords directly with a threshold of 100; the facts store damage,
 * play or enter a state, and read the labels and how far they have faded in.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Game.Players;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Ending;
using Dropwell.Game.Ui.Memory;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Ui;

/// <summary>What the end screen and the memory screen say of a boss level's wear.</summary>
public sealed class WearTextTests
{
    /// <summary>
    /// Numbers are rounded to the nearest whole, but a total short of 100 never reads as 100: 9.6
    /// gives 10, while 99.9 gives 99. From 100 on, the line names the next level, except for level
    /// 7, which has none to open.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1, "damage 0   worn 0 of 100")]
    [InlineData(12f, 40f, 1, "damage 12   worn 40 of 100")]
    [InlineData(12.4f, 99.9f, 3, "damage 12   worn 99 of 100")]
    [InlineData(9.6f, 9.6f, 6, "damage 10   worn 10 of 100")]       // both rounded alike, as the big number is
    [InlineData(20f, 100f, 2, "damage 20   worn down, level 3 open")]
    [InlineData(5f, 240f, 6, "damage 5   worn down, level 7 open")]
    [InlineData(30f, 130f, 7, "damage 30   worn down")]
    public void The_end_screen_line(float damage, float total, int level, string text)
    {
        // The writer fills the buffer and returns the number of characters written, so only that
        // part is compared.
        Span<char> s = stackalloc char[WearWords.MaxChars];
        Assert.Equal(text, new string(s[..WearWords.WriteEnding(damage, total, 100f, level, s)]));
    }

    /// <summary>
    /// Only a total of exactly 0 leaves the word out; 0.4 already counts as wear and reads "worn
    /// 0".
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.4f, "worn 0")]
    [InlineData(9.6f, "worn 10")]
    [InlineData(40f, "worn 40")]
    [InlineData(99.99f, "worn 99")]
    [InlineData(100f, "worn down")]
    [InlineData(350f, "worn down")]
    public void The_memory_screen_word(float total, string text)
    {
        Span<char> s = stackalloc char[WearWords.MaxChars];
        Assert.Equal(text, new string(s[..WearWords.WriteLevel(total, 100f, s)]));
    }

    static string Line(TestHost h, string name) => h.Obj(name).Get<Label>()!.Text;

    [Fact]
    public void A_lost_boss_attempt_ends_on_its_damage_and_the_levels_wear_and_an_arcade_run_on_neither()
    {
        var h = TestHost.Game(3).Unlocked();
        // The stored 28 and the 12 dealt in this attempt make the 40 expected on the end screen.
        h.Prefs.SetFloat("MemoryLevelTotalDamage1", 28f);
        h.Step();
        h.EnterState(State.MemoryLevel, 1);
        h.Run(1f);
        h.GS.DamageBoss(12f);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        h.EnterState(State.Ending);
        h.Run(1f);
        Assert.Equal("damage 12   worn 40 of 100", Line(h, "EndingWear"));
        Assert.Equal(1f, h.Obj("EndingWear").Get<WearText>()!.Alpha, 2);

        h.Click("EndingMenu");
        h.Run(1.5f);
        // The line must be gone before the arcade run, whose end screen then has to write an empty
        // text over the boss level's words.
        Assert.True(h.Obj("EndingWear").Get<WearText>()!.Alpha <= 0f);
        h.EnterState(State.EasyLevel);
        h.Run(1f);
        h.GS.PlayerObj!.Get<Player>()!.Kill();
        h.EnterState(State.Ending);
        h.Run(1f);
        Assert.Equal("", Line(h, "EndingWear"));
    }

    [Fact]
    public void The_memory_screen_shows_the_wear_of_the_levels_never_beaten()
    {
        var h = TestHost.Game().Unlocked();
        // Level 1 has a finish and full wear, so only the finish can explain its hidden word.
        // Level 3 is worn past 100 but not beaten, and level 4 has nothing stored.
        h.Prefs.SetFloat("MemoryFastestFinish1", 61f);
        h.Prefs.SetFloat("MemoryLevelTotalDamage1", 100f);
        h.Prefs.SetFloat("MemoryLevelTotalDamage2", 40f);
        h.Prefs.SetFloat("MemoryLevelTotalDamage3", 120f);
        h.Show(State.Memory);
        h.Run(1f);
        LevelWearText Wear(int l) => h.Obj("Level" + l + "Wear").Get<LevelWearText>()!;
        // beaten: its ring says so, and no wear is shown
        Assert.True(Wear(1).Alpha <= 0f);
        Assert.Equal("worn 40", Line(h, "Level2Wear"));
        Assert.Equal(1f, Wear(2).Alpha, 2);
        Assert.Equal("worn down", Line(h, "Level3Wear"));
        Assert.Equal("", Line(h, "Level4Wear"));
        // over its own button, above it
        Assert.Equal(h.Obj("Level2").Position.X, h.Obj("Level2Wear").Position.X);
        Assert.True(h.Obj("Level2Wear").Position.Y > h.Obj("Level2").Position.Y + 1.55f);
    }
}
