using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    // what is drawn, as places in the scene's list of renderers: as gathered (with the group of
    // each: screen widgets or not, and the order) and then in drawing order; the distinct groups of
    // the frame, their ranks and sizes. Places are ints, so storing one needs no write barrier and
    // the lists hold nothing for the collector to clear after the frame.
    int[] items = new int[1024], ordered = new int[1024];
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
        var reg = scene.Registry<Renderer>();
        int n = Collect(reg);
        BeginCells(scene.View);
        bool onClear = true;
        int drawn = 0;
        var order = ordered;
        for (int i = 0; i < n; i++)
        {
            // the list holds renderers only, and the places gathered hold no hole
            var r = Unsafe.As<Renderer>(reg[order[i]]);
            if (onClear)
            {
                if (r is Sprite { Shape: Shape.Square } sq)
                {
                    // (its object's world values read once, for the test and the drawing)
                    var go = sq.GameObject;
                    var (p, sc, rotation) = (go.Position, go.WorldScale, go.Rotation);
                    if (LeftOut(sq, p, sc, rotation)) continue;
                    EmitSprite(sq, p, sc, rotation);
                    drawn++;
                    continue;
                }
                onClear = false;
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
    int Collect(SlotList<Component> reg)
    {
        int count = reg.Count;
        if (items.Length < count)
        {
            items = new int[Math.Max(count, items.Length * 2)];
            ordered = new int[items.Length];
            groupOf = new int[items.Length];
        }
        var items_ = items;
        var groupOf_ = groupOf;
        int n = 0, distinct = 0, last = -1;
        long lastKey = 0;
        for (int i = 0; i < count; i++)
        {
            var c = reg[i];
            if (c == null) continue;
            var r = Unsafe.As<Renderer>(c); // the list of renderers holds nothing else
            // the renderer's own fields first: its object is read only for what may be drawn
            if (!r.Visible || IsClear(r) || !r.IsAlive) continue;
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
            items_[n] = i;
            groupOf_[n] = last;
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
        if (distinct == 1)
        {
            Array.Copy(items_, ordered, n);
            return n;
        }
        // the group's rank in place of the group, then a counting sort
        for (int i = 0; i < n; i++) groupOf_[i] = rank[groupOf_[i]];
        for (int i = 0; i < n; i++) start[groupOf_[i]]++;
        for (int g = 0, at = 0; g < distinct; g++)
        {
            int size = start[g];
            start[g] = at;
            at += size;
        }
        var ordered_ = ordered;
        for (int i = 0; i < n; i++) ordered_[start[groupOf_[i]]++] = items_[i];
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
    Rgba clearRgba;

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
        clearRgba = new Rgba(cc.R, cc.G, cc.B, 1f);
        clearColor = GeometryBuilder.ToColor(clearRgba);
    }

    /// <summary>True when the square need not be drawn; otherwise marks the ground it covers.</summary>
    bool LeftOut(Sprite s, Vector3 p, Vector3 sc, float rotation)
    {
        float w = s.Size.X * sc.X * 0.5f, h = s.Size.Y * sc.Y * 0.5f;
        bool turned = rotation != 0f;
        if (turned) w = h = MathF.Sqrt(w * w + h * h);
        int x0 = (int)MathF.Floor(p.X - w) - cellX0, x1 = (int)MathF.Floor(p.X + w) - cellX0;
        int y0 = (int)MathF.Floor(p.Y - h) - cellY0, y1 = (int)MathF.Floor(p.Y + h) - cellY0;
        if (x1 < 0 || y1 < 0 || x0 >= cellsX || y0 >= cellsY || !(w > 0) || !(h > 0)) return true; // off the screen, or nothing
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, cellsX - 1); y1 = Math.Min(y1, cellsY - 1);
        var cl = cells;
        int stamp = cellStamp, across = cellsX;
        if (!turned && SquareColor(s.Color) == clearColor)
        {
            bool bare = true;
            for (int y = y0; y <= y1 && bare; y++)
                for (int x = x0; x <= x1; x++)
                    if (cl[y * across + x] == stamp) { bare = false; break; }
            if (bare) return true;
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                cl[y * across + x] = stamp;
        return false;
    }

    // the last square's colour other than the clear one and the vertex colour it makes: most of
    // the grid's blocks are of the clear colour, the lit ones often of one colour in a row (NaN at
    // first, which equals nothing)
    Rgba lastSquare = new(float.NaN, float.NaN, float.NaN, float.NaN);
    XnaColor lastSquareColor;

    XnaColor SquareColor(Rgba c)
    {
        if (c.R == clearRgba.R && c.G == clearRgba.G && c.B == clearRgba.B && c.A == clearRgba.A) return clearColor;
        if (c.R == lastSquare.R && c.G == lastSquare.G && c.B == lastSquare.B && c.A == lastSquare.A) return lastSquareColor;
        lastSquare = c;
        return lastSquareColor = GeometryBuilder.ToColor(c);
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
        EmitSprite(s, go.Position, go.WorldScale, go.Rotation);
    }

    void EmitSprite(Sprite s, Vector3 p3, Vector3 sc, float rotation)
    {
        var c = new Vector2(p3.X, p3.Y);
        float w = s.Size.X * sc.X, h = s.Size.Y * sc.Y;
        if (w <= 0 || h <= 0) return;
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

        // head first, then the kept points newest to oldest, skipping any that repeat the one before,
        // each with its distance along the trail
        EnsurePoints(kept + 1);
        // (kept + 1 places, which the arrays hold: written without bounds checks)
        ref var pts = ref MemoryMarshal.GetArrayDataReference(points);
        ref float al = ref MemoryMarshal.GetArrayDataReference(along);
        var prev = new Vector2(head3.X, head3.Y);
        float run = 0;
        pts = prev;
        al = 0;
        int m = 1;
        for (int i = kept - 1; i >= 0; i--)
        {
            var p = t.Point(i);
            float dx = p.X - prev.X, dy = p.Y - prev.Y, d2 = dx * dx + dy * dy;
            if (d2 < 1e-10f) continue;
            run += MathF.Sqrt(d2);
            Unsafe.Add(ref pts, m) = p;
            Unsafe.Add(ref al, m) = run;
            m++;
            prev = p;
        }
        if (m < 2) return;
        float total = run;
        if (total <= 0) return;

        var b = Builder;
        b.EnsureStrip(m);
        var baseColor = TrailBase(t);
        var gradient = t.Gradient;
        float w0 = t.StartWidth * t.WidthMultiplier, w1 = t.EndWidth * t.WidthMultiplier;
        float inv = 1f / total, twoPerPixel = 2f / b.Pixel, endAlpha = t.EndAlpha;
        ref float wd = ref MemoryMarshal.GetArrayDataReference(widths);
        ref float sh = ref MemoryMarshal.GetArrayDataReference(shown);
        ref int pc = ref MemoryMarshal.GetArrayDataReference(pieces);
        // Each point's width and the alpha it is drawn with; its colour is made only if it is kept.
        // The gradient's keys cut the trail into pieces along which its colour runs straight: a
        // point's piece is the number of keys at or before it (both counts only grow along the trail).
        var ck = gradient != null ? CollectionsMarshal.AsSpan(gradient.ColorKeys) : default;
        var ak = gradient != null ? CollectionsMarshal.AsSpan(gradient.AlphaKeys) : default;
        int colourKeys = 0, alphaKeys = 0;
        for (int i = 0; i < m; i++)
        {
            float u = Unsafe.Add(ref al, i) * inv;
            float a = baseColor.A;
            if (gradient != null)
            {
                while (colourKeys < ck.Length && ck[colourKeys].time <= u) colourKeys++;
                while (alphaKeys < ak.Length && ak[alphaKeys].time <= u) alphaKeys++;
                a = ak.Length == 0 ? 1f : AlphaAt(ak, alphaKeys, u);
            }
            Unsafe.Add(ref pc, i) = colourKeys + alphaKeys;
            a *= 1f + (endAlpha - 1f) * u;
            float w = MathF.Max(w0 + (w1 - w0) * u, 0f) * 0.5f;
            Unsafe.Add(ref wd, i) = w;
            // a strip narrower than a pixel fades instead (GeometryBuilder's Section)
            Unsafe.Add(ref sh, i) = Math.Clamp(a, 0f, 1f) * 255f * MathF.Min(1f, w * twoPerPixel);
        }

        // The colour at a kept point: a gradient of one key or none (every drop's) is one colour all along.
        bool solid = gradient == null || (ck.Length <= 1 && ak.Length <= 1);
        var colour = gradient == null ? baseColor : gradient.Evaluate(0f);

        // Only the points the strip needs: a point is left out when the band drawn straight from
        // the last kept point to the next one passes within a tenth of a pixel of it, in the same
        // piece of the gradient and at the alpha it would have. A drop flying straight or turning
        // gently keeps a point every several frames.
        float tolerance = b.Pixel * 0.1f;
        int n = 0, last = 0;
        StripPoint(t, n++, 0, inv, solid, colour);
        for (int j = 2; j < m; j++)
        {
            if (j - last <= MaxSkipped && Between(last, j, tolerance)) continue;
            last = j - 1;
            StripPoint(t, n++, last, inv, solid, colour);
        }
        StripPoint(t, n++, m - 1, inv, solid, colour);
        b.Strip(n, capFirst: true);
    }

    /// <summary>The strip's point <paramref name="k"/>: the trail's point <paramref name="i"/>, in its colour there.</summary>
    void StripPoint(Trail t, int k, int i, float inv, bool solid, Rgba colour)
    {
        float u = along[i] * inv;
        var c = solid ? colour : t.Gradient!.Evaluate(u);
        c.A *= 1f + (t.EndAlpha - 1f) * u;
        Builder.SetStripPoint(k, points[i], widths[i], GeometryBuilder.ToColor(c));
    }

    /// <summary>The gradient's alpha at <paramref name="u"/>, <paramref name="after"/> keys lying at or before it (as <see cref="Gradient.Evaluate"/> has it).</summary>
    static float AlphaAt(ReadOnlySpan<(float time, float a)> keys, int after, float u)
    {
        if (after == 0) return keys[0].a;
        if (after == keys.Length) return keys[^1].a;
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
        // (places below m, which the arrays hold: read without bounds checks)
        ref int pc = ref MemoryMarshal.GetArrayDataReference(pieces);
        if (Unsafe.Add(ref pc, a) != Unsafe.Add(ref pc, z)) return false;
        ref var pts = ref MemoryMarshal.GetArrayDataReference(points);
        ref float al = ref MemoryMarshal.GetArrayDataReference(along);
        ref float sh = ref MemoryMarshal.GetArrayDataReference(shown);
        var pa = Unsafe.Add(ref pts, a);
        var pz = Unsafe.Add(ref pts, z);
        float dx = pz.X - pa.X, dy = pz.Y - pa.Y;
        float len2 = dx * dx + dy * dy;
        if (len2 <= 0) return false;
        float startAlong = Unsafe.Add(ref al, a), span = Unsafe.Add(ref al, z) - startAlong;
        var band = new TrailBand(pa, dx, dy, len2, startAlong, span, Unsafe.Add(ref sh, a), Unsafe.Add(ref sh, z), tolerance);
        int gap = z - a, mid = a + (gap >> 1);
        // the four points tested side by side; one by one only where that does not decide
        int quarter = gap < 4 ? mid : a + (gap >> 2), threeQuarters = gap < 4 ? mid : z - (gap >> 2);
        int verdict = band.HoldsAtFour(ref pts, ref al, ref sh, mid, z - 1, quarter, threeQuarters);
        if (verdict != 0) return verdict > 0;
        if (!band.Holds(Unsafe.Add(ref pts, mid), Unsafe.Add(ref al, mid), Unsafe.Add(ref sh, mid))) return false;
        // (with two or four apart, the last point before z is one already looked at)
        if (gap != 2 && !band.Holds(Unsafe.Add(ref pts, z - 1), Unsafe.Add(ref al, z - 1), Unsafe.Add(ref sh, z - 1))) return false;
        if (gap < 4) return true;
        int q1 = a + (gap >> 2), q3 = z - (gap >> 2);
        return band.Holds(Unsafe.Add(ref pts, q1), Unsafe.Add(ref al, q1), Unsafe.Add(ref sh, q1))
            && (q3 == z - 1 || band.Holds(Unsafe.Add(ref pts, q3), Unsafe.Add(ref al, q3), Unsafe.Add(ref sh, q3)));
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
