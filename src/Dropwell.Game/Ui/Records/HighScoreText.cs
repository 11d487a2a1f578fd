using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Records;

/// <summary>The stored easy or hard high score on the arcade high score screen; "--" while none is stored.</summary>
public sealed class HighScoreText : FadingLabel
{
    public enum Type { Easy = 0, Hard = 1 }

    public Type type;
    long shown = long.MinValue;

    protected override bool Shown(GameSystem gs) => gs.state == GameSystem.State.ArcadeHighScores;

    protected override void Refresh(GameSystem gs, Label text)
    {
        float v = type == Type.Hard ? gs.GetHardHighScore() : gs.GetEasyHighScore();
        // 0 stands for "none stored"; the text is re-made only when the shown number changes
        long w = v > 0 ? Formats.WholeValue(v) : long.MinValue + 1;
        if (w == shown) return;
        shown = w;
        if (v > 0) Formats.ShowWhole(text, v);
        else text.Text = Formats.NoRecord;
        // with large text a long score keeps inside its column
        GetComponent<Resizable>()?.Refit();
    }
}
