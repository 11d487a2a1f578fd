using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;
using Dropwell.Game.Game;

namespace Dropwell.Game.Ui;

/// <summary>The stored easy or hard high score on the arcade high score screen; "--" while none is stored.</summary>
public sealed class HighScoreText : Component
{
    public enum Type { Easy = 0, Hard = 1 }

    public Type type;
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

    public override void OnUpdate()
    {
        if (GS == null || text == null) return;
        bool on = GS.state == GameSystem.State.ArcadeHighScores;
        if (on)
        {
            float v = type == Type.Hard ? GS.GetHardHighScore() : GS.GetEasyHighScore();
            // 0 stands for "none stored"; the text is re-made only when the shown number changes
            long w = v > 0 ? Formats.WholeValue(v) : long.MinValue + 1;
            if (w != shown) { shown = w; text.text = v > 0 ? Formats.Whole(v) : Formats.NoRecord; }
        }
        if (Fade.Step(ref alpha, on, dt, GS.stateChangeTime)) text.color = c.WithAlpha(Fade.Clamp01(alpha));
    }
}
