/*
 * Sets the kill colour by hand, shows the end screen and compares the colour of its words with the
 * dark or the light ink of UiTuning. No run is played: killColor alone decides the expected ink.
 */
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Content;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class EndingInkTests
{
    public static TheoryData<string, bool> KillColours => new()
    {
        // the enemies' own colours: bright orange and the green take dark ink, deep red and blue light ink
        { nameof(EnemyColors.OrangeColor), true },
        { nameof(EnemyColors.GreenColor), true },
        { nameof(EnemyColors.RedColor), false },
        { nameof(EnemyColors.BlueColor), false },
    };

    /// <summary>
    /// GetField without flags finds public fields only, and GetValue(null) reads a static one; any
    /// other name or kind of member fails here.
    /// </summary>
    static Rgba Colour(string name) => (Rgba)typeof(EnemyColors).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(KillColours))]
    public void The_end_screen_text_takes_the_ink_that_reads_on_the_kill_colour(string colour, bool dark)
    {
        var h = TestHost.Game();
        h.GS.killColor = Colour(colour);
        h.Show(State.Ending);

        var expected = dark ? UiTuning.Ink : UiTuning.InkOnDark;
        // The captions carry their label on a child object, the two numbers below on the object
        // itself, hence two loops. Only the red channel is compared for the ink.
        foreach (var name in new[] { "EndingScoreCaption", "EndingTimeCaption", "EndingHardUnlocked" })
        {
            var word = h.Obj(name).GetInChildren<Label>()!;
            Assert.Equal(expected.R, word.Color.R, 3);
        }
        foreach (var name in new[] { "EndingScore", "EndingTime" })
        {
            var label = h.Obj(name).Get<Label>()!;
            Assert.Equal(expected.R, label.Color.R, 3);
            // the fade still owns the alpha
            Assert.Equal(1f, label.Color.A, 3);
        }
    }

    [Fact]
    public void A_later_run_ended_by_another_colour_switches_the_ink()
    {
        var h = TestHost.Game();
        h.GS.killColor = EnemyColors.OrangeColor;
        h.Show(State.Ending);
        h.GS.killColor = EnemyColors.RedColor;
        // The end screen is already up when the colour changes, so the ink must follow killColor
        // on the next step and not only when the screen opens.
        h.Step();
        Assert.Equal(UiTuning.InkOnDark.R, h.Obj("EndingScore").Get<Label>()!.Color.R, 3);
    }
}
