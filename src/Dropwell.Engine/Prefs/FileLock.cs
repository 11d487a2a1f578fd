namespace Dropwell.Engine.Prefs;

/// <summary>
/// A lock that two games on one data folder share: the system's own lock on a small file beside
/// the ones it guards (taken by opening the file for nobody else), so it is let go when the game
/// that holds it ends, however it ends. The file stays in the folder; it holds nothing.
/// <para>
/// Only the writer's thread takes it, around a write of a few milliseconds, never a frame. A lock
/// that cannot be had because another game holds it is tried again for a little while; one that
/// cannot be had for any other reason (a read-only folder) is no lock at all, and the write goes
/// ahead and fails, or not, on its own.
/// </para>
/// </summary>
public sealed class FileLock : IDisposable
{
    /// <summary>How long a write waits for the other game's write to end before it gives up.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(3);

    readonly FileStream? stream;

    FileLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when the lock is held (false: it could not be made, and nothing is locked).</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the lock of <paramref name="path"/>, waiting up to <paramref name="wait"/> while another
    /// game holds it. Returns null when it is still held by then; a lock that cannot be made at all is
    /// returned not <see cref="Held"/>.
    /// </summary>
    public static FileLock? Take(string path, TimeSpan wait)
    {
        // a folder (or a FIFO) in the lock's place would make every write wait or fail half-way
        var kind = FileChecks.KindOf(path);
        if (kind is FileKind.Folder or FileKind.Special)
            throw new IOException(Path.GetFileName(path) + " is " + FileChecks.Describe(kind) + ", not a file, and stands in the way");
        var deadline = DateTime.UtcNow + wait;
        int pause = 1;
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (DateTime.UtcNow >= deadline) return null;
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
            {
                return new FileLock(null);
            }
        }
    }

    /// <summary>Takes the lock once, without waiting: null when another game holds it now.</summary>
    public static FileLock? TryTake(string path)
    {
        try
        {
            return Take(path, TimeSpan.Zero);
        }
        catch (IOException)
        {
            return new FileLock(null);
        }
    }

    /// <summary>The system's answer to a file another process (or another handle) holds locked.</summary>
    static bool IsHeldElsewhere(IOException e) =>
        // EWOULDBLOCK on Linux and on macOS; a sharing or lock violation on Windows
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream?.Dispose();
}
