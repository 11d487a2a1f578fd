using System.Numerics;
using Dropwell.Desktop.Rendering;

namespace Dropwell.Tests.Desktop;

/// <summary>
/// A trail leaves out the points that lie on the band between their neighbours. The test is made
/// of squares and products where those decide; it must say what the plain test with a square root
/// and quotients says, point for point, or a trail would keep other points than it used to.
/// </summary>
public class TrailBandTests
{
    /// <summary>The test as first written: distance from the line, place along it, alpha against the straight fade.</summary>
    static bool Plain(Vector2 a, Vector2 z, float alongA, float alongZ, float shownA, float shownZ, float tolerance, Vector2 p, float at, float alpha)
    {
        var d = z - a;
        float len2 = d.LengthSquared();
        float invLen = 1f / MathF.Sqrt(len2), span = alongZ - alongA;
        var q = p - a;
        if (MathF.Abs(q.X * d.Y - q.Y * d.X) * invLen > tolerance) return false;
        float t = Vector2.Dot(q, d) / len2;
        if (t < 0f || t > 1f) return false;
        float f = (at - alongA) / span;
        return MathF.Abs(alpha - (shownA + (shownZ - shownA) * f)) <= 1f;
    }

    [Fact]
    public void Says_what_the_plain_test_says_at_points_on_and_around_every_edge()
    {
        var rnd = new Random(5);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        // a hair's breadth: within a few units in the last place of 1
        float Hair() => R(-4e-7f, 4e-7f);
        int cases = 0, sureOfAll = 0;
        var pts = new Vector2[4];
        var along = new float[4];
        var shown = new float[4];
        for (int band = 0; band < 4000; band++)
        {
            var a = new Vector2(R(-20, 20), R(-12, 12));
            float length = MathF.Pow(10, R(-3, 1.3f)), turn = R(0, MathF.Tau);
            var dir = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            var z = a + dir * length;
            var normal = new Vector2(-dir.Y, dir.X);
            float tolerance = band % 3 == 0 ? 1f / 360f : R(1e-4f, 0.05f);
            float alongA = R(0, 5), alongZ = alongA + length * R(1, 1.5f);
            float shownA = R(0, 255), shownZ = band % 4 == 0 ? shownA : R(0, 255);
            float dx = z.X - a.X, dy = z.Y - a.Y;
            var tb = new TrailBand(a, dx, dy, dx * dx + dy * dy, alongA, alongZ - alongA, shownA, shownZ, tolerance);
            for (int k = 0; k < 40; k++)
            {
                // off the line by about the tolerance, or anywhere near it
                float side = (k & 1) == 0 ? (rnd.Next(2) == 0 ? -1 : 1) * (1 + Hair() * 8) : R(-1.5f, 1.5f);
                // at an end, or anywhere along it and a little beyond
                float t = (k & 2) == 0 ? (rnd.Next(2) == 0 ? 0 : 1) + Hair() : R(-0.05f, 1.05f);
                float f = R(0, 1);
                // one step of alpha off the straight fade, or anything near it
                float step = (k & 4) == 0 ? (rnd.Next(2) == 0 ? -1 : 1) * (1 + Hair() * 4) : R(-2, 2);
                var p = a + dir * (t * length) + normal * (side * tolerance);
                float at = alongA + f * (alongZ - alongA);
                float alpha = shownA + (shownZ - shownA) * f + step;
                bool plain = Plain(a, z, alongA, alongZ, shownA, shownZ, tolerance, p, at, alpha);
                Assert.True(plain == tb.Holds(p, at, alpha), $"band {band}, point {k}: the plain test says {plain}");
                pts[k & 3] = p;
                along[k & 3] = at;
                shown[k & 3] = alpha;
                cases++;
                if ((k & 3) != 3) continue;
                // four at once: sure only when the plain test agrees
                int verdict = tb.HoldsAtFour(ref pts[0], ref along[0], ref shown[0], 0, 1, 2, 3);
                bool all = true;
                for (int i = 0; i < 4; i++) all &= Plain(a, z, alongA, alongZ, shownA, shownZ, tolerance, pts[i], along[i], shown[i]);
                if (verdict != 0)
                {
                    sureOfAll++;
                    Assert.Equal(all, verdict > 0);
                }
            }
        }
        // the cases were near enough to the edges to need the root and the quotients, and not all of them
        Assert.InRange(sureOfAll, cases / 40, cases / 4 - cases / 40);
    }
}
