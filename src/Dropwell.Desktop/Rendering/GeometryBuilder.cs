using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Dropwell.Engine.Core;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// Turns shapes into vertex-coloured, indexed triangles (world units) in reused buffers, handing
/// them to <see cref="Flush"/> whenever they fill and at the end of the frame. Edges are smoothed
/// by geometry, not multisampling: every filled shape and stroke carries a one-pixel fringe whose
/// alpha falls to zero outwards. <see cref="Pixel"/> is the size of one screen pixel in world units
/// and is set for each frame. Textured quads (text, from a <see cref="GlyphAtlas"/>) go into a batch
/// of their own, handed to <see cref="FlushQuads"/>; switching between the two hands over the
/// other's batch first, so everything is drawn in the order it was built. Nothing here allocates
/// once the scratch buffers have grown.
/// </summary>
public sealed class GeometryBuilder
{
    const int MaxSegments = 128;
    readonly VertexPositionColor[] verts;
    readonly int[] indices;
    int vc, ic;
    readonly VertexPositionColorTexture[] quadVerts;
    int qc;

    // scratch outlines (points and their outward normals) and strips, grown on demand, reused
    Vector2[] outline = new Vector2[256];
    Vector2[] normals = new Vector2[256];
    Vector2[] strip = new Vector2[256];
    float[] stripWidth = new float[256];
    XnaColor[] stripColor = new XnaColor[256];
    Vector2[] stripDir = new Vector2[256];

    /// <summary>Receives full batches: vertices and how many are in use, then indices (triangle list) and how many.</summary>
    public Action<VertexPositionColor[], int, int[], int>? Flush;

    /// <summary>One screen pixel in world units.</summary>
    public float Pixel = 1f / 36f;

    /// <summary>
    /// Receives full batches of textured quads: vertices (four a quad, round its edge) and how many are
    /// in use, then <see cref="QuadIndices"/> and how many of them draw those quads.
    /// </summary>
    public Action<VertexPositionColorTexture[], int, int[], int>? FlushQuads;

    /// <summary>The triangle list of every quad the batch can hold: 0 1 2, 0 2 3, then the same four on.</summary>
    public readonly int[] QuadIndices;

    public int BatchesFlushed { get; private set; }
    public long VerticesThisFrame { get; private set; }
    public long TrianglesThisFrame { get; private set; }

    public GeometryBuilder(int capacityVertices = 1 << 17)
    {
        // the largest single piece fits: a ring of MaxSegments, 4 vertices and 18 indices a segment
        capacityVertices = Math.Max(capacityVertices, 6 * MaxSegments + 16);
        verts = new VertexPositionColor[capacityVertices];
        indices = new int[capacityVertices * 3];
        quadVerts = new VertexPositionColorTexture[Math.Max(4, capacityVertices / 16 * 4)];
        QuadIndices = new int[quadVerts.Length / 4 * 6];
        for (int q = 0, i = 0; i < QuadIndices.Length; q += 4)
        {
            QuadIndices[i++] = q; QuadIndices[i++] = q + 1; QuadIndices[i++] = q + 2;
            QuadIndices[i++] = q; QuadIndices[i++] = q + 2; QuadIndices[i++] = q + 3;
        }
    }

    public void BeginFrame(float pixel)
    {
        Pixel = pixel;
        vc = ic = qc = 0;
        BatchesFlushed = 0;
        VerticesThisFrame = 0;
        TrianglesThisFrame = 0;
    }

    /// <summary>Hands over what is left. An empty batch is never handed over.</summary>
    public void EndFrame() => FlushNow();

    /// <summary>Hands over what has been built so far, so the next pieces can be drawn with another state.</summary>
    public void Break() => FlushNow();

    void FlushNow()
    {
        FlushShapes();
        FlushQuadBatch();
    }

    void FlushShapes()
    {
        if (ic > 0)
        {
            VerticesThisFrame += vc;
            TrianglesThisFrame += ic / 3;
            Flush?.Invoke(verts, vc, indices, ic);
            BatchesFlushed++;
        }
        vc = ic = 0;
    }

    void FlushQuadBatch()
    {
        if (qc > 0)
        {
            VerticesThisFrame += qc;
            TrianglesThisFrame += qc / 2;
            FlushQuads?.Invoke(quadVerts, qc, QuadIndices, qc / 4 * 6);
            BatchesFlushed++;
        }
        qc = 0;
    }

    /// <summary>Makes room for a piece of this many vertices and indices in the current batch (after the quads built so far).</summary>
    void Room(int v, int i)
    {
        if (qc > 0) FlushQuadBatch();
        if (vc + v > verts.Length || ic + i > indices.Length)
        {
            FlushShapes();
            // the writes after this have no bounds checks of their own
            if (v > verts.Length || i > indices.Length) throw new InvalidOperationException($"a piece of {v} vertices and {i} indices does not fit the batch");
        }
    }

    // Every piece makes its room first (Room, or the strip's own check), so the writes below need
    // no bounds check of their own.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int V(Vector2 p, XnaColor c)
    {
        int at = vc;
        Debug.Assert(at < verts.Length);
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(verts), at) = new VertexPositionColor(new XnaVector3(p.X, p.Y, 0f), c);
        vc = at + 1;
        return at;
    }

    /// <summary>Where the next <paramref name="count"/> indices go, already counted in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref int Indices(int count)
    {
        int at = ic;
        Debug.Assert(at + count <= indices.Length);
        ic = at + count;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(indices), at);
    }

    /// <summary>
    /// A textured quad from <paramref name="min"/> to <paramref name="max"/> (world units, x and y
    /// growing right and up) showing the texture from <paramref name="uvMin"/> (its top-left corner)
    /// to <paramref name="uvMax"/>, tinted by <paramref name="col"/>.
    /// </summary>
    public void Quad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, XnaColor col)
    {
        if (col.A == 0) return;
        if (ic > 0) FlushShapes();
        if (qc + 4 > quadVerts.Length) FlushQuadBatch();
        quadVerts[qc++] = new VertexPositionColorTexture(new XnaVector3(min.X, max.Y, 0f), col, new XnaVector2(uvMin.X, uvMin.Y));
        quadVerts[qc++] = new VertexPositionColorTexture(new XnaVector3(max.X, max.Y, 0f), col, new XnaVector2(uvMax.X, uvMin.Y));
        quadVerts[qc++] = new VertexPositionColorTexture(new XnaVector3(max.X, min.Y, 0f), col, new XnaVector2(uvMax.X, uvMax.Y));
        quadVerts[qc++] = new VertexPositionColorTexture(new XnaVector3(min.X, min.Y, 0f), col, new XnaVector2(uvMin.X, uvMax.Y));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void T(int a, int b, int c)
    {
        ref int i = ref Indices(3);
        i = a;
        Unsafe.Add(ref i, 1) = b;
        Unsafe.Add(ref i, 2) = c;
    }

    /// <summary>The quad a-b-c-d (in order round its edge) as two triangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Q(int a, int b, int c, int d)
    {
        ref int i = ref Indices(6);
        i = a;
        Unsafe.Add(ref i, 1) = b;
        Unsafe.Add(ref i, 2) = c;
        Unsafe.Add(ref i, 3) = a;
        Unsafe.Add(ref i, 4) = c;
        Unsafe.Add(ref i, 5) = d;
    }

    public static XnaColor ToColor(Rgba c) => new(Clamp01(c.R), Clamp01(c.G), Clamp01(c.B), Clamp01(c.A));
    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : float.IsNaN(v) ? 0 : v;
    static XnaColor Transparent(XnaColor c) => new(c.R, c.G, c.B, (byte)0);
    static XnaColor Faded(XnaColor c, float k) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(k, 0f, 1f)));
    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    static Vector2 Left(Vector2 v) => new(-v.Y, v.X);   // turned a quarter counter-clockwise
    static Vector2 Right(Vector2 v) => new(v.Y, -v.X);  // turned a quarter clockwise

    // the points of a unit circle cut into n, made once for each n that is drawn
    readonly Vector2[]?[] circles = new Vector2[MaxSegments + 1][];

    Vector2[] Circle(int n)
    {
        var c = circles[n];
        if (c != null) return c;
        c = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (s, k) = MathF.SinCos(i * (MathF.Tau / n));
            c[i] = new Vector2(k, s);
        }
        return circles[n] = c;
    }

    // the sine and cosine of a half turn cut into n (every cap of a strip or a line), made once for each n
    readonly (float Sin, float Cos)[] halfTurnSteps = new (float, float)[MaxSegments + 1];

    (float Sin, float Cos) HalfTurnStep(int n)
    {
        ref var step = ref halfTurnSteps[n];
        if (step.Cos == 0f) step = MathF.SinCos(MathF.PI / n); // (n ≥ 2: the cosine is never 0)
        return step;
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
        if (col.A == 0) return;
        var ax = new Vector2(cos, sin) * (w * 0.5f);
        var ay = new Vector2(-sin, cos) * (h * 0.5f);
        Room(4, 6);
        int a = V(c - ax - ay, col);
        V(c + ax - ay, col);
        V(c + ax + ay, col);
        V(c - ax + ay, col);
        Q(a, a + 1, a + 2, a + 3);
    }

    /// <summary>A filled ellipse (a disc when rx = ry) centred on c, semi-axes rx, ry, turned by cos/sin, with a smooth edge.</summary>
    public void Ellipse(Vector2 c, float rx, float ry, float cos, float sin, XnaColor col)
    {
        if (rx <= 0 || ry <= 0 || col.A == 0) return;
        int n = SegmentsFor(MathF.Max(rx, ry) / Pixel);
        var circle = Circle(n);
        // FillOutline's fan and fringe, each rim point and its outward normal made where it is drawn
        float h = Pixel * 0.5f, minRadius = MathF.Min(rx, ry);
        var core = minRadius < h ? Faded(col, minRadius / h) : col;
        var clear = Transparent(col);
        float inset = MathF.Min(h, minRadius);
        Room(2 * n + 1, 9 * n);
        int center = V(c, core);
        int first = vc;
        ref var v = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(verts), first);
        for (int i = 0; i < n; i++)
        {
            var d = circle[i];
            float k = d.X, s = d.Y;
            float ex = rx * k, ey = ry * s;
            float ox = c.X + (ex * cos - ey * sin), oy = c.Y + (ex * sin + ey * cos);
            float mx = ry * k, my = rx * s, len = MathF.Sqrt(mx * mx + my * my);
            mx /= len;
            my /= len;
            float nx = mx * cos - my * sin, ny = mx * sin + my * cos;
            Unsafe.Add(ref v, 2 * i) = new VertexPositionColor(new XnaVector3(ox - nx * inset, oy - ny * inset, 0f), core);
            Unsafe.Add(ref v, 2 * i + 1) = new VertexPositionColor(new XnaVector3(ox + nx * h, oy + ny * h, 0f), clear);
        }
        vc = first + 2 * n;
        FanAndFringe(center, first, n);
    }

    /// <summary>
    /// A filled rectangle w × h with round corners of radius r (clamped to half the shorter side),
    /// centred on c and turned by cos/sin, with a smooth edge.
    /// </summary>
    public void RoundedRect(Vector2 c, float w, float h, float r, float cos, float sin, XnaColor col)
    {
        if (w <= 0 || h <= 0 || col.A == 0) return;
        r = Math.Clamp(r, 0f, MathF.Min(w, h) * 0.5f);
        int k = Math.Clamp(SegmentsFor(r / Pixel) / 4, 1, MaxSegments / 4 - 1);
        ReserveOutline(4 * (k + 1));
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? hx : -hx;
            float cy = corner is 0 or 1 ? hy : -hy;
            // a quarter turn from the corner's first direction, in k steps
            var dir = corner switch { 0 => Vector2.UnitX, 1 => Vector2.UnitY, 2 => -Vector2.UnitX, _ => -Vector2.UnitY };
            var (ss, sc) = MathF.SinCos(MathF.PI * 0.5f / k);
            for (int i = 0; i <= k; i++)
            {
                outline[n] = c + Rotate(new Vector2(cx, cy) + dir * r, cos, sin);
                normals[n] = Rotate(dir, cos, sin);
                n++;
                dir = Rotate(dir, sc, ss);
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
        Room(4 * n, 18 * n);
        int first = vc;
        var circle = Circle(n);
        ref var v = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(verts), first);
        for (int i = 0; i < n; i++)
        {
            var d = circle[i];
            ref var at = ref Unsafe.Add(ref v, 4 * i);
            at = new VertexPositionColor(new XnaVector3(c.X + d.X * ri, c.Y + d.Y * ri, 0f), clear);
            Unsafe.Add(ref at, 1) = new VertexPositionColor(new XnaVector3(c.X + d.X * a, c.Y + d.Y * a, 0f), core);
            Unsafe.Add(ref at, 2) = new VertexPositionColor(new XnaVector3(c.X + d.X * b, c.Y + d.Y * b, 0f), core);
            Unsafe.Add(ref at, 3) = new VertexPositionColor(new XnaVector3(c.X + d.X * ro, c.Y + d.Y * ro, 0f), clear);
        }
        vc = first + 4 * n;
        bool body = b > a;
        for (int i = 0; i < n; i++)
        {
            int p = first + 4 * i, q = i + 1 == n ? first : p + 4;
            Q(p, q, q + 1, p + 1);                 // inner fringe
            if (body) Q(p + 1, q + 1, q + 2, p + 2); // body
            Q(p + 2, q + 2, q + 3, p + 3);         // outer fringe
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
        Room(2 * n + 1, 9 * n);
        int center = V(c, core);
        int first = vc;
        for (int i = 0; i < n; i++)
        {
            V(outline[i] - normals[i] * inset, core);
            V(outline[i] + normals[i] * h, clear);
        }
        FanAndFringe(center, first, n);
    }

    /// <summary>The triangles of a filled outline: a fan from the centre to the n inner rim points, a fringe quad outside each piece.</summary>
    void FanAndFringe(int center, int first, int n)
    {
        ref int i9 = ref Indices(9 * n);
        for (int i = 0; i < n; i++)
        {
            int p = first + 2 * i, q = i + 1 == n ? first : p + 2;
            // T(center, p, q), Q(p, p + 1, q + 1, q)
            ref int t = ref Unsafe.Add(ref i9, 9 * i);
            t = center;
            Unsafe.Add(ref t, 1) = p;
            Unsafe.Add(ref t, 2) = q;
            Unsafe.Add(ref t, 3) = p;
            Unsafe.Add(ref t, 4) = p + 1;
            Unsafe.Add(ref t, 5) = q + 1;
            Unsafe.Add(ref t, 6) = p;
            Unsafe.Add(ref t, 7) = q + 1;
            Unsafe.Add(ref t, 8) = q;
        }
    }

    void ReserveOutline(int n)
    {
        if (outline.Length >= n) return;
        int size = Math.Max(n, outline.Length * 2);
        outline = new Vector2[size];
        normals = new Vector2[size];
    }

    // ------------------------------------------------------------------ strokes

    /// <summary>
    /// A polyline of the given width with round caps (unless closed) and round joins. Caps are half
    /// discs; at a bend the two pieces meet at their mitred inner corner and a wedge rounds the
    /// outer one, so a translucent stroke is not darker where its pieces meet. Zero-length pieces
    /// are skipped; a polyline of one point is a dot.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, XnaColor col, bool closed = false)
    {
        if (points.Length == 0 || width <= 0 || col.A == 0) return;
        float half = width * 0.5f;

        // the points without repeats, and each piece's direction
        if (poly.Length < points.Length + 1)
        {
            poly = new Vector2[points.Length * 2 + 1];
            polyDir = new Vector2[poly.Length];
        }
        int n = 0;
        for (int i = 0; i < points.Length; i++)
            if (n == 0 || Vector2.DistanceSquared(points[i], poly[n - 1]) > 1e-12f) poly[n++] = points[i];
        if (closed && n > 2 && Vector2.DistanceSquared(poly[0], poly[n - 1]) <= 1e-12f) n--;
        if (n < 2)
        {
            Ellipse(poly[0], half, half, 1, 0, col); // a dot
            return;
        }
        closed &= n > 2;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++) polyDir[i] = Vector2.Normalize(poly[(i + 1) % n] - poly[i]);

        for (int i = 0; i < segs; i++)
        {
            var d = polyDir[i];
            var nrm = new Vector2(-d.Y, d.X);
            bool startJoint = closed || i > 0, endJoint = closed || i < segs - 1;
            var prev = startJoint ? polyDir[(i - 1 + segs) % segs] : d;
            var next = endJoint ? polyDir[(i + 1) % segs] : d;
            Room(8, 18);
            SideOffsets(prev, d, nrm, out var l0, out var r0);
            SideOffsets(d, next, nrm, out var l1, out var r1);
            int sa = Section(poly[i], l0, r0, half, col);
            int sb = Section(poly[(i + 1) % n], l1, r1, half, col);
            Connect(sa, sb);
            if (endJoint)
            {
                var p = poly[(i + 1) % n];
                Pivot(p, d, next, half, col);
                Join(p, half, d, next, col);
            }
        }
        if (closed) return;
        Arc(poly[0], half, Left(polyDir[0]), MathF.PI, col);
        Arc(poly[n - 1], half, Right(polyDir[segs - 1]), MathF.PI, col);
    }

    /// <summary>
    /// The core between two pieces' ends at a bend: the two triangles from the shared inner miter
    /// corner to the joint and to each piece's outer core corner (the wedge lies beyond them).
    /// </summary>
    void Pivot(Vector2 p, Vector2 d0, Vector2 d1, float w, XnaColor col)
    {
        float inner = w - Pixel * 0.5f;
        if (inner <= 0) return;
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        SideOffsets(d0, d1, n0, out var l, out var r);
        float cross = d0.X * d1.Y - d0.Y * d1.X;
        if (l == n0 && r == n0) return; // straight on, or doubling back
        if (w < Pixel * 0.5f) col = Faded(col, w / (Pixel * 0.5f));
        Room(4, 6);
        int c = V(p, col);
        if (cross > 0)
        {
            int m = V(p + l * inner, col), a = V(p - n0 * inner, col), b = V(p - n1 * inner, col);
            T(m, a, c);
            T(m, c, b);
        }
        else
        {
            int m = V(p - r * inner, col), a = V(p + n0 * inner, col), b = V(p + n1 * inner, col);
            T(m, a, c);
            T(m, c, b);
        }
    }

    Vector2[] poly = new Vector2[256];
    Vector2[] polyDir = new Vector2[256];

    /// <summary>
    /// Where a piece's edges end at a bend from d0 into d1 (nrm is this piece's normal): the inner
    /// side at the miter shared with the neighbour, the outer side square to the piece (the wedge
    /// of <see cref="Join"/> fills the rest). l and r are the offsets of the left and right edges per unit of half width.
    /// </summary>
    static void SideOffsets(Vector2 d0, Vector2 d1, Vector2 nrm, out Vector2 l, out Vector2 r)
    {
        l = r = nrm;
        float cross = d0.X * d1.Y - d0.Y * d1.X;
        if (MathF.Abs(cross) < 1e-6f) return;
        var m = d0 + d1;
        float ml = m.Length();
        if (ml < 1e-4f) return; // doubles back
        m /= ml;
        var nm = new Vector2(-m.Y, m.X);
        float cosHalf = Vector2.Dot(nm, nrm);
        var miter = nm / MathF.Max(cosHalf, 0.5f);
        if (cross > 0) l = miter; // a left turn: the left edge is inside the bend
        else r = miter;
    }

    /// <summary>
    /// The four vertices across a stroke at p with half width w: outer fringe, core, core, outer
    /// fringe, the left edge along l and the right edge along −r. A stroke narrower than a pixel
    /// keeps a pixel-wide profile and fades instead. Returns the first vertex's index.
    /// </summary>
    int Section(Vector2 p, Vector2 l, Vector2 r, float w, XnaColor col)
    {
        float h = Pixel * 0.5f;
        if (w < h) col = Faded(col, w / h);
        var clear = Transparent(col);
        float inner = MathF.Max(w - h, 0f), outer = w + h;
        int first = vc;
        Debug.Assert(first + 4 <= verts.Length);
        ref var v = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(verts), first);
        v = new VertexPositionColor(new XnaVector3(p.X - r.X * outer, p.Y - r.Y * outer, 0f), clear);
        Unsafe.Add(ref v, 1) = new VertexPositionColor(new XnaVector3(p.X - r.X * inner, p.Y - r.Y * inner, 0f), col);
        Unsafe.Add(ref v, 2) = new VertexPositionColor(new XnaVector3(p.X + l.X * inner, p.Y + l.Y * inner, 0f), col);
        Unsafe.Add(ref v, 3) = new VertexPositionColor(new XnaVector3(p.X + l.X * outer, p.Y + l.Y * outer, 0f), clear);
        vc = first + 4;
        return first;
    }

    int Section(Vector2 p, Vector2 nrm, float w, XnaColor col) => Section(p, nrm, nrm, w, col);

    /// <summary>The band between two sections: the core and a fringe on each side.</summary>
    void Connect(int a, int b)
    {
        // Q(a, b, b + 1, a + 1), Q(a + 1, b + 1, b + 2, a + 2), Q(a + 2, b + 2, b + 3, a + 3)
        ref int i = ref Indices(18);
        for (int k = 0; k < 3; k++)
        {
            ref int q = ref Unsafe.Add(ref i, 6 * k);
            int p = a + k, n = b + k;
            q = p;
            Unsafe.Add(ref q, 1) = n;
            Unsafe.Add(ref q, 2) = n + 1;
            Unsafe.Add(ref q, 3) = p;
            Unsafe.Add(ref q, 4) = n + 1;
            Unsafe.Add(ref q, 5) = p + 1;
        }
    }

    /// <summary>The round join at p between a piece going d0 and the next going d1: a wedge on the outer side of the bend.</summary>
    void Join(Vector2 p, float r, Vector2 d0, Vector2 d1, XnaColor col)
    {
        float cross = d0.X * d1.Y - d0.Y * d1.X;
        float dot = Vector2.Dot(d0, d1);
        if (MathF.Abs(cross) < 1e-6f && dot > 0) return; // straight on
        float turn = MathF.Atan2(cross, dot);          // signed, −π..π
        // a left turn opens a gap on the right side (−normal), a right turn on the left (+normal);
        // the wedge sweeps counter-clockwise from the first piece's side, or to the second's
        Arc(p, r, turn > 0 ? Right(d0) : Left(d1), MathF.Abs(turn), col);
    }

    /// <summary>
    /// A tapering strip through <paramref name="count"/> points, each with its half width and colour
    /// (set with <see cref="SetStripPoint"/>), joined with mitred normals; a round cap closes the first point.
    /// </summary>
    public void Strip(int count, bool capFirst)
    {
        if (count < 2) return;
        // (count places, which the strip's arrays hold: read without bounds checks)
        ref var sp = ref MemoryMarshal.GetArrayDataReference(strip);
        ref var sd = ref MemoryMarshal.GetArrayDataReference(stripDir);
        ref float sw = ref MemoryMarshal.GetArrayDataReference(stripWidth);
        ref var sc = ref MemoryMarshal.GetArrayDataReference(stripColor);
        // each piece's direction once; the normals at the points are built from them
        for (int i = 0; i < count - 1; i++)
        {
            var a = Unsafe.Add(ref sp, i);
            var b = Unsafe.Add(ref sp, i + 1);
            float dx = b.X - a.X, dy = b.Y - a.Y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            Unsafe.Add(ref sd, i) = len > 1e-12f ? new Vector2(dx / len, dy / len) : Vector2.UnitX;
        }
        Room(4, 0);
        int prev = Section(sp, StripNormal(0, count), sw, sc);
        for (int i = 1; i < count; i++)
        {
            if (vc + 4 > verts.Length || ic + 18 > indices.Length)
            {
                // the batch is full: carry the last section over into the next one
                FlushNow();
                prev = Section(Unsafe.Add(ref sp, i - 1), StripNormal(i - 1, count), Unsafe.Add(ref sw, i - 1), Unsafe.Add(ref sc, i - 1));
            }
            int cur = Section(Unsafe.Add(ref sp, i), StripNormal(i, count), Unsafe.Add(ref sw, i), Unsafe.Add(ref sc, i));
            Connect(prev, cur);
            prev = cur;
        }
        if (capFirst && stripWidth[0] > 0)
        {
            Arc(strip[0], stripWidth[0], Left(stripDir[0]), MathF.PI, stripColor[0]);
        }
    }

    public void EnsureStrip(int n)
    {
        if (strip.Length >= n) return;
        int size = Math.Max(n, strip.Length * 2);
        strip = new Vector2[size];
        stripDir = new Vector2[size];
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
        ref var sd = ref MemoryMarshal.GetArrayDataReference(stripDir); // (i < n, which the array holds)
        if (i == 0) return new Vector2(-sd.Y, sd.X);
        if (i == n - 1)
        {
            var e = Unsafe.Add(ref sd, n - 2);
            return new Vector2(-e.Y, e.X);
        }
        var d0 = Unsafe.Add(ref sd, i - 1);
        var d1 = Unsafe.Add(ref sd, i);
        float mx = d0.X + d1.X, my = d0.Y + d1.Y;
        float ml = MathF.Sqrt(mx * mx + my * my);
        if (ml < 1e-4f) return new Vector2(-d0.Y, d0.X); // doubles back: no miter
        mx /= ml;
        my /= ml;
        // miter: keep the band's width across the bend, at most twice as wide at the corner
        float cosHalf = -my * -d0.Y + mx * d0.X;
        float k = MathF.Max(cosHalf, 0.5f);
        return new Vector2(-my / k, mx / k);
    }

    /// <summary>A pie slice of a disc from the direction <paramref name="start"/> (a unit vector) sweeping <paramref name="sweep"/> (radians, counter-clockwise), with a smooth rim.</summary>
    void Arc(Vector2 c, float r, Vector2 start, float sweep, XnaColor col)
    {
        if (r <= 0 || sweep <= 0) return;
        float h = Pixel * 0.5f;
        var core = r < h ? Faded(col, r / h) : col;
        var clear = Transparent(col);
        float ri = MathF.Max(r - h, 0f), ro = r + h;
        int n = Math.Clamp((int)MathF.Ceiling(SegmentsFor(r / Pixel) * sweep / MathF.Tau), 2, MaxSegments);
        Room(2 * (n + 1) + 1, 9 * n);
        int center = V(c, core);
        int first = vc;
        var (ss, sc) = sweep == MathF.PI ? HalfTurnStep(n) : MathF.SinCos(sweep / n);
        var d = start;
        for (int i = 0; i <= n; i++)
        {
            V(c + d * ri, core);
            V(c + d * ro, clear);
            d = Rotate(d, sc, ss);
        }
        for (int i = 0; i < n; i++)
        {
            int p = first + 2 * i, q = p + 2;
            T(center, p, q);
            Q(p, p + 1, q + 1, q);
        }
    }
}
