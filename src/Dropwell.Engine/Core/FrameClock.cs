namespace Dropwell.Engine.Core;

/// <summary>
/// Play time of one scene. The host (or a test) advances it once per frame; t is kept in double
/// internally so hours of play do not drift, and handed out as float.
/// <para>
/// Beside play time it keeps the sound's time: the real seconds the same frames took. The two are
/// the same unless the game is slowed (a game speed below 100 %), when play time runs slower and
/// sounds, which keep their pitch, still play in real time. Both stand while the scene is paused.
/// </para>
/// </summary>
public sealed class FrameClock
{
    double time, realTime;

    /// <summary>Seconds since the scene started.</summary>
    public float Time => (float)time;

    /// <summary>Seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    public double TimeExact => time;

    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Real seconds of the last frame: what sounds advance by.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Real seconds stepped since the scene started, paused frames left out.</summary>
    public double RealTimeExact => realTime;

    /// <summary>Sets the clock to where another scene's stood (a recorded run starts from it).</summary>
    internal void Restore(double exact, double realExact, float delta, float realDelta, long frame)
    {
        time = exact;
        realTime = realExact;
        DeltaTime = delta;
        RealDeltaTime = realDelta;
        Frame = frame;
    }

    internal void Advance(float delta, float realDelta)
    {
        DeltaTime = delta;
        RealDeltaTime = realDelta;
        time += delta;
        realTime += realDelta;
        Frame++;
    }
}
