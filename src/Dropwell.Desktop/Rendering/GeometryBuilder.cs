using System.Numerics;
using Dropwell.Engine.Core;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// Turns shapes into vertex-coloured triangles (a triangle list, in world units) in one reused
/// buffer, handing it to <see cref="Flush"/> whenever it fills and at the end of the frame.
/// Edges are smoothed by geometry, not multisampling: every filled shape and stroke carries a
/// one-pixel fringe whose alpha falls to zero outwards. <see cref="Pixel"/> is the size of one
/// screen pixel in world units and must be set before each frame. Nothing here allocates once
/// the buffers have grown to the frame's needs.
/// </summary>
public sealed class GeometryBuilder
{
    const int MaxSegments = 128;
    readonly VertexPositionColor[] verts;
    int count;

    // scratch outlines (points and their outward normals), grown on demand, reused
    Vector2[] outline = new Vector2[256];
    Vector2[] normals = new Vector2[256];
    Vector2[] strip = new Vector2[256];
    float[] stripWidth = new float[256];
    XnaColor[] stripColor = new XnaColor[256];

    /// <summary>Receives full batches: the vertex array and how many of its vertices are in use.</summary>
    public Action<VertexPositionColor[], int>? Flush;

    /// <summary>One screen pixel in world units.</summary>
    public float Pixel = 1f / 36f;

    public int VertexCount => count;
    public int BatchesFlushed { get; private set; }
    public long VerticesThisFrame { get; private set; }

    public GeometryBuilder(int capacityTriangles = 65536) => verts = new VertexPositionColor[capacityTriangles * 3];

    public void BeginFrame(float pixel)
    {
        Pixel = pixel;
        count = 0;
        BatchesFlushed = 0;
        VerticesThisFrame = 0;
    }

    /// <summary>Hands over what is left. An empty batch is never handed over.</summary>
    public void EndFrame() => FlushNow();

    void FlushNow()
    {
        if (count == 0) return;
        VerticesThisFrame += count;
        Flush?.Invoke(verts, count);
        BatchesFlushed++;
        count = 0;
    }

    /// <summary>The vertices gathered since the last flush (for tests and measurements).</summary>
    public ReadOnlySpan<VertexPositionColor> Pending => verts.AsSpan(0, count);

    public static XnaColor ToColor(Rgba c) => new(Clamp01(c.r), Clamp01(c.g), Clamp01(c.b), Clamp01(c.a));
    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : float.IsNaN(v) ? 0 : v;
    static XnaColor Transparent(XnaColor c) => new(c.R, c.G, c.B, (byte)0);
    static XnaColor Faded(XnaColor c, float k) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(k, 0f, 1f)));

    // ------------------------------------------------------------------ primitives

    public void Triangle(Vector2 a, XnaColor ca, Vector2 b, XnaColor cb, Vector2 c, XnaColor cc)
    {
        if (count + 3 > verts.Length) FlushNow();
        verts[count++] = new VertexPositionColor(new XnaVector3(a.X, a.Y, 0), ca);
        verts[count++] = new VertexPositionColor(new XnaVector3(b.X, b.Y, 0), cb);
        verts[count++] = new VertexPositionColor(new XnaVector3(c.X, c.Y, 0), cc);
    }

    /// <summary>The quad a-b-c-d (in order round its edge) as two triangles.</summary>
    public void Quad(Vector2 a, XnaColor ca, Vector2 b, XnaColor cb, Vector2 c, XnaColor cc, Vector2 d, XnaColor cd)
    {
        if (count + 6 > verts.Length) FlushNow();
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    /// <summary>Segments for a circle of this radius in pixels: the chord stays well under a pixel from the arc.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        int n = (int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPixels, 0f)) * 5f);
        return Math.Clamp(n, 8, MaxSegments);
    }

    // ------------------------------------------------------------------ filled shapes

    /// <summary>A filled rectangle of size w × h centred on c, turned by the angle given as cos/sin. No fringe: the grid's blocks tile edge to edge.</summary>
    public void Rect(Vector2 c, float w, float h, float cos, float sin, XnaColor col)
    {
        var ax = new Vector2(cos, sin) * (w * 0.5f);
        var ay = new Vector2(-sin, cos) * (h * 0.5f);
        Quad(c - ax - ay, col, c + ax - ay, col, c + ax + ay, col, c - ax + ay, col);
    }

    /// <summary>A filled ellipse (a disc when rx = ry) centred on c, semi-axes rx, ry, turned by cos/sin, with a smooth edge.</summary>
    public void Ellipse(Vector2 c, float rx, float ry, float cos, float sin, XnaColor col)
    {
        if (rx <= 0 || ry <= 0 || col.A == 0) return;
        int n = SegmentsFor(MathF.Max(rx, ry) / Pixel);
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            var (s, k) = MathF.SinCos(i * (MathF.Tau / n));
            var p = new Vector2(rx * k, ry * s);
            var nn = Vector2.Normalize(new Vector2(ry * k, rx * s));
            outline[i] = c + Rotate(p, cos, sin);
            normals[i] = Rotate(nn, cos, sin);
        }
        FillOutline(c, n, col, MathF.Min(rx, ry));
    }

    /// <summary>
    /// A filled rectangle w × h with round corners of radius r (clamped to half the shorter side),
    /// centred on c and turned by cos/sin, with a smooth edge.
    /// </summary>
    public void RoundedRect(Vector2 c, float w, float h, float r, float cos, float sin, XnaColor col)
    {
        if (w <= 0 || h <= 0 || col.A == 0) return;
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        int k = Math.Clamp(SegmentsFor(r / Pixel) / 4, 1, 32);
        Reserve(4 * (k + 1));
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? hx : -hx;
            float cy = corner is 0 or 1 ? hy : -hy;
            float a0 = corner * MathF.PI * 0.5f;
            for (int i = 0; i <= k; i++)
            {
                var (s, co) = MathF.SinCos(a0 + i * (MathF.PI * 0.5f / k));
                var dir = new Vector2(co, s);
                outline[n] = c + Rotate(new Vector2(cx, cy) + dir * r, cos, sin);
                normals[n] = Rotate(dir, cos, sin);
                n++;
            }
        }
        FillOutline(c, n, col, MathF.Min(w, h) * 0.5f);
    }

    /// <summary>A circle outline between radii inner and outer round c, with smooth edges on both sides.</summary>
    public void Annulus(Vector2 c, float inner, float outer, XnaColor col)
    {
        if (outer <= 0 || col.A == 0) return;
        inner = Math.Clamp(inner, 0f, outer);
        float h = Pixel * 0.5f;
        float a = inner + h, b = outer - h;
        var core = col;
        if (b < a)
        {
            // thinner than a pixel: a faint line at the middle
            a = b = (inner + outer) * 0.5f;
            core = Faded(col, (outer - inner) / Pixel);
        }
        var clear = Transparent(col);
        float ri = MathF.Max(inner - h, 0f), ro = outer + h;
        int n = SegmentsFor(outer / Pixel);
        for (int i = 0; i < n; i++)
        {
            var (s0, k0) = MathF.SinCos(i * (MathF.Tau / n));
            var (s1, k1) = MathF.SinCos((i + 1) * (MathF.Tau / n));
            var d0 = new Vector2(k0, s0);
            var d1 = new Vector2(k1, s1);
            if (b > a) Quad(c + d0 * a, core, c + d0 * b, core, c + d1 * b, core, c + d1 * a, core);
            Quad(c + d0 * b, core, c + d0 * ro, clear, c + d1 * ro, clear, c + d1 * b, core);
            Quad(c + d0 * ri, clear, c + d0 * a, core, c + d1 * a, core, c + d1 * ri, clear);
        }
    }

    /// <summary>
    /// Fills the convex outline in <see cref="outline"/>/<see cref="normals"/> (n points, counter-clockwise)
    /// as a fan from c, pulled in by half a pixel, plus a fringe from there to half a pixel outside.
    /// </summary>
    void FillOutline(Vector2 c, int n, XnaColor col, float minRadius)
    {
        float h = Pixel * 0.5f;
        var core = minRadius < h ? Faded(col, minRadius / h) : col;
        var clear = Transparent(col);
        float inset = MathF.Min(h, minRadius);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var pi = outline[i] - normals[i] * inset;
            var pj = outline[j] - normals[j] * inset;
            Triangle(c, core, pi, core, pj, core);
            Quad(pi, core, outline[i] + normals[i] * h, clear, outline[j] + normals[j] * h, clear, pj, core);
        }
    }

    void Reserve(int n)
    {
        if (outline.Length >= n) return;
        int size = Math.Max(n, outline.Length * 2);
        outline = new Vector2[size];
        normals = new Vector2[size];
    }

    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    // ------------------------------------------------------------------ strokes

    /// <summary>
    /// A polyline of the given width with round caps (unless closed) and round joins. Caps are half
    /// discs and joins fill only the outer side of a bend, so a translucent stroke is not darker
    /// where its pieces meet. Zero-length pieces are skipped; a polyline of one point is a dot.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, XnaColor col, bool closed = false)
    {
        if (points.Length == 0 || width <= 0 || col.A == 0) return;
        float half = width * 0.5f;
        int n = points.Length;
        int segs = closed ? n : n - 1;
        Vector2 prevDir = default, firstDir = default, first = default;
        bool any = false;
        for (int i = 0; i < segs; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            d /= len;
            var nrm = new Vector2(-d.Y, d.X);
            Band(a, b, nrm, nrm, half, half, col, col);
            if (!any) { firstDir = d; first = a; any = true; }
            else Join(a, half, prevDir, d, col);
            prevDir = d;
        }
        if (!any)
        {
            Ellipse(points[0], half, half, 1, 0, col); // a dot
            return;
        }
        if (closed)
        {
            Join(first, half, prevDir, firstDir, col);
            return;
        }
        Arc(first, half, Angle(-firstDir) - MathF.PI * 0.5f, MathF.PI, col);
        var last = points[n - 1];
        for (int i = n - 1; i > 0 && Vector2.DistanceSquared(last, points[i - 1]) < 1e-12f; i--) last = points[i - 1];
        Arc(last, half, Angle(prevDir) - MathF.PI * 0.5f, MathF.PI, col);
    }

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>The round join at p between a piece going d0 and the next going d1: a wedge on the outer side of the bend.</summary>
    void Join(Vector2 p, float r, Vector2 d0, Vector2 d1, XnaColor col)
    {
        float cross = d0.X * d1.Y - d0.Y * d1.X;
        float dot = Vector2.Dot(d0, d1);
        if (MathF.Abs(cross) < 1e-6f && dot > 0) return; // straight on
        float turn = MathF.Atan2(cross, dot);          // signed, −π..π
        // a left turn opens a gap on the right side (−normal), a right turn on the left (+normal)
        float from = turn > 0 ? Angle(d0) - MathF.PI * 0.5f : Angle(d0) + MathF.PI * 0.5f;
        Arc(p, r, turn > 0 ? from : from + turn, MathF.Abs(turn), col);
    }

    /// <summary>
    /// One piece of a stroke between cross-sections at a and b (normals na, nb; half widths wa, wb;
    /// colours ca, cb): a core band and a one-pixel fringe on each side.
    /// </summary>
    public void Band(Vector2 a, Vector2 b, Vector2 na, Vector2 nb, float wa, float wb, XnaColor ca, XnaColor cb)
    {
        float h = Pixel * 0.5f;
        if (wa < h) ca = Faded(ca, wa / h);
        if (wb < h) cb = Faded(cb, wb / h);
        if (ca.A == 0 && cb.A == 0) return;
        float ia = MathF.Max(wa - h, 0f), ib = MathF.Max(wb - h, 0f);
        float oa = wa + h, ob = wb + h;
        var za = Transparent(ca);
        var zb = Transparent(cb);
        if (ia > 0 || ib > 0)
            Quad(a - na * ia, ca, b - nb * ib, cb, b + nb * ib, cb, a + na * ia, ca);
        Quad(a + na * ia, ca, b + nb * ib, cb, b + nb * ob, zb, a + na * oa, za);
        Quad(a - na * oa, za, b - nb * ob, zb, b - nb * ib, cb, a - na * ia, ca);
    }

    /// <summary>
    /// A tapering strip through <paramref name="count"/> points, each with its half width and colour
    /// (set with <see cref="SetStripPoint"/>), joined with mitred normals; a round cap closes the first point.
    /// </summary>
    public void Strip(int count, bool capFirst)
    {
        if (count < 2) return;
        for (int i = 0; i < count - 1; i++)
        {
            var na = StripNormal(i, count);
            var nb = StripNormal(i + 1, count);
            Band(strip[i], strip[i + 1], na, nb, stripWidth[i], stripWidth[i + 1], stripColor[i], stripColor[i + 1]);
        }
        if (capFirst && stripWidth[0] > 0)
        {
            var fwd = Vector2.Normalize(strip[0] - strip[1]);
            Arc(strip[0], stripWidth[0], Angle(fwd) - MathF.PI * 0.5f, MathF.PI, stripColor[0]);
        }
    }

    public void EnsureStrip(int n)
    {
        if (strip.Length >= n) return;
        int size = Math.Max(n, strip.Length * 2);
        strip = new Vector2[size];
        stripWidth = new float[size];
        stripColor = new XnaColor[size];
    }

    public void SetStripPoint(int i, Vector2 p, float halfWidth, XnaColor c)
    {
        strip[i] = p;
        stripWidth[i] = halfWidth;
        stripColor[i] = c;
    }

    Vector2 StripNormal(int i, int n)
    {
        Vector2 d;
        if (i == 0) d = strip[1] - strip[0];
        else if (i == n - 1) d = strip[n - 1] - strip[n - 2];
        else
        {
            var d0 = Vector2.Normalize(strip[i] - strip[i - 1]);
            var d1 = Vector2.Normalize(strip[i + 1] - strip[i]);
            var m = d0 + d1;
            float ml = m.Length();
            if (ml < 1e-4f) return new Vector2(-d0.Y, d0.X); // doubles back: no miter
            m /= ml;
            var nm = new Vector2(-m.Y, m.X);
            // miter: keep the band's width across the bend, at most twice as wide at the corner
            float cosHalf = Vector2.Dot(nm, new Vector2(-d0.Y, d0.X));
            return nm / MathF.Max(cosHalf, 0.5f);
        }
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>A pie slice of a disc from angle <paramref name="start"/> sweeping <paramref name="sweep"/> (radians, counter-clockwise), with a smooth rim.</summary>
    void Arc(Vector2 c, float r, float start, float sweep, XnaColor col)
    {
        if (r <= 0 || sweep <= 0) return;
        float h = Pixel * 0.5f;
        var core = r < h ? Faded(col, r / h) : col;
        var clear = Transparent(col);
        float ri = MathF.Max(r - h, 0f), ro = r + h;
        int n = Math.Max(2, (int)MathF.Ceiling(SegmentsFor(r / Pixel) * sweep / MathF.Tau));
        var (s0, k0) = MathF.SinCos(start);
        var d0 = new Vector2(k0, s0);
        for (int i = 1; i <= n; i++)
        {
            var (s1, k1) = MathF.SinCos(start + i * (sweep / n));
            var d1 = new Vector2(k1, s1);
            Triangle(c, core, c + d0 * ri, core, c + d1 * ri, core);
            Quad(c + d0 * ri, core, c + d0 * ro, clear, c + d1 * ro, clear, c + d1 * ri, core);
            d0 = d1;
        }
    }
}
