using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// Receives laid-out text glyph by glyph: each call is one glyph with ink, by its number in the
/// stroke font, and the point its strokes are drawn from (world units; see <see cref="StrokeFont.EmitGlyph"/>).
/// </summary>
public interface IGlyphSink
{
    void Glyph(int glyph, Vector2 origin);
}
