/*
 * Bounds are gathered by starting from Empty and folding rectangles in with Union, then tested
 * with Contains; corners are stored unchecked, and a minimum above its maximum marks an empty
 * rectangle.
 */
using System.Numerics;

namespace Dropwell.Engine.Widgets;

/// <summary>An axis-aligned rectangle in world units (a widget's drawn bounds).</summary>
public readonly struct WidgetRect
{
    public readonly float XMin, YMin, XMax, YMax;

    public WidgetRect(float xMin, float yMin, float xMax, float yMax)
    {
        XMin = xMin; YMin = yMin; XMax = xMax; YMax = yMax;
    }

    public static WidgetRect Around(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

    /// <summary>
    /// Zero width or height does not count as empty: (2, 2, 2, 5) still contains the points on its
    /// line.
    /// </summary>
    public bool IsEmpty => XMax < XMin || YMax < YMin;
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    /// <summary>
    /// Empty gives NaN here, since opposite infinities are added, so test IsEmpty first.
    /// </summary>
    public Vector2 Centre => new((XMin + XMax) / 2, (YMin + YMax) / 2);

    /// <summary>No area at all; the union with it is the other rectangle.</summary>
    public static readonly WidgetRect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    /// <summary>
    /// Only the infinite corners of Empty are neutral here; an inverted finite rectangle can still
    /// stretch the result.
    /// </summary>
    public WidgetRect Union(WidgetRect o) =>
        new(MathF.Min(XMin, o.XMin), MathF.Min(YMin, o.YMin), MathF.Max(XMax, o.XMax), MathF.Max(YMax, o.YMax));

    public override string ToString() => $"[{XMin:0.##}, {YMin:0.##} .. {XMax:0.##}, {YMax:0.##}]";
}
