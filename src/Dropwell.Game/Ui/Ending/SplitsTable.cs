using System.Globalization;
using System.Text;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Ending;

/// <summary>
/// One column of the beaten boss's splits, under its time: the health each split was taken at ("75 %"),
/// the game time this run passed it at, or the fastest finish's that the run raced ("best 13.1", "best -"
/// where that finish kept none). Written once as the screen comes up.
/// </summary>
public sealed class SplitsTable : FadingLabel
{
    public enum Column { Split, Run, Best }

    public Column column;
    bool written;

    public override void OnUpdate()
    {
        if (GS != null && GS.state != GameSystem.State.MemoryWinning) written = false;
        base.OnUpdate();
    }

    protected override bool Shown(GameSystem gs) => gs.state == GameSystem.State.MemoryWinning && gs.SplitsPassed > 0;

    protected override void Refresh(GameSystem gs, Label text)
    {
        if (written) return;
        written = true;
        text.Text = Write(gs, column);
    }

    /// <summary>The column's lines, one per split.</summary>
    public static string Write(GameSystem gs, Column column)
    {
        var s = new StringBuilder();
        for (int i = 0; i < GameSystem.SplitCount; i++)
        {
            if (i > 0) s.Append('\n');
            if (column == Column.Best) s.Append("best ");
            float v = column == Column.Run ? (i < gs.SplitsPassed ? gs.Split(i) : float.NaN) : gs.BestSplit(i);
            if (column == Column.Split) s.Append(GameSystem.SplitPercent(i).ToString(CultureInfo.InvariantCulture)).Append(" %");
            else if (float.IsNaN(v)) s.Append('-');
            else s.Append(Shared.Formats.TwoDecimals(v));
        }
        return s.ToString();
    }
}
