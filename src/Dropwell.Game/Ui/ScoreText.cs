using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;
using Dropwell.Game.Game;

namespace Dropwell.Game.Ui;

/// <summary>
/// A live score or time label, shown in the states of <see cref="statesAvaliable"/>. Outside them it
/// fades out keeping its last value.
/// </summary>
public sealed class ScoreText : Component
{
    public enum Type { Score = 0, Time = 1 }

    public Type type;
    public List<GameSystem.State> statesAvaliable = new();
    float alpha;
    Engine.Core.Rgba c;
    Label? text;
    GameSystem? GS;
    long shown = long.MinValue;

    public float Alpha => alpha;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        text = GetComponent<Label>();
        if (text == null) return;
        c = text.color.WithAlpha(alpha);
        text.color = c;
    }

    /// <summary>Changes the label's colour, keeping the fade's alpha.</summary>
    public void SetInk(Engine.Core.Rgba ink)
    {
        text ??= GetComponent<Label>();
        c = ink.WithAlpha(1f);
        if (text != null) text.color = c.WithAlpha(Fade.Clamp01(alpha));
    }

    bool Available(GameSystem.State s)
    {
        for (int i = 0; i < statesAvaliable.Count; i++) if (statesAvaliable[i] == s) return true;
        return false;
    }

    public override void OnUpdate()
    {
        if (GS == null || text == null) return;
        bool on = Available(GS.state);
        if (on)
        {
            float v = type == Type.Score ? GS.score : GS.gameTime;
            long w = Formats.WholeValue(v);
            if (w != shown) { shown = w; text.text = Formats.Whole(v); }
        }
        if (Fade.Step(ref alpha, on, dt, GS.stateChangeTime)) text.color = c.WithAlpha(Fade.Clamp01(alpha));
    }
}
