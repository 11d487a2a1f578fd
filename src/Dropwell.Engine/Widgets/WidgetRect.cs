using System.Numerics;

namespace Dropwell.Engine.Widgets;

/// <summary>An axis-aligned rectangle in world units (a widget's drawn bounds).</summary>
public readonly struct WidgetRect
{
    public readonly float xMin, yMin, xMax, yMax;

    public WidgetRect(float xMin, float yMin, float xMax, float yMax)
    {
        this.xMin = xMin; this.yMin = yMin; this.xMax = xMax; this.yMax = yMax;
    }

    public static WidgetRect Around(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

    public bool IsEmpty => xMax < xMin || yMax < yMin;
    public float Width => xMax - xMin;
    public float Height => yMax - yMin;
    public Vector2 Centre => new((xMin + xMax) / 2, (yMin + yMax) / 2);

    /// <summary>No area at all; the union with it is the other rectangle.</summary>
    public static readonly WidgetRect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    public WidgetRect Union(WidgetRect o) =>
        new(MathF.Min(xMin, o.xMin), MathF.Min(yMin, o.yMin), MathF.Max(xMax, o.xMax), MathF.Max(yMax, o.yMax));

    public override string ToString() => $"[{xMin:0.##}, {yMin:0.##} .. {xMax:0.##}, {yMax:0.##}]";
}
