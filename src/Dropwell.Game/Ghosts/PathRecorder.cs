using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ghosts;

/// <summary>
/// Samples the player's drop by game time while a level runs, into buffers made with it (a frame
/// writes three floats at most), and hands the run's path to the scene's <see cref="IRunPaths"/> when
/// the run sets its level's best. It reads the game and changes nothing of it: no random draw, no
/// sound, no log line. Without an <see cref="IRunPaths"/> (a replay, a benchmark) it records nothing.
/// </summary>
public sealed class PathRecorder : Component, IFrameEnd, IBestRunKeeper
{
    readonly float[] times = new float[GhostTuning.RecorderRoom];
    readonly float[] xs = new float[GhostTuning.RecorderRoom];
    readonly float[] ys = new float[GhostTuning.RecorderRoom];
    int count;
    float interval = GhostTuning.SampleInterval;
    float nextAt;
    bool inRun;
    GameSystem? gs;
    IRunPaths? paths;

    /// <summary>Samples of the run so far.</summary>
    public int Count => count;

    /// <summary>The game time between two samples now (it doubles each time a long run fills the buffers).</summary>
    public float Interval => interval;

    public override void OnStart()
    {
        gs = Find<GameSystem>();
        paths = Scene.GetService<IRunPaths>();
    }

    // after every late step: the drop has moved for this frame
    void IFrameEnd.FrameEnd(FrameClock clock)
    {
        if (gs == null || paths == null) return;
        bool playing = gs.Gaming();
        if (playing && !inRun)
        {
            count = 0;
            interval = GhostTuning.SampleInterval;
            nextAt = 0f;
        }
        inRun = playing;
        // the level's last half second (a caught drop, a beaten boss) is not the run's any more
        if (!playing || gs.EndingDelay) return;
        float t = gs.gameTime;
        if (t < nextAt) return;
        if (count == times.Length) Halve();
        Add(t, gs.PeekPlayerPos());
        nextAt = t + interval;
    }

    void Add(float t, Vector3 p)
    {
        times[count] = t;
        xs[count] = p.X;
        ys[count] = p.Y;
        count++;
    }

    /// <summary>The buffers are full: every other sample is kept, and samples come half as often.</summary>
    void Halve()
    {
        int half = count / 2;
        for (int i = 0; i < half; i++)
        {
            times[i] = times[2 * i];
            xs[i] = xs[2 * i];
            ys[i] = ys[2 * i];
        }
        count = half;
        interval *= 2f;
    }

    /// <summary>The run just set its level's best: its path, ending where the drop is now, is handed over to be kept.</summary>
    public void BestSet(bool won)
    {
        if (gs == null || paths == null || !inRun) return;
        var path = Snapshot(gs.state, gs.memoryLevelIndex, gs.RunSpeed, won ? RunEnd.Won : RunEnd.Caught, gs.gameTime, gs.PeekPlayerPos());
        if (path != null) paths.Keep(path);
    }

    /// <summary>A copy of the path so far, with its last sample where the run ended (the one frame that makes it allocates).</summary>
    public RunPath? Snapshot(GameSystem.State level, int memoryLevel, int speed, RunEnd end, float endTime, Vector3 endAt)
    {
        if (RunPath.FileName(level, memoryLevel) == null) return null;
        // a sample taken this very frame is the end's own
        int n = count > 0 && times[count - 1] >= endTime ? count - 1 : count;
        var p = new RunPath
        {
            Level = level,
            MemoryLevel = level == GameSystem.State.MemoryLevel ? memoryLevel : 0,
            GameSpeed = speed,
            Simulation = paths?.Simulation ?? 0,
            End = end,
            Times = new float[n + 1],
            Xs = new float[n + 1],
            Ys = new float[n + 1],
            Count = n + 1,
        };
        Array.Copy(times, p.Times, n);
        Array.Copy(xs, p.Xs, n);
        Array.Copy(ys, p.Ys, n);
        p.Times[n] = endTime;
        p.Xs[n] = endAt.X;
        p.Ys[n] = endAt.Y;
        return p;
    }
}
