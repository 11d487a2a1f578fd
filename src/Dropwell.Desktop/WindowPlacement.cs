using System.Runtime.InteropServices;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop;

/// <summary>A display's usable part (without the task bars and docks), in the desktop's coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where a window restored from the settings opens: on the display its stored place lies on most
/// (the one it opens on, when that display is gone or no place is stored), no larger than that
/// display's usable part, and wholly on it. The settings may hold any size up to
/// <see cref="GameSettings.MaxWindow"/> and a place on a monitor that has since been unplugged;
/// neither may open a window the screen cannot show.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The place to restore for <paramref name="stored"/> on <paramref name="displays"/> (none known:
    /// as stored). <paramref name="opensOn"/> is the display a window with no place of its own opens on.
    /// </summary>
    public static GameSettings.WindowPlace Fit(GameSettings.WindowPlace stored, IReadOnlyList<ScreenArea> displays, int opensOn = 0)
    {
        if (displays.Count == 0) return stored;
        bool placed = stored.X != int.MinValue && stored.Y != int.MinValue;
        int target = Math.Clamp(opensOn, 0, displays.Count - 1);
        if (placed)
        {
            long most = 0;
            for (int i = 0; i < displays.Count; i++)
            {
                long shared = Overlap(displays[i], stored.X, stored.Y, stored.Width, stored.Height);
                if (shared > most) { most = shared; target = i; }
            }
            // on no display any more: it comes back in the middle of the one it opens on
            if (most == 0) placed = false;
        }
        var a = displays[target];
        // never below the smallest window the game keeps, unless the screen itself is smaller
        int w = Math.Clamp(stored.Width, Math.Min(GameSettings.MinWindow, a.Width), Math.Max(1, a.Width));
        int h = Math.Clamp(stored.Height, Math.Min(GameSettings.MinWindow, a.Height), Math.Max(1, a.Height));
        int x, y;
        if (placed)
        {
            x = Math.Clamp(stored.X, a.X, a.X + a.Width - w);
            y = Math.Clamp(stored.Y, a.Y, a.Y + a.Height - h);
        }
        else if (stored.X == int.MinValue && stored.Width <= a.Width && stored.Height <= a.Height)
        {
            // nothing stored, and it fits: the system places it
            return stored with { Width = w, Height = h };
        }
        else
        {
            x = a.X + (a.Width - w) / 2;
            y = a.Y + (a.Height - h) / 2;
        }
        return new GameSettings.WindowPlace(x, y, w, h, stored.Maximized);
    }

    static long Overlap(ScreenArea a, int x, int y, int w, int h)
    {
        long left = Math.Max(a.X, (long)x), right = Math.Min((long)a.X + a.Width, (long)x + w);
        long top = Math.Max(a.Y, (long)y), bottom = Math.Min((long)a.Y + a.Height, (long)y + h);
        return right > left && bottom > top ? (right - left) * (bottom - top) : 0;
    }

    // ------------------------------------------------------------------ the displays, from SDL

    [StructLayout(LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int GetCount();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int GetBounds(int display, out SdlRect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int GetWindowDisplay(IntPtr window);

    static readonly Lazy<(GetCount? count, GetBounds? bounds, GetWindowDisplay? display)> sdl = new(Load);

    static (GetCount?, GetBounds?, GetWindowDisplay?) Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetNumVideoDisplays", out var c) && NativeLibrary.TryGetExport(lib, "SDL_GetDisplayUsableBounds", out var b)
                && NativeLibrary.TryGetExport(lib, "SDL_GetWindowDisplayIndex", out var d))
                return (Marshal.GetDelegateForFunctionPointer<GetCount>(c), Marshal.GetDelegateForFunctionPointer<GetBounds>(b), Marshal.GetDelegateForFunctionPointer<GetWindowDisplay>(d));
        }
        return (null, null, null);
    }

    /// <summary>
    /// The usable part of every display, as SDL (already started by the window library) gives them,
    /// and the one <paramref name="window"/> is on; none when SDL cannot be asked.
    /// </summary>
    static IReadOnlyList<ScreenArea> Displays(IntPtr window, out int windowOn)
    {
        windowOn = 0;
        var list = new List<ScreenArea>();
        var (count, bounds, display) = sdl.Value;
        if (count == null || bounds == null) return list;
        int n = count();
        for (int i = 0; i < n; i++)
            if (bounds(i, out var r) == 0 && r.W > 0 && r.H > 0) list.Add(new ScreenArea(r.X, r.Y, r.W, r.H));
        if (window != IntPtr.Zero && display != null) windowOn = Math.Max(0, display(window));
        if (windowOn >= list.Count) windowOn = 0;
        return list;
    }

    /// <summary><see cref="Displays(IntPtr, out int)"/>, or the whole of the display the window library reports when SDL cannot be asked.</summary>
    public static IReadOnlyList<ScreenArea> DisplaysOrDesktop(IntPtr window, out int windowOn)
    {
        var list = Displays(window, out windowOn);
        if (list.Count > 0) return list;
        var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return mode.Width > 0 && mode.Height > 0 ? [new ScreenArea(0, 0, mode.Width, mode.Height)] : list;
    }
}
