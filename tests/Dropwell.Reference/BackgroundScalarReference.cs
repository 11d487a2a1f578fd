/*
 * Computes the colour of each background block at time t from a list of effects. CalcColor fills
 * the grid with the base colour, then hands each effect that has not run out to the method for its
 * shape. Those methods turn phase (0 at the start, 1 at the end) into a size and a strength, work
 * out a weight per block, and blend through SingleEffect. Each blend starts from what the earlier
 * effects left, so list order matters. Get reads the result of the last CalcColor, which the next
 * call overwrites.
 */
using System.Collections.Generic;
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;

namespace Dropwell.Reference;

/// <summary>
/// The background composition written the plain way: a 2D colour array, every window visited in
/// full, one block and one sample at a time. It is the yardstick the optimised composition is
/// measured against, and the tests check that both give the same colours.
/// </summary>
public sealed class BackgroundScalarReference
{
    public readonly Rgba[,] BlockColor = new Rgba[BackgroundSystem.Columns, BackgroundSystem.Rows];

    public Rgba Get(Vec2i i) => BlockColor[i.X, i.Y];

    public void CalcColor(List<BgrEffect> effects, Rgba bgrColor, float t)
    {
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
                BlockColor[x, y] = bgrColor;

        foreach (var record in effects)
        {
            var e = record;   // a copy: the phase is worked out here, the grid's records are left alone
            e.phase = (t - e.startTime) / e.life;
            // A phase of exactly 1 is still drawn, which matters for Focus: it is at full strength
            // there and gone just after.
            if (e.phase > 1f) continue;
            switch (e.type)
            {
                case BgrEffect.Type.Single: Single(e); break;
                case BgrEffect.Type.Circle: Circle(e); break;
                case BgrEffect.Type.OutSide:
                case BgrEffect.Type.BoundaryCircle: OutSide(e); break;
                case BgrEffect.Type.Boundary: Boundary(e); break;
                case BgrEffect.Type.CrossBomb: CrossBomb(e); break;
                case BgrEffect.Type.Focus:
                case BgrEffect.Type.Ring:
                case BgrEffect.Type.InnerRing:
                case BgrEffect.Type.OuterRing:
                case BgrEffect.Type.MemRing:
                case BgrEffect.Type.CrossCircle: Ring(e); break;
            }
        }
    }

    /// <summary>
    /// Written so that NaN fails the first comparison and gives 0; CrossBomb relies on this at
    /// phase 0.
    /// </summary>
    static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    /// <summary>
    /// 1 at u = 0, falling evenly to 0 at distance d: u = 0.5 with d = 2 gives 0.75. With d = 0 the
    /// test fails before the division.
    /// </summary>
    static float Tent(float u, float d) => MathF.Abs(u) < d ? 1f - MathF.Abs(u) / d : 0f;

    /// <summary>
    /// Moves a block the fraction w of the way from its present colour to c. The shapes walk
    /// windows that may reach past the grid and pass weights below 0 or above 1, so both the screen
    /// test and the clamp are needed here.
    /// </summary>
    void SingleEffect(Vec2i b, Rgba c, float w)
    {
        if (!BackgroundSystem.InScreen(b)) return;
        var old = BlockColor[b.X, b.Y];
        BlockColor[b.X, b.Y] = old + (c - old) * Clamp01(w);
    }

    static float M(BgrEffect e, Vec2i b) => (e.pos - BackgroundSystem.BlockCenterPos(b)).Length();

    /// <summary>
    /// Gives the corner blocks of a square of half side h around the effect. Both corners are
    /// inclusive and neither is clipped to the grid.
    /// </summary>
    static void WindowOf(BgrEffect e, float h, out Vec2i lo, out Vec2i hi)
    {
        lo = BackgroundSystem.BlockIndex(e.pos - new Vector2(h, h));
        hi = BackgroundSystem.BlockIndex(e.pos + new Vector2(h, h));
    }

    void Single(BgrEffect e)
    {
        float p = e.phase;
        // Rises to full by phase 0.2, holds until 0.5, then falls to 0 at 1; phases 0.1 and 0.75
        // both give half strength.
        SingleEffect(BackgroundSystem.BlockIndex(e.pos), e.color, e.strength * MathF.Min(1f, MathF.Min(2f * (1f - p), 5f * p)));
    }

    void Circle(BgrEffect e)
    {
        float p = e.phase;
        // The disc reaches its full radius at a third of its life and starts to fade at half.
        float R = e.radius * MathF.Min(1f, 3f * p);
        float w0 = e.strength * MathF.Min(1f, 2f * (1f - p));
        // The weight below divides by R, which is 0 at phase 0.
        if (R == 0f) return;
        WindowOf(e, R + 1f, out var lo, out var hi);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                var b = new Vec2i(x, y);
                // Strongest at the centre: with R = 4, a block 1 away gets 0.75 of w0. Beyond R
                // the weight is negative and SingleEffect clamps it to nothing.
                SingleEffect(b, e.color, w0 * (R - M(e, b)) / R);
            }
    }

    void OutSide(BgrEffect e)
    {
        float p = e.phase;
        // Faster than Circle: full radius at a sixth of the life, fading only over the last third.
        float R = e.radius * MathF.Min(1f, 6f * p);
        float w0 = e.strength * MathF.Min(1f, 3f * (1f - p));
        if (R == 0f) return;
        WindowOf(e, R + 1f, out var lo, out var hi);
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                var b = new Vec2i(x, y);
                if (BackgroundSystem.InBoundary(b)) continue;
                if (e.type == BgrEffect.Type.BoundaryCircle && !BackgroundSystem.OnBoundary(b)) continue;
                SingleEffect(b, e.color, w0 * Clamp01((R - M(e, b)) / R));
            }
    }

    void Ring(BgrEffect e)
    {
        float p = e.phase, S = e.strength, r = e.radius;
        float F, R;
        if (e.type == BgrEffect.Type.Focus)
        {
            // Focus closes in from the full radius while it strengthens; the other kinds spread
            // from the centre while they fade. CalcColor has dropped phases above 1, so 1 - p is
            // never a negative base for Pow.
            F = S * (p * p);
            R = r * MathF.Pow(1f - p, 1.3f);
        }
        else
        {
            F = S * ((1f - p) * (1f - p));
            R = r * MathF.Pow(p, 1.3f);
        }
        // The added 1 keeps the band from having zero width when R is 0. The band ends 1.3 R + 1
        // from the centre, within the window's half side of 1.6 R + 1.
        float d = 0.3f * R + 1f;
        float h = 1.6f * R + 1f;
        WindowOf(e, h, out var lo, out var hi);
        var q = BackgroundSystem.BlockIndex(e.pos - new Vector2(0.5f, 0.5f));
        for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            {
                var b = new Vec2i(x, y);
                // Each continue skips the block, not just the switch; Focus and Ring match no case
                // and keep the whole window. For memIndex 2, MemRing keeps columns 12 to 15,
                // without rows 7 to 12.
                switch (e.type)
                {
                    case BgrEffect.Type.InnerRing when !BackgroundSystem.InBoundary(b): continue;
                    case BgrEffect.Type.OuterRing when BackgroundSystem.InBoundary(b): continue;
                    case BgrEffect.Type.MemRing when x < 4 * e.memIndex + 4 || x > 4 * e.memIndex + 7 || (y >= 7 && y <= 12): continue;
                    case BgrEffect.Type.CrossCircle when !(q.X <= x && x <= q.X + 1) && !(q.Y <= y && y <= q.Y + 1): continue;
                }
                var cb = BackgroundSystem.BlockCenterPos(b);
                // Sampling the band at several offsets in the block softens its edge. Dividing by
                // 9 gives their average only while EPS holds nine offsets.
                float A = 0f;
                foreach (var eps in BackgroundSystem.EPS)
                    A += Tent((e.pos - (cb + eps)).Length() - R, d);
                SingleEffect(b, e.color, F * A / 9f);
            }
    }

    void Boundary(BgrEffect e)
    {
        float p = e.phase;
        float a = Clamp01(8f * p);
        float w0 = e.strength * Clamp01(2f * (1f - p)) * 1.1f * a;
        float c = 20f * MathF.Pow(p, 1.3f);
        float d = 0.5f * c + 4f;
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
            {
                var b = new Vec2i(x, y);
                if (!BackgroundSystem.OnBoundary(b)) continue;
                // Distance from the point (21.5, 9.5) counted along columns plus rows, so the
                // front at c spreads as a diamond.
                float f = MathF.Abs(x - 21.5f) + MathF.Abs(y - 9.5f);
                float g = Tent(f - c, d);
                // The front is a gap in the tint, not a peak: at g = 1 the factor is 1 - 1.05 =
                // -0.05, which clamps to no tint, while blocks away from the front get all of w0.
                SingleEffect(b, e.color, w0 * (1f - 0.7f * 1.5f * g));
            }
    }

    void CrossBomb(BgrEffect e)
    {
        float p = e.phase, r = e.radius;
        var q = BackgroundSystem.BlockIndex(e.pos - new Vector2(0.5f, 0.5f));
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
            {
                // Keeps a cross two columns and two rows wide, starting at q.
                if (!(q.X <= x && x <= q.X + 1) && !(q.Y <= y && y <= q.Y + 1)) continue;
                var b = new Vec2i(x, y);
                var cb = BackgroundSystem.BlockCenterPos(b);
                float m = M(e, b);
                // Blocks up and right or down and left of the centre count as 1.2 farther away, so
                // the two sides of each arm are out of step.
                float h = (cb.X > e.pos.X) == (cb.Y > e.pos.Y) ? m + 1.2f : m;
                float A = Clamp01(p / 0.4f);
                // With A = 1 and r = 10 this is 1 up to h = 8, 0.5 at 10 and 0 from 12. At phase
                // 0, A is 0 and the division gives minus infinity or NaN, both clamped to 0.
                float k1 = Clamp01((1.2f * A * r - h) / (0.4f * A * r));
                float k2 = Clamp01(MathF.Min(22f * p, 3f * (0.7f - p)));
                // The second wave runs inwards, since a given w is met at a smaller h as p grows.
                // The limit is three whole periods of the cosine, so it makes three humps and
                // starts and ends at 0.
                float w = 40f * (1f - p) - h;
                float k3 = 0f < w && w < 18.849556f ? (1f - MathF.Cos(w)) / 2f : 0f;
                float k4 = Clamp01(MathF.Min(p, 10f * (1f - p)));
                SingleEffect(b, e.color, e.strength * (k1 * k2 + k3 * k4));
            }
    }
}
