using System;
using Dropwell.Engine.Physics;

namespace Dropwell.Reference;

/// <summary>
/// A uniform grid as the contact pass's broad phase, the yardstick the sweep is measured against
/// (the tests check both give the same contacts). Every circle is entered in each cell its bounding
/// box covers, cells are found through a hash of their coordinates, and a pair is named only in the
/// one cell that holds the lower-left corner of the overlap of their boxes, so it is named once.
/// Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
internal sealed class GridBroadPhaseReference : IBroadPhase
{
    /// <summary>Edge of a grid cell, world units: about two small drops across.</summary>
    public float CellSize { get; set; } = 1f;

    float[] minX = new float[64], maxX = new float[64], minY = new float[64], maxY = new float[64];

    // entries (circle index, cell) grouped by bucket through a counting sort
    int[] bucketStart = new int[129];
    int[] entryItem = new int[256], entryCellX = new int[256], entryCellY = new int[256], entryBucket = new int[256];
    int[] sortedEntry = new int[256];

    static int CellOf(float v, float inv) => (int)MathF.Floor(v * inv);

    static int Hash(int x, int y, int mask) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & mask;

    public void FindCandidates(ContactCircles circles)
    {
        int count = circles.Count;
        if (minX.Length < count)
        {
            int cap = Math.Max(count, minX.Length * 2);
            Array.Resize(ref minX, cap); Array.Resize(ref maxX, cap);
            Array.Resize(ref minY, cap); Array.Resize(ref maxY, cap);
        }
        for (int i = 0; i < count; i++)
        {
            float e = MathF.Max(circles.Radius[i], 0);
            minX[i] = circles.X[i] - e; maxX[i] = circles.X[i] + e;
            minY[i] = circles.Y[i] - e; maxY[i] = circles.Y[i] + e;
        }
        float inv = 1f / MathF.Max(CellSize, 1e-3f);

        // count the entries (a circle in every cell its box covers; switched-off ones in none)
        int entries = 0;
        for (int i = 0; i < count; i++)
        {
            if (circles.Radius[i] < 0) continue;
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

        int e2 = 0;
        for (int i = 0; i < count; i++)
        {
            if (circles.Radius[i] < 0) continue;
            int x0 = CellOf(minX[i], inv), x1 = CellOf(maxX[i], inv);
            int y0 = CellOf(minY[i], inv), y1 = CellOf(maxY[i], inv);
            for (int gx = x0; gx <= x1; gx++)
                for (int gy = y0; gy <= y1; gy++)
                {
                    int b = Hash(gx, gy, mask);
                    entryItem[e2] = i; entryCellX[e2] = gx; entryCellY[e2] = gy; entryBucket[e2] = b;
                    bucketStart[b + 1]++;
                    e2++;
                }
        }
        for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        // counting sort into buckets (stable: entries keep circle order inside a bucket)
        for (int k = 0; k < e2; k++)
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
                    // name the pair only in the cell of the lower-left corner of the boxes' overlap
                    if (CellOf(MathF.Max(minX[i], minX[j]), inv) != gx) continue;
                    if (CellOf(MathF.Max(minY[i], minY[j]), inv) != gy) continue;
                    circles.Candidate(i, j);
                }
            }
            start = end;
        }
    }
}
