using System.Numerics;
using Dropwell.Engine.Drawing;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// Pictures of the stroke font's glyphs, each drawn once per size into one texture, so a line of
/// text is one quad per glyph. A glyph is drawn with its origin on a pixel corner, at a cap height
/// and stroke width in pixels (rounded to an eighth and a sixteenth of a pixel), as white with
/// the coverage in alpha: a pixel's alpha falls from 1 to 0 across the pixel at the stroke's
/// edge, the same soft edge the shapes have, and strokes that cross are covered once.
/// Cells are packed in rows; when the texture is full it is emptied and refilled by what is drawn
/// from then on (<see cref="Clear"/>). <see cref="Upload"/> receives every new cell's pixels.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>The largest cap height drawn as it is; larger text is drawn from this size, scaled.</summary>
    public const float MaxCapPixels = 192f;

    public readonly int Width, Height;
    readonly Dictionary<long, Cell> cells = new();
    int rowX, rowY, rowHeight;

    // scratch for drawing one glyph: the distance of each pixel centre to the nearest stroke, then its texels
    float[] distance = new float[64 * 64];
    uint[] texels = new uint[64 * 64];
    readonly CellPainter painter;

    /// <summary>Receives a new cell's pixels: x, y, width, height in the texture, then the texels (RGBA, row by row).</summary>
    public Action<int, int, int, int, uint[]>? Upload;

    /// <summary>Glyph pictures drawn since the atlas was made (new sizes, or refills after <see cref="Clear"/>).</summary>
    public int CellsDrawn { get; private set; }

    /// <summary>
    /// One glyph's picture: its place in the texture, where the glyph's origin lies in it (pixels
    /// from its top-left corner), and the cap height it was drawn at.
    /// </summary>
    public readonly record struct Cell(int X, int Y, int W, int H, int OriginX, int OriginY, float CapPixels);

    public GlyphAtlas(int width = 2048, int height = 2048)
    {
        Width = width;
        Height = height;
        painter = new CellPainter(this);
    }

    /// <summary>Forgets every cell: the next lookups draw their glyphs again.</summary>
    public void Clear()
    {
        cells.Clear();
        rowX = rowY = rowHeight = 0;
    }

    /// <summary>
    /// The cell of this glyph at this cap height and stroke width (pixels), drawing it when it is new.
    /// False when the texture has no room left for it (<see cref="Clear"/> it and ask again) or the
    /// glyph would not fit even an empty texture.
    /// </summary>
    public bool TryGet(int glyph, float capPixels, float strokePixels, out Cell cell)
    {
        if (capPixels > MaxCapPixels)
        {
            strokePixels *= MaxCapPixels / capPixels;
            capPixels = MaxCapPixels;
        }
        int cap8 = Math.Max(1, (int)MathF.Round(capPixels * 8f));
        int stroke16 = Math.Max(1, (int)MathF.Round(strokePixels * 16f));
        long key = ((long)glyph << 40) | ((long)cap8 << 20) | (long)stroke16;
        if (cells.TryGetValue(key, out cell)) return true;
        if (!Draw(glyph, cap8 / 8f, stroke16 / 16f, out cell)) return false;
        cells.Add(key, cell);
        return true;
    }

    bool Draw(int glyph, float cap, float stroke, out Cell cell)
    {
        cell = default;
        var (min, max) = StrokeFont.GlyphInk(glyph, cap);
        float half = stroke * 0.5f;
        int pad = (int)MathF.Ceiling(half + 1f);
        // pixel rows run down from the top; the origin sits on a pixel corner
        int above = (int)MathF.Ceiling(max.Y), below = (int)MathF.Ceiling(-min.Y);
        int w = (int)MathF.Ceiling(max.X) + 2 * pad, h = above + below + 2 * pad;
        if (w > Width || h > Height) return false;
        if (rowX + w > Width)
        {
            rowY += rowHeight;
            rowX = rowHeight = 0;
        }
        if (rowY + h > Height) return false;
        cell = new Cell(rowX, rowY, w, h, pad, pad + above, cap);
        rowX += w + 1; // a clear column between cells, so filtering never reaches a neighbour
        rowHeight = Math.Max(rowHeight, h + 1);

        int n = w * h;
        if (distance.Length < n)
        {
            distance = new float[Math.Max(n, distance.Length * 2)];
            texels = new uint[distance.Length];
        }
        Array.Fill(distance, float.MaxValue, 0, n);
        painter.Begin(w, h, half);
        StrokeFont.EmitGlyph(glyph, new Vector2(cell.OriginX, -cell.OriginY), cap, painter);
        for (int i = 0; i < n; i++)
        {
            float d = MathF.Sqrt(distance[i]);
            // coverage of a pixel by a stroke of half width `half` whose centre line is d away;
            // a stroke thinner than a pixel keeps a pixel-wide profile and fades instead
            float c = half >= 0.5f ? half + 0.5f - d : 2f * half * (1f - d);
            uint a = c <= 0 ? 0u : c >= 1 ? 255u : (uint)MathF.Round(c * 255f);
            texels[i] = 0x00FFFFFFu | (a << 24);
        }
        Upload?.Invoke(cell.X, cell.Y, w, h, texels);
        CellsDrawn++;
        return true;
    }

    /// <summary>
    /// Takes a glyph's strokes (pixels, y negated: the font's y runs up, the texture's rows down) and
    /// keeps, for every pixel centre near a piece, the squared distance to the nearest piece.
    /// </summary>
    sealed class CellPainter(GlyphAtlas atlas) : IStrokeSink
    {
        int w, h;
        float grow;

        /// <summary>A new cell of this size, for strokes of this half width.</summary>
        public void Begin(int width, int height, float half)
        {
            w = width;
            h = height;
            grow = half + 1f; // a pixel centre farther from every piece stays clear
        }

        public void Polyline(ReadOnlySpan<Vector2> points)
        {
            var dist = atlas.distance;
            var a = new Vector2(points[0].X, -points[0].Y);
            if (points.Length == 1) Piece(dist, a, a);
            for (int i = 1; i < points.Length; i++)
            {
                var b = new Vector2(points[i].X, -points[i].Y);
                Piece(dist, a, b);
                a = b;
            }
        }

        void Piece(float[] dist, Vector2 a, Vector2 b)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - grow));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + grow));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - grow));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + grow));
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float inv = len2 > 1e-12f ? 1f / len2 : 0f;
            for (int y = y0; y <= y1; y++)
            {
                int row = y * w;
                float py = y + 0.5f;
                for (int x = x0; x <= x1; x++)
                {
                    var ap = new Vector2(x + 0.5f - a.X, py - a.Y);
                    float t = Math.Clamp(Vector2.Dot(ap, ab) * inv, 0f, 1f);
                    float d2 = (ap - ab * t).LengthSquared();
                    if (d2 < dist[row + x]) dist[row + x] = d2;
                }
            }
        }
    }
}
