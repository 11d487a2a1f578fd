namespace Dropwell.Engine.Drawing.Font;

/// <summary>
/// A baked glyph: its strokes in <see cref="GlyphSet"/>, the space before its ink, the ink's width,
/// the space after it and the ink's height range, all in font units.
/// </summary>
internal readonly record struct Glyph(int FirstStroke, int StrokeCount, float Left, float Width, float Right, float MinY, float MaxY)
{
    public float Advance => Left + Width + Right;
}
