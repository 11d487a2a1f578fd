using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dropwell.Desktop;

/// <summary>
/// What <c>--stats</c> prints at exit: frames, play and wall time, allocation per frame, garbage
/// collections and the step time of each frame (the first minute apart from the rest, since the
/// first minute runs while the JIT is still compiling the better code). Recording a frame only
/// writes one number into an array made before the first frame, so it allocates nothing itself.
/// </summary>
public sealed class RunStats
{
    /// <summary>The first minute at 60 frames per second: the warm-up, reported apart.</summary>
    public const int WarmupFrames = 3600;
    /// <summary>Frames recorded when the run has no --frames limit (about 4.8 hours at 60 Hz); later frames are only counted.</summary>
    public const int DefaultCapacity = 1 << 20;

    readonly float[] stepMicros;
    readonly double ticksToMicros = 1e6 / Stopwatch.Frequency;
    long frames;
    double playSeconds;
    long startTimestamp = -1, lastTimestamp;
    long threadBytesAtStart, processBytesAtStart, threadBytesAtWarmup = -1, processBytesAtWarmup = -1;
    long threadBytesAtEnd, processBytesAtEnd;
    readonly int[] gcAtStart = new int[3];
    double secondsToFirstFrame;

    public RunStats(int? frameLimit = null)
    {
        stepMicros = new float[Math.Min(frameLimit ?? DefaultCapacity, DefaultCapacity)];
    }

    public long Frames => frames;

    /// <summary>Called just before the first frame's step: the counters start from here.</summary>
    void Start()
    {
        threadBytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        processBytesAtStart = GC.GetTotalAllocatedBytes(true);
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
        startTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>The timestamp to pass to <see cref="EndStep"/>.</summary>
    public long BeginStep()
    {
        if (startTimestamp < 0) Start();
        return Stopwatch.GetTimestamp();
    }

    public void EndStep(long begin, float dt)
    {
        long now = Stopwatch.GetTimestamp();
        if (frames < stepMicros.Length) stepMicros[frames] = (float)((now - begin) * ticksToMicros);
        if (frames == 0) secondsToFirstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        frames++;
        playSeconds += dt;
        lastTimestamp = now;
        if (frames == WarmupFrames)
        {
            threadBytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            processBytesAtWarmup = GC.GetTotalAllocatedBytes(true);
        }
    }

    bool finished;

    /// <summary>Reads the closing counters on the game thread after the last frame; later calls change nothing.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        threadBytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
        processBytesAtEnd = GC.GetTotalAllocatedBytes(true);
    }

    /// <summary>The block printed at exit, one measurement a line.</summary>
    public string Report()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double processWall = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        double loopWall = frames > 0 ? (lastTimestamp - startTimestamp) / (double)Stopwatch.Frequency : 0;
        sb.AppendLine("Stats:");
        sb.AppendLine(string.Create(ci, $"  frames stepped: {frames}"));
        sb.AppendLine(string.Create(ci, $"  play seconds: {playSeconds:0.00}"));
        sb.AppendLine(string.Create(ci, $"  wall seconds: {processWall:0.000} since the process started, {loopWall:0.000} in the frame loop; first frame done {secondsToFirstFrame:0.000} s after the process started"));
        sb.AppendLine(string.Create(ci, $"  rate (play / wall): {Rate(playSeconds, processWall)} whole process, {Rate(playSeconds, loopWall)} frame loop"));
        if (frames > 0)
        {
            sb.AppendLine(string.Create(ci, $"  bytes allocated per frame (whole run): {(threadBytesAtEnd - threadBytesAtStart) / (double)frames:0} on the game thread (GC.GetAllocatedBytesForCurrentThread), {(processBytesAtEnd - processBytesAtStart) / (double)frames:0} in the process (GC.GetTotalAllocatedBytes)"));
            if (threadBytesAtWarmup >= 0 && frames > WarmupFrames)
            {
                long rest = frames - WarmupFrames;
                sb.AppendLine(string.Create(ci, $"  bytes allocated per frame after frame {WarmupFrames}: {(threadBytesAtEnd - threadBytesAtWarmup) / (double)rest:0} on the game thread, {(processBytesAtEnd - processBytesAtWarmup) / (double)rest:0} in the process"));
            }
        }
        sb.AppendLine(string.Create(ci, $"  GC collections (GC.CollectionCount: a gen2 collection counts in gen1 and gen0 too): gen0 {GC.CollectionCount(0) - gcAtStart[0]}, gen1 {GC.CollectionCount(1) - gcAtStart[1]}, gen2 {GC.CollectionCount(2) - gcAtStart[2]}"));
        int recorded = (int)Math.Min(frames, stepMicros.Length);
        int warm = Math.Min(recorded, WarmupFrames);
        sb.AppendLine("  step time, frames 1-" + warm + ": " + Percentiles(0, warm));
        if (recorded > WarmupFrames)
            sb.AppendLine("  step time, frames " + (WarmupFrames + 1) + "-" + recorded + ": " + Percentiles(WarmupFrames, recorded - WarmupFrames));
        if (recorded > 0) sb.AppendLine("  slowest steps: " + Slowest(recorded, 5));
        return sb.ToString();
    }

    /// <summary>The <paramref name="n"/> longest recorded steps as "frame (time)", longest first.</summary>
    string Slowest(int recorded, int n)
    {
        var order = new int[recorded];
        for (int i = 0; i < recorded; i++) order[i] = i;
        var keys = stepMicros.AsSpan(0, recorded).ToArray();
        Array.Sort(keys, order);
        var parts = new List<string>();
        for (int k = recorded - 1; k >= Math.Max(0, recorded - n); k--)
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"frame {order[k] + 1} ({keys[k] / 1000:0.0} ms)"));
        return string.Join(", ", parts);
    }

    static string Rate(double play, double wall) =>
        wall > 0 ? (play / wall).ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-";

    /// <summary>Median and 99th percentile (nearest rank) of the recorded step times in [start, start + count).</summary>
    string Percentiles(int start, int count)
    {
        if (count == 0) return "no frames";
        var s = stepMicros.AsSpan(start, count).ToArray();
        Array.Sort(s);
        return string.Create(CultureInfo.InvariantCulture, $"median {Rank(s, 0.50):0.0} us, p99 {Rank(s, 0.99):0.0} us, max {s[^1]:0.0} us");
    }

    /// <summary>The nearest-rank percentile of a sorted sample.</summary>
    public static float Rank(float[] sorted, double p)
    {
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
