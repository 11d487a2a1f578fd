// The touch screen, end to end in a real window, on a machine without one: runs the game in this
// process and, from a second thread, pushes made-up finger events into the window's own SDL
// (SDL_PushEvent), so they reach the game through the same watch a touch screen's do. xdotool
// presses the X pointer under the first finger, as a system that emulates a mouse from a touch
// does. Needs a display (Xvfb will do), xdotool and ImageMagick's import.
//   dotnet run --project tools/touch-check -- <fresh data dir> <folder for the two pictures>
// Passes when the log shows, in this order, one joystick plate for the left thumb (the emulated
// mouse under it is not a second touch), a rewind (the right thumb's tap while the left one
// steered) and one plate for the real mouse alone, and the player still alive.
using System.Diagnostics;
using System.Runtime.InteropServices;
using Dropwell.Desktop;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: touch-check <fresh data dir> <folder for pictures>");
    return 2;
}
string data = args[0], shots = args[1];
Directory.CreateDirectory(shots);
// a fixed step, and every report timed by the frames stepped, so the level plays the same each time
HostOptions.Parse(["--state", "EasyLevel", "--seed", "5", "--data-dir", data, "--mute", "--fixed-step"], Console.Out, out var options, out _);
int code;
using (var session = GameSession.Open(options, Console.Out, Console.Error, out var error) ?? throw new InvalidOperationException(error))
{
    var driver = new Thread(() => Drive(session, shots)) { IsBackground = true };
    driver.Start();
    using var host = new GameWindowHost(session);
    host.Run();
    Console.WriteLine(host.Summary());
    code = host.ExitCode;
}
if (code != 0) { Console.WriteLine("FAIL: the game exited with " + code); return 1; }

var log = File.ReadAllLines(Path.Combine(data, "dropwell.log"));
// the joystick logs its plate when a touch begins on the left half; a rewind plays its sound
var seen = log.Where(l => l.StartsWith('(') || l.StartsWith("Play: rewind") || l == "Play: ending").ToArray();
Console.WriteLine("seen: " + string.Join(" | ", seen));
bool pass = seen.Length == 3 && seen[0].StartsWith('(') && seen[1].StartsWith("Play: rewind") && seen[2].StartsWith('(');
Console.WriteLine(pass
    ? "PASS: one plate for the left thumb (the emulated mouse placed none), the right thumb's rewind while it steered, one plate for the mouse alone"
    : "FAIL: expected a plate, a rewind, a plate, and no end of the run");
return pass ? 0 : 1;

static unsafe void Drive(GameSession session, string shots)
{
    IntPtr lib = IntPtr.Zero;
    while (lib == IntPtr.Zero)
    {
        foreach (var line in File.ReadAllLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.Contains("libSDL2")) { lib = NativeLibrary.Load(line[slash..]); break; }
        }
        Thread.Sleep(100);
    }
    var wasInit = (delegate* unmanaged[Cdecl]<uint, uint>)NativeLibrary.GetExport(lib, "SDL_WasInit");
    var push = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(lib, "SDL_PushEvent");
    while ((wasInit(0x20) & 0x20) == 0) Thread.Sleep(100);
    void At(long frame) { while (session.FramesStepped < frame) Thread.Sleep(1); }
    At(30);
    Sh("xdotool search --name Dropwell windowfocus --sync");

    var ev = stackalloc byte[56]; // an SDL_Event
    void Finger(uint type, long finger, float x, float y)
    {
        new Span<byte>(ev, 56).Clear();
        *(uint*)ev = type;         // SDL_FINGERDOWN 0x700, SDL_FINGERUP 0x701, SDL_FINGERMOTION 0x702
        *(long*)(ev + 8) = 1234;   // touchId: a device SDL does not know, taken as a screen
        *(long*)(ev + 16) = finger;
        *(float*)(ev + 24) = x;    // 0..1 across the window
        *(float*)(ev + 28) = y;
        *(float*)(ev + 40) = 1f;   // pressure
        push(ev);
    }
    void EmulatedButton(bool down)
    {
        new Span<byte>(ev, 56).Clear();
        *(uint*)ev = down ? 0x401u : 0x402u; // SDL_MOUSEBUTTONDOWN / UP
        *(uint*)(ev + 12) = uint.MaxValue;    // which = SDL_TOUCH_MOUSEID
        ev[16] = 1;                           // the left button
        ev[17] = (byte)(down ? 1 : 0);
        push(ev);
    }

    // the left thumb goes down and drags right; the system presses its mouse there as well
    At(60);
    EmulatedButton(true);
    Finger(0x700, 1, 0.2f, 0.7f);
    Sh("xdotool mousemove 256 504 mousedown 1");
    for (int i = 1; i <= 10; i++) { At(60 + 2 * i); Finger(0x702, 1, 0.2f + 0.005f * i, 0.7f); }
    // the first rewind is ready after 3 s of play: the right thumb taps the rewind button while
    // the left one is held
    At(260);
    Finger(0x700, 2, 0.93f, 0.85f);
    At(275);
    Sh($"import -window root {shots}/both-thumbs.png");
    Finger(0x701, 2, 0.93f, 0.85f);
    At(290);
    Finger(0x701, 1, 0.25f, 0.7f);
    EmulatedButton(false);
    Sh("xdotool mouseup 1");
    At(300);
    Sh($"import -window root {shots}/lifted.png");
    // the real mouse alone is one touch again
    Sh("xdotool mousemove 300 500 mousedown 1");
    At(320);
    Sh("xdotool mouseup 1");
    At(340);
    new Span<byte>(ev, 56).Clear();
    *(uint*)ev = 0x100; // SDL_QUIT: the window closes
    push(ev);
}

static void Sh(string cmd) => Process.Start("bash", ["-c", cmd])!.WaitForExit();
