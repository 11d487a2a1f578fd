using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// The straight band from a kept point to a later one, and the test of a point between them: on
/// the line within the tolerance, not beyond its ends, at the alpha the band would draw there
/// within one step. The test gives what it gave when it was written with a square root and
/// quotients, to the bit: squares and products decide every case but those within a hair's
/// breadth of an edge, which the root and the quotients then decide as they always did.
/// </summary>
internal readonly struct TrailBand
{
    readonly float ax, ay, dx, dy, len2, startAlong, span, invSpan, startShown, endShown, tolerance;
    // the square of the distance from the line allowed, times len2, a little over and under;
    // the squares decide only where they are well inside the floats' normal range
    readonly float farOff, nearOn;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TrailBand(Vector2 from, float dx, float dy, float len2, float startAlong, float span, float startShown, float endShown, float tolerance)
    {
        (ax, ay, this.dx, this.dy, this.len2) = (from.X, from.Y, dx, dy, len2);
        (this.startAlong, this.span, this.startShown, this.endShown, this.tolerance) = (startAlong, span, startShown, endShown, tolerance);
        invSpan = 1f / span;
        float limit = tolerance * tolerance * len2;
        bool squaresDecide = limit is > 1e-30f and < 1e30f;
        farOff = squaresDecide ? limit * (1f + 1e-5f) : float.PositiveInfinity;
        nearOn = squaresDecide ? limit * (1f - 1e-5f) : 0f;
    }

    /// <summary>
    /// <see cref="Holds"/> at four points at once: 1 when it holds at all four, −1 when it fails
    /// at one of them, 0 when one of them lies too near an edge for the squares and products to say.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int HoldsAtFour(ref Vector2 pts, ref float al, ref float sh, int i, int j, int k, int l)
    {
        Vector2 p = Unsafe.Add(ref pts, i), q = Unsafe.Add(ref pts, j), r = Unsafe.Add(ref pts, k), s = Unsafe.Add(ref pts, l);
        var qx = Vector128.Create(p.X, q.X, r.X, s.X) - Vector128.Create(ax);
        var qy = Vector128.Create(p.Y, q.Y, r.Y, s.Y) - Vector128.Create(ay);
        var at = Vector128.Create(Unsafe.Add(ref al, i), Unsafe.Add(ref al, j), Unsafe.Add(ref al, k), Unsafe.Add(ref al, l));
        var alpha = Vector128.Create(Unsafe.Add(ref sh, i), Unsafe.Add(ref sh, j), Unsafe.Add(ref sh, k), Unsafe.Add(ref sh, l));
        var cross = qx * Vector128.Create(dy) - qy * Vector128.Create(dx);
        var cross2 = cross * cross;
        var dot = qx * Vector128.Create(dx) + qy * Vector128.Create(dy);
        var off = Vector128.Abs(alpha - (Vector128.Create(startShown) + Vector128.Create(endShown - startShown) * ((at - Vector128.Create(startAlong)) * Vector128.Create(invSpan))));
        var alphaSure = Vector128.GreaterThan(Vector128.Abs(off - Vector128<float>.One), Vector128.Create(0.01f))
            & Vector128.LessThan(Vector128.Create(invSpan), Vector128.Create(1e30f));
        var fails = Vector128.GreaterThan(cross2, Vector128.Create(farOff)) | (alphaSure & Vector128.GreaterThan(off, Vector128<float>.One));
        if (fails != Vector128<float>.Zero) return -1;
        var holds = Vector128.LessThan(cross2, Vector128.Create(nearOn))
            & Vector128.GreaterThanOrEqual(dot, Vector128<float>.Zero) & Vector128.LessThanOrEqual(dot, Vector128.Create(len2))
            & alphaSure;
        return Vector128.EqualsAll(holds.AsInt32(), Vector128<int>.AllBitsSet) ? 1 : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Holds(Vector2 p, float at, float alpha)
    {
        float qx = p.X - ax, qy = p.Y - ay;
        // off the straight line: |cross| / sqrt(len2) > tolerance
        float cross = qx * dy - qy * dx, cross2 = cross * cross;
        if (cross2 > farOff) return false;
        if (!(cross2 < nearOn) && MathF.Abs(cross) * (1f / MathF.Sqrt(len2)) > tolerance) return false;
        // beyond its ends: the quotient dot / len2 is below 0 only if dot is, above 1 only if dot is above len2
        float dot = qx * dx + qy * dy;
        if (dot < 0f && dot / len2 < 0f) return false;
        if (dot > len2 && dot / len2 > 1f) return false;
        // at the alpha drawn (shown values lie within 0..255, their difference within one step)
        float along = at - startAlong;
        float off = MathF.Abs(alpha - (startShown + (endShown - startShown) * (along * invSpan)));
        if (MathF.Abs(off - 1f) > 0.01f && invSpan < 1e30f) return off <= 1f;
        float f = along / span;
        return MathF.Abs(alpha - (startShown + (endShown - startShown) * f)) <= 1f;
    }
}
