/*
 * Checks how numbers become text, from the Formats functions and the label's character buffer up
 * to the labels on the game's screens. The first tests call the formats directly and take their
 * strings as the reference for what is written into a label. The later ones store preferences or
 * set game fields, show a screen or run a level, and read back text and alpha. Stored values must
 * be set before the screen is shown, as the tests do.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Playing;
using Dropwell.Game.Ui.Records;
using Dropwell.Game.Ui.Ending;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class LabelTests
{
    /// <summary>
    /// 2.5 gives 3, where rounding halves to even would give 2, and -0.3 gives "0" without a minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "3")]
    [InlineData(14.4f, "14")]
    [InlineData(99.6f, "100")]
    [InlineData(-2.5f, "-3")]
    [InlineData(-0.3f, "0")]
    public void Whole_rounds_halves_away_from_zero(float v, string shown) => Assert.Equal(shown, Formats.Whole(v));

    /// <summary>
    /// At most two decimals are kept: 73.456 becomes 73.46, 73.5 gains no zero, and -0.004 rounds
    /// to a zero that must not read "-0".
    /// </summary>
    [Theory]
    [InlineData(73.5f, "73.5")]
    [InlineData(73f, "73")]
    [InlineData(73.456f, "73.46")]
    [InlineData(0.004f, "0")]
    [InlineData(-0.004f, "0")]
    public void TwoDecimals_drops_trailing_zeros(float v, string shown) => Assert.Equal(shown, Formats.TwoDecimals(v));

    /// <summary>
    /// 1.25 is held exactly by a float, so it is a true half and goes up to 1.3, not to the even
    /// 1.2.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "1.3")]
    [InlineData(-3f, "-3")]
    [InlineData(-0.04f, "0")]
    public void OneDecimal_keeps_at_most_one(float v, string shown) => Assert.Equal(shown, Formats.OneDecimal(v));

    /// <summary>
    /// The rows are those where writing into a buffer could part from making a string: halves,
    /// negative values that round to zero, 99.996 which gains a digit, the largest floats, NaN and
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(-0.3f)]
    [InlineData(-0.004f)]
    [InlineData(73.456f)]
    [InlineData(99.996f)]
    [InlineData(-1234.55f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Numbers_written_into_a_label_read_as_the_formats_strings(float v)
    {
        var label = new Label();
        Formats.ShowWhole(label, v);
        Assert.Equal(Formats.Whole(v), label.Chars.ToString());
        Formats.ShowTwoDecimals(label, v);
        Assert.Equal(Formats.TwoDecimals(v), label.Chars.ToString());
        Assert.Equal(Formats.TwoDecimals(v), label.Text);
        // MaxChars has to hold float.MinValue, a minus sign and 39 digits. WriteOneDecimal returns
        // the count written, and only that part of the span is valid.
        Span<char> s = stackalloc char[Formats.MaxChars];
        Assert.Equal(Formats.OneDecimal(v), s[..Formats.WriteOneDecimal(v, s)].ToString());
    }

    [Fact]
    public void A_label_shows_its_buffer_or_its_string_whichever_was_set_last()
    {
        var label = new Label { Text = "--" };
        Formats.ShowInt(label, 80, "%");
        Assert.Equal("80%", label.Text);
        Assert.Same(label.Text, label.Text);   // made once, on demand
        // Text longer than the buffer must make it grow, not be cut off.
        label.SetChars("a longer text than the buffer first held");
        Assert.Equal("a longer text than the buffer first held", label.Text);
        // After the long text only two characters may show; what is left further on in the buffer
        // is not part of the text.
        Formats.ShowInt(label, -5, "");
        Assert.Equal("-5", label.Chars.ToString());
        label.Text = "on";
        Assert.Equal("on", label.Chars.ToString());
        Formats.ShowWhole(label, 7f);
        Assert.Equal("7", label.Text);
    }

    static string Text(TestHost h, string name) => h.Obj(name).Get<Label>()!.Text;

    /// <summary>
    /// A null row stores nothing, and a missing, zero or negative record shows dashes. The float
    /// nearest to 1e28 is a little below it, so written in full it begins with nines.
    /// </summary>
    [Theory]
    [InlineData(null, null, "--", "--")]
    [InlineData(99.6f, null, "100", "--")]
    [InlineData(1234.4f, 2000.5f, "1234", "2001")]
    [InlineData(1e28f, float.MaxValue, "9999999442119690000000000000", "340282346638529000000000000000000000000")]
    [InlineData(-1e30f, 0f, "--", "--")]
    public void High_scores_show_the_stored_records(float? easy, float? hard, string easyShown, string hardShown)
    {
        var h = TestHost.Game();
        if (easy is float e) h.Prefs.SetFloat("EasyHighScore", e);
        if (hard is float d) h.Prefs.SetFloat("HardHighScore", d);
        h.Show(State.ArcadeHighScores);
        Assert.Equal(easyShown, Text(h, "HighScoreEasy"));
        Assert.Equal(hardShown, Text(h, "HighScoreHard"));
        Assert.True(h.Obj("HighScoreEasy").Get<HighScoreText>()!.Alpha >= 1f);
    }

    // the end screen's line is short: a score past twelve digits is written with its power of ten,
    // and a value no run makes (only a file edited by hand holds one) shows no line
    [Theory]
    [InlineData(State.EasyLevel, 1234.4f, "best 1234")]
    [InlineData(State.HardLevel, 999999999999f, "best 999999995904")]
    [InlineData(State.EasyLevel, 1.5e27f, "best 1.5e27")]
    [InlineData(State.EasyLevel, 1e28f, "best 1e28")]
    [InlineData(State.HardLevel, float.MaxValue, "best 3.4e38")]
    [InlineData(State.EasyLevel, -float.MaxValue, "")]
    [InlineData(State.EasyLevel, 0f, "")]
    [InlineData(State.MemoryLevel, 63.125f, "fastest 63.13")]
    [InlineData(State.MemoryLevel, 9998.994f, "fastest 9998.99")]
    [InlineData(State.MemoryLevel, 99999f, "")]
    [InlineData(State.MemoryLevel, 0f, "")]
    [InlineData(State.MemoryLevel, -1e30f, "")]
    [InlineData(State.MemoryLevel, float.NaN, "")]
    public void The_end_screens_best_line_shows_any_stored_value_in_its_room(State level, float v, string shown)
    {
        // The level picks the wording: arcade levels give "best" and a whole number, MemoryLevel
        // "fastest" and two decimals, so 63.125 reads 63.13. The float nearest to 999999999999 is
        // 999999995904, still twelve digits and written in full. 1e28 is rounded to one decimal
        // before its power, so the nines of the high score screen do not appear.
        var label = new Label();
        BestText.Show(label, level, v);
        Assert.Equal(shown, label.Chars.ToString());
    }

    [Fact]
    public void Fastest_finishes_show_two_decimals_or_dashes()
    {
        var h = TestHost.Game();
        // Slots 1 and 2 hold times that can be shown. Slots 3 to 6 hold 99999, NaN, a negative
        // value and zero, which must all show dashes, just as slot 7, for which nothing is stored.
        h.Prefs.SetFloat("MemoryFastestFinish1", 73.5f);
        h.Prefs.SetFloat("MemoryFastestFinish2", 80f);
        h.Prefs.SetFloat("MemoryFastestFinish3", 99999f);
        h.Prefs.SetFloat("MemoryFastestFinish4", float.NaN);
        h.Prefs.SetFloat("MemoryFastestFinish5", -1e30f);
        h.Prefs.SetFloat("MemoryFastestFinish6", 0f);
        h.Show(State.MemoryFastestFinishes);
        Assert.Equal("73.5", Text(h, "FastestFinish1"));
        Assert.Equal("80", Text(h, "FastestFinish2"));
        Assert.Equal("--", Text(h, "FastestFinish3"));
        Assert.Equal("--", Text(h, "FastestFinish4"));
        Assert.Equal("--", Text(h, "FastestFinish5"));
        Assert.Equal("--", Text(h, "FastestFinish6"));
        Assert.Equal("--", Text(h, "FastestFinish7"));
    }

    [Fact]
    public void The_live_labels_show_in_levels_and_keep_their_last_value_while_fading()
    {
        var h = TestHost.Game();
        var score = h.Obj("ScoreText").Get<Label>()!;
        h.Run(0.5f);
        // The label exists from the start but is transparent until a level runs.
        Assert.Equal(0f, score.Color.A);
        h.EnterState(State.EasyLevel);
        h.Run(1.5f);
        Assert.True(score.Color.A >= 1f);
        Assert.Equal(Formats.Whole(h.GS.score), score.Text);
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        // One more step after the state change, then the live score must be fully gone while the
        // end screen shows the same number.
        h.Step();
        Assert.Equal(0f, score.Color.A);
        Assert.Equal(Formats.Whole(h.GS.score), Text(h, "EndingScore"));
    }

    /// <summary>
    /// Each row gives the picture, the three flags and whether it shows. A picture answers to its
    /// own flag: the record flag alone does not show EndingHardUnlocked, nor does the hard flag
    /// show EndingMemoryUnlocked. The score caption needs none.
    /// </summary>
    [Theory]
    [InlineData("EndingNewRecord", false, false, false, false)]
    [InlineData("EndingNewRecord", true, false, false, true)]
    [InlineData("EndingHardUnlocked", true, false, false, false)]
    [InlineData("EndingHardUnlocked", false, true, false, true)]
    [InlineData("EndingMemoryUnlocked", false, true, false, false)]
    [InlineData("EndingMemoryUnlocked", false, false, true, true)]
    [InlineData("EndingScoreCaption", false, false, false, true)]
    public void End_screen_pictures_show_only_when_earned(string name, bool record, bool hard, bool memory, bool shown)
    {
        var h = TestHost.Game();
        h.GS.newRecord = record;
        h.GS.hardUnlocking = hard;
        h.GS.memoryUnlocking = memory;
        h.Show(State.Ending);
        Assert.Equal(shown, h.Obj(name).Get<UIText>()!.Shown());
        Assert.Equal(shown ? 1f : 0f, h.Obj(name).Get<Picture>()!.Color.A, 2);
    }

    [Fact]
    public void Help_pictures_fade_in_hold_and_fade_out_and_leave_with_the_level()
    {
        var h = TestHost.Game();
        var help = h.Obj("HelpSteer").Get<UIHelpText>()!;
        h.EnterState(State.EasyLevel);
        // The times add up: still clear at 0.4 s, full at 1.7 s and at 5.8 s, and gone by 7.2 s.
        h.Run(0.4f);
        Assert.Equal(0f, help.Alpha);
        h.Run(1.3f);
        Assert.Equal(1f, help.Alpha, 3);
        h.Run(4.1f);             // 5.8 s
        Assert.Equal(1f, help.Alpha, 3);
        h.Run(1.4f);             // 7.2 s
        Assert.Equal(0f, help.Alpha, 3);

        // a run that ends early takes its help with it
        h.GS.lastGameState = State.EasyLevel;
        h.GS.PlayerDie();
        h.WaitFor(State.Ending);
        h.Run(0.7f);
        h.Click("EndingRetry");
        h.WaitFor(State.EasyLevel);
        // Two seconds into the second run the help is in its hold, so it can only vanish below
        // because the level was left, not because its time was up.
        h.Run(2f);
        Assert.True(help.Alpha > 0.9f);
        h.GS.PlayerDie();
        h.WaitFor(State.Ending);
        h.Run(0.7f);
        Assert.Equal(0f, help.Alpha, 3);
    }

    [Fact]
    public void Help_is_not_shown_to_a_player_with_an_easy_score_of_150()
    {
        var h = TestHost.Game();
        h.Prefs.SetFloat("EasyHighScore", 150f);
        h.EnterState(State.EasyLevel);
        // At 2 s a new player would see the help in full, so an alpha of 0 here means that it
        // never started. The score of exactly 150 tests the limit itself.
        h.Run(2f);
        Assert.Equal(0f, h.Obj("HelpSteer").Get<UIHelpText>()!.Alpha);
    }

    [Fact]
    public void TouchDebugger_lists_world_points_of_touches()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("Debug");
        var label = go.Add<Label>();
        go.Add<TouchDebugger>();
        h.Step();
        // The text is the number of touches and then one point per line, each line ending with a
        // line break, even with no touch.
        Assert.Equal("0\n", label.Text);
        h.Touch(new System.Numerics.Vector2(640, 360), Engine.Input.TouchPhase.Began);
        // Pixel (640, 360) is the world's origin and 36 pixels make one unit. The second touch is
        // 45 pixels right and 72 below in y, which gives 1.25, shown as 1.3, and -2.
        h.Touch(new System.Numerics.Vector2(640 + 36 * 1.25f, 360 - 36 * 2), Engine.Input.TouchPhase.Moved, finger: 1);
        h.Step();
        Assert.Equal("2\n(0, 0)\n(1.3, -2)\n", label.Text);
    }
}
