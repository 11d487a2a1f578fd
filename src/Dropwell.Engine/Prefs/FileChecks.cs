using System.Runtime.InteropServices;

namespace Dropwell.Engine.Prefs;

/// <summary>What kind of thing a name in the data folder is.</summary>
public enum FileKind
{
    Missing,
    /// <summary>A plain file (or a link to one): the only kind that is read or replaced.</summary>
    Regular,
    Folder,
    /// <summary>A FIFO, a device, a socket: opening one to read may wait for ever or never end.</summary>
    Special,
}

/// <summary>
/// The two things about files that the runtime's own file calls cannot do: tell a plain file from a
/// FIFO or a device before opening it (opening a FIFO to read waits for a writer), and flush a folder
/// so that a rename in it is on the disk, not only in the system's cache.
/// </summary>
public static class FileChecks
{
    /// <summary>What <paramref name="path"/> names, following links. Never throws.</summary>
    public static FileKind KindOf(string path)
    {
        try
        {
            if (!OperatingSystem.IsWindows() && TryStatMode(path, out int mode, out bool found))
            {
                if (!found) return FileKind.Missing;
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Folder,
                    _ => FileKind.Special,
                };
            }
            if (Directory.Exists(path)) return FileKind.Folder;
            if (!File.Exists(path)) return FileKind.Missing;
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        }
    }

    /// <summary>A name for a kind, for messages: "a folder", "a FIFO or a device".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Special => "a FIFO, device or socket",
        FileKind.Regular => "a file",
        _ => "missing",
    };

    // The runtime's native helper reports a file's status in one layout on every Unix system: an
    // int of flags, then the mode with the usual S_IFMT bits. Only those two are read.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    static bool TryStatMode(string path, out int mode, out bool found)
    {
        mode = 0;
        found = false;
        var status = new byte[512];
        int r;
        try
        {
            r = SystemNativeStat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (r != 0)
        {
            // ENOENT and ENOTDIR: nothing there; anything else (a loop of links, no permission to
            // look): let the ordinary calls decide
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) return true;
            return false;
        }
        mode = BitConverter.ToInt32(status, 4);
        found = true;
        return true;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>
    /// Flushes the folder itself, so that the names a rename changed in it reach the disk. On
    /// Windows the rename is already journalled and a folder cannot be flushed this way: false.
    /// Never throws; false when the system or the file system refuses.
    /// </summary>
    public static bool SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(dir, 0); // O_RDONLY is 0 on every Unix
            if (fd < 0) return false;
            bool ok = FSync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
