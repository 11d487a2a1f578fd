using System.Runtime.InteropServices;

namespace Dropwell.Desktop.Audio;

/// <summary>
/// Keeps the sound libraries' own chatter off the console: while the sound device is being opened,
/// the process's native error stream points at /dev/null, so a machine without a sound card shows
/// the game's one line about it instead of a screen of library messages. Where that cannot be done
/// (Windows, or a call that fails) the action just runs.
/// </summary>
internal static class NativeStderr
{
    const int StderrFd = 2, OWronly = 1;

    [DllImport("libc", EntryPoint = "dup")] static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "open")] static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    public static T Quiet<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return action();
        int saved = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StderrFd);
            int nul = saved >= 0 ? Open("/dev/null", OWronly) : -1;
            if (nul < 0 || Dup2(nul, StderrFd) < 0)
            {
                if (nul >= 0) Close(nul);
                if (saved >= 0) Close(saved);
                saved = -1;
            }
            else Close(nul);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StderrFd);
                Close(saved);
            }
        }
    }
}
