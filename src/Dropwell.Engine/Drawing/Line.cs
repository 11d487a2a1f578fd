using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>A polyline through world points (or points relative to the object with <see cref="local"/>).</summary>
public sealed class Line : Renderer
{
    public readonly List<Vector2> points = new();
    public float width = 0.1f;
    public bool loop;
    public bool local;
}
