using Dropwell.Engine.Diagnostics;

namespace Dropwell.Desktop;

/// <summary>
/// Reads the options and runs the game headless or in a window. Exit codes: 0 done, 1 the game
/// could not run (no window, a failure while running), 2 a bad command line or input script.
/// Every failure is one line on stderr, never a stack trace (the trace goes to the log file).
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var outcome = HostOptions.Parse(args, stdout, out var options, out var error);
        if (outcome == HostOptions.Outcome.Exit) return ExitOk;
        if (outcome == HostOptions.Outcome.Error)
        {
            stderr.WriteLine($"dropwell: {OneLine(error)} (see --help)");
            return ExitUsage;
        }

        // checked before anything is opened or written
        if (!options.Headless && NoDisplayReason(options, Environment.GetEnvironmentVariable, DataFolder.CurrentPlatform()) is { } why)
        {
            stderr.WriteLine($"dropwell: No window could be opened: {why}");
            return ExitFailed;
        }

        using var session = GameSession.Open(options, stdout, stderr, out error);
        if (session == null)
        {
            stderr.WriteLine($"dropwell: {OneLine(error)}");
            return ExitUsage;
        }
        int code = options.Headless ? RunHeadless(session, stderr) : RunWindow(session, stdout, stderr);
        if (code == ExitOk && session.Replay != null) code = ReportReplay(session, stdout, stderr);
        if (session.Stats is { } stats)
        {
            stats.Finish();
            stdout.Write(stats.Report());
        }
        return code;
    }

    /// <summary>A headless run under the game's top-level handler: a failure is one line on stderr and the trace in the log, exit 1.</summary>
    internal static int RunHeadless(GameSession session, TextWriter stderr)
    {
        try
        {
            return HeadlessRunner.Run(session);
        }
        catch (Exception e)
        {
            LogFault(session, e);
            Say(stderr, $"dropwell: the game stopped at frame {session.FramesStepped}: {e.GetType().Name}: {OneLine(FirstLine(e.Message))}");
            return ExitFailed;
        }
    }

    /// <summary>
    /// The trace of what stopped the game, for the log. The handler that calls this is already
    /// handling a failure: whatever the log does (a full disk, a sink that breaks) must not throw a
    /// second one over it, so nothing that comes out of the writing is let through.
    /// </summary>
    static void LogFault(GameSession session, Exception fault)
    {
        try
        {
            session.Scene.Log.Write(fault.ToString());
        }
        catch (Exception)
        {
            // the one line on stderr still says what happened
        }
    }

    /// <summary>A line on the console's error stream; a console that cannot take it is let go.</summary>
    static void Say(TextWriter stderr, string line)
    {
        try
        {
            stderr.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    /// <summary>
    /// The end of a replay (headless, or in the window): the run's score and time as the replay played them. When they
    /// are not what the recording says its run made, the replay is not the run it claims to be (a
    /// changed file, or a game that no longer plays it the same): said in one line, exit 1.
    /// </summary>
    static int ReportReplay(GameSession session, TextWriter stdout, TextWriter stderr)
    {
        var r = session.Replay!;
        var gs = session.Scene.Find<Game.Flow.GameSystem>();
        float score = gs?.score ?? 0f, time = gs?.gameTime ?? 0f;
        stdout.WriteLine(Replays.ReplayText.Result(r, score, time));
        if (!session.ReplayEnded) return ExitOk; // --frames or Escape stopped it early: nothing to compare
        if (score.Equals(r.Score) && time.Equals(r.Time)) return ExitOk;
        stderr.WriteLine("dropwell: the replay does not match its recording, which says " + Replays.ReplayText.Numbers(r, r.Score, r.Time) + ".");
        return ExitFailed;
    }

    /// <summary>
    /// Why no window can be shown here, or null when one can. On Linux and the other Unix desktops a
    /// window needs a display server (DISPLAY or WAYLAND_DISPLAY); without one the window library
    /// would quietly draw offscreen and the run would play unseen (and, without --frames, never
    /// end). That is only wanted when asked for: a --screenshot run, or a video driver named in
    /// SDL_VIDEODRIVER.
    /// </summary>
    public static string? NoDisplayReason(HostOptions options, Func<string, string?> env, DataFolder.Platform platform)
    {
        if (platform != DataFolder.Platform.Linux || options.Screenshot != null) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;
        return "there is no display to show it on (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs without one";
    }

    static int RunWindow(GameSession session, TextWriter stdout, TextWriter stderr)
    {
        GameWindowHost? host = null;
        try
        {
            host = new GameWindowHost(session);
            host.Run();
            if (host.ScreenshotSaved != null) stdout.WriteLine("Screenshot saved: " + host.ScreenshotSaved);
            WindowSummary(session.Options, host.Summary, stdout);
            return host.ExitCode;
        }
        catch (Exception e)
        {
            LogFault(session, e);
            if (host == null || !host.WindowOpened)
                Say(stderr, $"dropwell: No window could be opened: {OneLine(FirstLine(e.Message))}");
            else
                Say(stderr, $"dropwell: the game stopped at frame {session.FramesStepped}: {e.GetType().Name}: {OneLine(FirstLine(e.Message))}");
            return ExitFailed;
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>The window's line of frames, frame rate and allocations, with --stats only: a run played for its own sake ends quietly.</summary>
    internal static void WindowSummary(HostOptions options, Func<string> summary, TextWriter stdout)
    {
        if (options.Stats) stdout.WriteLine(summary());
    }

    /// <summary>The longest error line printed: what the player typed is quoted shorter inside it.</summary>
    const int MaxErrorLength = 600;

    /// <summary>An error as one printable line: escaped, and cut short if something made it huge.</summary>
    static string OneLine(string s)
    {
        s = SafeText.Escape(s);
        return s.Length <= MaxErrorLength ? s : s[..MaxErrorLength] + "…";
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl >= 0 ? s[..nl] : s;
    }
}
