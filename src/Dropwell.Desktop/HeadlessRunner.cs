using System.Runtime.InteropServices;

namespace Dropwell.Desktop;

/// <summary>
/// No window and no sound: the scene steps at a fixed 1/60 s as fast as the processor allows,
/// for --frames frames or until the game quits or the process is asked to stop (Ctrl+C, SIGTERM:
/// the run then ends cleanly after the current frame). Input comes from --input only; the screen
/// is a 1280 × 720 window that is never shown.
/// </summary>
public static class HeadlessRunner
{
    public const float Width = 1280, Height = 720;

    public static int Run(GameSession session)
    {
        bool stop = false;
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            Volatile.Write(ref stop, true);
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        while (!session.Done && !Volatile.Read(ref stop)) session.Step(GameSession.FixedDt, Width, Height);
        return 0;
    }
}
