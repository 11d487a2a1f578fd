using System.Numerics;
using System.Runtime.Intrinsics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Physics;

/// <summary>
/// Finds overlapping circle colliders once per frame (after the per-frame step) and reports
/// begin / stay / end. Two circles touch when the distance of their centres is at most the sum of
/// their radii; a switched-off collider touches nothing.
/// <para>
/// Pairs are found by a sweep along x over a list kept sorted from frame to frame (insertion sort,
/// nearly linear when things move a little): a circle is tested, four at a time, against the
/// circles after it whose left edge lies at or before its right edge. The benchmarks set a uniform
/// grid and the plain all-pairs test against it (plugged in through <see cref="ReferenceBroadPhase"/>).
/// Nothing here allocates once the arrays have grown to the scene's size.
/// </para>
/// <para>
/// Dispatch order does not depend on how pairs are found or on where things are: pairs are told
/// in the order of their (lower, higher) collider creation numbers, begin and stay first, then the
/// ends.
/// </para>
/// </summary>
public sealed class ContactSystem
{
    int nextId = 1;

    // The live colliders in last frame's order along x, kept for the insertion sort, and those
    // added since the last pass (in creation order; they join at the end).
    // room for the colliders and the touching pairs of a crowded level from the start: the arrays
    // grow (doubling) only past it
    const int StartRoom = 256;

    Collider[] order = new Collider[StartRoom];
    int orderCount;
    readonly List<Collider> added = new(StartRoom);

    // per-collider measurements of this frame, index for index with `items`
    float[] cx = new float[StartRoom], cy = new float[StartRoom], rad = new float[StartRoom];
    float[] minX = new float[StartRoom], maxX = new float[StartRoom];
    Collider[] items = new Collider[StartRoom];
    int count;

    // this frame's and last frame's pairs, both in key order once the pass has sorted them
    Pair[] current = new Pair[StartRoom], previous = new Pair[StartRoom];
    int currentCount, previousCount;
    long[] sortKeys = new long[StartRoom];
    int[] sortPlaces = new int[StartRoom];
    Pair[] spare = new Pair[StartRoom];

    readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long Key;
        public Pair(Collider a, Collider b, long key) { A = a; B = b; Key = key; }
    }

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => previousCount;

    /// <summary>
    /// Finds the pairs instead of the sweep when set (benchmarks and tests compare other ways of
    /// finding them); null, the default, is the sweep. Contacts and their order are the same either way.
    /// </summary>
    internal IBroadPhase? ReferenceBroadPhase { get; set; }

    int ahead;

    /// <summary>Makes room now for <paramref name="n"/> more colliders than were promised before (spares made ahead).</summary>
    internal void RoomAhead(int n)
    {
        ahead += n;
        int need = orderCount + ahead + Lanes;
        if (order.Length < need) Grow(need);
        if (added.Capacity < ahead) added.Capacity = ahead;
    }

    internal void Add(Collider c)
    {
        c.contactId = nextId++;
        added.Add(c);
    }

    static long KeyOf(Collider a, Collider b) => ((long)a.contactId << 32) | (uint)b.contactId;

    internal void Step()
    {
        Gather();
        currentCount = 0;
        if (ReferenceBroadPhase is { } reference)
        {
            Array.Copy(items, order, count);
            reference.FindCandidates(new ContactCircles(this, count, cx, cy, rad));
            SortCurrent();
            DropRepeats();
        }
        else
        {
            SortAlongX();
            Sweep();
            SortCurrent();
        }
        Dispatch();
    }

    /// <summary>
    /// Begin for new pairs, stay for lasting ones (both in this frame's order), then end for parted
    /// ones (in last frame's order). Both lists are in key order, so one walk along each tells which
    /// pairs the other holds.
    /// </summary>
    void Dispatch()
    {
        int q = 0;
        for (int i = 0; i < currentCount; i++)
        {
            var p = current[i];
            while (q < previousCount && previous[q].Key < p.Key) q++;
            var phase = q < previousCount && previous[q].Key == p.Key ? ContactPhase.Stay : ContactPhase.Begin;
            Tell(p.A, p.B, phase);
            Tell(p.B, p.A, phase);
        }
        q = 0;
        for (int i = 0; i < previousCount; i++)
        {
            var p = previous[i];
            while (q < currentCount && current[q].Key < p.Key) q++;
            if (q < currentCount && current[q].Key == p.Key) continue;
            if (p.A.GameObject.IsAlive) Tell(p.A, p.B, ContactPhase.End);
            if (p.B.GameObject.IsAlive) Tell(p.B, p.A, ContactPhase.End);
        }
        (previous, current) = (current, previous);
        (previousCount, currentCount) = (currentCount, 0);
    }

    /// <summary>
    /// Tells <paramref name="self"/>'s object that it touches <paramref name="other"/>: every started
    /// component on it gets the call of <paramref name="phase"/>.
    /// </summary>
    static void Tell(Collider self, Collider other, ContactPhase phase)
    {
        // only the components whose type overrides a contact step are on this list
        var comps = self.GameObject.contactHandlers;
        if (comps == null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.started) continue;
            switch (phase)
            {
                case ContactPhase.Begin: c.OnContactBegin(other); break;
                case ContactPhase.Stay: c.OnContactStay(other); break;
                default: c.OnContactEnd(other); break;
            }
        }
    }

    /// <summary>
    /// Measures every live collider into the arrays, in last frame's order with the new ones at the
    /// end (`order` takes the measured order back once it is sorted).
    /// </summary>
    void Gather()
    {
        int n = orderCount + added.Count;
        if (order.Length < n + Lanes) Grow(n + Lanes);
        int k = 0;
        for (int i = 0; i < orderCount; i++)
        {
            var c = order[i];
            if (c.GameObject.IsAlive) Measure(k++, c);
        }
        for (int i = 0; i < added.Count; i++)
        {
            var c = added[i];
            if (c.GameObject.IsAlive) Measure(k++, c);
        }
        added.Clear();
        for (int i = k; i < orderCount; i++) order[i] = null!;
        orderCount = k;
        count = k;
    }

    void Grow(int n)
    {
        int cap = Math.Max(n, order.Length * 2);
        Array.Resize(ref order, cap);
        Array.Resize(ref items, cap);
        Array.Resize(ref cx, cap); Array.Resize(ref cy, cap); Array.Resize(ref rad, cap);
        Array.Resize(ref minX, cap); Array.Resize(ref maxX, cap);
    }

    void Measure(int i, Collider c)
    {
        items[i] = c;
        Vector2 p = c.WorldCenter;
        // A collider takes part from its first frame on (once it has started), so the objects on
        // both sides are told Begin before any Stay, even when made in the middle of a frame.
        float r = c.Enabled && c.started ? c.WorldRadius : -1f;
        cx[i] = p.X; cy[i] = p.Y; rad[i] = r;
        float e = MathF.Max(r, 0);
        minX[i] = p.X - e; maxX[i] = p.X + e;
    }

    // ------------------------------------------------------------------ sweep

    /// <summary>
    /// Insertion sort by left edge; the order is kept for next frame. Only the edges and their
    /// places move while sorting (the circles cross each other a few times a frame each); the other
    /// measurements follow in one pass once the places are known.
    /// </summary>
    void SortAlongX()
    {
        int n = count;
        var minX = this.minX;
        if (xPlaces.Length < n) xPlaces = new int[Math.Max(n, xPlaces.Length * 2)];
        var at = xPlaces;
        bool moved = false;
        for (int i = 0; i < n; i++) at[i] = i;
        for (int i = 1; i < n; i++)
        {
            float key = minX[i];
            if (minX[i - 1] <= key) continue;
            moved = true;
            int place = at[i];
            int j = i - 1;
            while (j >= 0 && minX[j] > key)
            {
                minX[j + 1] = minX[j]; at[j + 1] = at[j];
                j--;
            }
            minX[j + 1] = key; at[j + 1] = place;
        }
        if (moved)
        {
            Permute(ref maxX, at, n);
            Permute(ref cx, at, n);
            Permute(ref cy, at, n);
            Permute(ref rad, at, n);
            for (int i = 0; i < n; i++) order[i] = items[at[i]];
            (items, order) = (order, items);
        }
        Array.Copy(items, order, n);
    }

    int[] xPlaces = new int[StartRoom];
    float[] spareColumn = new float[StartRoom];

    /// <summary>Puts column <paramref name="a"/> in sorted order: its i-th value becomes the one at <paramref name="at"/>[i].</summary>
    void Permute(ref float[] a, int[] at, int n)
    {
        if (spareColumn.Length < a.Length) spareColumn = new float[a.Length];
        var to = spareColumn;
        for (int i = 0; i < n; i++) to[i] = a[at[i]];
        (a, spareColumn) = (to, a);
    }

    /// <summary>
    /// Each circle is tested against the run of circles after it whose left edge lies at or before
    /// its right edge, four at a time: the four are loaded side by side, and the bits of those in
    /// the run that touch it name the pairs. The same sums as one at a time, so the same contacts.
    /// </summary>
    void Sweep()
    {
        int n = count;
        float[] minX = this.minX, cx = this.cx, cy = this.cy, rad = this.rad;
        // past the last circle every left edge is NaN, which lies before no right edge: a run never
        // goes on past the end, and a load of four always stays inside the arrays
        for (int k = n; k < n + Lanes; k++) minX[k] = float.NaN;
        for (int i = 0; i < n; i++)
        {
            float ri = rad[i];
            if (ri < 0) continue;
            var right = Vector128.Create(maxX[i]);
            var xi = Vector128.Create(cx[i]); var yi = Vector128.Create(cy[i]); var rv = Vector128.Create(ri);
            for (int j = i + 1; ; j += Lanes)
            {
                uint before = Vector128.LessThanOrEqual(Load(minX, j), right).ExtractMostSignificantBits();
                uint run = before & ~(before + 1); // the run ends at the first left edge past the right edge
                var rj = Load(rad, j);
                var dx = xi - Load(cx, j);
                var dy = yi - Load(cy, j);
                var rr = rv + rj;
                var apart = Vector128.GreaterThan(dx * dx + dy * dy, rr * rr) | Vector128.LessThan(rj, Vector128<float>.Zero);
                uint touch = ~apart.ExtractMostSignificantBits() & run;
                while (touch != 0)
                {
                    AddPair(items[i], items[j + BitOperations.TrailingZeroCount(touch)]);
                    touch &= touch - 1;
                }
                if (run != AllLanes) break;
            }
        }
    }

    const int Lanes = 4;
    const uint AllLanes = (1u << Lanes) - 1;

    static Vector128<float> Load(float[] a, int at) => Vector128.Create((ReadOnlySpan<float>)a.AsSpan(at, Lanes));

    // ------------------------------------------------------------------ pairs

    /// <summary>The exact test of two measured circles (a reference broad phase names them).</summary>
    internal void TestPair(int i, int j)
    {
        if ((uint)i >= (uint)count || (uint)j >= (uint)count || i == j) throw new ArgumentOutOfRangeException(nameof(j));
        float ri = rad[i], rj = rad[j];
        if (ri < 0 || rj < 0) return;
        float dx = cx[i] - cx[j], dy = cy[i] - cy[j], rr = ri + rj;
        if (dx * dx + dy * dy > rr * rr) return;
        AddPair(items[i], items[j]);
    }

    /// <summary>Records two touching circles as a pair, unless they belong to the same object.</summary>
    void AddPair(Collider a, Collider b)
    {
        if (a.GameObject == b.GameObject) return;
        if (a.contactId > b.contactId) (a, b) = (b, a);
        if (currentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        current[currentCount++] = new Pair(a, b, KeyOf(a, b));
    }

    /// <summary>
    /// Puts this frame's pairs in key order: the keys are sorted with the pairs' places, then the
    /// pairs are moved to their places in the spare list (sorting the pairs themselves moves their
    /// references one swap at a time, several times slower).
    /// </summary>
    void SortCurrent()
    {
        bool ordered = true;
        for (int i = 1; i < currentCount && ordered; i++) ordered = current[i - 1].Key <= current[i].Key;
        if (ordered) return;
        if (sortKeys.Length < current.Length)
        {
            Array.Resize(ref sortKeys, current.Length);
            Array.Resize(ref sortPlaces, current.Length);
        }
        if (spare.Length < current.Length) Array.Resize(ref spare, current.Length);
        for (int i = 0; i < currentCount; i++) { sortKeys[i] = current[i].Key; sortPlaces[i] = i; }
        Array.Sort(sortKeys, sortPlaces, 0, currentCount); // primitive keys: no comparer, no allocation
        for (int i = 0; i < currentCount; i++) spare[i] = current[sortPlaces[i]];
        (current, spare) = (spare, current);
    }

    /// <summary>A pair named twice by a reference broad phase counts once (the sweep names each pair once).</summary>
    void DropRepeats()
    {
        if (currentCount == 0) return;
        int w = 1;
        for (int i = 1; i < currentCount; i++)
            if (current[i].Key != current[w - 1].Key) current[w++] = current[i];
        for (int i = w; i < currentCount; i++) current[i] = default;
        currentCount = w;
    }

    /// <summary>
    /// Ends the contacts of objects destroyed this frame: the survivor is told, the pair is dropped.
    /// </summary>
    internal void EndContactsOfDead()
    {
        int w = 0;
        for (int i = 0; i < previousCount; i++)
        {
            var p = previous[i];
            bool aDead = !p.A.GameObject.IsAlive, bDead = !p.B.GameObject.IsAlive;
            if (!aDead && !bDead) { previous[w++] = p; continue; }
            if (!aDead) Tell(p.A, p.B, ContactPhase.End);
            if (!bDead) Tell(p.B, p.A, ContactPhase.End);
        }
        for (int i = w; i < previousCount; i++) previous[i] = default;
        previousCount = w;
    }
}
