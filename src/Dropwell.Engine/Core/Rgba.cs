/*
 * Does colour arithmetic channel by channel, alpha included, and converts between RGB and HSV. No
 * result is clamped, so sums, differences and scaled colours can leave 0..1. A round trip through
 * HSV loses alpha, which comes back as 1.
 */
namespace Dropwell.Engine.Core;

/// <summary>A colour as four floats, nominally 0..1. Plain data: copy freely.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float R, G, B, A;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// t is not clamped: 0 gives x, 1 gives y, and values outside that range extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t) =>
        new(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);

    public static Rgba operator *(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Rgba operator +(Rgba x, Rgba y) => new(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A);
    public static Rgba operator -(Rgba x, Rgba y) => new(x.R - y.R, x.G - y.G, x.B - y.B, x.A - y.A);

    /// <summary>
    /// Exact float comparison with no tolerance, so colours that differ only by rounding are
    /// unequal.
    /// </summary>
    public bool Equals(Rgba o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Rgba o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);
    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    /// <summary>RGB to HSV in the hexcone model; h, s, v in 0..1.</summary>
    public static void RGBToHSV(Rgba c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        // Black has max 0, so this test avoids 0 / 0.
        s = max > 0 ? d / max : 0;
        if (d <= 0) { h = 0; return; }
        float hh;
        // Adding 6 keeps hues between magenta and red from going negative: (1, 0, 1) gives -1 + 6
        // = 5, so h = 5/6.
        if (max == c.R) hh = (c.G - c.B) / d + (c.G < c.B ? 6 : 0);
        else if (max == c.G) hh = (c.B - c.R) / d + 2;
        else hh = (c.R - c.G) / d + 4;
        h = hh / 6f;
    }

    /// <summary>HSV (each 0..1) to RGB in the hexcone model; alpha 1.</summary>
    public static Rgba HSVToRGB(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        float hh = h * 6f;
        // A tiny negative h can round to exactly 1 after wrapping, making hh 6; the remainder
        // brings it back to sector 0, red.
        int i = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
        // Within a sector, q falls from v to p as f grows, while t rises from p to v.
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Rgba(v, t, p),
            1 => new Rgba(q, v, p),
            2 => new Rgba(p, v, t),
            3 => new Rgba(p, q, v),
            4 => new Rgba(t, p, v),
            _ => new Rgba(v, p, q),
        };
    }
}
