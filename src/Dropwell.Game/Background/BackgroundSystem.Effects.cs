using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Dropwell.Engine.Core;

namespace Dropwell.Game.Background;

// How each kind of effect pulls the blocks it covers. Every effect only visits the part of the grid
// it can touch: its window clipped to the grid, and for rings only the band around the circle.
public sealed partial class BackgroundSystem
{
    const float SampleReach = 0.5f;        // farther than any sample point lies from its block's centre (0.33 × √2 ≈ 0.467)
    static readonly int Lanes = Vector<float>.Count;

    // per ring effect: the blocks of its band, gathered so that whole vectors of them are sampled at
    // once (padded by a vector, which may be written past the last block)
    readonly int[] bandSlot = new int[BlockCount + Vector<float>.Count];
    readonly float[] bandX = new float[BlockCount + Vector<float>.Count];
    readonly float[] bandY = new float[BlockCount + Vector<float>.Count];
    readonly float[] bandWeight = new float[BlockCount + Vector<float>.Count];
    int bandCount;
    // per column: the band's rows and its hole's rows (padded by a vector)
    readonly int[] bandLo = new int[Columns + Vector<float>.Count], bandHi = new int[Columns + Vector<float>.Count];
    readonly int[] holeLo = new int[Columns + Vector<float>.Count], holeHi = new int[Columns + Vector<float>.Count];

    // the 84 blocks of the border ring, column by column: their slots, indices and centres, and their
    // distance from the ring's centre counted along both axes (the arrays padded by a vector)
    static readonly int BorderCount;
    static readonly int[] BorderSlots, BorderX, BorderY;
    static readonly float[] BorderCx, BorderCy, BorderDist;
    // the first border block in column x or to its right, for x = 0..44
    static readonly int[] BorderFrom = new int[Columns + 1];
    readonly float[] borderWeight = new float[BorderDist.Length];

    static BackgroundSystem()
    {
        var blocks = new List<Vec2i>();
        for (int x = 0; x < Columns; x++)
            for (int y = 0; y < Rows; y++)
                if (OnBoundary(new Vec2i(x, y))) blocks.Add(new Vec2i(x, y));
        BorderCount = blocks.Count;
        int padded = BorderCount + Vector<float>.Count;
        BorderSlots = new int[padded];
        BorderX = new int[padded];
        BorderY = new int[padded];
        BorderCx = new float[padded];
        BorderCy = new float[padded];
        BorderDist = new float[padded];
        for (int k = 0; k < BorderCount; k++)
        {
            var i = blocks[k];
            BorderSlots[k] = Slot(i);
            BorderX[k] = i.X;
            BorderY[k] = i.Y;
            BorderCx[k] = i.X - 21.5f;
            BorderCy[k] = i.Y - 9.5f;
            BorderDist[k] = MathF.Abs(i.X - 21.5f) + MathF.Abs(i.Y - 9.5f);
        }
        for (int x = Columns, k = BorderCount; x >= 0; x--)
        {
            while (k > 0 && blocks[k - 1].X >= x) k--;
            BorderFrom[x] = k;
        }
    }

    void Draw(in BgrEffect e)
    {
        // the border wave is the only kind that does not use its centre
        if (e.type != BgrEffect.Type.Boundary && (!float.IsFinite(e.pos.X) || !float.IsFinite(e.pos.Y))) return;
        var c = new Vector4(e.color.R, e.color.G, e.color.B, e.color.A);
        switch (e.type)
        {
            case BgrEffect.Type.Single: DrawSingle(in e, c); break;
            case BgrEffect.Type.Circle: DrawCircle(in e, c); break;
            case BgrEffect.Type.OutSide:
            case BgrEffect.Type.BoundaryCircle: DrawOutside(in e, c); break;
            case BgrEffect.Type.Focus:
            case BgrEffect.Type.Ring:
            case BgrEffect.Type.InnerRing:
            case BgrEffect.Type.OuterRing:
            case BgrEffect.Type.MemRing:
            case BgrEffect.Type.CrossCircle: DrawRing(in e, c); break;
            case BgrEffect.Type.Boundary: DrawBoundary(in e, c); break;
            case BgrEffect.Type.CrossBomb: DrawCrossBomb(in e, c); break;
            // unknown kinds draw nothing and retire like any other
        }
    }

    /// <summary>
    /// The blocks (x, y) with BlockIndex(P − (h, h)) ≤ (x, y) ≤ BlockIndex(P + (h, h)), clipped to the grid.
    /// False when nothing of it lies on the grid.
    /// </summary>
    static bool Window(Vector2 p, float h, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = x1 = y0 = y1 = 0;
        if (float.IsNaN(h)) return false;
        // clamped before flooring so far-away centres cannot overflow the index
        x0 = Math.Max(0, (int)MathF.Floor(Math.Clamp(p.X - h + 22f, -1f, Columns + 1f)));
        x1 = Math.Min(Columns - 1, (int)MathF.Floor(Math.Clamp(p.X + h + 22f, -1f, Columns + 1f)));
        y0 = Math.Max(0, (int)MathF.Floor(Math.Clamp(p.Y - h + 10f, -1f, Rows + 1f)));
        y1 = Math.Min(Rows - 1, (int)MathF.Floor(Math.Clamp(p.Y + h + 10f, -1f, Rows + 1f)));
        return x0 <= x1 && y0 <= y1;
    }

    static float Distance(Vector2 p, int x, int y) => (p - new Vector2(x - 21.5f, y - 9.5f)).Length();

    // ------------------------------------------------------------------ Single

    void DrawSingle(in BgrEffect e, Vector4 c)
    {
        float p = e.phase;
        var b = BlockIndex(e.pos);
        if (!InScreen(b)) return;
        Pull(Slot(b), c, e.strength * MathF.Min(1f, MathF.Min(2f * (1f - p), 5f * p)));
    }

    // ------------------------------------------------------------------ Circle

    void DrawCircle(in BgrEffect e, Vector4 c)
    {
        float p = e.phase;
        float R = e.radius * MathF.Min(1f, 3f * p);
        if (R == 0f) return;
        float w0 = e.strength * MathF.Min(1f, 2f * (1f - p));
        if (!Window(e.pos, R + 1f, out int x0, out int x1, out int y0, out int y1)) return;
        var colors = Colors;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                float w = w0 * (R - Distance(e.pos, x, y)) / R;
                if (!(w > 0f)) continue;
                Touch(x, y);
                ref var v = ref colors[x * Rows + y];
                v = w >= 1f ? c : v + (c - v) * w;
            }
    }

    // ------------------------------------------------------------------ OutSide and BoundaryCircle

    void DrawOutside(in BgrEffect e, Vector4 c)
    {
        float p = e.phase;
        float R = e.radius * MathF.Min(1f, 6f * p);
        if (R == 0f) return;
        float w0 = e.strength * MathF.Min(1f, 3f * (1f - p));
        if (!Window(e.pos, R + 1f, out int x0, out int x1, out int y0, out int y1)) return;
        var colors = Colors;
        if (e.type == BgrEffect.Type.BoundaryCircle)
        {
            // only the border ring's blocks within the window, a vector of them at a time
            var px = new Vector<float>(e.pos.X);
            var py = new Vector<float>(e.pos.Y);
            var vR = new Vector<float>(R);
            var vw0 = new Vector<float>(w0);
            Vector<int> vx0 = new(x0), vx1 = new(x1), vy0 = new(y0), vy1 = new(y1);
            // the border blocks of the window's columns
            int from = BorderFrom[x0], to = BorderFrom[x1 + 1];
            for (int k = from; k < to; k += Lanes)
            {
                var dx = px - new Vector<float>(BorderCx, k);
                var dy = py - new Vector<float>(BorderCy, k);
                var bx = new Vector<int>(BorderX, k);
                var by = new Vector<int>(BorderY, k);
                var inWindow = Vector.GreaterThanOrEqual(bx, vx0) & Vector.LessThanOrEqual(bx, vx1)
                    & Vector.GreaterThanOrEqual(by, vy0) & Vector.LessThanOrEqual(by, vy1);
                var w = vw0 * Clamp01((vR - Vector.SquareRoot(dx * dx + dy * dy)) / vR);
                Vector.ConditionalSelect(inWindow, w, Vector<float>.Zero).CopyTo(borderWeight, k);
            }
            PullBorder(c, from, to);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (!InBoundary(new Vec2i(x, y))) OutsidePull(colors, in e, c, R, w0, x, y);
    }

    /// <summary>Clamp01 of every lane: 0..1, a lane that is not a number counts as 0.</summary>
    static Vector<float> Clamp01(Vector<float> v) =>
        Vector.ConditionalSelect(Vector.GreaterThan(v, Vector<float>.Zero),
            Vector.ConditionalSelect(Vector.LessThan(v, Vector<float>.One), v, Vector<float>.One), Vector<float>.Zero);

    /// <summary>Pulls border blocks from..to − 1 by their weights in <see cref="borderWeight"/>.</summary>
    void PullBorder(Vector4 c, int from, int to)
    {
        var colors = Colors;
        for (int k = from; k < to; k++)
        {
            float w = borderWeight[k];
            if (!(w > 0f)) continue;
            Touch(BorderX[k], BorderY[k]);
            ref var v = ref colors[BorderSlots[k]];
            v = w >= 1f ? c : v + (c - v) * w;
        }
    }

    void OutsidePull(Span<Vector4> colors, in BgrEffect e, Vector4 c, float R, float w0, int x, int y)
    {
        float w = w0 * Clamp01((R - Distance(e.pos, x, y)) / R);
        if (!(w > 0f)) return;
        Touch(x, y);
        ref var v = ref colors[x * Rows + y];
        v = w >= 1f ? c : v + (c - v) * w;
    }

    // ------------------------------------------------------------------ Boundary

    void DrawBoundary(in BgrEffect e, Vector4 c)
    {
        float p = e.phase;
        float a = Clamp01(8f * p);
        float w0 = e.strength * Clamp01(2f * (1f - p)) * 1.1f * a;
        if (w0 == 0f) return;
        float front = 20f * MathF.Pow(p, 1.3f);
        float d = 0.5f * front + 4f;
        var vfront = new Vector<float>(front);
        var vd = new Vector<float>(d);
        var vw0 = new Vector<float>(w0);
        var dip = new Vector<float>(0.7f * 1.5f);
        for (int k = 0; k < BorderCount; k += Lanes)
        {
            // Tent(f − front, d), then the weight, a vector of blocks at a time
            var u = Vector.Abs(new Vector<float>(BorderDist, k) - vfront);
            var g = Vector.ConditionalSelect(Vector.LessThan(u, vd), Vector<float>.One - u / vd, Vector<float>.Zero);
            (vw0 * (Vector<float>.One - dip * g)).CopyTo(borderWeight, k);
        }
        PullBorder(c, 0, BorderCount);
    }

    // ------------------------------------------------------------------ CrossBomb

    void DrawCrossBomb(in BgrEffect e, Vector4 c)
    {
        var q = BlockIndex(e.pos - new Vector2(0.5f, 0.5f));
        // the two columns over their full height, then the two rows without the blocks already done
        for (int x = q.X; x <= q.X + 1; x++)
        {
            if (x < 0 || x >= Columns) continue;
            for (int y = 0; y < Rows; y++) CrossBombBlock(in e, c, x, y);
        }
        for (int y = q.Y; y <= q.Y + 1; y++)
        {
            if (y < 0 || y >= Rows) continue;
            for (int x = 0; x < Columns; x++)
                if (x < q.X || x > q.X + 1) CrossBombBlock(in e, c, x, y);
        }
    }

    void CrossBombBlock(in BgrEffect e, Vector4 c, int x, int y)
    {
        float p = e.phase, r = e.radius;
        var P = e.pos;
        var cb = new Vector2(x - 21.5f, y - 9.5f);
        float m = (P - cb).Length();
        // the up-right and down-left half of each arm sits a little farther out, so the arms ripple unevenly
        float h = (cb.X > P.X) == (cb.Y > P.Y) ? m + 1.2f : m;
        float A = Clamp01(p / 0.4f);
        float k1 = Clamp01((1.2f * A * r - h) / (0.4f * A * r));
        float k2 = Clamp01(MathF.Min(22f * p, 3f * (0.7f - p)));
        float w = 40f * (1f - p) - h;
        float k3 = w > 0f && w < 18.849556f ? (1f - MathF.Cos(w)) / 2f : 0f;
        float k4 = Clamp01(MathF.Min(p, 10f * (1f - p)));
        Pull(x * Rows + y, c, e.strength * (k1 * k2 + k3 * k4));
    }

    // ------------------------------------------------------------------ rings

    /// <summary>
    /// Focus and the ring family. Each block is sampled at the nine points of <see cref="EPS"/>; a sample
    /// counts by how close it lies to the circle of radius R (a tent of half-width d). Only the blocks
    /// whose centres lie in the band that can reach the circle are gathered, column by column, and then
    /// sampled a whole vector of blocks at a time, whatever their columns.
    /// </summary>
    void DrawRing(in BgrEffect e, Vector4 c)
    {
        float p = e.phase, S = e.strength, r = e.radius;
        float F, R;
        if (e.type == BgrEffect.Type.Focus)
        {
            F = S * (p * p);
            R = r * MathF.Pow(1f - p, 1.3f);
        }
        else
        {
            F = S * ((1f - p) * (1f - p));
            R = r * MathF.Pow(p, 1.3f);
        }
        if (F == 0f || float.IsNaN(F) || float.IsNaN(R)) return;
        float d = 0.3f * R + 1f;
        if (!(d > 0f)) return;
        var P = e.pos;
        if (!Window(P, 1.6f * R + 1f, out int x0, out int x1, out int y0, out int y1)) return;

        var ring = new RingArgs(P, R, d, F, c);
        var q = BlockIndex(P - new Vector2(0.5f, 0.5f));
        int strip = 4 * e.memIndex;
        BandRows(in ring, x0, x1);
        bandCount = 0;
        for (int x = x0; x <= x1; x++)
        {
            switch (e.type)
            {
                case BgrEffect.Type.InnerRing:
                    if (x >= 10 && x <= 33) RingSpan(x, Math.Max(y0, 2), Math.Min(y1, 17));
                    break;
                case BgrEffect.Type.OuterRing:
                    if (x >= 10 && x <= 33)
                    {
                        RingSpan(x, y0, Math.Min(y1, 1));
                        RingSpan(x, Math.Max(y0, 18), y1);
                    }
                    else RingSpan(x, y0, y1);
                    break;
                case BgrEffect.Type.MemRing:
                    // the level's strip of four columns, above and below the middle band
                    if (x >= strip + 4 && x <= strip + 7)
                    {
                        RingSpan(x, y0, Math.Min(y1, 6));
                        RingSpan(x, Math.Max(y0, 13), y1);
                    }
                    break;
                case BgrEffect.Type.CrossCircle:
                    // only the two-block-wide cross through the centre
                    if (x >= q.X && x <= q.X + 1) RingSpan(x, y0, y1);
                    else RingSpan(x, Math.Max(y0, q.Y), Math.Min(y1, q.Y + 1));
                    break;
                default:
                    RingSpan(x, y0, y1);
                    break;
            }
        }
        if (bandCount == 0) return;
        SampleBand(in ring);
        PullBand(c);
    }

    readonly struct RingArgs
    {
        public readonly Vector2 P;
        public readonly float R, d, F;
        public readonly Vector4 C;
        public readonly float outer, inner;

        public RingArgs(Vector2 p, float r, float d, float f, Vector4 c)
        {
            P = p; R = r; this.d = d; F = f; C = c;
            // a block can only be lit if its centre lies within this band (samples sit ≤ 0.467 from the centre)
            outer = r + d + SampleReach;
            inner = r - d - SampleReach;
        }
    }

    /// <summary>
    /// For every column of the window, the rows whose block centres lie within the band: lo..hi, less
    /// the hole's rows holeLo..holeHi where the column crosses the hole (empty ranges otherwise). The
    /// same steps as one column at a time, a vector of columns at once.
    /// </summary>
    void BandRows(in RingArgs a, int x0, int x1)
    {
        var px = new Vector<float>(a.P.X);
        var py = new Vector<float>(a.P.Y);
        var outer = new Vector<float>(a.outer);
        var inner = new Vector<float>(a.inner);
        var outer2 = outer * outer;
        var inner2 = inner * inner;
        var half = new Vector<float>(9.5f);
        // far beyond the grid's rows, small enough to be a whole number: the rows are clipped to 0..19 later
        var far = new Vector<float>(1 << 20);
        var empty = new Vector<int>(Rows);
        for (int x = x0; x <= x1; x += Lanes)
        {
            var ax = Vector.Abs(px - (LaneRow + new Vector<float>(x) - new Vector<float>(21.5f)));
            var reach = Vector.SquareRoot(outer2 - ax * ax);
            var lo = Vector.ConvertToInt32(Vector.Min(far, Vector.Max(-far, Vector.Floor(py - reach + half))));
            var hi = Vector.ConvertToInt32(Vector.Min(far, Vector.Max(-far, Vector.Ceiling(py + reach + half))));
            var hole = Vector.SquareRoot(inner2 - ax * ax);
            var hlo = Vector.ConvertToInt32(Vector.Min(far, Vector.Max(-far, Vector.Floor(py - hole + half)))) + Vector<int>.One;
            var hhi = Vector.ConvertToInt32(Vector.Min(far, Vector.Max(-far, Vector.Ceiling(py + hole + half)))) - Vector<int>.One;
            var inBand = Vector.LessThan(ax, outer);
            var crossesHole = Vector.GreaterThan(inner, ax);
            Vector.ConditionalSelect(inBand, lo, empty).CopyTo(bandLo, x);
            Vector.ConditionalSelect(inBand, hi, -Vector<int>.One).CopyTo(bandHi, x);
            Vector.ConditionalSelect(crossesHole, hlo, empty).CopyTo(holeLo, x);
            Vector.ConditionalSelect(crossesHole, hhi, -Vector<int>.One).CopyTo(holeHi, x);
        }
    }

    /// <summary>Gathers rows ya..yb of column x, less the rows whose samples all miss the ring.</summary>
    void RingSpan(int x, int ya, int yb)
    {
        int lo = Math.Max(ya, bandLo[x]);
        int hi = Math.Min(yb, bandHi[x]);
        if (lo > hi) return;
        int hlo = holeLo[x], hhi = holeHi[x];
        if (hlo <= hhi)
        {
            Gather(x, lo, Math.Min(hi, hlo - 1));
            Gather(x, Math.Max(lo, hhi + 1), hi);
        }
        else Gather(x, lo, hi);
    }

    // the first lanes' row offsets: 0, 1, 2, …
    static readonly Vector<float> LaneRow = MakeLaneRow();

    static Vector<float> MakeLaneRow()
    {
        Span<float> k = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < k.Length; i++) k[i] = i;
        return new Vector<float>(k);
    }

    // the same as slot offsets
    static readonly Vector<int> LaneSlot = Vector.ConvertToInt32(MakeLaneRow());

    /// <summary>Adds rows lo..hi of column x to the band: their slots and their centres (x − 21.5, y − 9.5).</summary>
    void Gather(int x, int lo, int hi)
    {
        if (lo > hi) return;
        int n = bandCount;
        var cx = new Vector<float>(x - 21.5f);
        int slot = x * Rows + lo;
        touched[x] |= (int)((1u << (hi + 1)) - (1u << lo));
        // whole vectors, the last one running past hi into what the next run or the padding overwrites
        for (int y = lo; y <= hi; y += Lanes, n += Lanes, slot += Lanes)
        {
            (LaneSlot + new Vector<int>(slot)).CopyTo(bandSlot, n);
            cx.CopyTo(bandX, n);
            // small whole and half numbers: every step is exact, as (y − 9.5) is
            (LaneRow + new Vector<float>(y) - new Vector<float>(9.5f)).CopyTo(bandY, n);
        }
        bandCount += hi - lo + 1;
    }

    /// <summary>
    /// Tent(|sample − P| − R, d) for a vector of squared sample distances, given 1 / d. The larger of 0
    /// and the slope is the processor's own: 1 − t is never −0, and a slope that is not a number stays
    /// one (the block's weight then pulls nothing), so it gives what the careful maximum gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> Tents(Vector<float> dist2, Vector<float> R, Vector<float> invD, Vector<float> one) =>
        Vector.MaxNative(Vector<float>.Zero, one - Vector.Abs(Vector.SquareRoot(dist2) - R) * invD);

    /// <summary>The weight F × (sum of the nine tents) / 9 of every gathered block.</summary>
    void SampleBand(in RingArgs a)
    {
        var vR = new Vector<float>(a.R);
        var vd = new Vector<float>(1f / a.d);   // multiplying by the reciprocal is much cheaper than dividing
        var one = Vector<float>.One;
        var vF = new Vector<float>(a.F);
        var nine = new Vector<float>(9f);
        var px = new Vector<float>(a.P.X);
        var py = new Vector<float>(a.P.Y);
        var exl = new Vector<float>(EPS[0].X);
        var exr = new Vector<float>(EPS[6].X);
        var eyb = new Vector<float>(EPS[0].Y);
        var eyt = new Vector<float>(EPS[2].Y);
        var xs = bandX.AsSpan();
        var ys = bandY.AsSpan();
        var ws = bandWeight.AsSpan();
        for (int i = 0; i < bandCount; i += Lanes)
        {
            var cx = new Vector<float>(xs.Slice(i, Lanes));
            var cy = new Vector<float>(ys.Slice(i, Lanes));
            // the same steps as P − (centre + offset), squared, one sample at a time (the middle offsets are 0)
            var dxl = px - (cx + exl);
            var dxm = px - cx;
            var dxr = px - (cx + exr);
            var dyb = py - (cy + eyb);
            var dyc = py - cy;
            var dyt = py - (cy + eyt);
            var dx2l = dxl * dxl;
            var dx2m = dxm * dxm;
            var dx2r = dxr * dxr;
            var dy2b = dyb * dyb;
            var dy2c = dyc * dyc;
            var dy2t = dyt * dyt;
            // summed in the order of EPS
            var sum = Tents(dx2l + dy2b, vR, vd, one);
            sum += Tents(dx2l + dy2c, vR, vd, one);
            sum += Tents(dx2l + dy2t, vR, vd, one);
            sum += Tents(dx2m + dy2b, vR, vd, one);
            sum += Tents(dx2m + dy2c, vR, vd, one);
            sum += Tents(dx2m + dy2t, vR, vd, one);
            sum += Tents(dx2r + dy2b, vR, vd, one);
            sum += Tents(dx2r + dy2c, vR, vd, one);
            sum += Tents(dx2r + dy2t, vR, vd, one);
            (vF * sum / nine).CopyTo(ws.Slice(i, Lanes));
        }
    }

    /// <summary>
    /// Pulls every gathered block by its weight: c ← C where the weight is 1 or more, c + (C − c) × w where
    /// it lies between 0 and 1, unchanged otherwise (and where it is not a number), without a branch.
    /// </summary>
    void PullBand(Vector4 C)
    {
        // the slots were gathered from the grid's own columns and rows: every one is a block
        ref var colors = ref Unsafe.As<Vector4, Vector128<float>>(ref MemoryMarshal.GetReference(Colors));
        var slots = bandSlot.AsSpan(0, bandCount);
        var ws = bandWeight.AsSpan(0, slots.Length);
        var c = C.AsVector128();
        for (int i = 0; i < slots.Length; i++)
        {
            var w = Vector128.Create(ws[i]);
            ref var v = ref Unsafe.Add(ref colors, slots[i]);
            var pulled = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(w, Vector128<float>.One), c, v + (c - v) * w);
            v = Vector128.ConditionalSelect(Vector128.GreaterThan(w, Vector128<float>.Zero), pulled, v);
        }
    }
}
