using System.Globalization;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Ghosts;

/// <summary>
/// The best runs' paths in the data folder's "ghosts" folder, one small file a level ("memory-3.path",
/// "easy.path"). Every file is read when the session starts; a file that cannot be read is said once
/// on the console and shows no ghost, and nothing else changes. A new best's path is written off the
/// frame, through the session's writer: into a file of its own beside the kept one, then renamed over
/// it, so a game killed half-way leaves the last path whole. What goes wrong is said on the console
/// only: the game's log is the same with a ghost or without.
/// </summary>
public sealed class RunPathFolder : IRunPaths
{
    public const string FolderName = "ghosts";

    readonly Dictionary<string, RunPath> paths = new(StringComparer.Ordinal);
    readonly BackgroundWriter? writer;
    readonly Action<string> warn;
    bool writeFailureSaid;

    public string Folder { get; }
    public int Simulation { get; }

    /// <summary>The writes handed over so far (for the tests).</summary>
    public long LastWrite { get; private set; }

    public RunPathFolder(string folder, int simulation, BackgroundWriter? writer, Action<string> warn)
    {
        Folder = folder;
        Simulation = simulation;
        this.writer = writer;
        this.warn = warn;
        ReadAll();
    }

    /// <summary>Every level's file, once, at the session's start.</summary>
    void ReadAll()
    {
        foreach (var name in Names())
        {
            string file = Path.Combine(Folder, name);
            byte[] bytes;
            try
            {
                if (FileChecks.KindOf(file) != FileKind.Regular) continue;
                var info = new FileInfo(file);
                // no path of a real run is this large: not read, so a huge file cannot fill the memory
                if (info.Length > 64 + 12L * RunPathFile.MaxSamples) { Warn(name, "it is too large to be a path"); continue; }
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn(name, SafeText.Clip(e.Message, 200));
                continue;
            }
            var read = RunPathFile.TryRead(bytes, out var path, out var error);
            if (read != PathRead.Read || path == null) { Warn(name, error); continue; }
            // a file renamed by hand to another level's name is not that level's run
            if (RunPath.FileName(path.Level, path.MemoryLevel) != name) { Warn(name, "it holds another level's run"); continue; }
            paths[name] = path;
        }
    }

    static IEnumerable<string> Names()
    {
        yield return RunPath.FileName(GameSystem.State.EasyLevel, 0)!;
        yield return RunPath.FileName(GameSystem.State.HardLevel, 0)!;
        for (int l = 1; l <= ProgressRules.MemoryLevelCount; l++) yield return RunPath.FileName(GameSystem.State.MemoryLevel, l)!;
    }

    void Warn(string name, string why) =>
        warn("The ghost " + SafeText.Escape(Path.Combine(FolderName, name)) + " cannot be shown (" + why + "); that level races no ghost.");

    public RunPath? Best(GameSystem.State level, int memoryLevel) =>
        RunPath.FileName(level, memoryLevel) is { } name && paths.TryGetValue(name, out var p) ? p : null;

    public void Keep(RunPath path)
    {
        if (RunPath.FileName(path.Level, path.MemoryLevel) is not { } name) return;
        paths[name] = path;
        string file = Path.Combine(Folder, name);
        Func<Action?> work = () =>
        {
            string? error = Write(file, RunPathFile.Write(path));
            return error == null ? null : () => WriteFailed(name, error);
        };
        // a later best of the same level replaces a write still waiting
        if (writer != null) LastWrite = writer.Enqueue(work, "ghost:" + name);
        else work()?.Invoke();
    }

    void WriteFailed(string name, string error)
    {
        if (writeFailureSaid) return;
        writeFailureSaid = true;
        warn("The ghost " + SafeText.Escape(Path.Combine(FolderName, name)) + " could not be kept (" + error + "); the best runs' paths are not being saved.");
    }

    /// <summary>Writes the file atomically; the error's words, or null when it went through. Runs on the writer's thread.</summary>
    static string? Write(string file, byte[] bytes)
    {
        string tmp = file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (FileChecks.KindOf(file) is FileKind.Folder or FileKind.Special)
                return file + " is " + FileChecks.Describe(FileChecks.KindOf(file)) + ", not a file";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return SafeText.Clip(e.Message, 200);
        }
    }
}
