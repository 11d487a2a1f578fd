namespace Dropwell.Desktop;

/// <summary>
/// No window and no sound: the scene steps at a fixed 1/60 s as fast as the processor allows,
/// for --frames frames or until the game quits (or the process is stopped). Input comes from
/// --input only; the screen is a 1280 × 720 window that is never shown.
/// </summary>
public static class HeadlessRunner
{
    public const float Width = 1280, Height = 720;

    public static int Run(GameSession session)
    {
        while (!session.Done) session.Step(GameSession.FixedDt, Width, Height);
        return 0;
    }
}
