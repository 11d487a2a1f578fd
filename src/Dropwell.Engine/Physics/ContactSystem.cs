using System.Numerics;

namespace Dropwell.Engine.Physics;

/// <summary>
/// Finds overlapping circle colliders once per frame (after the per-frame step) and reports
/// begin / stay / end. The broad phase is a sweep along x over a list kept sorted from frame to
/// frame (insertion sort, nearly linear when things move a little), so the cost grows with the
/// number of colliders plus the number of near pairs, not with all pairs. Nothing here allocates
/// per frame once the lists have grown to the scene's size.
/// </summary>
public sealed class ContactSystem
{
    readonly Scene.Scene scene;
    readonly List<Collider> colliders = new();
    Collider[] sorted = new Collider[64];
    float[] minX = new float[64], maxX = new float[64], cy = new float[64], cx = new float[64], rad = new float[64];
    int sortedCount;
    int nextId = 1;

    List<Pair> current = new(), previous = new();
    HashSet<long> currentKeys = new(), previousKeys = new();

    readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long Key;
        public Pair(Collider a, Collider b, long key) { A = a; B = b; Key = key; }
    }

    internal ContactSystem(Scene.Scene scene) => this.scene = scene;

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => previous.Count;

    /// <summary>Use the plain all-pairs test instead of the sweep (benchmarks compare the two).</summary>
    public bool AllPairs { get; set; }

    internal void Add(Collider c)
    {
        c.contactId = nextId++;
        colliders.Add(c);
    }

    static long KeyOf(Collider a, Collider b)
    {
        int x = Math.Min(a.contactId, b.contactId), y = Math.Max(a.contactId, b.contactId);
        return ((long)x << 32) | (uint)y;
    }

    internal void Step()
    {
        Gather();
        current.Clear();
        currentKeys.Clear();
        if (AllPairs) FindAllPairs(); else Sweep();

        // Dispatch: begin for new pairs, stay for lasting ones, then end for parted ones.
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            if (previousKeys.Contains(p.Key)) { Tell(p.A, p.B, 1); Tell(p.B, p.A, 1); }
            else { Tell(p.A, p.B, 0); Tell(p.B, p.A, 0); }
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (currentKeys.Contains(p.Key)) continue;
            if (p.A.gameObject.IsAlive) Tell(p.A, p.B, 2);
            if (p.B.gameObject.IsAlive) Tell(p.B, p.A, 2);
        }
        (previous, current) = (current, previous);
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

    void Gather()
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
        if (sorted.Length < n)
        {
            int cap = Math.Max(n, sorted.Length * 2);
            Array.Resize(ref sorted, cap);
            Array.Resize(ref minX, cap); Array.Resize(ref maxX, cap);
            Array.Resize(ref cx, cap); Array.Resize(ref cy, cap); Array.Resize(ref rad, cap);
        }
        // Keep last frame's order (for the insertion sort) but drop the dead and add the new.
        int k = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c != null && c.gameObject.IsAlive) sorted[k++] = c;
        }
        markFrame++;
        for (int i = 0; i < k; i++) sorted[i].mark = markFrame;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (c.mark != markFrame) { c.mark = markFrame; sorted[k++] = c; }
        }
        for (int i = k; i < sortedCount; i++) sorted[i] = null!;
        sortedCount = k;

        for (int i = 0; i < sortedCount; i++) Measure(i);

        // insertion sort by minX, moving the measured values along
        for (int i = 1; i < sortedCount; i++)
        {
            float key = minX[i];
            if (minX[i - 1] <= key) continue;
            var c = sorted[i]; float mx = maxX[i], x = cx[i], y = cy[i], r = rad[i];
            int j = i - 1;
            while (j >= 0 && minX[j] > key)
            {
                sorted[j + 1] = sorted[j]; minX[j + 1] = minX[j]; maxX[j + 1] = maxX[j];
                cx[j + 1] = cx[j]; cy[j + 1] = cy[j]; rad[j + 1] = rad[j];
                j--;
            }
            sorted[j + 1] = c; minX[j + 1] = key; maxX[j + 1] = mx; cx[j + 1] = x; cy[j + 1] = y; rad[j + 1] = r;
        }
    }

    int markFrame;

    void Measure(int i)
    {
        var c = sorted[i];
        Vector2 p = c.WorldCenter;
        float r = c.enabled ? c.WorldRadius : -1f;
        cx[i] = p.X; cy[i] = p.Y; rad[i] = r;
        minX[i] = p.X - MathF.Max(r, 0); maxX[i] = p.X + MathF.Max(r, 0);
    }

    void Sweep()
    {
        for (int i = 0; i < sortedCount; i++)
        {
            if (rad[i] < 0) continue;
            float right = maxX[i];
            for (int j = i + 1; j < sortedCount && minX[j] <= right; j++)
                TestPair(i, j);
        }
    }

    void FindAllPairs()
    {
        for (int i = 0; i < sortedCount; i++)
        {
            if (rad[i] < 0) continue;
            for (int j = i + 1; j < sortedCount; j++) TestPair(i, j);
        }
    }

    void TestPair(int i, int j)
    {
        if (rad[j] < 0) return;
        var a = sorted[i]; var b = sorted[j];
        if (a.gameObject == b.gameObject) return;
        float dx = cx[i] - cx[j], dy = cy[i] - cy[j], rr = rad[i] + rad[j];
        if (dx * dx + dy * dy > rr * rr) return;
        // Keep a stable order inside the pair (lower id first) so dispatch order does not depend on the sort.
        if (a.contactId > b.contactId) (a, b) = (b, a);
        long key = KeyOf(a, b);
        if (currentKeys.Add(key)) current.Add(new Pair(a, b, key));
    }

    /// <summary>
    /// Ends the contacts of objects destroyed this frame: the survivor is told, the pair is dropped.
    /// </summary>
    internal void EndContactsOfDead()
    {
        int w = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            bool aDead = !p.A.gameObject.IsAlive, bDead = !p.B.gameObject.IsAlive;
            if (!aDead && !bDead) { previous[w++] = p; continue; }
            previousKeys.Remove(p.Key);
            if (!aDead) Tell(p.A, p.B, 2);
            if (!bDead) Tell(p.B, p.A, 2);
        }
        if (w < previous.Count) previous.RemoveRange(w, previous.Count - w);
    }
}
