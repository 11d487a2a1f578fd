using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// Draws a scene's renderers into a <see cref="GeometryBuilder"/>: every live, visible, not fully
/// transparent <see cref="Renderer"/>, world ones first and screen widgets after them, each group
/// by <see cref="Renderer.Order"/> and then creation order. Labels are one textured quad per glyph,
/// from the pictures of <see cref="Atlas"/>, each glyph placed on the screen's pixel grid. Sorting
/// uses reused arrays, so a frame allocates nothing once they have grown (and once the atlas holds
/// the glyphs on screen).
/// </summary>
public sealed class SceneRenderer : IGlyphSink
{
    // what is drawn, as gathered (with the group of each: screen widgets or not, and the order)
    // and then in drawing order; the distinct groups of the frame, their ranks and sizes
    Entry[] items = new Entry[1024], ordered = new Entry[1024];
    int[] groupOf = new int[1024];
    long[] groups = new long[16];
    int[] rank = new int[16], start = new int[16];
    // a trail's or line's points, and a trail's distance along it and half width at each
    Vector2[] points = new Vector2[256];
    float[] along = new float[256], widths = new float[256];
    float[] shown = new float[256]; // the alpha each point is drawn with, in steps of 1/255
    int[] pieces = new int[256];    // which piece of the trail's gradient each point lies in
    // the frame's pixel grid, and the label being drawn
    float pixel, halfWidth, halfHeight;
    float capPixels, strokePixels;
    XnaColor labelColor;

    /// <summary>An entry of the lists above: a struct, so storing one needs no check of the array's element type.</summary>
    struct Entry
    {
        public Renderer Renderer;
    }

    public GeometryBuilder Builder { get; }
    public GlyphAtlas Atlas { get; }
    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public SceneRenderer(GeometryBuilder builder, GlyphAtlas? atlas = null)
    {
        Builder = builder;
        Atlas = atlas ?? new GlyphAtlas();
    }

    /// <summary>World units per pixel for the view at its current screen size.</summary>
    public static float PixelSize(View view) => 2f * view.HalfHeight / MathF.Max(1f, view.ScreenHeight);

    /// <summary>Builds the whole frame: the renderers in drawing order, flushed through the builder.</summary>
    public void Build(Scene scene)
    {
        scene.PreparePicture();
        var b = Builder;
        pixel = PixelSize(scene.View);
        halfWidth = scene.View.HalfWidth;
        halfHeight = scene.View.HalfHeight;
        b.BeginFrame(pixel);
        int n = Collect(scene);
        BeginCells(scene.View);
        bool onClear = true;
        int drawn = 0;
        for (int i = 0; i < n; i++)
        {
            var r = ordered[i].Renderer;
            ordered[i] = default;
            if (onClear)
            {
                if (r is Sprite { Shape: Shape.Square } sq)
                {
                    if (LeftOut(sq)) continue;
                }
                else onClear = false;
            }
            Emit(r);
            drawn++;
        }
        Drawn = drawn;
        b.EndFrame();
    }

    /// <summary>
    /// Gathers what will be drawn into <see cref="ordered"/>, in drawing order; returns how many.
    /// The registry is walked in creation order and a frame holds only a few distinct orders, so
    /// the sort is a stable bucketing by group (screen widgets or not, then the order).
    /// </summary>
    int Collect(Scene scene)
    {
        var reg = scene.Registry<Renderer>();
        if (items.Length < reg.Count)
        {
            items = new Entry[Math.Max(reg.Count, items.Length * 2)];
            ordered = new Entry[items.Length];
            groupOf = new int[items.Length];
        }
        int n = 0, distinct = 0, last = -1;
        long lastKey = 0;
        for (int i = 0; i < reg.Count; i++)
        {
            var r = (Renderer?)reg[i];
            if (r == null || !r.IsAlive || !r.Visible || IsClear(r)) continue;
            long key = ((r.ScreenSpace ? 1L : 0L) << 32) | ((long)r.Order + 0x80000000L);
            if (last < 0 || key != lastKey)
            {
                last = 0;
                while (last < distinct && groups[last] != key) last++;
                if (last == distinct)
                {
                    if (distinct == groups.Length)
                    {
                        Array.Resize(ref groups, distinct * 2);
                        Array.Resize(ref rank, distinct * 2);
                        Array.Resize(ref start, distinct * 2);
                    }
                    groups[distinct++] = key;
                }
                lastKey = key;
            }
            items[n].Renderer = r;
            groupOf[n] = last;
            n++;
        }
        // the groups' ranks (few: a plain insertion count), then where each group starts
        for (int g = 0; g < distinct; g++)
        {
            int below = 0;
            for (int h = 0; h < distinct; h++) if (groups[h] < groups[g]) below++;
            rank[g] = below;
            start[below] = 0;
        }
        for (int i = 0; i < n; i++) start[rank[groupOf[i]]]++;
        for (int g = 0, at = 0; g < distinct; g++)
        {
            int size = start[g];
            start[g] = at;
            at += size;
        }
        for (int i = 0; i < n; i++)
        {
            ordered[start[rank[groupOf[i]]]++] = items[i];
            items[i] = default;
        }
        return n;
    }

    // The frame starts on the clear colour. While only squares have been drawn (the grid, behind
    // everything), an opaque, unturned square of exactly the clear colour over ground that no square
    // has covered yet changes nothing and is left out, as is a square wholly off the screen. The
    // ground is kept in cells of one world unit: a cell holds the frame's stamp once a drawn square
    // reached into it. The grid's blocks sit one to a cell, so only the lit ones are drawn.
    int[] cells = new int[64 * 32];
    int cellStamp, cellsX, cellsY, cellX0, cellY0;
    XnaColor clearColor;

    void BeginCells(View view)
    {
        cellX0 = (int)MathF.Floor(-halfWidth);
        cellY0 = (int)MathF.Floor(-halfHeight);
        cellsX = (int)MathF.Ceiling(halfWidth) - cellX0;
        cellsY = (int)MathF.Ceiling(halfHeight) - cellY0;
        if (cells.Length < cellsX * cellsY) cells = new int[cellsX * cellsY];
        if (++cellStamp == int.MaxValue)
        {
            Array.Clear(cells);
            cellStamp = 1;
        }
        var cc = view.ClearColor;
        clearColor = GeometryBuilder.ToColor(new Rgba(cc.R, cc.G, cc.B, 1f));
    }

    /// <summary>True when the square need not be drawn; otherwise marks the ground it covers.</summary>
    bool LeftOut(Sprite s)
    {
        var go = s.GameObject;
        var p = go.Position;
        var sc = go.WorldScale;
        float w = s.Size.X * sc.X * 0.5f, h = s.Size.Y * sc.Y * 0.5f;
        bool turned = go.Rotation != 0f;
        if (turned) w = h = MathF.Sqrt(w * w + h * h);
        int x0 = (int)MathF.Floor(p.X - w) - cellX0, x1 = (int)MathF.Floor(p.X + w) - cellX0;
        int y0 = (int)MathF.Floor(p.Y - h) - cellY0, y1 = (int)MathF.Floor(p.Y + h) - cellY0;
        if (x1 < 0 || y1 < 0 || x0 >= cellsX || y0 >= cellsY || !(w > 0) || !(h > 0)) return true; // off the screen, or nothing
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, cellsX - 1); y1 = Math.Min(y1, cellsY - 1);
        bool bare = true;
        for (int y = y0; y <= y1 && bare; y++)
            for (int x = x0; x <= x1; x++)
                if (cells[y * cellsX + x] == cellStamp) { bare = false; break; }
        if (bare && !turned && GeometryBuilder.ToColor(s.Color) == clearColor) return true;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                cells[y * cellsX + x] = cellStamp;
        return false;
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
        float rotation = go.Rotation;
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation); // the grid's blocks and most sprites are not turned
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
        var gradient = t.Gradient;
        float w0 = t.StartWidth * t.WidthMultiplier, w1 = t.EndWidth * t.WidthMultiplier;
        float inv = 1f / total, twoPerPixel = 2f / b.Pixel, endAlpha = t.EndAlpha;
        // Each point's width and the alpha it is drawn with; its colour is made only if it is kept.
        // The gradient's keys cut the trail into pieces along which its colour runs straight: a
        // point's piece is the number of keys at or before it (both counts only grow along the trail).
        int colourKeys = 0, alphaKeys = 0;
        for (int i = 0; i < m; i++)
        {
            float u = along[i] * inv;
            float a = baseColor.A;
            if (gradient != null)
            {
                var ck = gradient.ColorKeys;
                var ak = gradient.AlphaKeys;
                while (colourKeys < ck.Count && ck[colourKeys].time <= u) colourKeys++;
                while (alphaKeys < ak.Count && ak[alphaKeys].time <= u) alphaKeys++;
                a = ak.Count == 0 ? 1f : AlphaAt(ak, alphaKeys, u);
            }
            pieces[i] = colourKeys + alphaKeys;
            a *= 1f + (endAlpha - 1f) * u;
            float w = MathF.Max(w0 + (w1 - w0) * u, 0f) * 0.5f;
            widths[i] = w;
            // a strip narrower than a pixel fades instead (GeometryBuilder's Section)
            shown[i] = Math.Clamp(a, 0f, 1f) * 255f * MathF.Min(1f, w * twoPerPixel);
        }

        // Only the points the strip needs: a point is left out when the band drawn straight from
        // the last kept point to the next one passes within a tenth of a pixel of it, in the same
        // piece of the gradient and at the alpha it would have. A drop flying straight or turning
        // gently keeps a point every several frames.
        float tolerance = b.Pixel * 0.1f;
        int n = 0, last = 0;
        StripPoint(t, n++, 0, inv, baseColor);
        for (int j = 2; j < m; j++)
        {
            if (j - last <= MaxSkipped && Between(last, j, tolerance)) continue;
            last = j - 1;
            StripPoint(t, n++, last, inv, baseColor);
        }
        StripPoint(t, n++, m - 1, inv, baseColor);
        b.Strip(n, capFirst: true);
    }

    /// <summary>The strip's point <paramref name="k"/>: the trail's point <paramref name="i"/>, in its colour there.</summary>
    void StripPoint(Trail t, int k, int i, float inv, Rgba baseColor)
    {
        float u = along[i] * inv;
        var c = t.Gradient != null ? t.Gradient.Evaluate(u) : baseColor;
        c.A *= 1f + (t.EndAlpha - 1f) * u;
        Builder.SetStripPoint(k, points[i], widths[i], GeometryBuilder.ToColor(c));
    }

    /// <summary>The gradient's alpha at <paramref name="u"/>, <paramref name="after"/> keys lying at or before it (as <see cref="Gradient.Evaluate"/> has it).</summary>
    static float AlphaAt(List<(float time, float a)> keys, int after, float u)
    {
        if (after == 0) return keys[0].a;
        if (after == keys.Count) return keys[^1].a;
        var k0 = keys[after - 1];
        var k1 = keys[after];
        return k0.a + (k1.a - k0.a) * ((u - k0.time) / MathF.Max(1e-6f, k1.time - k0.time));
    }

    /// <summary>The most points left out in a row: bounds the test's work, and a long gentle curve still bends.</summary>
    const int MaxSkipped = 24;

    /// <summary>
    /// True when the points between <paramref name="a"/> and <paramref name="z"/> lie on the band
    /// from a to z. A trail bends and fades smoothly, so the points at a quarter, half and three
    /// quarters of the way stand for the others (a bend, or an S), and the last one for a change that comes at z.
    /// Width and colour run straight within a piece of the gradient; the alpha drawn need not
    /// (the end's fade times the gradient's, and the fade of a strip narrower than a pixel).
    /// </summary>
    bool Between(int a, int z, float tolerance)
    {
        if (pieces[a] != pieces[z]) return false;
        var d = points[z] - points[a];
        float len2 = d.LengthSquared();
        if (len2 <= 0) return false;
        float invLen = 1f / MathF.Sqrt(len2), span = along[z] - along[a];
        int gap = z - a;
        return OnBand(a + (gap >> 1), a, d, len2, invLen, span, tolerance, z) && OnBand(z - 1, a, d, len2, invLen, span, tolerance, z)
            && (gap < 4 || (OnBand(a + (gap >> 2), a, d, len2, invLen, span, tolerance, z) && OnBand(z - (gap >> 2), a, d, len2, invLen, span, tolerance, z)));
    }

    bool OnBand(int i, int a, Vector2 d, float len2, float invLen, float span, float tolerance, int z)
    {
        var q = points[i] - points[a];
        // off the straight line, or beyond its ends
        if (MathF.Abs(q.X * d.Y - q.Y * d.X) * invLen > tolerance) return false;
        float t = Vector2.Dot(q, d) / len2;
        if (t < 0f || t > 1f) return false;
        float f = (along[i] - along[a]) / span;
        return MathF.Abs(shown[i] - (shown[a] + (shown[z] - shown[a]) * f)) <= 1f;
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
        capPixels = size / pixel;
        strokePixels = lb.Weight * capPixels;
        labelColor = GeometryBuilder.ToColor(lb.Color);
        StrokeFont.Layout(chars, new Vector2(p3.X, p3.Y), size, lb.Align, this);
    }

    /// <summary>One glyph of a label: its picture from the atlas, its origin on a pixel corner.</summary>
    void IGlyphSink.Glyph(int glyph, Vector2 origin)
    {
        var atlas = Atlas;
        if (!atlas.TryGet(glyph, capPixels, strokePixels, out var cell))
        {
            // full: what is built so far is drawn from the cells about to be drawn over
            Builder.Break();
            atlas.Clear();
            if (!atlas.TryGet(glyph, capPixels, strokePixels, out cell)) return;
        }
        // pixels from the screen's top-left corner, y down; text larger than the atlas draws is scaled up
        float k = capPixels > GlyphAtlas.MaxCapPixels ? capPixels / cell.CapPixels : 1f;
        float px = (origin.X + halfWidth) / pixel, py = (halfHeight - origin.Y) / pixel;
        if (k == 1f)
        {
            px = MathF.Round(px);
            py = MathF.Round(py);
        }
        float left = px - cell.OriginX * k, top = py - cell.OriginY * k;
        var min = new Vector2(-halfWidth + left * pixel, halfHeight - (top + cell.H * k) * pixel);
        var max = new Vector2(-halfWidth + (left + cell.W * k) * pixel, halfHeight - top * pixel);
        float u = 1f / atlas.Width, v = 1f / atlas.Height;
        Builder.Quad(min, max, new Vector2(cell.X * u, cell.Y * v), new Vector2((cell.X + cell.W) * u, (cell.Y + cell.H) * v), labelColor);
    }

    void EnsurePoints(int n)
    {
        if (points.Length >= n) return;
        points = new Vector2[Math.Max(n, points.Length * 2)];
        along = new float[points.Length];
        widths = new float[points.Length];
        shown = new float[points.Length];
        pieces = new int[points.Length];
    }
}
