using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Records;

/// <summary>The fastest finish of one memory level, in seconds with up to two decimals; "--" while none is stored.</summary>
public sealed class FastestFinishText : FadingLabel
{
    public int level = 1;
    float shown;
    bool any;

    protected override bool Shown(GameSystem gs) => gs.state == GameSystem.State.MemoryFastestFinishes;

    protected override void Refresh(GameSystem gs, Label text)
    {
        float f = gs.GetMemoryFastestFinish(level);
        // a finish that is not a number, or not above 0, counts as none (a damaged record file)
        if (!(f <= GameSystem.NoFinishAbove && f > 0f)) f = float.PositiveInfinity;
        // the text is re-made only when the stored finish changes
        if (any && f.Equals(shown)) return;
        any = true;
        shown = f;
        if (float.IsPositiveInfinity(f)) text.Text = Formats.NoRecord;
        else Formats.ShowTwoDecimals(text, f);
    }
}
