/*
 * Checks the stroke font's shapes, spacing and layout by drawing into a RecordingSink and
 * comparing the recorded points with what StrokeFont measures. Many tests rely on strokes arriving
 * in text order: they count the strokes of a piece drawn alone and use that count to cut the same
 * piece out of a longer drawing. At size 10 one font unit equals one world unit, so glyph metrics
 * can be compared with drawn points directly.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Drawing.Font;

namespace Dropwell.Tests.Font;

public class StrokeFontTests
{
    /// <summary>
    /// Feeds both the advance test and the look-alike test. A character listed here must draw at
    /// least one stroke and appear only once, since a repeat would count as drawn like itself.
    /// </summary>
    const string Covered =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789" +
        ".,:;!?'\"-+/()%#&*=_<>[]|\\\u00D7\u2192\u2190" +
        "\u2013\u2014\u2018\u2019\u201C\u201D\u2026\u00B7\u00B0@$^~{}`\u00A9";

    /// <summary>
    /// Slack in world units for float rounding in sums of advances.
    /// </summary>
    const float Tolerance = 1e-4f;

    public static TheoryData<char> CoveredChars()
    {
        var data = new TheoryData<char>();
        foreach (char c in Covered) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(CoveredChars))]
    public void Every_glyph_and_its_round_caps_stay_inside_its_advance(char c)
    {
        // Laid out between two H's at cap height 10 (one font unit per world unit), the glyph's
        // strokes, widened by half a stroke (0.6), must fit between the end of the first H's
        // advance and the start of the second's, and stay within the line's height.
        const float size = 10, halfStroke = 0.6f;
        var set = GlyphSet.Instance;
        var hGlyph = set.Glyphs[set.IndexOf('H')];
        var h = RecordingSink.Of("H", Vector2.Zero, size, TextAlign.Left);
        var all = RecordingSink.Of($"H{c}H", Vector2.Zero, size, TextAlign.Left);
        int hStrokes = h.Strokes.Count;
        // The list holds the first H, the tested glyph, then the second H. Skipping one H's
        // strokes and leaving out two H's worth from the count keeps only the middle.
        var mine = all.Strokes.Skip(hStrokes).Take(all.Strokes.Count - 2 * hStrokes).ToList();

        Assert.NotEmpty(mine);
        // A polyline needs two points to make a segment.
        Assert.All(mine, s => Assert.True(s.Length >= 2));
        // The H's rightmost point plus its right side space is where its advance ends. The next
        // line does the same from the left for the second H, and the glyph's own advance lies
        // between.
        float boxStart = all.Strokes.Take(hStrokes).SelectMany(s => s).Max(p => p.X) + hGlyph.Right;
        float boxEnd = all.Strokes.Skip(all.Strokes.Count - hStrokes).SelectMany(s => s).Min(p => p.X) - hGlyph.Left;
        foreach (var p in mine.SelectMany(s => s))
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(p.X, boxStart + halfStroke - Tolerance, boxEnd - halfStroke + Tolerance);
            Assert.InRange(p.Y, -5 - 3.3f, 5 + 6.2f); // the centred cap band is −5..5; descenders below, brackets above
        }
    }

    [Fact]
    public void No_two_glyphs_are_drawn_alike()
    {
        // Catches a glyph pasted over another, and keeps O/0 and I/l/1 apart.
        var seen = new Dictionary<string, char>();
        foreach (char c in Covered)
        {
            var sink = RecordingSink.Of(c.ToString(), Vector2.Zero, 10, TextAlign.Left);
            // The whole drawing as text, rounded to two decimals, so glyphs that differ by less
            // than about 0.01 units count as the same.
            string key = string.Join(";", sink.Points.Select(p => $"{p.X:0.00},{p.Y:0.00}"));
            Assert.False(seen.TryGetValue(key, out char other), $"'{c}' is drawn like '{other}'");
            seen[key] = c;
        }
    }

    [Theory]
    [InlineData("DROPWELL", TextAlign.Left)]
    [InlineData("tap to start", TextAlign.Center)]
    [InlineData("Score 1234", TextAlign.Right)]
    [InlineData("Time 56.7", TextAlign.Center)]
    [InlineData("--", TextAlign.Left)]
    [InlineData("Fullscreen: on", TextAlign.Right)]
    [InlineData("(Il1) [O0] \u2192 \u00D7", TextAlign.Center)]
    [InlineData("Hard level\nunlocked", TextAlign.Left)]
    [InlineData("x\nMemory mode unlocked\n--", TextAlign.Right)]
    public void Measure_is_the_width_that_is_drawn_and_placed_by_alignment(string text, TextAlign align)
    {
        var origin = new Vector2(3.5f, -2f);
        const float size = 0.8f;
        var sink = RecordingSink.Of(text, origin, size, align);
        float width = StrokeFont.Measure(text, size);

        // For several lines this is the width of the widest. None of the cases has a space at the
        // end of a line, because such a space is measured but leaves no points.
        Assert.Equal(width, sink.MaxX - sink.MinX, Tolerance);
        // With the origin at x = 3.5 and a width of 4, the left edge is 3.5 for Left, −0.5 for
        // Right and 1.5 for Center.
        float expectedLeft = align switch
        {
            TextAlign.Left => origin.X,
            TextAlign.Right => origin.X - width,
            _ => origin.X - width / 2,
        };
        // Single lines only; Each_line_is_aligned_on_its_own checks the placement within a block.
        if (!text.Contains('\n')) Assert.Equal(expectedLeft, sink.MinX, Tolerance);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Each_line_is_aligned_on_its_own(TextAlign align)
    {
        const float size = 1;
        var origin = new Vector2(2, 1);
        string[] lines = ["A", "much longer line", "mid line"];
        var block = RecordingSink.Of(string.Join("\n", lines), origin, size, align);
        int taken = 0;
        foreach (var line in lines)
        {
            // Drawn alone, the line tells how many of the block's strokes belong to it; taken then
            // moves on to the next line's first stroke.
            int n = RecordingSink.Of(line, origin, size, align).Strokes.Count;
            var pts = block.Strokes.Skip(taken).Take(n).SelectMany(s => s).ToList();
            taken += n;
            float w = StrokeFont.Measure(line, size), lo = pts.Min(p => p.X), hi = pts.Max(p => p.X);
            Assert.Equal(w, hi - lo, Tolerance);
            // The point that must lie on origin.X: the left edge, the right edge or the middle
            // between them.
            float anchor = align switch { TextAlign.Left => lo, TextAlign.Right => hi, _ => (lo + hi) / 2 };
            Assert.Equal(origin.X, anchor, Tolerance);
        }
    }

    [Theory]
    [InlineData("HE", 1)]
    [InlineData("HE\nHE", 2)]
    [InlineData("HE\n\nHE", 3)]
    public void A_block_of_lines_is_centred_on_the_origin(string text, int lines)
    {
        // H and E fill exactly the cap band, so the first line's top and the last line's baseline
        // are the block's edges.
        const float size = 2;
        var origin = new Vector2(0, 4);
        float height = StrokeFont.MeasureHeight(text, size);
        var sink = RecordingSink.Of(text, origin, size, TextAlign.Center);

        // One cap height plus one line step for each further line. Three lines at size 2 give 2 +
        // 4 × LineSpacing, and the empty middle line counts like a full one.
        Assert.Equal(size + (lines - 1) * StrokeFont.LineSpacing * size, height, Tolerance);
        // Half the height lies on each side of the origin: a single line of height 2 around y = 4
        // reaches from 3 to 5.
        Assert.Equal(origin.Y + height / 2, sink.MaxY, Tolerance);
        Assert.Equal(origin.Y - height / 2, sink.MinY, Tolerance);
    }

    [Fact]
    public void Unknown_characters_draw_the_same_small_box_and_take_room()
    {
        var a = RecordingSink.Of("\u4E2D", Vector2.Zero, 1, TextAlign.Left);
        var b = RecordingSink.Of("\uD83D\uDE00", Vector2.Zero, 1, TextAlign.Left); // one character, two UTF-16 halves
        var c = RecordingSink.Of("\uDE00\r\uD83D", Vector2.Zero, 1, TextAlign.Left); // stray halves: a box each, the return takes no room
        Assert.Single(a.Strokes);
        // Compares the points themselves: the surrogate pair must give one box, in the same place
        // as the single unknown character.
        Assert.Equal(a.Strokes, b.Strokes);
        Assert.Equal(2, c.Strokes.Count);
        // A carriage return between two boxes must not widen the text.
        Assert.Equal(StrokeFont.Measure("\uDE00\uDE00", 1), StrokeFont.Measure("\uDE00\r\uDE00", 1), Tolerance);
        Assert.True(StrokeFont.Measure("a\u4E2Db", 1) > StrokeFont.Measure("ab", 1));
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false: a guard written as
    /// size &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("", 1f)]
    [InlineData("Menu", 0f)]
    [InlineData("Menu", -1f)]
    [InlineData("Menu", float.NaN)]
    public void Nothing_to_draw_draws_nothing(string? text, float size)
    {
        var sink = RecordingSink.Of(text!, Vector2.Zero, size, TextAlign.Center);
        Assert.Empty(sink.Strokes);
        Assert.Equal(0, StrokeFont.Measure(text!, size));
        // With no points to enclose, the bounds must still be an ordered box, not one whose
        // minimum lies beyond its maximum.
        var (min, max) = StrokeFont.Bounds(text!, Vector2.One, size, TextAlign.Center);
        Assert.True(min.X <= max.X && min.Y <= max.Y);
    }

    [Fact]
    public void Spaces_at_the_ends_of_a_line_count_in_its_width()
    {
        // The measured width can therefore be larger than the drawn one, which matters when text
        // with outer spaces is aligned.
        Assert.True(StrokeFont.Measure("Back ", 1) > StrokeFont.Measure("Back", 1));
        Assert.True(StrokeFont.Measure(" Back", 1) > StrokeFont.Measure("Back", 1));
    }

    [Fact]
    public void Figures_share_one_advance_so_changing_numbers_keep_their_place()
    {
        // Measure runs between the outer edges of the first and last glyph, so a digit's full
        // advance only shows when it stands between others. The fixed 8s on both sides leave the
        // middle digit as the sole difference.
        float first = StrokeFont.Measure("808", 1);
        foreach (char d in "0123456789")
            Assert.Equal(first, StrokeFont.Measure($"8{d}8", 1), Tolerance);
    }

    [Theory]
    [InlineData("Hard level unlocked", TextAlign.Center, 0.12f)]
    [InlineData("jumpy [text]\nqg", TextAlign.Left, 0f)]
    [InlineData("Retry", TextAlign.Right, 0.2f)]
    public void Bounds_hold_every_drawn_point_and_its_round_cap(string text, TextAlign align, float weight)
    {
        const float size = 1.5f;
        var origin = new Vector2(-1, 2);
        var (min, max) = StrokeFont.Bounds(text, origin, size, align, weight);
        var sink = RecordingSink.Of(text, origin, size, align);
        // Weight is a fraction of the size and half the stroke lies outside its centre line: 0.12
        // × 1.5 / 2 = 0.09.
        float pad = weight * size / 2;

        Assert.Equal(sink.MinX - pad, min.X, Tolerance);
        Assert.Equal(sink.MaxX + pad, max.X, Tolerance);
        // Horizontally the box must fit exactly; vertically it may be larger than the drawing, but
        // never smaller.
        Assert.True(min.Y <= sink.MinY - pad + Tolerance);
        Assert.True(max.Y >= sink.MaxY + pad - Tolerance);
        Assert.True(max.Y - min.Y >= StrokeFont.MeasureHeight(text, size));
    }

    public static TheoryData<string> KernedPairs()
    {
        var data = new TheoryData<string>();
        // An entry covers every left character with every right one, so two lefts and three rights
        // give six pairs.
        foreach (var (lefts, rights, _) in GlyphTable.Kerning)
            foreach (char l in lefts)
                foreach (char r in rights)
                    data.Add($"{l}{r}");
        return data;
    }

    [Theory]
    [MemberData(nameof(KernedPairs))]
    public void Kerned_pairs_sit_closer_but_never_touch(string pair)
    {
        const float size = 10, stroke = 1.2f;
        // The left glyph's stroke count marks where the pair's strokes divide into a and b.
        var left = RecordingSink.Of(pair[..1], Vector2.Zero, size, TextAlign.Left).Strokes.Count;
        var both = RecordingSink.Of(pair, Vector2.Zero, size, TextAlign.Left).Strokes;
        var a = both.Take(left).ToList();
        var b = both.Skip(left).ToList();

        var set = GlyphSet.Instance;
        Glyph gl = set.Glyphs[set.IndexOf(pair[0])], gr = set.Glyphs[set.IndexOf(pair[1])];
        // The right-hand side is the pair's width without kerning: both drawn widths plus the side
        // spaces between them. Kerning has to make it strictly smaller.
        Assert.True(StrokeFont.Measure(pair, size) < gl.Width + gl.Right + gr.Left + gr.Width);
        // Nearest measures from points to segments only, and the closest place may be a point of
        // either glyph, so both directions are taken.
        float gap = MathF.Min(Nearest(a, b), Nearest(b, a));
        // The distance is between centre lines. Each stroke reaches 0.6 to its side, so below 1.2
        // the two would overlap.
        Assert.True(gap >= stroke, $"'{pair}' strokes come within {gap:0.00} of each other");
    }

    /// <summary>Least distance from any point of <paramref name="from"/> to any segment of <paramref name="to"/>.</summary>
    static float Nearest(List<Vector2[]> from, List<Vector2[]> to)
    {
        float best = float.MaxValue;
        foreach (var p in from.SelectMany(s => s))
            foreach (var s in to)
                for (int i = 0; i + 1 < s.Length; i++)
                {
                    Vector2 d = s[i + 1] - s[i];
                    // Projects p onto the segment and clamps to its ends. From (0,0) to (4,0) with
                    // p = (6,3), 24 / 16 = 1.5 becomes 1, so the distance is taken to (4,0). The
                    // small minimum keeps a zero-length segment from dividing by zero.
                    float t = Math.Clamp(Vector2.Dot(p - s[i], d) / MathF.Max(d.LengthSquared(), 1e-12f), 0, 1);
                    best = MathF.Min(best, Vector2.Distance(p, s[i] + t * d));
                }
        return best;
    }
}
