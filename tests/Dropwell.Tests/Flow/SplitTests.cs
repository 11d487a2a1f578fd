using Dropwell.Engine.Drawing;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Playing;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Flow;

/// <summary>A boss level's splits: taken as the boss's health passes each quarter, kept with a fastest finish, shown against it.</summary>
public class SplitTests
{
    static readonly string[] Keys = ["MemorySplit75Level1", "MemorySplit50Level1", "MemorySplit25Level1", "MemorySplit0Level1"];

    /// <summary>Hits the boss at a game time of the attempt.</summary>
    static void HitAt(TestHost h, float time, float damage)
    {
        h.GS.gameTime = time;
        h.GS.DamageBoss(damage);
        h.Step();
    }

    /// <summary>Level 1's fastest finish of 8 s, with its splits at 2, 4, 6 and 8 s.</summary>
    static TestHost WithBest(bool splits = true)
    {
        var h = TestHost.Game().Unlocked();
        h.Prefs.SetFloat("MemoryFastestFinish1", 8f);
        if (splits)
            for (int i = 0; i < 4; i++) h.Prefs.SetFloat(Keys[i], 2f * (i + 1));
        return h;
    }

    [Fact]
    public void A_fastest_finish_keeps_the_time_of_each_quarter_passed_even_two_in_one_hit()
    {
        var h = TestHost.Game().Unlocked();
        h.EnterState(State.MemoryLevel, 1);
        HitAt(h, 1.5f, 20f);     // 80: no split yet
        Assert.Equal(0, h.GS.SplitsPassed);
        HitAt(h, 2.5f, 10f);     // 70
        HitAt(h, 4.0f, 50f);     // 20: a half and a quarter at once
        HitAt(h, 7.25f, 20f);    // beaten
        Assert.Equal(4, h.GS.SplitsPassed);
        Assert.Equal(7.25f, h.Prefs.GetFloat("MemoryFastestFinish1", 0f));
        Assert.Equal([2.5f, 4.0f, 4.0f, 7.25f], Keys.Select(k => h.Prefs.GetFloat(k, float.NaN)));
    }

    [Fact]
    public void A_slower_finish_leaves_the_best_and_its_splits_as_they_were()
    {
        var h = WithBest();
        h.EnterState(State.MemoryLevel, 1);
        HitAt(h, 1f, 30f);
        HitAt(h, 9f, 70f);
        Assert.Equal(8f, h.Prefs.GetFloat("MemoryFastestFinish1", 0f));
        Assert.Equal([2f, 4f, 6f, 8f], Keys.Select(k => h.Prefs.GetFloat(k, float.NaN)));
    }

    [Theory]
    // the time the boss loses its first quarter, against the best's 2 s
    [InlineData(0.6f, "-1.4 s", true)]
    [InlineData(2.8f, "+0.8 s", false)]
    [InlineData(2.0f, "0.0 s", true)]        // level with the best counts as ahead, and has no sign
    [InlineData(2.04f, "0.0 s", true)]       // a gap too small to show is not behind
    public void Passing_a_quarter_shows_the_gap_to_the_best_under_the_time_green_ahead_red_behind(float at, string text, bool ahead)
    {
        var h = WithBest();
        h.EnterState(State.MemoryLevel, 1);
        var line = h.Obj("SplitText");
        var label = line.Get<Label>()!;
        HitAt(h, at, 25f);
        Assert.True(label.Visible);
        Assert.Equal(text, label.Text);
        Assert.Equal(ahead ? UiTuning.SplitAhead : UiTuning.SplitBehind, label.Color);
        // under the time (beside the field at 16:9)
        var time = h.Obj("TimeText").Position;
        Assert.Equal(time.X, line.Position.X, 3);
        Assert.True(line.Position.Y < time.Y);
        h.Run(UiTuning.SplitSeconds + 0.1f);
        Assert.False(label.Visible);
    }

    [Fact]
    public void A_best_from_before_the_splits_shows_no_gap_and_a_faster_finish_gives_it_splits()
    {
        var h = WithBest(splits: false);
        h.EnterState(State.MemoryLevel, 1);
        var label = h.Obj("SplitText").Get<Label>()!;
        HitAt(h, 1f, 30f);
        Assert.False(label.Visible);
        Assert.True(float.IsNaN(h.GS.BestSplit(0)));
        HitAt(h, 5f, 70f);
        Assert.Equal([1f, 5f, 5f, 5f], Keys.Select(k => h.Prefs.GetFloat(k, float.NaN)));
    }

    [Fact]
    public void The_beaten_bosss_screen_lists_the_four_splits_beside_the_ones_raced()
    {
        var h = WithBest();
        h.Prefs.DeleteKey(Keys[3]);   // a best whose last split is missing shows a dash there
        h.EnterState(State.MemoryLevel, 1);
        HitAt(h, 1.5f, 25f);
        HitAt(h, 3.25f, 25f);
        HitAt(h, 5f, 25f);
        HitAt(h, 7.5f, 25f);
        Assert.True(h.WaitFor(State.MemoryWinning));
        h.Run(1f);
        Assert.Equal("75 %\n50 %\n25 %\n0 %", h.Obj("WinningSplitsSplit").Get<Label>()!.Text);
        Assert.Equal("1.5\n3.25\n5\n7.5", h.Obj("WinningSplitsRun").Get<Label>()!.Text);
        Assert.Equal("best 2\nbest 4\nbest 6\nbest -", h.Obj("WinningSplitsBest").Get<Label>()!.Text);
    }
}
