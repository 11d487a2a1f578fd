namespace Dropwell.Engine.Core;

/// <summary>
/// Play time of one scene. The host (or a test) advances it once per frame; t is kept in double
/// internally so hours of play do not drift, and handed out as float.
/// </summary>
public sealed class FrameClock
{
    double time;

    /// <summary>Seconds since the scene started.</summary>
    public float Time => (float)time;

    /// <summary>Seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    public double TimeExact => time;

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    internal void Restore(double exact, float delta, long frame)
    {
        time = exact;
        DeltaTime = delta;
        Frame = frame;
    }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        time += delta;
        Frame++;
    }
}
