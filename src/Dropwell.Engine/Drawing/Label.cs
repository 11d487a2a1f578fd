namespace Dropwell.Engine.Drawing;

/// <summary>
/// A line (or lines) of text at its object's position, drawn with the game's stroke font.
/// <see cref="size"/> is the height of a capital letter in world units at scale 1.
/// </summary>
public sealed class Label : Renderer
{
    public string text = "";
    public float size = 1f;
    public TextAlign align = TextAlign.Center;
    /// <summary>Stroke width as a fraction of <see cref="size"/>.</summary>
    public float weight = 0.12f;
}
