using System.Runtime.InteropServices;

namespace Dropwell.Desktop;

/// <summary>
/// Whether the window is maximised, and maximising it: the window library keeps no such state, so
/// this asks the SDL it runs on (already loaded by then). Where SDL cannot be reached the window is
/// simply never reported maximised.
/// </summary>
internal static class WindowState
{
    const uint SdlWindowMaximized = 0x80;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate uint GetFlags(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void Maximize(IntPtr window);

    static readonly Lazy<(GetFlags? flags, Maximize? maximize)> sdl = new(Load);

    static (GetFlags?, Maximize?) Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var f) && NativeLibrary.TryGetExport(lib, "SDL_MaximizeWindow", out var m))
                return (Marshal.GetDelegateForFunctionPointer<GetFlags>(f), Marshal.GetDelegateForFunctionPointer<Maximize>(m));
        }
        return (null, null);
    }

    public static bool IsMaximized(IntPtr window) =>
        window != IntPtr.Zero && sdl.Value.flags is { } f && (f(window) & SdlWindowMaximized) != 0;

    public static void MaximizeWindow(IntPtr window)
    {
        if (window != IntPtr.Zero) sdl.Value.maximize?.Invoke(window);
    }
}
