namespace Dropwell.Desktop.Rendering;

/// <summary>
/// What the window's closing line says about the frames it drew: the frame rate, and the bytes
/// allocated per frame after the first second (the screenshot's own encoding left out).
/// </summary>
public sealed class DrawStats
{
    const int WarmupFrames = 60;
    long drawnFrames;
    double drawSeconds;
    long allocAtWarmup = -1;
    long allocFrames, allocAtLast;

    /// <summary>Counts a drawn frame that took <paramref name="seconds"/>; <paramref name="shot"/> when a screenshot was saved in it.</summary>
    public void FrameDrawn(double seconds, bool shot)
    {
        drawnFrames++;
        drawSeconds += seconds;
        if (drawnFrames == WarmupFrames) allocAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        else if (drawnFrames > WarmupFrames && !shot)
        {
            allocFrames = drawnFrames - WarmupFrames;
            allocAtLast = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>Frames shown per second of wall time so far (0 before the second frame).</summary>
    public double MeasuredFps => drawSeconds > 0 ? (drawnFrames - 1) / drawSeconds : 0;

    /// <summary>A summary of the run for the console: frames, frame rate and the last frame's draw time.</summary>
    public string Summary(long framesStepped, GeometryBuilder builder)
    {
        string alloc = allocAtWarmup >= 0 && allocFrames > 0
            ? $", {(allocAtLast - allocAtWarmup) / (double)allocFrames:0} bytes allocated per frame"
            : "";
        return $"Frames: {framesStepped}, {MeasuredFps:0.0} fps, last frame: {builder.VerticesThisFrame} vertices, {builder.TrianglesThisFrame} triangles in {builder.BatchesFlushed} draw calls{alloc}";
    }
}
