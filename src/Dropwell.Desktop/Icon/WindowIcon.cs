using System.Runtime.InteropServices;
using Dropwell.Desktop.Input;

namespace Dropwell.Desktop.Icon;

/// <summary>
/// Puts the drop on the window in place of the window library's own icon: an SDL surface over the
/// icon's pixels, handed to SDL_SetWindowIcon on the window's SDL handle (SDL copies it; the
/// surface is freed at once). Where no SDL can be found the window keeps the library's icon.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>Sets the icon on the SDL window <paramref name="sdlWindow"/>. False, with a reason, when it could not.</summary>
    public static bool TrySet(IntPtr sdlWindow, out string why)
    {
        why = "";
        if (sdlWindow == IntPtr.Zero) { why = "the window has no SDL handle"; return false; }
        foreach (var name in SdlFingerHook.Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "SDL_CreateRGBSurfaceFrom", out var create)
                    || !NativeLibrary.TryGetExport(lib, "SDL_SetWindowIcon", out var set)
                    || !NativeLibrary.TryGetExport(lib, "SDL_FreeSurface", out var free))
                    continue;
                var pixels = DropIcon.Render(DropIcon.WindowSize);
                int size = DropIcon.WindowSize;
                fixed (byte* p = pixels)
                {
                    // the bytes lie R, G, B, A in memory: on a little-endian machine that is these masks
                    uint r = 0x000000FF, g = 0x0000FF00, b = 0x00FF0000, a = 0xFF000000;
                    if (!BitConverter.IsLittleEndian) (r, g, b, a) = (0xFF000000, 0x00FF0000, 0x0000FF00, 0x000000FF);
                    var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)create)(
                        p, size, size, 32, size * 4, r, g, b, a);
                    if (surface == IntPtr.Zero) { why = "SDL could not make a surface of the icon"; return false; }
                    ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(sdlWindow, surface);
                    ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
                }
                return true;
            }
            finally
            {
                NativeLibrary.Free(lib);
            }
        }
        why = "the window's SDL library was not found among the loaded libraries";
        return false;
    }
}
