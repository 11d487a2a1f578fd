using System.Numerics;

namespace Dropwell.Engine.Physics;

/// <summary>
/// Finds overlapping circle colliders once per frame (after the per-frame step) and reports
/// begin / stay / end. Two circles touch when the distance of their centres is at most the sum of
/// their radii; a switched-off collider touches nothing.
/// <para>
/// The broad phase is a sweep along x over a list kept sorted from frame to frame (insertion sort,
/// nearly linear when things move a little). A uniform grid is there too: every collider is entered
/// in each cell its bounding box covers, and a pair is tested only in the one cell that holds the
/// lower-left corner of the overlap of their boxes. Measured on a field of drop-sized circles the
/// sweep is about a fifth faster at 100 to 1000 colliders, so it is the default; the grid and the
/// plain all-pairs test stay for comparison (<see cref="Mode"/>). Nothing here allocates once the
/// arrays have grown to the scene's size.
/// </para>
/// <para>
/// Dispatch order does not depend on the broad phase or on where things are: pairs are told in the
/// order of their (lower, higher) collider creation numbers, begin and stay first, then the ends.
/// </para>
/// </summary>
public sealed class ContactSystem
{
    readonly Scene.Scene scene;
    readonly List<Collider> colliders = new();
    int nextId = 1;

    // per-collider measurements of this frame, in the order of `colliders` (grid, all pairs)
    // or of `sorted` (sweep)
    float[] cx = new float[64], cy = new float[64], rad = new float[64];
    float[] minX = new float[64], maxX = new float[64], minY = new float[64], maxY = new float[64];
    Collider[] items = new Collider[64];
    int count;

    // sweep: last frame's order, kept for the insertion sort
    Collider[] sorted = new Collider[64];
    int sortedCount;
    int markFrame;

    // grid: entries (collider index, cell) grouped by bucket through a counting sort
    int[] bucketStart = new int[129];
    int[] entryItem = new int[256], entryCellX = new int[256], entryCellY = new int[256], entryBucket = new int[256];
    int[] sortedEntry = new int[256];
    int entryCount;

    Pair[] current = new Pair[64], previous = new Pair[64];
    int currentCount, previousCount;
    HashSet<long> currentKeys = new(), previousKeys = new();

    readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long Key;
        public Pair(Collider a, Collider b, long key) { A = a; B = b; Key = key; }
    }

    internal ContactSystem(Scene.Scene scene) => this.scene = scene;

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => previousCount;

    /// <summary>The broad phase in use; all give the same contacts.</summary>
    public BroadPhase Mode { get; set; } = BroadPhase.Sweep;

    /// <summary>Use the plain all-pairs test (benchmarks compare the broad phases).</summary>
    public bool AllPairs
    {
        get => Mode == BroadPhase.AllPairs;
        set => Mode = value ? BroadPhase.AllPairs : BroadPhase.Sweep;
    }

    /// <summary>Edge of a grid cell, world units: about two small drops across.</summary>
    public float CellSize { get; set; } = 1f;

    internal void Add(Collider c)
    {
        c.contactId = nextId++;
        colliders.Add(c);
    }

    static long KeyOf(Collider a, Collider b) => ((long)a.contactId << 32) | (uint)b.contactId;

    internal void Step()
    {
        DropDead();
        currentCount = 0;
        currentKeys.Clear();
        switch (Mode)
        {
            case BroadPhase.Grid: GatherPlain(); FindGrid(); break;
            case BroadPhase.AllPairs: GatherPlain(); FindAllPairs(); break;
            default: GatherSorted(); Sweep(); break;
        }
        SortCurrent();

        // Dispatch: begin for new pairs, stay for lasting ones, then end for parted ones.
        for (int i = 0; i < currentCount; i++)
        {
            var p = current[i];
            int what = previousKeys.Contains(p.Key) ? 1 : 0;
            Tell(p.A, p.B, what);
            Tell(p.B, p.A, what);
        }
        for (int i = 0; i < previousCount; i++)
        {
            var p = previous[i];
            if (currentKeys.Contains(p.Key)) continue;
            if (p.A.gameObject.IsAlive) Tell(p.A, p.B, 2);
            if (p.B.gameObject.IsAlive) Tell(p.B, p.A, 2);
        }
        (previous, current) = (current, previous);
        (previousCount, currentCount) = (currentCount, 0);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
    }

    static void Tell(Collider self, Collider other, int what)
    {
        var comps = self.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.started) continue;
            switch (what)
            {
                case 0: c.OnContactBegin(other); break;
                case 1: c.OnContactStay(other); break;
                default: c.OnContactEnd(other); break;
            }
        }
    }

    void DropDead()
    {
        int w = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.gameObject.IsAlive) continue;
            colliders[w++] = c;
        }
        if (w < colliders.Count) colliders.RemoveRange(w, colliders.Count - w);
        int n = colliders.Count;
        if (items.Length < n)
        {
            int cap = Math.Max(n, items.Length * 2);
            Array.Resize(ref items, cap);
            Array.Resize(ref sorted, cap);
            Array.Resize(ref cx, cap); Array.Resize(ref cy, cap); Array.Resize(ref rad, cap);
            Array.Resize(ref minX, cap); Array.Resize(ref maxX, cap);
            Array.Resize(ref minY, cap); Array.Resize(ref maxY, cap);
        }
    }

    void Measure(int i, Collider c)
    {
        items[i] = c;
        Vector2 p = c.WorldCenter;
        // A collider takes part from its first frame on (once it has started), so the objects on
        // both sides are told Begin before any Stay, even when made in the middle of a frame.
        float r = c.enabled && c.started ? c.WorldRadius : -1f;
        cx[i] = p.X; cy[i] = p.Y; rad[i] = r;
        float e = MathF.Max(r, 0);
        minX[i] = p.X - e; maxX[i] = p.X + e;
        minY[i] = p.Y - e; maxY[i] = p.Y + e;
    }

    void GatherPlain()
    {
        count = colliders.Count;
        for (int i = 0; i < count; i++) Measure(i, colliders[i]);
    }

    // ------------------------------------------------------------------ all pairs

    void FindAllPairs()
    {
        for (int i = 0; i < count; i++)
        {
            if (rad[i] < 0) continue;
            for (int j = i + 1; j < count; j++) TestPair(i, j);
        }
    }

    // ------------------------------------------------------------------ sweep

    void GatherSorted()
    {
        // Keep last frame's order (nearly sorted already) but drop the dead and add the new.
        int k = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c != null && c.gameObject.IsAlive) sorted[k++] = c;
        }
        markFrame++;
        for (int i = 0; i < k; i++) sorted[i].mark = markFrame;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.mark != markFrame) { c.mark = markFrame; sorted[k++] = c; }
        }
        for (int i = k; i < sortedCount; i++) sorted[i] = null!;
        sortedCount = k;
        count = k;
        for (int i = 0; i < count; i++) Measure(i, sorted[i]);

        // insertion sort by minX, moving the measured values along
        for (int i = 1; i < count; i++)
        {
            float key = minX[i];
            if (minX[i - 1] <= key) continue;
            var c = items[i];
            float mx = maxX[i], x = cx[i], y = cy[i], r = rad[i], y0 = minY[i], y1 = maxY[i];
            int j = i - 1;
            while (j >= 0 && minX[j] > key)
            {
                items[j + 1] = items[j]; minX[j + 1] = minX[j]; maxX[j + 1] = maxX[j];
                cx[j + 1] = cx[j]; cy[j + 1] = cy[j]; rad[j + 1] = rad[j];
                minY[j + 1] = minY[j]; maxY[j + 1] = maxY[j];
                j--;
            }
            items[j + 1] = c; minX[j + 1] = key; maxX[j + 1] = mx; cx[j + 1] = x; cy[j + 1] = y; rad[j + 1] = r;
            minY[j + 1] = y0; maxY[j + 1] = y1;
        }
        Array.Copy(items, sorted, count);
    }

    void Sweep()
    {
        for (int i = 0; i < count; i++)
        {
            if (rad[i] < 0) continue;
            float right = maxX[i];
            for (int j = i + 1; j < count && minX[j] <= right; j++)
                TestPair(i, j);
        }
    }

    // ------------------------------------------------------------------ grid

    int CellOf(float v, float inv) => (int)MathF.Floor(v * inv);

    static int Hash(int x, int y, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & mask;

    void FindGrid()
    {
        float inv = 1f / MathF.Max(CellSize, 1e-3f);

        // count the entries (a collider in every cell its box covers)
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            if (rad[i] < 0) continue;
            int x0 = CellOf(minX[i], inv), x1 = CellOf(maxX[i], inv);
            int y0 = CellOf(minY[i], inv), y1 = CellOf(maxY[i], inv);
            entries += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        if (entryItem.Length < entries)
        {
            int cap = Math.Max(entries, entryItem.Length * 2);
            Array.Resize(ref entryItem, cap); Array.Resize(ref entryCellX, cap);
            Array.Resize(ref entryCellY, cap); Array.Resize(ref entryBucket, cap);
            Array.Resize(ref sortedEntry, cap);
        }
        int buckets = 64;
        while (buckets < entries * 2) buckets <<= 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets * 2 + 1]; // room to spare: no regrowth as the count wavers
        int mask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);

        int e = 0;
        for (int i = 0; i < count; i++)
        {
            if (rad[i] < 0) continue;
            int x0 = CellOf(minX[i], inv), x1 = CellOf(maxX[i], inv);
            int y0 = CellOf(minY[i], inv), y1 = CellOf(maxY[i], inv);
            for (int gx = x0; gx <= x1; gx++)
                for (int gy = y0; gy <= y1; gy++)
                {
                    int b = Hash(gx, gy, mask);
                    entryItem[e] = i; entryCellX[e] = gx; entryCellY[e] = gy; entryBucket[e] = b;
                    bucketStart[b + 1]++;
                    e++;
                }
        }
        entryCount = e;
        for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        // counting sort into buckets (stable: entries keep collider order inside a bucket)
        for (int k = 0; k < e; k++)
        {
            int b = entryBucket[k];
            sortedEntry[bucketStart[b]++] = k;
        }
        // bucketStart[b] now holds the end of bucket b; the start is the previous end
        int start = 0;
        for (int b = 0; b < buckets; b++)
        {
            int end = bucketStart[b];
            for (int u = start; u < end; u++)
            {
                int eu = sortedEntry[u];
                int i = entryItem[eu], gx = entryCellX[eu], gy = entryCellY[eu];
                for (int v = u + 1; v < end; v++)
                {
                    int ev = sortedEntry[v];
                    if (entryCellX[ev] != gx || entryCellY[ev] != gy) continue; // another cell in the same bucket
                    int j = entryItem[ev];
                    // test the pair only in the cell of the lower-left corner of the boxes' overlap
                    if (CellOf(MathF.Max(minX[i], minX[j]), inv) != gx) continue;
                    if (CellOf(MathF.Max(minY[i], minY[j]), inv) != gy) continue;
                    TestPair(i, j);
                }
            }
            start = end;
        }
    }

    // ------------------------------------------------------------------ pairs

    void TestPair(int i, int j)
    {
        if (rad[j] < 0 || rad[i] < 0) return;
        var a = items[i]; var b = items[j];
        if (a.gameObject == b.gameObject) return;
        float dx = cx[i] - cx[j], dy = cy[i] - cy[j], rr = rad[i] + rad[j];
        if (dx * dx + dy * dy > rr * rr) return;
        if (a.contactId > b.contactId) (a, b) = (b, a);
        long key = KeyOf(a, b);
        if (!currentKeys.Add(key)) return;
        if (currentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        current[currentCount++] = new Pair(a, b, key);
    }

    long[] sortKeys = new long[64];

    /// <summary>Orders this frame's pairs by key (all pairs finds them in order already; the others do not).</summary>
    void SortCurrent()
    {
        bool ordered = true;
        for (int i = 1; i < currentCount && ordered; i++) ordered = current[i - 1].Key < current[i].Key;
        if (ordered) return;
        if (sortKeys.Length < current.Length) Array.Resize(ref sortKeys, current.Length);
        for (int i = 0; i < currentCount; i++) sortKeys[i] = current[i].Key;
        Array.Sort(sortKeys, current, 0, currentCount); // primitive keys: no comparer, no allocation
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
            bool aDead = !p.A.gameObject.IsAlive, bDead = !p.B.gameObject.IsAlive;
            if (!aDead && !bDead) { previous[w++] = p; continue; }
            previousKeys.Remove(p.Key);
            if (!aDead) Tell(p.A, p.B, 2);
            if (!bDead) Tell(p.B, p.A, 2);
        }
        for (int i = w; i < previousCount; i++) previous[i] = default;
        previousCount = w;
    }
}
