using System.Numerics;

namespace Dropwell.Engine.Drawing;

/// <summary>Receives the strokes of laid-out text: each call is one open polyline in world units.</summary>
public interface IStrokeSink
{
    void Polyline(ReadOnlySpan<Vector2> points);
}
