using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>A polyline through world points (or points relative to the object with <see cref="LocalSpace"/>).</summary>
public sealed class Line : Renderer
{
    public readonly List<Vector2> Points = new();
    public float Width = 0.1f;
    public bool Loop;
    public bool LocalSpace;
}
