using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// Keeps the last <see cref="Lifetime"/> seconds of its object's world positions (one point per frame,
/// recorded after the late step) and is drawn as a strip that tapers from
/// <see cref="StartWidth"/> × <see cref="WidthMultiplier"/> at the head to <see cref="EndWidth"/> at the end.
/// Its colour along the strip is <see cref="Gradient"/> if set, else <see cref="Renderer.Color"/>
/// (or the material's <see cref="MaterialParam.Color"/> when present), with alpha fading to <see cref="EndAlpha"/> at the end.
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

    // a ring of points with their times, side by side so that a frame touches one array; its
    // length is a power of two, so a place in it is a mask
    struct Stamped
    {
        public Vector2 P;
        public double T;
    }

    Stamped[] ring = new Stamped[32];
    // the ring's length less one, kept here so that a frame need not read the array's length (and
    // kept with the ring when the trail is recycled)
    [KeepOnRecycle] int mask = 31;
    int head;   // index of the oldest point
    int count;

    public int PointCount => count;

    /// <summary>
    /// Set when the trail's owner records its points (<see cref="RecordPoint(FrameClock, Vector2)"/>)
    /// from a position it has at hand, the trail's own object sitting where the owner's is: the
    /// trail then leaves the scene's frame end (which no longer reaches it at all), and the
    /// position is worked out once for every trail the owner feeds.
    /// </summary>
    public bool FedByOwner
    {
        get => fedByOwner;
        set
        {
            if (value == fedByOwner) return;
            fedByOwner = value;
            Scene.SetFrameEnd(this, !value);
        }
    }

    bool fedByOwner;

    /// <summary>The i-th kept point, oldest first.</summary>
    public Vector2 Point(int i) => ring[(head + i) & mask].P;

    public void Clear() { head = 0; count = 0; }

    // the point buffer is kept (grown as it was); the kept points are forgotten
    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Clear();
    }

    void IFrameEnd.FrameEnd(FrameClock clock) => RecordPoint(clock);

    /// <summary>This frame's point, recorded after the late step (the scene calls it directly).</summary>
    internal void RecordPoint(FrameClock clock)
    {
        // the points are only ever read by the picture
        if (!Scene.Drawn) return;
        var p3 = GameObject.Position;
        RecordPoint(clock, new Vector2(p3.X, p3.Y));
    }

    /// <summary>
    /// This frame's point at <paramref name="p"/>, the trail's object's world position, from an
    /// owner that has it at hand (<see cref="FedByOwner"/>), after the late step of a drawn scene.
    /// </summary>
    public void RecordPoint(FrameClock clock, Vector2 p)
    {
        // a hidden trail keeps nothing: shown again, it starts from its head as a new one does
        if (!Visible)
        {
            if (count != 0) Clear();
            return;
        }
        double now = clock.TimeExact;
        var r = ring;
        int mask = this.mask;
        // drop points older than the trail's time
        int h = head, n = count;
        while (n > 0 && now - r[h].T > Lifetime)
        {
            h = (h + 1) & mask;
            n--;
        }
        head = h;
        count = n;
        if (n > 0)
        {
            ref var last = ref r[(h + n - 1) & mask];
            if (n > 1 && Vector2.DistanceSquared(last.P, p) < MinVertexDistance * MinVertexDistance)
            {
                last.P = p; last.T = now;
                return;
            }
        }
        if (n == r.Length)
        {
            // a full ring makes room for a whole life's points at this frame rate at once (a
            // recycled trail keeps it), rather than doubling again as they pile up
            Grow(Math.Max(r.Length * 2, MaxPoints(clock.DeltaTime)));
            (r, mask) = (ring, this.mask);
        }
        ref var e = ref r[(head + n) & mask];
        e.P = p; e.T = now;
        count = n + 1;
    }

    /// <summary>
    /// Makes room for <paramref name="points"/> points up front (a trail whose time is known when it
    /// is built), so that its first life does not grow the ring in play.
    /// </summary>
    public void MakeRoom(int points)
    {
        if (points > ring.Length) Grow(points);
    }

    /// <summary>
    /// The most points a life of <see cref="Lifetime"/> holds at frames of <paramref name="dt"/>
    /// seconds, counted at 240 Hz at most and within 1024 points: one short frame does not make a
    /// ring for a rate the game never keeps up (a faster one doubles the ring as it fills).
    /// </summary>
    int MaxPoints(float dt) => dt > 0 ? (int)Math.Min(Lifetime / Math.Max(dt, 1f / 240f) + 3, 1024) : 0;

    /// <summary>A ring of the next power of two at least <paramref name="room"/> long, the kept points first.</summary>
    void Grow(int room)
    {
        var nr = new Stamped[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)room)];
        for (int i = 0; i < count; i++) nr[i] = ring[(head + i) & mask];
        ring = nr; head = 0;
        mask = nr.Length - 1;
    }
}
