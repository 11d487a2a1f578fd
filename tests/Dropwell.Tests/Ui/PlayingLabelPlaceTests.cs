/*
 * Checks where PlayingLabelPlace puts the score and the time for different window shapes. A View
 * turns each window into half extents, Where picks a place for each label, and the result is
 * compared with known places and then tested against the field and the screen edge.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Content;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Playing;

namespace Dropwell.Tests.Ui;

public class PlayingLabelPlaceTests
{
    [Theory]
    // window in pixels → the score's and the time's places
    [InlineData(1280, 720, -15.39f, 8.55f, 15.39f, 8.7f)]    // 16:9: beside the field
    [InlineData(2560, 1080, -18.35f, 8.55f, 18.35f, 8.7f)]   // 21:9: beside it too
    [InlineData(1024, 768, 0f, 9.75f, 0f, -9.75f)]            // 4:3: above and below
    [InlineData(1280, 800, 0f, 9.5f, 0f, -9.5f)]              // 16:10: the margins beside are too narrow
    [InlineData(720, 1280, 0f, 10.5f, 0f, -10.2f)]            // tall: just above and below the field
    public void The_labels_sit_in_the_margins_of_every_window_shape(int w, int h, float sx, float sy, float tx, float ty)
    {
        var view = new View { ScreenWidth = w, ScreenHeight = h, MinHalfWidth = UiTuning.MinHalfWidth };
        // The last argument picks the side: false gives left or above for the score, true gives
        // right or below for the time.
        var score = PlayingLabelPlace.Where(view.HalfWidth, view.HalfHeight, UiTuning.FieldEdge, UiTuning.SideLabelWidth, UiTuning.ScoreSize, false);
        var time = PlayingLabelPlace.Where(view.HalfWidth, view.HalfHeight, UiTuning.FieldEdge, UiTuning.SideLabelWidth, UiTuning.TimeSize, true);
        Assert.Equal(new Vector2(sx, sy), score, new Near(0.01f));
        Assert.Equal(new Vector2(tx, ty), time, new Near(0.01f));
        // These checks do not depend on the numbers in the rows, so they still hold a new row to
        // the rule.
        foreach (var (p, size) in new[] { (score, UiTuning.ScoreSize), (time, UiTuning.TimeSize) })
        {
            bool beside = MathF.Abs(p.X) > UiTuning.FieldEdge.X;
            // Half the text size is taken off to reach the label's inner edge; 0.001 allows for
            // rounding when it just touches the field.
            bool clear = MathF.Abs(p.Y) - size / 2 >= UiTuning.FieldEdge.Y - 0.001f;
            Assert.True(beside || clear, $"{p} overlaps the field");
            Assert.True(MathF.Abs(p.Y) + size / 2 <= view.HalfHeight, $"{p} is off the screen");
        }
    }

    /// <summary>
    /// Compares by distance, since the expected places are rounded to two decimals.
    /// </summary>
    sealed class Near(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// One hash for all, because two vectors that count as equal here may differ in their bits.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
