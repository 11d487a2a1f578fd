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
            stderr.WriteLine($"dropwell: {error} (see --help)");
            return ExitUsage;
        }

        using var session = GameSession.Open(options, stdout, stderr, out error);
        if (session == null)
        {
            stderr.WriteLine($"dropwell: {error}");
            return ExitUsage;
        }
        int code = options.Headless ? RunHeadless(session, stderr) : RunWindow(session, stdout, stderr);
        if (session.Stats is { } stats)
        {
            stats.Finish();
            stdout.Write(stats.Report());
        }
        return code;
    }

    static int RunHeadless(GameSession session, TextWriter stderr)
    {
        try
        {
            return HeadlessRunner.Run(session);
        }
        catch (Exception e)
        {
            session.Scene.Log.Write(e.ToString());
            stderr.WriteLine($"dropwell: the game stopped at frame {session.FramesStepped}: {e.GetType().Name}: {e.Message}");
            return ExitFailed;
        }
    }

    static int RunWindow(GameSession session, TextWriter stdout, TextWriter stderr)
    {
        GameWindowHost? host = null;
        try
        {
            host = new GameWindowHost(session);
            host.Run();
            if (host.ScreenshotSaved != null) stdout.WriteLine("Screenshot saved: " + host.ScreenshotSaved);
            stdout.WriteLine(host.Summary());
            return host.ExitCode;
        }
        catch (Exception e)
        {
            session.Scene.Log.Write(e.ToString());
            if (host == null || !host.WindowOpened)
                stderr.WriteLine($"dropwell: No window could be opened: {FirstLine(e.Message)}");
            else
                stderr.WriteLine($"dropwell: the game stopped at frame {session.FramesStepped}: {e.GetType().Name}: {FirstLine(e.Message)}");
            return ExitFailed;
        }
        finally
        {
            host?.Dispose();
        }
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl >= 0 ? s[..nl] : s;
    }
}
