// The touch screen, end to end in a real window, on a machine without one: runs the game in this
// process and, from a second thread, pushes made-up finger events into the window's own SDL
// (SDL_PushEvent), so they reach the game through the same watch a touch screen's do. xdotool
// presses the X pointer under the first finger, as a system that emulates a mouse from a touch
// does. Needs a display (Xvfb will do), xdotool and ImageMagick's import.
//   dotnet run --project tools/touch-check -- <fresh data dir> <folder for the two pictures>
// Passes when the log shows one joystick plate per finger or mouse press on the left half (the
// emulated mouse is not a second touch) and a second "Refresh!" (the right thumb rewound while
// the left one steered).
using System.Diagnostics;
using System.Runtime.InteropServices;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: touch-check <fresh data dir> <folder for pictures>");
    return 2;
}
string data = args[0], shots = args[1];
Directory.CreateDirectory(shots);
var driver = new Thread(() => Drive(shots)) { IsBackground = true };
driver.Start();
int code = Dropwell.Desktop.Launcher.Run(
    ["--state", "EasyLevel", "--seed", "5", "--data-dir", data, "--mute", "--fixed-step"], Console.Out, Console.Error);
if (code != 0) { Console.WriteLine("FAIL: the game exited with " + code); return 1; }

var log = File.ReadAllLines(Path.Combine(data, "dropwell.log"));
int plates = log.Count(l => l.StartsWith('(')); // the joystick logs its plate when a touch begins on the left half
int refreshes = log.Count(l => l == "Refresh!");
Console.WriteLine($"joystick plates placed: {plates} (expected 2: the left thumb, then the mouse alone)");
Console.WriteLine($"rewinds ready: {refreshes} (expected 2: at the start, and again after the right thumb's rewind)");
bool pass = plates == 2 && refreshes == 2;
Console.WriteLine(pass ? "PASS" : "FAIL");
return pass ? 0 : 1;

static unsafe void Drive(string shots)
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
    Thread.Sleep(1500);
    Sh("xdotool search --name Dropwell windowfocus --sync");
    Thread.Sleep(500);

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
    Sh("xdotool mousemove 256 504 mousedown 1");
    EmulatedButton(true);
    Finger(0x700, 1, 0.2f, 0.7f);
    for (int i = 1; i <= 10; i++) { Thread.Sleep(30); Finger(0x702, 1, 0.2f + 0.005f * i, 0.7f); }
    Thread.Sleep(3000); // the first rewind is ready after 3 s of play
    // the right thumb taps the rewind button while the left one is held
    Finger(0x700, 2, 0.93f, 0.85f);
    Thread.Sleep(300);
    Sh($"import -window root {shots}/both-thumbs.png");
    Finger(0x701, 2, 0.93f, 0.85f);
    Thread.Sleep(3800); // the rewind is ready again 3 s later
    Finger(0x701, 1, 0.25f, 0.7f);
    EmulatedButton(false);
    Sh("xdotool mouseup 1");
    Thread.Sleep(500);
    Sh($"import -window root {shots}/lifted.png");
    // the real mouse alone is one touch again
    Sh("xdotool mousemove 300 500 mousedown 1");
    Thread.Sleep(300);
    Sh("xdotool mouseup 1");
    Thread.Sleep(500);
    new Span<byte>(ev, 56).Clear();
    *(uint*)ev = 0x100; // SDL_QUIT: the window closes
    push(ev);
}

static void Sh(string cmd) => Process.Start("bash", ["-c", cmd])!.WaitForExit();
