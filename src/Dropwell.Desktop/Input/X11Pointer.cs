using System.Runtime.InteropServices;

namespace Dropwell.Desktop.Input;

/// <summary>
/// The pointer's place as the X server has it. The window library follows the pointer by its motion
/// events, and while a button is held it gets none for a pointer that moves by absolute positions
/// (a tablet, a touch screen driving the pointer, a virtual machine's or a remote desktop's pointer,
/// xdotool's mousemove): its mouse stays at the press point until the release, so a drag never
/// moves. Asked directly, the server knows where the pointer is. Only on X (a DISPLAY, and the
/// window library not told to use another video driver); elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
public sealed class X11Pointer : IDisposable
{
    const string Lib = "libX11.so.6";
    IntPtr display;
    readonly IntPtr root;

    X11Pointer(IntPtr display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
    }

    public static X11Pointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && !driver.Equals("x11", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Pointer(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The pointer on the screen (root window pixels), if the server answers.</summary>
    public bool TryRead(out int x, out int y)
    {
        x = y = 0;
        if (display == IntPtr.Zero) return false;
        return XQueryPointer(display, root, out _, out _, out x, out y, out _, out _, out _) != 0;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)]
    static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
