using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;
using Dropwell.Game.Game;

namespace Dropwell.Game.Ui;

/// <summary>The fastest finish of one memory level, in seconds with up to two decimals; "--" while none is stored.</summary>
public sealed class FastestFinishText : Component
{
    /// <summary>Stored finishes above this mean "never finished".</summary>
    public const float Unset = 9999f;

    public int level = 1;
    float alpha;
    Engine.Core.Rgba c;
    Label? text;
    GameSystem? GS;
    float shown = float.NaN;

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
        bool on = GS.state == GameSystem.State.MemoryFastestFinishes;
        if (on)
        {
            float f = GS.GetMemoryFastestFinish(level);
            if (f > Unset) f = float.PositiveInfinity;
            if (!f.Equals(shown)) { shown = f; text.text = float.IsPositiveInfinity(f) ? Formats.NoRecord : Formats.TwoDecimals(f); }
        }
        if (Fade.Step(ref alpha, on, dt, GS.stateChangeTime)) text.color = c.WithAlpha(Fade.Clamp01(alpha));
    }
}
