using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// A colour gradient along a trail (time 0 = the head, 1 = the end): colour keys and alpha keys,
/// each sorted by time and interpolated linearly, clamped outside their range.
/// </summary>
public sealed class Gradient
{
    public readonly List<(float time, float r, float g, float b)> ColorKeys = new(2);
    public readonly List<(float time, float a)> AlphaKeys = new(2);

    /// <summary>One colour all along; into <paramref name="reuse"/> when given (its keys are replaced).</summary>
    public static Gradient Solid(Rgba c, Gradient? reuse = null)
    {
        var g = reuse ?? new Gradient();
        g.ColorKeys.Clear();
        g.AlphaKeys.Clear();
        g.ColorKeys.Add((0, c.R, c.G, c.B));
        g.AlphaKeys.Add((0, c.A));
        return g;
    }

    public Rgba Evaluate(float t)
    {
        float r = 1, gg = 1, b = 1, a = 1;
        if (ColorKeys.Count > 0)
        {
            int i = 0;
            while (i < ColorKeys.Count - 1 && ColorKeys[i + 1].time <= t) i++;
            var k0 = ColorKeys[i];
            if (i == ColorKeys.Count - 1 || t <= k0.time) { r = k0.r; gg = k0.g; b = k0.b; }
            else
            {
                var k1 = ColorKeys[i + 1];
                float u = (t - k0.time) / MathF.Max(1e-6f, k1.time - k0.time);
                r = k0.r + (k1.r - k0.r) * u; gg = k0.g + (k1.g - k0.g) * u; b = k0.b + (k1.b - k0.b) * u;
            }
        }
        if (AlphaKeys.Count > 0)
        {
            int i = 0;
            while (i < AlphaKeys.Count - 1 && AlphaKeys[i + 1].time <= t) i++;
            var k0 = AlphaKeys[i];
            if (i == AlphaKeys.Count - 1 || t <= k0.time) a = k0.a;
            else
            {
                var k1 = AlphaKeys[i + 1];
                float u = (t - k0.time) / MathF.Max(1e-6f, k1.time - k0.time);
                a = k0.a + (k1.a - k0.a) * u;
            }
        }
        return new Rgba(r, gg, b, a);
    }
}
