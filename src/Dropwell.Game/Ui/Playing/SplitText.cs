using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// The short line under the time in a boss level: each time the boss's health passes a quarter, the
/// gap to the fastest finish's split at that point ("-1.4 s" in green when ahead, "+0.8 s" in red when
/// behind), for a few seconds. A level whose fastest finish kept no splits (or that was never
/// finished) shows none. It sits under the time beside the field, or right of it under the field.
/// </summary>
public sealed class SplitText : Component
{
    public Vector2 fieldEdge = new(13f, 9f);
    public float sideWidth = 4.5f;

    GameSystem? gs;
    Label? label;
    GameObject? time;
    int shownSplits;
    bool inLevel;
    float left;

    /// <summary>The split whose gap shows (0 to 3), or −1.</summary>
    public int Shown { get; private set; } = -1;

    public override void OnStart()
    {
        gs = Find<GameSystem>();
        label = GetComponent<Label>();
        time = Scene.FindByName("TimeText");
        if (label != null) label.Visible = false;
    }

    public override void OnUpdate()
    {
        if (gs == null || label == null) return;
        bool level = gs.state == GameSystem.State.MemoryLevel;
        if (level && !inLevel) { shownSplits = 0; left = 0f; Shown = -1; }
        inLevel = level;
        if (!level) left = 0f;
        else if (gs.SplitsPassed > shownSplits)
        {
            shownSplits = gs.SplitsPassed;
            int i = shownSplits - 1;
            float best = gs.BestSplit(i);
            if (!float.IsNaN(best)) Show(i, gs.Split(i) - best);
        }
        if (left > 0f)
        {
            left -= DeltaTime;
            Follow();
        }
        label.Visible = left > 0f;
        if (!label.Visible) Shown = -1;
    }

    void Show(int split, float gap)
    {
        Span<char> s = stackalloc char[Formats.MaxGapChars];
        int n = Formats.WriteGap(gap, s);
        label!.SetChars(s[..n]);
        // level with the best counts as ahead
        label.Color = s[0] == '+' ? UiTuning.SplitBehind : UiTuning.SplitAhead;
        left = UiTuning.SplitSeconds;
        Shown = split;
    }

    /// <summary>
    /// Under the time when it sits beside the field; beside it on its line when the time sits under the
    /// field (the margin there has room for one line): right of a centred time, left of one against the
    /// window's right edge.
    /// </summary>
    void Follow()
    {
        if (time == null || label == null) return;
        var at = time.Position;
        var v = Scene.View;
        float scale = TextSizeKeeper.IsLarge(Scene) ? UiTuning.LargeTextScale : 1f;
        if (v.HalfWidth - fieldEdge.X >= sideWidth)
        {
            float under = scale * (UiTuning.TimeSize + UiTuning.SplitSize) / 2f + UiTuning.SplitUnderTime;
            GameObject.Position = new Vector3(at.X, at.Y - under, 0f);
            label.Align = TextAlign.Center;
            return;
        }
        var timeLabel = time.Get<Label>();
        float width = timeLabel != null ? StrokeFont.Measure(timeLabel.Chars, timeLabel.Size) : 0f;
        bool right = timeLabel != null && timeLabel.Align == TextAlign.Right;
        float gap = UiTuning.SplitBesideTime * scale;
        GameObject.Position = new Vector3(right ? at.X - width - gap : at.X + width / 2f + gap, at.Y, 0f);
        label.Align = right ? TextAlign.Right : TextAlign.Left;
    }
}
