using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// Draws a scene's renderers into a <see cref="GeometryBuilder"/>: every live, visible, not fully
/// transparent <see cref="Renderer"/>, world ones first and screen widgets after them, each group
/// by <see cref="Renderer.Order"/> and then creation order. Sorting uses reused arrays, so a frame
/// allocates nothing once they have grown.
/// </summary>
public sealed class SceneRenderer : IStrokeSink
{
    Renderer[] items = new Renderer[1024];
    long[] keys = new long[1024];
    Vector2[] points = new Vector2[256];
    float[] along = new float[256];
    float strokeWidth;
    XnaColor strokeColor;

    public GeometryBuilder Builder { get; }
    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Switches the device between plain drawing (false) and draw-once drawing (true: a depth test
    /// that lets each pixel be covered once per depth). The builder's batch is handed over before
    /// each switch. Without it (tests) translucent labels are drawn like everything else.
    /// </summary>
    public Action<bool>? DrawOnce;

    // Translucent text (a fading menu) would show darker dots where two strokes of a letter
    // overlap. Each such label is drawn at a depth of its own, nearer than the one before, with
    // a strict depth test, so within one label every pixel is blended once; the soft outer edges
    // lie a little farther, so a stroke's solid part still covers another stroke's edge.
    const float FirstLabelDepth = -0.99f, LabelDepthStep = 1f / 65536f;
    float labelDepth;

    public SceneRenderer(GeometryBuilder builder) => Builder = builder;

    /// <summary>World units per pixel for the view at its current screen size.</summary>
    public static float PixelSize(View view) => 2f * view.HalfHeight / MathF.Max(1f, view.ScreenHeight);

    /// <summary>Builds the whole frame: the renderers in drawing order, flushed through the builder.</summary>
    public void Build(Scene scene)
    {
        scene.PreparePicture();
        var b = Builder;
        b.BeginFrame(PixelSize(scene.View));
        labelDepth = FirstLabelDepth;
        int n = Collect(scene);
        for (int i = 0; i < n; i++)
        {
            Emit(items[i]);
            items[i] = null!;
        }
        Drawn = n;
        b.EndFrame();
    }

    /// <summary>Gathers and sorts what will be drawn; returns how many.</summary>
    int Collect(Scene scene)
    {
        var reg = scene.Registry<Renderer>();
        if (items.Length < reg.Count)
        {
            items = new Renderer[Math.Max(reg.Count, items.Length * 2)];
            keys = new long[items.Length];
        }
        int n = 0;
        for (int i = 0; i < reg.Count; i++)
        {
            var r = (Renderer?)reg[i];
            if (r == null || !r.IsAlive || !r.Visible || IsClear(r)) continue;
            // screen widgets last, then the order, then the place in the registry (creation order)
            long key = ((r.ScreenSpace ? 1L : 0L) << 57) | (((long)r.Order + 0x80000000L) << 24) | (long)(i & 0xFFFFFF);
            keys[n] = key;
            items[n] = r;
            n++;
        }
        Array.Sort(keys, items, 0, n);
        return n;
    }

    /// <summary>True when nothing of the renderer would show (every colour it could use has alpha 0).</summary>
    static bool IsClear(Renderer r)
    {
        if (r is Trail tr)
        {
            if (tr.Gradient != null)
            {
                var keys = tr.Gradient.AlphaKeys;
                if (keys.Count == 0) return false;
                for (int i = 0; i < keys.Count; i++) if (keys[i].a > 0) return false;
                return true;
            }
            return TrailBase(tr).A <= 0;
        }
        return r.Color.A <= 0;
    }

    static Rgba TrailBase(Trail tr) => tr.Material.HasColor(MaterialParam.Color) ? tr.Material.GetColor(MaterialParam.Color, tr.Color) : tr.Color;

    void Emit(Renderer r)
    {
        switch (r)
        {
            case Sprite s: EmitSprite(s); break;
            case Trail t: EmitTrail(t); break;
            case Line l: EmitLine(l); break;
            case Label lb: EmitLabel(lb); break;
        }
    }

    void EmitSprite(Sprite s)
    {
        var go = s.GameObject;
        var p3 = go.Position;
        var c = new Vector2(p3.X, p3.Y);
        var sc = go.WorldScale;
        float w = s.Size.X * sc.X, h = s.Size.Y * sc.Y;
        if (w <= 0 || h <= 0) return;
        var (sin, cos) = MathF.SinCos(go.Rotation);
        var col = GeometryBuilder.ToColor(s.Color);
        var b = Builder;
        switch (s.Shape)
        {
            case Shape.Circle:
                b.Ellipse(c, w * 0.5f, h * 0.5f, cos, sin, col);
                break;
            case Shape.Square:
                b.Rect(c, w, h, cos, sin, col);
                break;
            case Shape.Ring:
                {
                    float outer = MathF.Max(w, h) * 0.5f;
                    b.Annulus(c, outer * (1f - Math.Clamp(s.Thickness, 0f, 1f)), outer, col);
                    break;
                }
            case Shape.RoundedBox:
                b.RoundedRect(c, w, h, s.Thickness * MathF.Min(sc.X, sc.Y), cos, sin, col);
                break;
        }
    }

    void EmitTrail(Trail t)
    {
        int kept = t.PointCount;
        if (kept == 0) return;
        var head3 = t.GameObject.Position;
        var head = new Vector2(head3.X, head3.Y);

        // head first, then the kept points newest to oldest, skipping any that repeat the one before
        EnsurePoints(kept + 1);
        int m = 0;
        points[m++] = head;
        for (int i = kept - 1; i >= 0; i--)
        {
            var p = t.Point(i);
            if (Vector2.DistanceSquared(p, points[m - 1]) < 1e-10f) continue;
            points[m++] = p;
        }
        if (m < 2) return;

        along[0] = 0;
        for (int i = 1; i < m; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        float total = along[m - 1];
        if (total <= 0) return;

        var b = Builder;
        b.EnsureStrip(m);
        var baseColor = TrailBase(t);
        float w0 = t.StartWidth * t.WidthMultiplier, w1 = t.EndWidth * t.WidthMultiplier;
        float inv = 1f / total;
        for (int i = 0; i < m; i++)
        {
            float u = along[i] * inv;
            var c = t.Gradient != null ? t.Gradient.Evaluate(u) : baseColor;
            c.A *= 1f + (t.EndAlpha - 1f) * u;
            float w = w0 + (w1 - w0) * u;
            b.SetStripPoint(i, points[i], MathF.Max(w, 0f) * 0.5f, GeometryBuilder.ToColor(c));
        }
        b.Strip(m, capFirst: true);
    }

    void EmitLine(Line l)
    {
        var src = l.Points;
        int n = src.Count;
        if (n == 0) return;
        EnsurePoints(n);
        var go = l.GameObject;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            if (l.LocalSpace)
            {
                var w = go.TransformPoint(new Vector3(p.X, p.Y, 0));
                p = new Vector2(w.X, w.Y);
            }
            points[i] = p;
        }
        Builder.Polyline(points.AsSpan(0, n), l.Width, GeometryBuilder.ToColor(l.Color), l.Loop && n > 2);
    }

    void EmitLabel(Label lb)
    {
        var chars = lb.Chars;   // not lb.text, which would make a string of a label's buffer
        if (chars.IsEmpty) return;
        var go = lb.GameObject;
        var p3 = go.Position;
        float size = lb.Size * go.WorldScale.Y;
        if (size <= 0) return;
        strokeWidth = lb.Weight * size;
        strokeColor = GeometryBuilder.ToColor(lb.Color);
        bool once = DrawOnce != null && lb.Color.A < 0.999f && labelDepth < 0.99f;
        if (once)
        {
            Builder.Break();
            DrawOnce!(true);
            Builder.Z = labelDepth;
            Builder.FringeDepth = LabelDepthStep * 0.5f;
            labelDepth += LabelDepthStep;
        }
        StrokeFont.Emit(chars, new Vector2(p3.X, p3.Y), size, lb.Align, this);
        if (once)
        {
            Builder.Break();
            Builder.Z = 0f;
            Builder.FringeDepth = 0f;
            DrawOnce!(false);
        }
    }

    /// <summary>One stroke of a label's text: a round-capped polyline in the label's colour and weight.</summary>
    void IStrokeSink.Polyline(ReadOnlySpan<Vector2> pts) => Builder.Polyline(pts, strokeWidth, strokeColor);

    void EnsurePoints(int n)
    {
        if (points.Length >= n) return;
        points = new Vector2[Math.Max(n, points.Length * 2)];
        along = new float[points.Length];
    }
}
