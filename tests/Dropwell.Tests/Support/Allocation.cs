namespace Dropwell.Tests.Support;

/// <summary>Bytes a warm piece of code allocates on the test's thread.</summary>
public static class Allocation
{
    /// <summary>
    /// The fewest bytes one of a few runs of <paramref name="round"/> allocated. The runtime itself
    /// now and then allocates on the thread while it swaps in recompiled methods; code that
    /// allocates on every run shows it in each of them.
    /// </summary>
    public static long Fewest(Action round, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < runs && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
