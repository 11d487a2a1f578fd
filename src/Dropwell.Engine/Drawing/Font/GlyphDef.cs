namespace Dropwell.Engine.Drawing.Font;

/// <summary>
/// One glyph as drawn: the space before and after its ink (font units, measured from the
/// stroke's centre line) and its pen path (see <see cref="GlyphPath"/>).
/// </summary>
internal readonly record struct GlyphDef(char Char, float Left, float Right, string Path);
