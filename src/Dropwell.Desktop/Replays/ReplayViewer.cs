using System.Diagnostics;
using Dropwell.Game.Ui;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Plays a recorded run in the window. The recording starts where its game started, so the frames
/// before the run (the menus, earlier runs of that session) are first played through unseen, a slice
/// of each displayed frame at a time; then the run plays at its own recorded steps, kept to real
/// time (× the speed), whatever the display's rate. Escape stops it; the speed key goes ×1, ×2, ×4
/// and round again. The last frame stays up for a moment before the viewer is done.
/// </summary>
public sealed class ReplayViewer : IReplayView
{
    /// <summary>How long one displayed frame may spend playing through the frames before the run.</summary>
    public static readonly TimeSpan SkipSlice = TimeSpan.FromMilliseconds(12);
    /// <summary>The end of the run stays on the screen this long.</summary>
    public const double EndHoldSeconds = 2.0;
    /// <summary>At ×4 a displayed frame of 1/60 s plays four recorded ones; a slow display gets at most this many.</summary>
    const int MostFramesPerUpdate = 32;

    double budget;
    double endHeld;

    public GameSession Session { get; }
    public int Speed { get; private set; } = 1;
    /// <summary>Stopped with Escape, or the run played to its end and held.</summary>
    public bool Done { get; private set; }
    /// <summary>Still playing the frames before the run: the host keeps showing what it showed.</summary>
    public bool Skipping => !Session.ReplayEnded && Session.FramesStepped < Session.Replay!.RunStartFrame;

    public ReplayViewer(GameSession session)
    {
        if (session.Replay == null) throw new ArgumentException("the session plays no recording", nameof(session));
        Session = session;
        // before the first step, so the scene's mark finds it when it starts
        session.Scene.SetService<IReplayView>(this);
    }

    public void FasterOrBack() => Speed = Speed >= 4 ? 1 : Speed * 2;

    public void Stop() => Done = true;

    /// <summary>One displayed frame, <paramref name="elapsed"/> seconds after the last.</summary>
    public void Update(double elapsed)
    {
        if (Done) return;
        if (Skipping)
        {
            long start = Stopwatch.GetTimestamp();
            while (Skipping && Stopwatch.GetElapsedTime(start) < SkipSlice) Session.Step(0f, 0f, 0f);
            return;
        }
        if (Session.ReplayEnded)
        {
            endHeld += elapsed;
            if (endHeld >= EndHoldSeconds) Done = true;
            return;
        }
        // the recorded steps are played while they fit in the real time that has passed; what is
        // left over (or owed) carries to the next displayed frame, so the run keeps its own pace
        budget += Math.Min(elapsed, GameSession.MaxDt) * Speed;
        for (int n = 0; budget > 0 && n < MostFramesPerUpdate && !Session.ReplayEnded; n++)
        {
            Session.Step(0f, 0f, 0f);
            if (!Session.ReplayEnded) budget -= Session.LastDt;
        }
        // a display too slow for the speed drops the debt rather than racing to catch up later
        if (budget > GameSession.MaxDt) budget = 0;
    }
}
