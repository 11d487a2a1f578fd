using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// Markers at the edge of the view for the boss's drops out of it: the twins that swing wide, the
/// Inflator's ring running past the window, a boss sitting under the bottom edge. Each marker sits at
/// the point of the view's edge nearest the part, in the boss's colour, its chevron pointing at it;
/// drops whose markers would overlap share one. The markers are made once and reused, fade in and out
/// (slower with reduced flashing), and only read where the drops are.
/// </summary>
public sealed class BossEdgeMarkers : Component
{
    /// <summary>Where the boss's drops are; the composition root hands it over.</summary>
    public IBossDrops? drops;
    public readonly List<GameObject> markers = new();

    GameSystem? GS;
    readonly List<Vector2> found = new();
    readonly List<Vector2> placed = new();
    float[] alpha = [];
    Rgba color = UiTuning.Ink;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        alpha = new float[markers.Count];
        for (int i = 0; i < markers.Count; i++) Show(i, 0f);
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool on = GS.state == GameSystem.State.MemoryLevel && !GS.EndingDelay;
        placed.Clear();
        if (on && drops != null)
        {
            color = GS.levels?.Memory(GS.memoryLevelIndex)?.BossColor ?? UiTuning.Ink;
            drops.Collect(Scene, found);
            var v = Scene.View;
            for (int i = 0; i < found.Count && placed.Count < markers.Count; i++)
            {
                if (!Place(found[i], v.HalfWidth, v.HalfHeight, UiTuning.MarkerInset, out var at, out float angle)) continue;
                if (Near(at)) continue;
                var m = markers[placed.Count];
                m.Position = new Vector3(at, 0f);
                m.LocalRotation = angle;
                placed.Add(at);
            }
            found.Clear();
        }
        float fade = SettingsKeeper.Resolve(Scene).ReduceFlashing ? FlashTuning.FullSwingTime : UiTuning.MarkerFade;
        float step = DeltaTime / fade;
        for (int i = 0; i < markers.Count; i++)
        {
            float a = i < placed.Count ? MathF.Min(1f, alpha[i] + step) : MathF.Max(0f, alpha[i] - step);
            if (a != alpha[i] || i < placed.Count) Show(i, a);
        }
    }

    bool Near(Vector2 at)
    {
        for (int k = 0; k < placed.Count; k++)
            if (Vector2.DistanceSquared(placed[k], at) < UiTuning.MarkerMerge * UiTuning.MarkerMerge) return true;
        return false;
    }

    void Show(int i, float a)
    {
        alpha[i] = a;
        var m = markers[i];
        var disc = m.Get<Sprite>();
        if (disc != null)
        {
            disc.Visible = a > 0f;
            disc.Color = color.WithAlpha(UiTuning.MarkerDiscAlpha * a);
        }
        var chevron = m.GetInChildren<Line>();
        if (chevron != null)
        {
            chevron.Visible = a > 0f;
            chevron.Color = color.WithAlpha(a);
        }
    }

    /// <summary>The markers showing now.</summary>
    public int Shown => placed.Count;

    /// <summary>
    /// Where the marker of a part at <paramref name="p"/> goes in a view of the given half extents:
    /// false while the part's centre is in the view, otherwise the
    /// point of the rectangle <paramref name="inset"/> inside the view's edge nearest the part, and the
    /// heading from there to the part (radians, 0 pointing right).
    /// </summary>
    public static bool Place(Vector2 p, float halfWidth, float halfHeight, float inset, out Vector2 at, out float angle)
    {
        float hx = MathF.Max(0f, halfWidth - inset), hy = MathF.Max(0f, halfHeight - inset);
        at = Vector2.Zero;
        angle = 0f;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        if (MathF.Abs(p.X) <= halfWidth && MathF.Abs(p.Y) <= halfHeight) return false;
        at = new Vector2(Math.Clamp(p.X, -hx, hx), Math.Clamp(p.Y, -hy, hy));
        var d = p - at;
        angle = MathF.Atan2(d.Y, d.X);
        return true;
    }
}
