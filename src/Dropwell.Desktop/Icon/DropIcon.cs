using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Icon;

/// <summary>
/// The game's icon, drawn in code like the rest of its art: the player's drop, a round head with its
/// tail and thin line swinging out behind it, in the player's dark grey on a white tile with the
/// field's grey wall round it. Each size is drawn from the shapes themselves (not scaled from
/// another), anti-aliased by each pixel's distance to the shape's edge, as straight (not
/// premultiplied) RGBA, row by row from the top.
/// </summary>
public static class DropIcon
{
    /// <summary>The sizes the game ships: the window's, the desktop's and the Windows executable's.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The size given to the window (the system scales it for its taskbar and switcher).</summary>
    public const int WindowSize = 128;

    // the shapes, in a unit square with y down
    const float TileInset = 0.03f, TileRadius = 0.2f, WallWidth = 0.045f;
    static readonly Vector2 HeadCentre = new(0.58f, 0.58f);
    const float HeadRadius = 0.17f;
    // the way the drop came, a curve from the head back up to the left: the tail covers its first
    // part, leaving the head at about two thirds of its width (as the game's tail does) and narrowing
    // to a point; the thin line runs along all of it
    static readonly Vector2 PathBend1 = new(0.44f, 0.26f), PathBend2 = new(0.2f, 0.18f), PathEnd = new(0.13f, 0.42f);
    const float TailRadius = 0.12f, TailPart = 0.6f, LineRadius = 0.017f;
    const int PathSteps = 128;

    static readonly Rgba Tile = new(1f, 1f, 1f, 1f);
    static readonly Rgba Wall = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>The drop's colour: the player's.</summary>
    public static Rgba DropColor => StandardColors.COLORPLAYER;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, 4 bytes a pixel.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var tail = Path(TailPart, t => TailRadius * (1f - t / TailPart));
        var line = Path(1f, _ => LineRadius);
        var pixels = new byte[size * size * 4];
        float px = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float tile = RoundedSquare(p, TileInset, TileRadius);
                float inner = RoundedSquare(p, TileInset + WallWidth, TileRadius - WallWidth);
                float drop = MathF.Min(Vector2.Distance(p, HeadCentre) - HeadRadius, MathF.Min(Union(p, tail), Union(p, line)));

                var c = Over(default, Wall, Coverage(tile, size));
                c = Over(c, Tile, Coverage(inner, size));
                c = Over(c, DropColor, Coverage(drop, size) * Coverage(inner, size));
                int i = (y * size + x) * 4;
                pixels[i] = Byte(c.R);
                pixels[i + 1] = Byte(c.G);
                pixels[i + 2] = Byte(c.B);
                pixels[i + 3] = Byte(c.A);
            }
        return pixels;
    }

    /// <summary>Every size of <see cref="Sizes"/>, smallest first.</summary>
    public static IReadOnlyList<(int Size, byte[] Rgba)> RenderAll() => Sizes.Select(s => (s, Render(s))).ToArray();

    /// <summary>How much of a pixel a shape covers, from its distance to the edge (negative inside).</summary>
    static float Coverage(float distance, int size) => Math.Clamp(0.5f - distance * size, 0f, 1f);

    static float RoundedSquare(Vector2 p, float inset, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - inset - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Discs along the drop's way, from the head to <paramref name="until"/> of it (0..1), each as wide as <paramref name="radius"/> says there.</summary>
    static (Vector2 Centre, float Radius)[] Path(float until, Func<float, float> radius)
    {
        int n = (int)MathF.Ceiling(PathSteps * until);
        var discs = new (Vector2, float)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = until * i / n, u = 1f - t;
            var c = u * u * u * HeadCentre + 3f * u * u * t * PathBend1 + 3f * u * t * t * PathBend2 + t * t * t * PathEnd;
            discs[i] = (c, radius(t));
        }
        return discs;
    }

    static float Union(Vector2 p, (Vector2 Centre, float Radius)[] discs)
    {
        float d = float.MaxValue;
        foreach (var (c, r) in discs) d = MathF.Min(d, Vector2.Distance(p, c) - r);
        return d;
    }

    /// <summary>Straight-alpha "over": <paramref name="top"/> at <paramref name="amount"/> of its alpha on <paramref name="under"/>.</summary>
    static Rgba Over(Rgba under, Rgba top, float amount)
    {
        float ta = top.A * amount;
        float a = ta + under.A * (1f - ta);
        if (a <= 0f) return default;
        float Mix(float t, float b) => (t * ta + b * under.A * (1f - ta)) / a;
        return new Rgba(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), a);
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
