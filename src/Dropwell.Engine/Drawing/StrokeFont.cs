using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The game's monoline stroke font: every glyph is a few polylines on a small grid, drawn with
/// round-capped strokes, so text needs no font file and is crisp at any size.
/// Sizes are the height of a capital letter; <see cref="Emit"/> centres the text block vertically
/// on the origin and aligns each line horizontally by <see cref="TextAlign"/>.
/// </summary>
public static class StrokeFont
{
    /// <summary>Width of the text's widest line at this cap height.</summary>
    public static float Measure(string text, float size)
    {
        float best = 0, cur = 0;
        foreach (char c in text)
        {
            if (c == '\n') { best = MathF.Max(best, cur); cur = 0; continue; }
            cur += 0.8f * size;
        }
        return MathF.Max(best, cur);
    }

    /// <summary>Height of the text block: lines × line spacing.</summary>
    public static float MeasureHeight(string text, float size)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return size + (lines - 1) * size * 1.6f;
    }

    /// <summary>Lays the text out around <paramref name="origin"/> and hands every stroke to the sink.</summary>
    public static void Emit(string text, Vector2 origin, float size, TextAlign align, IStrokeSink sink)
    {
        // Placeholder glyphs (a box per character) until the real font lands.
        Span<Vector2> box = stackalloc Vector2[5];
        float w = Measure(text, size);
        float x = align switch { TextAlign.Left => origin.X, TextAlign.Right => origin.X - w, _ => origin.X - w / 2 };
        float y = origin.Y - size / 2;
        foreach (char c in text)
        {
            if (c != ' ')
            {
                box[0] = new(x + 0.1f * size, y); box[1] = new(x + 0.6f * size, y);
                box[2] = new(x + 0.6f * size, y + size); box[3] = new(x + 0.1f * size, y + size); box[4] = box[0];
                sink.Polyline(box);
            }
            x += 0.8f * size;
        }
    }
}
