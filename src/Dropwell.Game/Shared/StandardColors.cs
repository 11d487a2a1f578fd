using Dropwell.Engine.Core;

namespace Dropwell.Game.Shared;

/// <summary>The shared palette, and the saturation boost every background effect applies to its colour.</summary>
public static class StandardColors
{
    // Read-only, so no scene can change the palette of another.
    public static readonly Rgba COLORBLUE = new(0.176f, 0.365f, 0.376f, 1f);
    public static readonly Rgba COLORPLAYER = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Raises saturation (S' = 1 − (1 − S)²), keeps hue and value; the alpha becomes 1.</summary>
    public static Rgba Adjust(Rgba c)
    {
        Rgba.RGBToHSV(c, out float h, out float s, out float v);
        float s2 = 1f - (1f - s) * (1f - s);
        var o = Rgba.HSVToRGB(h, s2, v);
        o.A = 1f;
        return o;
    }
}
