using System.Numerics;
using Dropwell.Engine.Drawing.Font;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The game's monoline stroke font: every glyph is a few polylines on a small grid, drawn with
/// round-capped strokes, so text needs no font file and is crisp at any size.
/// Sizes are the height of a capital letter; <see cref="Emit"/> centres the text block vertically
/// on the origin and aligns each line horizontally by <see cref="TextAlign"/>.
/// A line's width runs from the centre line of its first stroke to that of its last, so centred
/// text is centred on its ink; the round caps reach half a stroke further (see <see cref="Bounds"/>).
/// </summary>
public static class StrokeFont
{
    /// <summary>Distance from one line's baseline to the next, in cap heights.</summary>
    public const float LineSpacing = 1.6f;

    /// <summary>Font units per cap height: glyphs are drawn on a grid 10 units tall.</summary>
    const float UnitsPerCap = 10f;

    /// <summary>Width of the text's widest line at this cap height.</summary>
    public static float Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Width of the text's widest line at this cap height (the text as characters, as a label holds it).</summary>
    public static float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !(size > 0)) return 0;
        var set = GlyphSet.Instance;
        float best = 0;
        int start = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            best = MathF.Max(best, LineUnits(set, text, start, end));
            if (end >= text.Length) break;
            start = end + 1;
        }
        return best * (size / UnitsPerCap);
    }

    /// <summary>Height of the text block: one cap height, plus the line spacing for every further line.</summary>
    public static float MeasureHeight(string text, float size) => MeasureHeight(text.AsSpan(), size);

    /// <summary>Height of the text block, as <see cref="MeasureHeight(string, float)"/>.</summary>
    public static float MeasureHeight(ReadOnlySpan<char> text, float size)
    {
        if (!(size > 0)) return 0;
        return size + (LineCount(text) - 1) * LineSpacing * size;
    }

    /// <summary>
    /// The box the drawn text covers when laid out as <see cref="Emit"/> does: the measured width,
    /// and at least the cap band of every line, stretched for descenders, brackets and the like.
    /// <paramref name="weight"/> (stroke width over size, as on a label) widens it by the round caps.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Bounds(string text, Vector2 origin, float size, TextAlign align, float weight = 0f) =>
        Bounds(text.AsSpan(), origin, size, align, weight);

    /// <summary>The box the drawn text covers, as <see cref="Bounds(string, Vector2, float, TextAlign, float)"/>.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<char> text, Vector2 origin, float size, TextAlign align, float weight = 0f)
    {
        if (!(size > 0)) return (origin, origin);
        var set = GlyphSet.Instance;
        float scale = size / UnitsPerCap;
        float top = origin.Y + MeasureHeight(text, size) / 2;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        int start = 0, line = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            float w = LineUnits(set, text, start, end) * scale;
            float x0 = LineStart(origin.X, w, align);
            float baseline = top - size - line * LineSpacing * size;
            float lo = 0, hi = UnitsPerCap;
            for (int i = start; i < end; i++)
            {
                if (Skipped(text, i, start)) continue;
                ref readonly Glyph g = ref set.Glyphs[set.IndexOf(text[i])];
                if (g.StrokeCount == 0) continue;
                lo = MathF.Min(lo, g.MinY);
                hi = MathF.Max(hi, g.MaxY);
            }
            min = Vector2.Min(min, new Vector2(x0, baseline + lo * scale));
            max = Vector2.Max(max, new Vector2(x0 + w, baseline + hi * scale));
            if (end >= text.Length) break;
            start = end + 1;
            line++;
        }
        var pad = new Vector2(MathF.Max(0, weight) * size / 2);
        return (min - pad, max + pad);
    }

    /// <summary>Lays the text out around <paramref name="origin"/> and hands every stroke to the sink.</summary>
    public static void Emit(string text, Vector2 origin, float size, TextAlign align, IStrokeSink sink) =>
        Emit(text.AsSpan(), origin, size, align, sink);

    /// <summary>Lays the characters out as <see cref="Emit(string, Vector2, float, TextAlign, IStrokeSink)"/> does: a label draws from its own buffer.</summary>
    public static void Emit(ReadOnlySpan<char> text, Vector2 origin, float size, TextAlign align, IStrokeSink sink)
    {
        if (sink is null) return;
        var strokes = new ToStrokes(sink, size);
        Walk(text, origin, size, align, ref strokes);
    }

    /// <summary>
    /// Lays the characters out as <see cref="Emit(ReadOnlySpan{char}, Vector2, float, TextAlign, IStrokeSink)"/>
    /// does, but hands over each glyph with ink whole: its number and the point its strokes start
    /// from, for a host that draws each glyph from a picture made once.
    /// </summary>
    public static void Layout(ReadOnlySpan<char> text, Vector2 origin, float size, TextAlign align, IGlyphSink sink)
    {
        if (sink is null) return;
        var glyphs = new ToGlyphs(sink);
        Walk(text, origin, size, align, ref glyphs);
    }

    /// <summary>How many glyphs the font has: <see cref="IGlyphSink"/> numbers them from 0.</summary>
    public static int GlyphCount => GlyphSet.Instance.Glyphs.Length;

    /// <summary>Hands the strokes of one glyph to the sink, drawn from <paramref name="origin"/> at cap height <paramref name="size"/>.</summary>
    public static void EmitGlyph(int glyph, Vector2 origin, float size, IStrokeSink sink)
    {
        var set = GlyphSet.Instance;
        Span<Vector2> buffer = stackalloc Vector2[set.MaxStrokePoints];
        ref readonly Glyph g = ref set.Glyphs[glyph];
        var points = set.Points;
        var strokeStart = set.StrokeStart;
        float scale = size / UnitsPerCap;
        for (int s = g.FirstStroke; s < g.FirstStroke + g.StrokeCount; s++)
        {
            int a = strokeStart[s], n = strokeStart[s + 1] - a;
            for (int k = 0; k < n; k++)
            {
                Vector2 p = points[a + k];
                buffer[k] = new Vector2(origin.X + p.X * scale, origin.Y + p.Y * scale);
            }
            sink.Polyline(buffer[..n]);
        }
    }

    /// <summary>
    /// The box of one glyph's stroke centre lines around the point it is drawn from, at cap height
    /// <paramref name="size"/>: x from 0 to its ink width, y from its lowest to its highest point.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) GlyphInk(int glyph, float size)
    {
        ref readonly Glyph g = ref GlyphSet.Instance.Glyphs[glyph];
        float scale = size / UnitsPerCap;
        return (new Vector2(0, g.MinY * scale), new Vector2(g.Width * scale, g.MaxY * scale));
    }

    /// <summary>What the layout hands each glyph to: strokes, or whole glyphs.</summary>
    interface IGlyphVisitor
    {
        void Visit(int glyph, Vector2 origin);
    }

    readonly struct ToStrokes(IStrokeSink sink, float size) : IGlyphVisitor
    {
        public void Visit(int glyph, Vector2 origin) => EmitGlyph(glyph, origin, size, sink);
    }

    readonly struct ToGlyphs(IGlyphSink sink) : IGlyphVisitor
    {
        public void Visit(int glyph, Vector2 origin) => sink.Glyph(glyph, origin);
    }

    static void Walk<T>(ReadOnlySpan<char> text, Vector2 origin, float size, TextAlign align, ref T visitor) where T : struct, IGlyphVisitor
    {
        if (text.IsEmpty || !(size > 0)) return;
        var set = GlyphSet.Instance;
        float scale = size / UnitsPerCap;
        float top = origin.Y + MeasureHeight(text, size) / 2;
        int start = 0, line = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            float w = LineUnits(set, text, start, end) * scale;
            var lineOrigin = new Vector2(LineStart(origin.X, w, align), top - size - line * LineSpacing * size);
            WalkLine(set, text, start, end, lineOrigin, scale, ref visitor);
            if (end >= text.Length) break;
            start = end + 1;
            line++;
        }
    }

    static void WalkLine<T>(GlyphSet set, ReadOnlySpan<char> text, int start, int end, Vector2 origin, float scale, ref T visitor)
        where T : struct, IGlyphVisitor
    {
        float pen = 0, lead = 0;
        char previous = '\0';
        bool first = true;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (Skipped(text, i, start)) continue;
            int index = set.IndexOf(c);
            ref readonly Glyph g = ref set.Glyphs[index];
            if (first) { lead = g.Left; first = false; }
            else pen += set.Kerning(previous, c);
            previous = c;
            // Same sums as LineUnits, so the last point lands exactly on the measured width.
            float inkStart = pen + g.Left - lead;
            if (g.StrokeCount > 0) visitor.Visit(index, new Vector2(origin.X + inkStart * scale, origin.Y));
            pen += g.Advance;
        }
    }

    /// <summary>Width of one line in font units, from its first ink to its last.</summary>
    static float LineUnits(GlyphSet set, ReadOnlySpan<char> text, int start, int end)
    {
        float pen = 0, lead = 0, width = 0;
        char previous = '\0';
        bool first = true;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (Skipped(text, i, start)) continue;
            ref readonly Glyph g = ref set.Glyphs[set.IndexOf(c)];
            if (first) { lead = g.Left; first = false; }
            else pen += set.Kerning(previous, c);
            previous = c;
            width = pen + g.Left - lead + g.Width;
            pen += g.Advance;
        }
        return width;
    }

    /// <summary>
    /// Characters that take no place of their own: carriage returns, and the second half of a
    /// surrogate pair (a character beyond the font's reach draws one fallback box, not two).
    /// </summary>
    static bool Skipped(ReadOnlySpan<char> text, int i, int lineStart) =>
        text[i] == '\r' || (char.IsLowSurrogate(text[i]) && i > lineStart && char.IsHighSurrogate(text[i - 1]));

    static float LineStart(float x, float width, TextAlign align) => align switch
    {
        TextAlign.Left => x,
        TextAlign.Right => x - width,
        _ => x - width / 2,
    };

    static int LineEnd(ReadOnlySpan<char> text, int start)
    {
        int end = text[start..].IndexOf('\n');
        return end < 0 ? text.Length : start + end;
    }

    static int LineCount(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return 1;
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }
}
