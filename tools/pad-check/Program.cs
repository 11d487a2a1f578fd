// The gamepad, end to end in a real window, on a machine without one: runs the game in this
// process, plugs a virtual pad into the window's own SDL (a virtual joystick with a controller
// mapping, VirtualPad.cs) and plays with it from a second thread: the menus by the stick, the D-pad
// and A, the easy level steered by the stick and by the D-pad, a rewind with A, a pause with Start,
// Resume, a second pause and End run. Each step waits for its effect in the game's log and in what
// the game shows (Probe.cs), and fails if it does not come within its frames. First it checks
// that the window's icon, as X has it, is the game's drop. Needs a display (Xvfb will do), xprop
// (x11-utils) and, for its two pictures, ImageMagick's import.
//   dotnet run --project tools/pad-check -- <fresh data dir> <folder for pictures> [--swap-ab]
// --swap-ab plugs the pad in with A and B swapped in its mapping: the check must then fail.
using System.Diagnostics;
using System.Runtime.InteropServices;
using Dropwell.Desktop;
using Dropwell.PadCheck;

var rest = args.Where(a => a != "--swap-ab").ToArray();
bool swapAB = rest.Length != args.Length;
if (rest.Length != 2)
{
    Console.Error.WriteLine("usage: pad-check <fresh data dir> <folder for pictures> [--swap-ab]");
    return 2;
}
string data = rest[0], shots = rest[1];
Directory.CreateDirectory(shots);
// a fixed step, and a long --frames so the run never pauses for a lost focus; the check ends it
HostOptions.Parse(["--state", "Title", "--seed", "5", "--data-dir", data, "--mute", "--fixed-step", "--frames", "20000"],
    Console.Out, out var options, out _);
int code;
Drive? drive;
using (var session = GameSession.Open(options, Console.Out, Console.Error, out var error) ?? throw new InvalidOperationException(error))
{
    var probe = session.Scene.Create("PadCheckProbe").Add(new Probe());
    session.Scene.Log.AddSink(probe);
    using var host = new GameWindowHost(session);
    drive = new Drive(session, host, probe, shots, swapAB);
    var driver = new Thread(drive.Run) { IsBackground = true };
    driver.Start();
    host.Run();
    drive.GameClosed = true;
    driver.Join();
    Console.WriteLine(host.Summary());
    code = host.ExitCode;
}

var log = File.ReadAllLines(Path.Combine(data, "dropwell.log"));
string[] keys = ["Play: click", "Refresh!", "Play: rewind", "Paused", "Resumed", "Run ended", "Play: ending"];
var seen = log.Where(l => keys.Any(l.StartsWith)).Select(l => l.StartsWith("Play: rewind") ? "Play: rewind" : l).ToArray();
Console.WriteLine("log: " + string.Join(" | ", seen));
if (drive.Failure != null)
{
    Console.WriteLine("FAIL: " + drive.Failure);
    return 1;
}
if (code != 0) { Console.WriteLine("FAIL: the game exited with " + code); return 1; }
// the log file, as written, tells the same story in the same order
string[] story = ["Play: click", "Play: click", "Play: click", "Refresh!", "Play: rewind", "Paused", "Resumed", "Paused", "Run ended", "Play: ending"];
int at = 0;
foreach (var l in seen) if (at < story.Length && l == story[at]) at++;
if (at < story.Length)
{
    Console.WriteLine($"FAIL: the log file lacks \"{story[at]}\" after the first {at} lines of the run's story");
    return 1;
}
// the A that pressed Resume was let go before play went on: it rewound nothing
int rewinds = seen.Count(l => l == "Play: rewind");
if (rewinds != 1)
{
    Console.WriteLine($"FAIL: {rewinds} rewinds in the log, not the one the pad asked for");
    return 1;
}
Console.WriteLine("PASS: the pad walked the menus, steered by the stick and the D-pad, rewound, paused, resumed and ended the run");
return 0;

sealed class CheckFailed(string message) : Exception(message);

/// <summary>The second thread: the pad's hands, and the check of each thing they do.</summary>
sealed unsafe class Drive(GameSession session, GameWindowHost host, Probe probe, string shots, bool swapAB)
{
    public volatile bool GameClosed;
    public string? Failure;
    VirtualPad pad = null!;
    int mark;

    public void Run()
    {
        IntPtr lib = IntPtr.Zero;
        try
        {
            lib = FindSdl();
            var wasInit = (delegate* unmanaged[Cdecl]<uint, uint>)NativeLibrary.GetExport(lib, "SDL_WasInit");
            // SDL_INIT_GAMECONTROLLER: the window library has opened its controllers
            while ((wasInit(0x2000) & 0x2000) == 0) { Closed(); Thread.Sleep(50); }
            Frames(30);
            Play();
        }
        catch (CheckFailed e)
        {
            Failure = e.Message;
            Say("FAIL: " + e.Message);
        }
        catch (Exception e)
        {
            Failure = e.ToString();
        }
        finally
        {
            if (lib != IntPtr.Zero && !GameClosed) Quit(lib);
        }
    }

    static void Quit(IntPtr lib)
    {
        var push = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(lib, "SDL_PushEvent");
        var ev = stackalloc byte[56];
        new Span<byte>(ev, 56).Clear();
        *(uint*)ev = 0x100; // SDL_QUIT: the window closes
        push(ev);
    }

    void Play()
    {
        WindowIconIsTheDrop();
        pad = VirtualPad.Attach(FindSdl(), swapAB);
        Say("pad plugged in: " + pad.Mapping);
        See("the game sees a pad", s => s.PadConnected);
        if (!host.IsActive) throw new CheckFailed("the window does not have the focus, so the game takes no pad");

        // the title: A taps it
        See("the title", s => s.State == Dropwell.Game.Flow.GameSystem.State.Title);
        Press(VirtualPad.ButtonA);
        Line("the title's press", "Play: click");
        var menu = See("the menu", s => s.State == Dropwell.Game.Flow.GameSystem.State.Menu);
        Say("menu focus: " + (menu.Focus ?? "none"));

        // the menu: the stick shows the focus, the D-pad moves it, the stick brings it back
        Stick(0, -1f, "stick down");
        const string first = "MenuArcade", second = "MenuSettings";
        See("the focus ring on Arcade", s => s.Focus == first);
        StickRest();
        Hat(VirtualPad.HatDown, "D-pad down");
        // Memory stays dimmed until a hard run unlocks it: the focus passes over it
        See("the focus moved down to Settings by the D-pad", s => s.Focus == second);
        Hat(VirtualPad.HatCentred, "D-pad let go");
        BindRewindToX();
        Stick(0, 1f, "stick up");
        See("the focus back on " + first, s => s.Focus == first);
        StickRest();
        Press(VirtualPad.ButtonA);
        Line("the menu's press", "Play: click");
        See("the arcade screen", s => s.State == Dropwell.Game.Flow.GameSystem.State.Arcade);
        // a press leads on with the focus: it rings the new screen's first button once that takes presses
        See("the focus on Easy", s => s.Focus == "ArcadeEasy");
        Press(VirtualPad.ButtonA);
        Line("the arcade's press", "Play: click");
        See("the easy level with the drop alive", s => s.State == Dropwell.Game.Flow.GameSystem.State.EasyLevel && s.PlayerAlive);
        // the pad led here: the first run's help names the pad's controls
        var help = See("the help naming the stick, A and the pad's own X", s => s.HelpSteer == "steer with the stick or the D-pad" && s.HelpRewind == "A or X rewinds you three seconds");
        Say($"help: \"{help.HelpSteer}\", \"{help.HelpRewind}\"");
        Frames(20);

        // steering: the stick right and back left, then the D-pad up and back down
        Steer("the stick right", () => Stick(1f, 0, "stick right"), StickRest, new(1, 0));
        Steer("the stick left", () => Stick(-1f, 0, "stick left"), StickRest, new(-1, 0));
        Steer("the D-pad up", () => Hat(VirtualPad.HatUp, "D-pad up"), () => Hat(VirtualPad.HatCentred, "D-pad let go"), new(0, 1));
        Steer("the D-pad down", () => Hat(VirtualPad.HatDown, "D-pad down"), () => Hat(VirtualPad.HatCentred, "D-pad let go"), new(0, -1));

        // the rewind: X, the pad's own button for it, once it is ready
        Line("the rewind ready", "Refresh!", fromStart: true, frames: 400);
        Press(VirtualPad.ButtonX, frames: 8);
        Line("the rewind by X", "Play: rewind");
        Frames(20);

        // Start pauses; the D-pad walks the pause screen and A presses Resume
        Press(VirtualPad.ButtonStart);
        Line("the pause", "Paused");
        var pause = See("the field paused, its line naming Start, B and A", s => s.Paused && s.PauseHint == Dropwell.Game.Ui.Pause.PauseScreens.PadHint);
        Say($"pause line: \"{pause.PauseHint}\"");
        Frames(30);
        Hat(VirtualPad.HatDown, "D-pad down");
        See("the focus ring on Resume", s => s.Focus == "PauseResume");
        Hat(VirtualPad.HatCentred, "D-pad let go");
        Hat(VirtualPad.HatDown, "D-pad down");
        See("the focus moved down to End run", s => s.Focus == "PauseEndRun");
        Hat(VirtualPad.HatCentred, "D-pad let go");
        Hat(VirtualPad.HatUp, "D-pad up");
        See("the focus back on Resume", s => s.Focus == "PauseResume");
        Hat(VirtualPad.HatCentred, "D-pad let go");
        Shot("paused.png");
        // Resume pressed with A waits for A's release, so the A does not rewind as play goes on
        Press(VirtualPad.ButtonA);
        Line("the run going on", "Resumed");
        See("the field moving again", s => !s.Paused && s.PlayerAlive);
        Frames(10);

        // a second pause, and End run by the stick and A
        Press(VirtualPad.ButtonStart);
        Line("the second pause", "Paused");
        See("the field paused", s => s.Paused);
        Frames(30);
        // the focus is shown already (the D-pad used it last): the stick moves it down to End run
        See("the focus ring on Resume", s => s.Focus == "PauseResume");
        Stick(0, -1f, "stick down");
        See("the focus moved down to End run by the stick", s => s.Focus == "PauseEndRun");
        StickRest();
        Shot("end-run.png");
        Press(VirtualPad.ButtonA);
        Line("the run ended", "Run ended");
        Line("the run's end", "Play: ending");
        See("the end screen", s => s.State == Dropwell.Game.Flow.GameSystem.State.Ending);
        Frames(30);
        Say("done");
    }

    /// <summary>Holds a direction for half a second: the drop must go that way, and mostly that way.</summary>
    void Steer(string what, Action hold, Action letGo, System.Numerics.Vector2 way)
    {
        var from = probe.Last!.Player;
        hold();
        Frames(30);
        var to = probe.Last!.Player;
        letGo();
        Frames(15);
        var moved = to - from;
        float along = System.Numerics.Vector2.Dot(moved, way);
        float across = MathF.Abs(moved.X * way.Y - moved.Y * way.X);
        string line = $"{what} moved the drop from ({from.X:0.00}, {from.Y:0.00}) to ({to.X:0.00}, {to.Y:0.00})";
        if (!(along > 1f && across < 0.25f * along)) throw new CheckFailed("the drop did not follow: " + line);
        Say("ok: " + line);
    }

    /// <summary>The window's icon as X has it (xprop, from x11-utils) is the game's drop, pixel for pixel.</summary>
    void WindowIconIsTheDrop()
    {
        var xprop = Process.Start(new ProcessStartInfo("xprop", ["-name", "Dropwell", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"])
            { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new CheckFailed("xprop did not start");
        string text = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        int eq = text.IndexOf('=');
        if (xprop.ExitCode != 0 || eq < 0) throw new CheckFailed("the window has no _NET_WM_ICON: " + text.Trim() + xprop.StandardError.ReadToEnd().Trim());
        var values = text[(eq + 1)..].Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
        int size = Dropwell.Desktop.Icon.DropIcon.WindowSize;
        var want = Dropwell.Desktop.Icon.DropIcon.Render(size);
        if (values.Length != 2 + size * size || values[0] != size || values[1] != size)
            throw new CheckFailed($"the window's icon is not the game's {size} × {size} drop: {values.Length} values, {(values.Length > 1 ? $"{values[0]} × {values[1]}" : "no size")}");
        for (int i = 0; i < size * size; i++)
        {
            uint argb = (uint)want[i * 4 + 3] << 24 | (uint)want[i * 4] << 16 | (uint)want[i * 4 + 1] << 8 | want[i * 4 + 2];
            if (values[2 + i] != argb)
                throw new CheckFailed($"the window's icon differs from the drop at pixel ({i % size}, {i / size}): {values[2 + i]:x8}, not {argb:x8}");
        }
        Say($"ok: the window's icon is the drop ({size} × {size}, as X has it)");
    }

    /// <summary>
    /// From the menu's Settings: the controls screen by the D-pad (down the left column, across to Controls) and A, X pressed as the pad's own
    /// button for the rewind, and B twice back to the menu, its focus on Settings again.
    /// </summary>
    void BindRewindToX()
    {
        Press(VirtualPad.ButtonA);
        See("the settings", s => s.State == Dropwell.Game.Flow.GameSystem.State.Settings && s.Focus == "SettingsMusicDown");
        // eight rows stand in two columns of four: down the left one to Fullscreen, across to Controls
        for (int i = 0; i < 3; i++) Tap(VirtualPad.HatDown, "D-pad down");
        See("the focus on the Fullscreen row", s => s.Focus == "SettingsFullscreen");
        Tap(VirtualPad.HatRight, "D-pad right");
        See("the focus on the Controls row", s => s.Focus == "SettingsControls");
        Press(VirtualPad.ButtonA);
        See("the controls screen", s => s.State == Dropwell.Game.Flow.GameSystem.State.Controls && s.Focus == "ControlsUpKey");
        Tap(VirtualPad.HatRight, "D-pad right");
        for (int i = 0; i < 4; i++) Tap(VirtualPad.HatDown, "D-pad down");
        See("the focus on the rewind's pad cell", s => s.Focus == "ControlsRewindPad");
        Press(VirtualPad.ButtonA);
        See("the cell waiting for a button", s => s.RewindPadCell == Dropwell.Game.Ui.Settings.ControlsBinder.PressButton);
        Press(VirtualPad.ButtonX);
        See("X bound to the rewind, the focus where it was", s => s.RewindPadCell == "X" && s.Focus == "ControlsRewindPad");
        Shot("controls.png");
        Press(VirtualPad.ButtonB);
        See("the settings again", s => s.State == Dropwell.Game.Flow.GameSystem.State.Settings && s.Focus == "SettingsControls");
        Press(VirtualPad.ButtonB);
        See("the menu again, the focus on Settings", s => s.State == Dropwell.Game.Flow.GameSystem.State.Menu && s.Focus == "MenuSettings");
    }

    void Tap(byte hat, string what)
    {
        Hat(hat, what);
        Frames(4);
        Hat(VirtualPad.HatCentred, "D-pad let go");
    }

    // ---------------------------------------------------------------- the hands

    void Press(int button, int frames = 4)
    {
        Say("press " + button);
        Mark();
        pad.Button(button, true);
        Frames(frames);
        pad.Button(button, false);
        Frames(2);
    }

    /// <summary>The left stick, each axis -1..1 with y up (SDL's y axis points down).</summary>
    void Stick(float x, float y, string what)
    {
        Say(what);
        Mark();
        pad.Axis(VirtualPad.AxisLeftX, (short)Math.Clamp(x * 32767f, -32768f, 32767f));
        pad.Axis(VirtualPad.AxisLeftY, (short)Math.Clamp(-y * 32767f, -32768f, 32767f));
    }

    void StickRest()
    {
        pad.Axis(VirtualPad.AxisLeftX, 0);
        pad.Axis(VirtualPad.AxisLeftY, 0);
        Frames(3);
    }

    void Hat(byte value, string what)
    {
        Say(what);
        Mark();
        pad.Hat(value);
        if (value != VirtualPad.HatCentred) return;
        Frames(3);
    }

    // ---------------------------------------------------------------- the eyes

    void Mark() => mark = probe.LineCount;

    /// <summary>Waits up to <paramref name="frames"/> frames for a log line since the last action (or since the start).</summary>
    void Line(string what, string prefix, bool fromStart = false, int frames = 180)
    {
        long until = session.FramesStepped + frames;
        while (true)
        {
            var lines = probe.LinesFrom(fromStart ? 0 : mark);
            int i = lines.FindIndex(l => l.Line.StartsWith(prefix, StringComparison.Ordinal));
            if (i >= 0)
            {
                Say($"ok: {what} (\"{lines[i].Line}\" at frame {lines[i].Frame})");
                if (!fromStart) mark += i + 1;
                return;
            }
            if (session.FramesStepped > until)
                throw new CheckFailed($"{what}: no \"{prefix}\" in the log within {frames} frames; it wrote: "
                    + string.Join(" | ", lines.Select(l => l.Line)) + Now());
            Closed();
            Thread.Sleep(1);
        }
    }

    Sight See(string what, Func<Sight, bool> ok, int frames = 180)
    {
        long until = session.FramesStepped + frames;
        while (true)
        {
            var s = probe.Last;
            if (s != null && ok(s))
            {
                Say($"ok: {what} (frame {s.Frame})");
                return s;
            }
            if (session.FramesStepped > until) throw new CheckFailed($"{what}: not seen within {frames} frames" + Now());
            Closed();
            Thread.Sleep(1);
        }
    }

    string Now()
    {
        var s = probe.Last;
        return s == null ? "" : $"; the game shows {s.State}, focus {s.Focus ?? "none"}, {(s.Paused ? "paused" : "not paused")}, "
            + $"{(s.PlayerAlive ? "the drop alive" : "no drop")}, {(s.PadConnected ? "a pad" : "no pad")}";
    }

    void Frames(int n)
    {
        long until = session.FramesStepped + n;
        while (session.FramesStepped < until) { Closed(); Thread.Sleep(1); }
    }

    void Closed()
    {
        if (GameClosed) throw new CheckFailed("the game closed" + Now());
    }

    void Shot(string name)
    {
        Process.Start("bash", ["-c", $"import -window root '{Path.Combine(shots, name)}'"])!.WaitForExit();
    }

    void Say(string line) => Console.WriteLine($"pad-check [{session.FramesStepped}]: {line}");

    static IntPtr FindSdl()
    {
        while (true)
        {
            foreach (var line in File.ReadAllLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.Contains("libSDL2")) return NativeLibrary.Load(line[slash..]);
            }
            Thread.Sleep(50);
        }
    }
}
