using System.Globalization;
using System.Numerics;

namespace Dropwell.Engine.Drawing.Font;

/// <summary>
/// Turns a glyph's outline description into flat polylines, once, when the font is first used.
/// The description is a short list of pen commands in font units (cap height 10, baseline 0):
/// <c>M x y</c> lifts the pen and starts a new stroke, <c>L x y</c> draws a line,
/// <c>A cx cy rx ry from to</c> draws an elliptical arc (degrees, counter-clockwise when
/// <c>to &gt; from</c>; a gap from the pen to the arc's start is bridged by a line, and an arc with
/// no pen down starts a stroke), <c>C x1 y1 x2 y2 x y</c> draws a cubic curve and
/// <c>D x y</c> puts a round dot centred there, and <c>N</c> lifts the pen, so that an arc after it
/// starts a stroke of its own.
/// </summary>
internal static class GlyphPath
{
    /// <summary>Degrees of arc per flattened segment: fine enough that a title-sized O stays round.</summary>
    const float ArcStepDegrees = 7.5f;
    /// <summary>Segments per cubic curve.</summary>
    const int CubicSegments = 14;
    /// <summary>
    /// A dot is a tiny closed ring this wide: the stroke fills it, so it comes out a round dot a
    /// little heavier than the stroke, which it needs to hold its own beside full letters.
    /// </summary>
    const float DotRadius = 0.3f;
    const int DotSegments = 16;

    /// <summary>Appends the strokes of <paramref name="path"/> to <paramref name="points"/>; every stroke's first index goes to <paramref name="starts"/>.</summary>
    public static void Flatten(string path, List<Vector2> points, List<int> starts)
    {
        var tokens = path.Split((char[])[' ', ',', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        bool penDown = false;
        Vector2 pen = default;

        float Num() => float.Parse(tokens[i++], NumberStyles.Float, CultureInfo.InvariantCulture);

        void Begin(Vector2 p)
        {
            starts.Add(points.Count);
            points.Add(p);
            pen = p;
            penDown = true;
        }

        void To(Vector2 p)
        {
            if (!penDown) { Begin(p); return; }
            if (Vector2.DistanceSquared(p, pen) < 1e-8f) return;
            points.Add(p);
            pen = p;
        }

        while (i < tokens.Length)
        {
            string cmd = tokens[i++];
            switch (cmd)
            {
                case "M":
                    Begin(new Vector2(Num(), Num()));
                    break;
                case "N":
                    penDown = false;
                    break;
                case "L":
                    To(new Vector2(Num(), Num()));
                    break;
                case "D":
                {
                    var c = new Vector2(Num(), Num());
                    for (int k = 0; k <= DotSegments; k++)
                    {
                        float a = MathF.PI / 2 + k * 2 * MathF.PI / DotSegments;
                        var p = c + DotRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                        if (k == 0) Begin(p); else points.Add(p);
                    }
                    penDown = false;
                    break;
                }
                case "A":
                {
                    float cx = Num(), cy = Num(), rx = Num(), ry = Num(), a0 = Num(), a1 = Num();
                    int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / ArcStepDegrees));
                    for (int k = 0; k <= n; k++)
                    {
                        float a = (a0 + (a1 - a0) * k / n) * MathF.PI / 180f;
                        To(new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
                    }
                    break;
                }
                case "C":
                {
                    if (!penDown) throw new FormatException($"curve without a start point in \"{path}\"");
                    Vector2 p0 = pen, p1 = new(Num(), Num()), p2 = new(Num(), Num()), p3 = new(Num(), Num());
                    for (int k = 1; k <= CubicSegments; k++)
                    {
                        float t = k / (float)CubicSegments, u = 1 - t;
                        To(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
                    }
                    break;
                }
                default:
                    throw new FormatException($"unknown pen command '{cmd}' in \"{path}\"");
            }
        }
    }
}
