using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        // The oldest point's time and the newest point are kept here as well as in the ring, so a
        // frame that drops nothing and adds a point only writes to the ring: with hundreds of
        // trails, reading each ring's two ends every frame was most of the cost of a point. The
        // ring is never null; the test tells the compiler so, which then reads nothing of the
        // array before its write (not its length, not its first line).
        var r = ring;
        if (r == null) return;
        int n = count;
        if (n > 0 && now - oldestT > Lifetime)
        {
            // drop points older than the trail's time
            int h = head;
            do
            {
                h = (h + 1) & mask;
                n--;
            } while (n > 0 && now - Slot(r, h).T > Lifetime);
            head = h;
            count = n;
            if (n > 0) oldestT = Slot(r, h).T;
        }
        if (n > 1 && Vector2.DistanceSquared(newestP, p) < MinVertexDistance * MinVertexDistance)
        {
            // the last point moves instead (it is not the oldest: there are two or more)
            ref var last = ref Slot(r, head + n - 1);
            last.P = p; last.T = now;
            newestP = p;
            return;
        }
        if (n > mask)
        {
            // a full ring makes room for a whole life's points at this frame rate at once (a
            // recycled trail keeps it), rather than doubling again as they pile up
            Grow(Math.Max(r.Length * 2, MaxPoints(clock.DeltaTime)));
            r = ring;
        }
        ref var e = ref Slot(r, head + n);
        e.P = p; e.T = now;
        newestP = p;
        if (n == 0) oldestT = now;
        count = n + 1;
    }

    // The ring's place i (taken modulo its length) without a bounds check: the check would read the
    // array's length, a cache line of its own on a long ring. The mask is always the length less one.
    ref Stamped Slot(Stamped[] ring, int i) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ring), i & mask);

    // the time of the point at the head and the newest point, while there are points
    double oldestT;
    Vector2 newestP;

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
