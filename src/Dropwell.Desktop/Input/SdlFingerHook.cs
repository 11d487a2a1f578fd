using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dropwell.Desktop.Input;

/// <summary>
/// Listens to the touch screen through SDL, the library under the window: the window library reads
/// SDL's events itself but passes no finger on to its own touch API on the desktop, so this adds a
/// watch to SDL's event stream (SDL calls it for every event as it is queued, on the thread that
/// queues it: the window's own loop, no second loop and no polling) and posts every finger down,
/// move and lift, every press of SDL's emulated mouse, and every key going down (so a tap shorter
/// than a frame still counts), to a <see cref="FingerTracker"/>.
/// Fingers of a touchpad (which steers the cursor, not a place on the screen) and the mouse's own
/// finger events are left out. The watch is added to the very SDL the window runs on, found among
/// the libraries already loaded; without it (no SDL found, another copy of it) the game simply
/// has no touch screen and the mouse works as before.
/// </summary>
public sealed unsafe class SdlFingerHook : IDisposable
{
    const uint InitVideo = 0x20;
    const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    const uint KeyDown = 0x300;
    const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    /// <summary>The mouse id SDL gives the mouse events it makes from a finger.</summary>
    const uint TouchMouseId = uint.MaxValue;
    /// <summary>The touch device id SDL gives the finger events it makes from the mouse.</summary>
    const long MouseTouchId = -1;
    const byte ButtonLeft = 1;
    const int TouchIndirectAbsolute = 1, TouchIndirectRelative = 2;

    readonly FingerTracker tracker;
    IntPtr library;
    GCHandle self;
    readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> delEventWatch;
    readonly delegate* unmanaged[Cdecl]<long, int> getTouchDeviceType;

    SdlFingerHook(FingerTracker tracker, IntPtr library, IntPtr add, IntPtr del, IntPtr deviceType)
    {
        this.tracker = tracker;
        this.library = library;
        delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del;
        getTouchDeviceType = (delegate* unmanaged[Cdecl]<long, int>)deviceType;
        self = GCHandle.Alloc(this);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, GCHandle.ToIntPtr(self));
    }

    /// <summary>
    /// Adds the watch to the SDL the window runs on (call once the window is open). Null, with a
    /// reason, when there is no such SDL to listen to.
    /// </summary>
    public static SdlFingerHook? TryInstall(FingerTracker tracker, out string why)
    {
        foreach (var name in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_WasInit", out var wasInit)
                && NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)
                && NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)
                && NativeLibrary.TryGetExport(lib, "SDL_GetTouchDeviceType", out var deviceType)
                // a copy of SDL that nobody started is not the one the window runs on
                && (((delegate* unmanaged[Cdecl]<uint, uint>)wasInit)(InitVideo) & InitVideo) != 0)
            {
                why = "";
                return new SdlFingerHook(tracker, lib, add, del, deviceType);
            }
            NativeLibrary.Free(lib);
        }
        why = "the window's SDL library was not found among the loaded libraries";
        return null;
    }

    /// <summary>Where the window library's SDL may be: first the copy this process has loaded, then its usual names.</summary>
    internal static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsLinux())
        {
            string[] maps;
            try { maps = File.ReadAllLines("/proc/self/maps"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { maps = []; }
            // each library is mapped in several pieces: one line each, the same path
            string? last = null;
            foreach (var line in maps)
            {
                int slash = line.IndexOf('/');
                if (slash < 0 || !line.Contains("libSDL2", StringComparison.Ordinal)) continue;
                var path = line[slash..];
                if (path == last) continue;
                last = path;
                yield return path;
            }
            yield return "libSDL2-2.0.so.0";
        }
        else if (OperatingSystem.IsWindows()) yield return "SDL2.dll";
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.0.dylib");
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", "libSDL2-2.0.0.dylib");
            yield return "libSDL2-2.0.0.dylib";
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        // nothing may escape into SDL: a report that cannot be read is left out
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlFingerHook hook) hook.Read((byte*)ev);
        }
        catch (Exception) { }
        return 1;
    }

    void Read(byte* ev)
    {
        uint type = *(uint*)ev;
        switch (type)
        {
            case KeyDown:
                {
                    var key = SdlKeys.KeyOf(new ReadOnlySpan<byte>(ev, SdlKeys.EventSize));
                    if (key != Engine.Input.Key.None) tracker.Post(new FingerEvent(FingerEventKind.KeyDown, (long)key, 0, 0, 0));
                    return;
                }
            case FingerDown:
            case FingerUp:
            case FingerMotion:
                {
                    long device = *(long*)(ev + 8);
                    if (device == MouseTouchId) return;
                    int kind = getTouchDeviceType(device);
                    if (kind is TouchIndirectAbsolute or TouchIndirectRelative) return;
                    var k = type == FingerDown ? FingerEventKind.Down : type == FingerUp ? FingerEventKind.Up : FingerEventKind.Move;
                    tracker.Post(new FingerEvent(k, device, *(long*)(ev + 16), *(float*)(ev + 24), *(float*)(ev + 28)));
                    return;
                }
            case MouseButtonDown:
            case MouseButtonUp:
                if (ev[16] != ButtonLeft) return;
                if (*(uint*)(ev + 12) != TouchMouseId)
                {
                    // a real mouse: only its presses, so one too short to be seen held still counts
                    if (type == MouseButtonDown) tracker.Post(new FingerEvent(FingerEventKind.MouseDown, 0, 0, 0, 0));
                    return;
                }
                tracker.Post(new FingerEvent(type == MouseButtonDown ? FingerEventKind.EmulatedMouseDown : FingerEventKind.EmulatedMouseUp, 0, 0, 0, 0));
                return;
        }
    }

    /// <summary>Takes the watch off SDL's event stream (before SDL shuts down).</summary>
    public void Dispose()
    {
        if (library == IntPtr.Zero) return;
        delEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
        self.Free();
        NativeLibrary.Free(library);
        library = IntPtr.Zero;
    }
}
