using System.Numerics;

namespace Dropwell.Engine.Drawing.Font;

/// <summary>
/// The font baked into flat arrays the first time text is laid out: every stroke's points in font
/// units, each glyph's run of strokes, its ink width and the space on either side. Read-only
/// after that, so every scene can share it.
/// </summary>
internal sealed class GlyphSet
{
    public static readonly GlyphSet Instance = Build();

    /// <summary>All stroke points; glyph ink starts at x = 0.</summary>
    public readonly Vector2[] Points;
    /// <summary>Stroke k runs from <c>StrokeStart[k]</c> to <c>StrokeStart[k + 1]</c> (exclusive).</summary>
    public readonly int[] StrokeStart;
    public readonly Glyph[] Glyphs;
    /// <summary>The longest stroke, in points.</summary>
    public readonly int MaxStrokePoints;

    readonly int[] _ascii;
    readonly char[] _extraChars;
    readonly int[] _extraGlyphs;
    /// <summary>Kerning by left then right character, for the ASCII letters and marks that have any; null rows kern nothing.</summary>
    readonly float[]?[] _kerning;
    readonly int _space;
    readonly int _fallback;

    GlyphSet(Vector2[] points, int[] strokeStart, Glyph[] glyphs, int maxStroke,
        int[] ascii, char[] extraChars, int[] extraGlyphs, float[]?[] kerning, int space, int fallback)
    {
        _kerning = kerning;
        Points = points;
        StrokeStart = strokeStart;
        Glyphs = glyphs;
        MaxStrokePoints = maxStroke;
        _ascii = ascii;
        _extraChars = extraChars;
        _extraGlyphs = extraGlyphs;
        _space = space;
        _fallback = fallback;
    }

    /// <summary>The glyph drawn for <paramref name="c"/>: the fallback box for anything the font lacks.</summary>
    public int IndexOf(char c)
    {
        if (c < 128) return _ascii[c];
        if (c == '\u00A0') return _space;
        for (int i = 0; i < _extraChars.Length; i++)
            if (_extraChars[i] == c) return _extraGlyphs[i];
        return _fallback;
    }

    /// <summary>How far <paramref name="right"/> moves when it follows <paramref name="left"/> (font units).</summary>
    public float Kerning(char left, char right)
    {
        if (left >= 128 || right >= 128) return 0f;
        float[]? row = _kerning[left];
        return row is null ? 0f : row[right];
    }

    static GlyphSet Build()
    {
        var points = new List<Vector2>(4096);
        var starts = new List<int>(512);
        var glyphs = new List<Glyph>(128);
        var ascii = new int[128];
        var extraChars = new List<char>();
        var extraGlyphs = new List<int>();

        int Add(GlyphDef def, bool figure)
        {
            int firstStroke = starts.Count, firstPoint = points.Count;
            GlyphPath.Flatten(def.Path, points, starts);
            // Every stroke needs two points or a host has nothing to draw (dots are short strokes).
            for (int s = firstStroke; s < starts.Count; s++)
            {
                int end = s + 1 < starts.Count ? starts[s + 1] : points.Count;
                if (end - starts[s] == 1) throw new FormatException($"stroke of one point in '{def.Char}'");
            }
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int p = firstPoint; p < points.Count; p++)
            {
                minX = MathF.Min(minX, points[p].X); maxX = MathF.Max(maxX, points[p].X);
                minY = MathF.Min(minY, points[p].Y); maxY = MathF.Max(maxY, points[p].Y);
            }
            for (int p = firstPoint; p < points.Count; p++) points[p] -= new Vector2(minX, 0);
            float width = maxX - minX;
            float left = def.Left, right = def.Right;
            if (figure) left = right = (GlyphTable.DigitAdvance - width) / 2;
            glyphs.Add(new Glyph(firstStroke, starts.Count - firstStroke, left, width, right, minY, maxY));
            return glyphs.Count - 1;
        }

        // The space has no ink: its whole advance counts as its width, so a leading or trailing
        // space still takes room in a measured line.
        glyphs.Add(new Glyph(0, 0, 0, GlyphTable.SpaceAdvance, 0, 0, 0));
        int space = 0;
        int fallback = Add(GlyphTable.Fallback, false);
        Array.Fill(ascii, fallback);
        ascii[' '] = space;
        ascii['\t'] = space;

        foreach (var def in GlyphTable.All)
        {
            int index = Add(def, def.Char is >= '0' and <= '9');
            if (def.Char < 128) ascii[def.Char] = index;
            else { extraChars.Add(def.Char); extraGlyphs.Add(index); }
        }

        starts.Add(points.Count);
        int maxStroke = 0;
        for (int s = 0; s + 1 < starts.Count; s++) maxStroke = Math.Max(maxStroke, starts[s + 1] - starts[s]);
        var kerning = new float[]?[128];
        foreach (var (lefts, rights, amount) in GlyphTable.Kerning)
            foreach (char l in lefts)
                foreach (char r in rights)
                    (kerning[l] ??= new float[128])[r] = amount;
        return new GlyphSet(points.ToArray(), starts.ToArray(), glyphs.ToArray(), maxStroke,
            ascii, extraChars.ToArray(), extraGlyphs.ToArray(), kerning, space, fallback);
    }
}
