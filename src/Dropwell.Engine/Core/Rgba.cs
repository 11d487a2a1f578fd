namespace Dropwell.Engine.Core;

/// <summary>A colour as four floats, nominally 0..1. Plain data: copy freely.</summary>
public struct Rgba : IEquatable<Rgba>
{
    public float r, g, b, a;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Rgba Lerp(Rgba x, Rgba y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Rgba operator *(Rgba c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Rgba operator +(Rgba x, Rgba y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Rgba operator -(Rgba x, Rgba y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public bool Equals(Rgba o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Rgba o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);
    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";

    /// <summary>RGB to HSV in the hexcone model; h, s, v in 0..1.</summary>
    public static void RGBToHSV(Rgba c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max > 0 ? d / max : 0;
        if (d <= 0) { h = 0; return; }
        float hh;
        if (max == c.r) hh = (c.g - c.b) / d + (c.g < c.b ? 6 : 0);
        else if (max == c.g) hh = (c.b - c.r) / d + 2;
        else hh = (c.r - c.g) / d + 4;
        h = hh / 6f;
    }

    /// <summary>HSV (each 0..1) to RGB in the hexcone model; alpha 1.</summary>
    public static Rgba HSVToRGB(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        float hh = h * 6f;
        int i = (int)MathF.Floor(hh) % 6;
        float f = hh - MathF.Floor(hh);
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
