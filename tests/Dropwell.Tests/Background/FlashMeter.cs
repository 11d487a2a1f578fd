using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Ending;

namespace Dropwell.Tests.Background;

/// <summary>
/// Watches what the screen shows of the grid, frame by frame: the relative luminance of every block
/// sprite and of the background (the view's clear colour, index <see cref="Bgr"/>), measured exactly,
/// not with the grid's own table.
/// </summary>
public sealed class FlashMeter
{
    public const int Bgr = BackgroundSystem.BlockCount;

    /// <summary>A swing of this much luminance or more is a strong change.</summary>
    public const float Strong = 0.1f;

    readonly Scene scene;
    readonly BackgroundSystem bs;
    public readonly List<float> Times = new();
    public readonly List<float[]> Frames = new();

    public FlashMeter(Scene scene)
    {
        this.scene = scene;
        bs = scene.Find<BackgroundSystem>()!;
    }

    public void Sample()
    {
        var f = new float[BackgroundSystem.BlockCount + 1];
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
            {
                var i = new Vec2i(x, y);
                f[BackgroundSystem.Slot(i)] = EndingInk.Luminance(bs.GetBlockSprite(i)!.Color);
            }
        f[Bgr] = EndingInk.Luminance(scene.View.ClearColor);
        Times.Add(scene.Clock.Time);
        Frames.Add(f);
    }

    /// <summary>Steps the host and samples after every frame, for <paramref name="seconds"/>.</summary>
    public void Watch(Action step, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int k = 0; k < frames; k++)
        {
            step();
            Sample();
        }
    }

    public float[] Series(int slot) => Frames.Select(f => f[slot]).ToArray();

    /// <summary>
    /// The times at which the region's brightness is seen to have turned by a strong change: a swing
    /// counts once the value has moved <see cref="Strong"/> away from the brightest (or darkest) point
    /// since the last counted swing, the first one counted from the value at the start.
    /// </summary>
    public List<float> StrongChanges(int slot) => StrongChanges(Series(slot), Times);

    /// <summary>The strong changes of any series of luminances sampled at <paramref name="times"/>, counted as above.</summary>
    public static List<float> StrongChanges(IReadOnlyList<float> s, IReadOnlyList<float> times)
    {
        var at = new List<float>();
        if (s.Count == 0) return at;
        float hi = s[0], lo = s[0];
        int dir = 0;
        for (int k = 1; k < s.Count; k++)
        {
            float v = s[k];
            hi = MathF.Max(hi, v);
            lo = MathF.Min(lo, v);
            if (dir >= 0 && v <= hi - Strong) { at.Add(times[k]); dir = -1; lo = v; hi = v; }
            else if (dir <= 0 && v >= lo + Strong) { at.Add(times[k]); dir = 1; hi = v; lo = v; }
        }
        return at;
    }

    /// <summary>The most strong changes of the region seen within any one second.</summary>
    public int MostChangesInASecond(int slot) => MostInASecond(StrongChanges(slot));

    /// <summary>The most of these change times that fall within any one second.</summary>
    public static int MostInASecond(IReadOnlyList<float> c)
    {
        int most = 0;
        for (int i = 0; i < c.Count; i++)
        {
            int n = 0;
            for (int j = i; j < c.Count && c[j] < c[i] + 1f - 1e-4f; j++) n++;
            most = Math.Max(most, n);
        }
        return most;
    }

    /// <summary>The most strong changes of any region in any second, and where.</summary>
    public (int most, int slot) Worst()
    {
        int most = 0, where = -1;
        for (int i = 0; i <= Bgr; i++)
        {
            int n = MostChangesInASecond(i);
            if (n > most) { most = n; where = i; }
        }
        return (most, where);
    }

    /// <summary>Per frame, how far the brightest-changed of <paramref name="slots"/> has moved from where it was at the first sample.</summary>
    public float[] Curve(IReadOnlyCollection<int> slots) =>
        Frames.Select(f => slots.Max(i => MathF.Abs(f[i] - Frames[0][i]))).ToArray();

    /// <summary>
    /// Of a curve between play times <paramref name="from"/> and <paramref name="to"/>: its peak, how long after
    /// <paramref name="from"/> it was reached, and how much of it had come 0.1 s after the curve first moved
    /// visibly (2 % of the peak).
    /// </summary>
    public (float peak, float toPeak, float early) Fade(float[] curve, float from, float to)
    {
        int a = Times.FindIndex(t => t >= from - 1e-4f), b = Times.FindLastIndex(t => t < to - 1e-4f);
        int kp = a;
        for (int k = a; k <= b; k++) if (curve[k] > curve[kp]) kp = k;
        float peak = curve[kp];
        int k0 = a;
        while (k0 < kp && curve[k0] < 0.02f * peak) k0++;
        int k1 = Times.FindIndex(t => t >= Times[k0] + 0.1f - 1e-4f);
        return (peak, Times[kp] - from, curve[k1] / peak);
    }
}
