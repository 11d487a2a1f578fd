using System.Numerics;
using Dropwell.Desktop.Rendering;
using Dropwell.Engine.Drawing;

namespace Dropwell.Tests.Desktop;

/// <summary>The glyph pictures: what they cover, where they sit, and how the texture fills.</summary>
public class GlyphAtlasTests
{
    sealed class Glyphs : IGlyphSink
    {
        public readonly List<int> All = new();
        public void Glyph(int glyph, Vector2 origin) => All.Add(glyph);
    }

    static int GlyphOf(char c)
    {
        var g = new Glyphs();
        StrokeFont.Layout([c], Vector2.Zero, 1f, TextAlign.Left, g);
        return g.All.Single();
    }

    /// <summary>The strokes of a glyph, as the font hands them out.</summary>
    sealed class Strokes : IStrokeSink
    {
        public readonly List<Vector2[]> All = new();
        public void Polyline(ReadOnlySpan<Vector2> points) => All.Add(points.ToArray());
    }

    [Theory]
    [InlineData('l', 40f, 4.8f)]
    [InlineData('o', 40f, 4.8f)]
    [InlineData('x', 24f, 2.9f)]   // two strokes that cross: their crossing is covered once
    public void A_picture_covers_the_area_of_the_glyphs_round_capped_strokes(char c, float cap, float stroke)
    {
        var atlas = new GlyphAtlas(256, 256);
        uint[]? texels = null;
        int w = 0, h = 0;
        atlas.Upload = (x, y, cw, ch, px) => { texels = px[..(cw * ch)]; w = cw; h = ch; };
        int glyph = GlyphOf(c);
        Assert.True(atlas.TryGet(glyph, cap, stroke, out var cell));
        Assert.Equal((w, h), (cell.W, cell.H));

        double covered = texels!.Sum(t => (t >> 24) / 255.0);
        Assert.All(texels!, t => Assert.Equal(0xFFFFFFu, t & 0xFFFFFFu)); // white: the label's colour tints it
        // the stroked area: every piece's length times the width, one disc for the caps and joins,
        // less what pieces that cross share
        var strokes = new Strokes();
        StrokeFont.EmitGlyph(glyph, Vector2.Zero, cap, strokes);
        double length = strokes.All.Sum(s => s.Zip(s.Skip(1), Vector2.Distance).Sum());
        double expected = length * stroke + Math.PI * stroke * stroke / 4 * strokes.All.Count;
        if (c == 'x') expected -= stroke * stroke; // the crossing
        Assert.Equal(expected, covered, expected * 0.04);

        // the ink around the origin as the font places it: the edge pixels are clear
        var (min, max) = StrokeFont.GlyphInk(glyph, cap);
        Assert.InRange(cell.OriginY - max.Y - stroke / 2, 1, 3);
        Assert.InRange(cell.OriginX - stroke / 2, 1, 2);
        for (int x = 0; x < w; x++) Assert.Equal(0u, texels![x] >> 24);
        for (int x = 0; x < w; x++) Assert.Equal(0u, texels![(h - 1) * w + x] >> 24);
    }

    [Fact]
    public void A_size_is_drawn_once_cells_do_not_overlap_and_a_full_texture_says_so()
    {
        var atlas = new GlyphAtlas(200, 120);
        int uploads = 0;
        atlas.Upload = (_, _, _, _, _) => uploads++;
        var cells = new List<GlyphAtlas.Cell>();
        int m = GlyphOf('M');
        for (float cap = 20; cap < 200; cap += 7)
        {
            if (!atlas.TryGet(m, cap, cap * 0.12f, out var cell)) break;
            cells.Add(cell);
        }
        Assert.InRange(cells.Count, 3, 20);
        Assert.Equal(cells.Count, uploads);
        foreach (var a in cells)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 200 && a.Y + a.H <= 120);
            foreach (var b in cells)
                if (a != b) Assert.True(a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y, $"{a} overlaps {b}");
        }
        // the same size within an eighth of a pixel is the same picture
        Assert.True(atlas.TryGet(m, 20.04f, 2.4f, out var again));
        Assert.Equal(cells[0], again);
        Assert.Equal(cells.Count, uploads);

        // full; emptied, it takes the glyph that did not fit
        float next = 20 + 7 * cells.Count;
        Assert.False(atlas.TryGet(m, next, next * 0.12f, out _));
        atlas.Clear();
        Assert.True(atlas.TryGet(m, next, next * 0.12f, out var after));
        Assert.Equal((0, 0), (after.X, after.Y));
        // a glyph larger than the largest size drawn comes from that size
        Assert.True(new GlyphAtlas().TryGet(m, 1000, 120, out var huge));
        Assert.Equal(GlyphAtlas.MaxCapPixels, huge.CapPixels);
    }
}
