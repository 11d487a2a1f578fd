using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// A live score or time label, shown in the states of <see cref="statesAvaliable"/>. Outside them it
/// fades out keeping its last value.
/// </summary>
public sealed class ScoreText : FadingLabel
{
    public enum Type { Score = 0, Time = 1 }

    public Type type;
    public List<GameSystem.State> statesAvaliable = new();
    long shown = long.MinValue;
    Resizable? sizing;

    public override void OnStart()
    {
        base.OnStart();
        sizing = GetComponent<Resizable>();
    }

    protected override bool Shown(GameSystem gs)
    {
        for (int i = 0; i < statesAvaliable.Count; i++) if (statesAvaliable[i] == gs.state) return true;
        return false;
    }

    protected override void Refresh(GameSystem gs, Label text)
    {
        float v = type == Type.Score ? gs.score : gs.gameTime;
        long w = Formats.WholeValue(v);
        if (w == shown) return;
        shown = w;
        Formats.ShowWhole(text, v);
        // a label with large text in a narrow margin keeps a longer number inside it
        if (sizing != null && sizing.largeFit > 0f) sizing.Refit();
    }
}
