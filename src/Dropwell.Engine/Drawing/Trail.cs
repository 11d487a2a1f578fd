using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// Keeps the last <see cref="Lifetime"/> seconds of its object's world positions (one point per frame,
/// recorded after the late step) and is drawn as a strip that tapers from
/// <see cref="StartWidth"/> × <see cref="WidthMultiplier"/> at the head to <see cref="EndWidth"/> at the end.
/// Its colour along the strip is <see cref="Gradient"/> if set, else <see cref="Renderer.Color"/>
/// (or the material's "_Color" when present), with alpha fading to <see cref="EndAlpha"/> at the end.
/// </summary>
public sealed class Trail : Renderer, IFrameEnd
{
    public float Lifetime = 1f;
    public float WidthMultiplier = 1f;
    public float StartWidth = 1f;
    public float EndWidth = 0f;
    public float EndAlpha = 0f;
    /// <summary>Kept by a recycled trail, so that a template can write its keys again instead of making a new one.</summary>
    [KeepOnRecycle] public Gradient? Gradient;
    /// <summary>Points closer than this to the last one are not added (the last one moves instead).</summary>
    public float MinVertexDistance = 0.02f;

    Vector2[] points = new Vector2[32];
    double[] times = new double[32];
    int head;   // index of the oldest point
    int count;

    public int PointCount => count;

    /// <summary>The i-th kept point, oldest first.</summary>
    public Vector2 Point(int i) => points[(head + i) % points.Length];

    public void Clear() { head = 0; count = 0; }

    // the point buffers are kept (grown as they were); the kept points are forgotten
    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Clear();
    }

    void IFrameEnd.FrameEnd(FrameClock clock)
    {
        // the points are only ever read by the picture
        if (!Scene.Drawn) return;
        double now = clock.TimeExact;
        var p3 = GameObject.Position;
        var p = new Vector2(p3.X, p3.Y);
        // drop points older than the trail's time
        while (count > 0 && now - times[head] > Lifetime)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (count > 0)
        {
            int last = (head + count - 1) % points.Length;
            if (count > 1 && Vector2.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance)
            {
                points[last] = p; times[last] = now;
                return;
            }
        }
        if (count == points.Length) Grow();
        int idx = (head + count) % points.Length;
        points[idx] = p; times[idx] = now;
        count++;
    }

    void Grow()
    {
        var np = new Vector2[points.Length * 2];
        var nt = new double[points.Length * 2];
        for (int i = 0; i < count; i++)
        {
            np[i] = points[(head + i) % points.Length];
            nt[i] = times[(head + i) % points.Length];
        }
        points = np; times = nt; head = 0;
    }
}
