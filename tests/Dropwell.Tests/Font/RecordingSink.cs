/*
 * Lets the font tests inspect drawn text as plain points by standing in for a real stroke target.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;

namespace Dropwell.Tests.Font;

/// <summary>Keeps a copy of every stroke the font hands out.</summary>
sealed class RecordingSink : IStrokeSink
{
    public List<Vector2[]> Strokes { get; } = new();

    /// <summary>
    /// A span cannot be kept beyond the call, so its points are copied into an array.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points) => Strokes.Add(points.ToArray());

    public IEnumerable<Vector2> Points => Strokes.SelectMany(s => s);
    /// <summary>
    /// Min and Max throw when nothing was drawn.
    /// </summary>
    public float MinX => Points.Min(p => p.X);
    public float MaxX => Points.Max(p => p.X);
    public float MinY => Points.Min(p => p.Y);
    public float MaxY => Points.Max(p => p.Y);

    public static RecordingSink Of(string text, Vector2 origin, float size, TextAlign align)
    {
        var sink = new RecordingSink();
        StrokeFont.Emit(text, origin, size, align, sink);
        return sink;
    }
}
