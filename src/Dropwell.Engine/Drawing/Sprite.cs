using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// A flat shape at its object's world position, scaled by its world scale and turned by its rotation.
/// <see cref="Size"/> is the width and height at scale 1 (the diameter for circles).
/// </summary>
public sealed class Sprite : Renderer
{
    public Shape Shape = Shape.Circle;
    public Vector2 Size = Vector2.One;
    /// <summary>Ring: outline width as a fraction of the radius. RoundedBox: corner radius, world units.</summary>
    public float Thickness = 0.15f;
}
