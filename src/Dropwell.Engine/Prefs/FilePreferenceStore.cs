using System.Globalization;
using System.Text.Json;
using Dropwell.Engine.Diagnostics;

namespace Dropwell.Engine.Prefs;

/// <summary>
/// Preferences kept in one readable JSON file, written so that a crash or a power cut at any moment
/// leaves either the old or the new contents, never a half-written file.
/// <para>
/// Writing: the new contents go to "&lt;file&gt;.tmp" in the same folder and are flushed to the disk;
/// then the temporary file replaces the file in one rename, the previous file is kept as
/// "&lt;file&gt;.bak", and the folder itself is flushed so the rename survives a power cut too. Only
/// <see cref="Save"/> writes, and only when something changed since the last save.
/// </para>
/// <para>
/// With a <see cref="Writer"/>, <see cref="Save"/> makes the file's bytes at once (so the write holds
/// the store exactly as it stood) and the writer's thread writes them, off the frame; what came of it
/// (the counters, a line about a failure) is taken in on the game's thread when the writer delivers.
/// With <see cref="CoalesceWrites"/> a save replaces one of this file still waiting to be written
/// (settings: the latest wins); without it every save is written (records).
/// <see cref="WaitForWrites"/> waits for the last one. Without a writer, a save writes before it returns.
/// </para>
/// <para>
/// Reading (once, at construction) loses nothing: a missing file is a fresh start; a file that was
/// read and does not hold our layout is moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" and the
/// backup is tried next; a stray "&lt;file&gt;.tmp" left by an interrupted write is removed. A file
/// that cannot be read at all (no permission, a FIFO or a device in its place, a layout of a newer
/// version that this one cannot read) is left exactly where and as it is: the store says so once
/// and keeps everything in memory rather than save over it. Fields this version does not know are
/// kept and written back. Every side file is named after the full file name, so two stores in one
/// folder never touch each other's files.
/// </para>
/// Nothing here throws. Problems a player should hear of (records that cannot be saved, a file left
/// alone) go to <c>warn</c> as well as to the log, each once.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const int FileVersion = 1;

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Action<string> log;
    readonly Action<string>? warn;
    readonly Func<string, byte[]> readAll;
    // changes counts every change; a save hands over the contents as of `changes` and notes it in
    // `queued`; `onDisk` is the count the file is known to hold (all three on the game's thread)
    long changes, queued, onDisk;
    long lastTicket;
    bool writeFailureLogged;
    // set when a file could not be read or moved aside: writing would bury it under the backup
    bool keepOffDisk;
    // the layout the file was written in, and what in it this version does not know: both written back
    int loadedVersion = FileVersion;
    Dictionary<string, System.Text.Json.JsonElement>? extra;

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }
    public string TempPath => FilePath + ".tmp";
    public string BackupPath => FilePath + ".bak";

    /// <summary>How many times the file has been written by this store.</summary>
    public int WriteCount { get; private set; }

    /// <summary>How many of those writes were followed by a flush of the folder that the system confirmed.</summary>
    public int FolderFlushCount { get; private set; }

    /// <summary>Where saves are written, off the caller's thread; null writes them in <see cref="Save"/> itself.</summary>
    public BackgroundWriter? Writer { get; init; }

    /// <summary>A save replaces one of this file that is still waiting to be written (for settings; never for records).</summary>
    public bool CoalesceWrites { get; init; }

    /// <summary>True while the store keeps its contents in memory only, to leave a file it could not read untouched.</summary>
    public bool KeepingOffDisk => keepOffDisk;

    /// <summary>Where the preferences were read from at construction.</summary>
    public PreferenceSource LoadedFrom { get; private set; }

    /// <summary>Opens (or starts) the file at <paramref name="filePath"/>, logging to the scene's log.</summary>
    public FilePreferenceStore(string filePath, Log? log, Action<string>? warn = null) : this(filePath, log != null ? log.Write : null, warn) { }

    /// <summary>
    /// Opens (or starts) the file at <paramref name="filePath"/>. Every event goes to <paramref name="log"/>;
    /// the ones a player should know of (records not saved, a file left alone) also go to <paramref name="warn"/>.
    /// </summary>
    public FilePreferenceStore(string filePath, Action<string>? log = null, Action<string>? warn = null)
        : this(filePath, log, warn, File.ReadAllBytes) { }

    /// <summary>As above, reading files through <paramref name="readAll"/> (tests use it to make a read fail).</summary>
    internal FilePreferenceStore(string filePath, Action<string>? log, Action<string>? warn, Func<string, byte[]> readAll)
    {
        this.log = log ?? (_ => { });
        this.warn = warn;
        this.readAll = readAll;
        try
        {
            FilePath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            FilePath = filePath ?? "";
            keepOffDisk = true;
            Report("Preferences: " + SafeText.Quote(FilePath) + " is not a usable file name (" + SafeText.Clip(e.Message) + "); nothing is saved, keeping them in memory");
            writeFailureLogged = true;
            return;
        }
        Load();
    }

    /// <summary>A line for the log and, when someone listens, the console.</summary>
    void Report(string line)
    {
        log(line);
        warn?.Invoke(line);
    }

    string Name => Path.GetFileName(FilePath);

    // ------------------------------------------------------------------ the store

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (floats.Remove(key)) changes++;
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        changes++;
    }

    /// <summary>Stores a float. A value that is not a finite number cannot be written down, so it is refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log("Preferences: refused to store " + value.ToString(CultureInfo.InvariantCulture) + " under \"" + key + "\"");
            return;
        }
        if (ints.Remove(key)) changes++;
        // compared bit for bit, so 0 and -0 both get written as given
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        floats[key] = value;
        changes++;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) changes++;
    }

    /// <summary>Every entry, integers and floats, in the order of their keys (a copy of the store as it stands).</summary>
    public void CopyEntries(ICollection<KeyValuePair<string, int>> intsOut, ICollection<KeyValuePair<string, float>> floatsOut)
    {
        foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) intsOut.Add(new(key, ints[key]));
        foreach (var key in floats.Keys.Order(StringComparer.Ordinal)) floatsOut.Add(new(key, floats[key]));
    }

    /// <summary>True when there are changes the file does not have yet (a save still being written counts as not yet).</summary>
    public bool HasUnsavedChanges => changes != onDisk;

    /// <summary>The writer's ticket of the last save handed over (0 for none): it changes with every save that is to be written.</summary>
    public long LastWrite => lastTicket;

    /// <summary>True while a save handed to the <see cref="Writer"/> has not been written yet.</summary>
    public bool WritePending => Writer != null && lastTicket != 0 && !Writer.IsDone(lastTicket);

    /// <summary>Blocks until the last save handed over has been written, and takes in what came of it.</summary>
    public void WaitForWrites()
    {
        if (Writer != null && lastTicket != 0) Writer.WaitFor(lastTicket);
    }

    /// <summary>
    /// Writes the file if anything changed since the last save, or hands it to the <see cref="Writer"/>
    /// to write. Never throws.
    /// </summary>
    public void Save()
    {
        if (changes == queued) return;
        if (keepOffDisk)
        {
            // a file left alone at start-up was reported then; one that could not be moved aside is now
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                Report("Preferences: " + SafeText.Escape(Name) + " is not being saved while the unreadable file is still in its place (it could not be moved aside); keeping them in memory");
            }
            return;
        }
        // the contents as they stand now, made here: the writer only ever sees these bytes
        byte[] bytes = Serialize();
        long version = changes;
        queued = version;
        if (Writer == null)
        {
            Written(version, WriteFile(bytes));
            return;
        }
        lastTicket = Writer.Enqueue(() =>
        {
            var outcome = WriteFile(bytes);
            return () => Written(version, outcome);
        }, CoalesceWrites ? FilePath : null);
    }

    /// <summary>What became of one write: null error when it went through.</summary>
    readonly record struct WriteOutcome(string? Error, bool FolderFlushed);

    /// <summary>Writes the bytes atomically (on the writer's thread, or in <see cref="Save"/>): touches no field that changes.</summary>
    WriteOutcome WriteFile(byte[] bytes)
    {
        try
        {
            return new WriteOutcome(null, WriteAtomically(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            if (FileChecks.KindOf(TempPath) == FileKind.Regular) TryDelete(TempPath);
            return new WriteOutcome(SafeText.Clip(FirstLine(e.Message)), false);
        }
    }

    /// <summary>Takes in the outcome of the save of <paramref name="version"/>, on the game's thread.</summary>
    void Written(long version, WriteOutcome outcome)
    {
        if (outcome.Error == null)
        {
            onDisk = version;
            WriteCount++;
            if (outcome.FolderFlushed) FolderFlushCount++;
            writeFailureLogged = false;
            return;
        }
        // the next save tries again, unless a later one is already on its way
        if (queued == version) queued = onDisk;
        if (!writeFailureLogged)
        {
            writeFailureLogged = true;
            Report("Preferences: " + SafeText.Escape(Name) + " is not being saved: cannot write " + SafeText.Escape(FilePath) + " (" + outcome.Error + "); keeping them in memory");
        }
    }

    // ------------------------------------------------------------------ writing

    byte[] Serialize()
    {
        // keys in a fixed order, so the file reads (and compares) the same way every time
        var file = new PreferenceFile { Version = Math.Max(FileVersion, loadedVersion), Ints = new(), Floats = new(), Extra = extra };
        foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) file.Ints[key] = ints[key];
        foreach (var key in floats.Keys.Order(StringComparer.Ordinal)) file.Floats[key] = floats[key];
        return JsonSerializer.SerializeToUtf8Bytes(file, PreferenceJsonContext.Default.PreferenceFile);
    }

    /// <summary>True when the folder was flushed after the rename.</summary>
    bool WriteAtomically(byte[] bytes)
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // a folder (or a FIFO) under one of the three names would make the write fail half-way or wait
        Blocked(FilePath);
        Blocked(TempPath);
        Blocked(BackupPath);

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }

        if (File.Exists(FilePath))
        {
            // one rename puts the new file in place; the old one stays behind as the backup
            try
            {
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            catch (IOException) when (File.Exists(TempPath) && File.Exists(FilePath))
            {
                // some file systems refuse the replace: copy the backup, then rename over the file
                File.Copy(FilePath, BackupPath, overwrite: true);
                File.Move(TempPath, FilePath, overwrite: true);
            }
        }
        else
        {
            File.Move(TempPath, FilePath, overwrite: true);
        }

        // the rename is a change to the folder: flushed too, it survives a power cut, not only a crash
        return !string.IsNullOrEmpty(dir) && FileChecks.SyncFolder(dir);
    }

    static void Blocked(string path)
    {
        var kind = FileChecks.KindOf(path);
        if (kind is FileKind.Folder or FileKind.Special)
            throw new IOException(Path.GetFileName(path) + " is " + FileChecks.Describe(kind) + ", not a file, and stands in the way");
    }

    // ------------------------------------------------------------------ reading

    /// <summary>What reading one file gave.</summary>
    enum ReadResult
    {
        Ok,
        /// <summary>Read, and not our layout: safe to move aside.</summary>
        Corrupt,
        /// <summary>Not read at all, or a newer layout: left exactly as it is.</summary>
        LeaveAlone,
    }

    void Load()
    {
        // A temporary file is only ever complete once it has been renamed; a leftover one is an
        // interrupted write, and the file (or its backup) still holds what was there before.
        if (FileChecks.KindOf(TempPath) == FileKind.Regular)
        {
            TryDelete(TempPath);
            log("Preferences: removed an unfinished write " + SafeText.Escape(Path.GetFileName(TempPath)));
        }

        string name = SafeText.Escape(Name);
        var mainKind = FileChecks.KindOf(FilePath);
        bool mainExists = mainKind != FileKind.Missing;
        string? mainError = null, movedTo = null;
        if (mainExists)
        {
            var r = TryRead(FilePath, mainKind, out var file, out mainError);
            if (r == ReadResult.Ok)
            {
                Take(file);
                LoadedFrom = PreferenceSource.File;
                return;
            }
            if (r == ReadResult.LeaveAlone)
            {
                keepOffDisk = true;
                writeFailureLogged = true;
                // the backup, if good, still shows this run the records; nothing is moved or written
                string loaded = "";
                if (FileChecks.KindOf(BackupPath) == FileKind.Regular
                    && TryRead(BackupPath, FileKind.Regular, out var b, out _) == ReadResult.Ok)
                {
                    Take(b);
                    LoadedFrom = PreferenceSource.Backup;
                    loaded = "; loaded the backup " + SafeText.Escape(Path.GetFileName(BackupPath));
                }
                else LoadedFrom = PreferenceSource.Fresh;
                Report("Preferences: " + name + " " + mainError + "; left it as it is and nothing is saved over it, keeping them in memory" + loaded);
                return;
            }
            movedTo = MoveAside(FilePath);
            keepOffDisk = movedTo == null;
        }

        // the backup is the previous good file; it also covers a crash between keeping the backup and the rename
        var backupKind = FileChecks.KindOf(BackupPath);
        if (backupKind != FileKind.Missing)
        {
            var r = TryRead(BackupPath, backupKind, out var backup, out var backupError);
            if (r == ReadResult.Ok)
            {
                Take(backup);
                LoadedFrom = PreferenceSource.Backup;
                // the file is rewritten from the backup at the next save
                changes++;
                log(mainExists
                    ? "Preferences: " + name + " could not be read (" + mainError + "); " + Aside(movedTo) + "; loaded the backup " + SafeText.Escape(Path.GetFileName(BackupPath))
                    : "Preferences: " + name + " is missing; loaded the backup " + SafeText.Escape(Path.GetFileName(BackupPath)));
                return;
            }
            LoadedFrom = PreferenceSource.Fresh;
            if (r == ReadResult.LeaveAlone)
            {
                keepOffDisk = true;
                writeFailureLogged = true;
                Report("Preferences: " + name + (mainExists ? " could not be read (" + mainError + "); " + Aside(movedTo) : " is missing")
                    + "; its backup " + backupError + "; left the backup as it is and nothing is saved over it, starting fresh in memory");
                return;
            }
            string? backupMovedTo = MoveAside(BackupPath);
            log(mainExists
                ? "Preferences: " + name + " could not be read (" + mainError + "); " + Aside(movedTo) + "; the backup could not be read either (" + backupError + "); " + Aside(backupMovedTo) + "; starting fresh"
                : "Preferences: " + name + " is missing and its backup could not be read (" + backupError + "); " + Aside(backupMovedTo) + "; starting fresh");
            return;
        }

        LoadedFrom = PreferenceSource.Fresh;
        if (mainExists)
            log("Preferences: " + name + " could not be read (" + mainError + "); " + Aside(movedTo) + "; no backup, starting fresh");
    }

    static string Aside(string? movedTo) =>
        movedTo != null ? "kept it as " + SafeText.Escape(Path.GetFileName(movedTo)) : "could not move it aside";

    void Take(PreferenceFile file)
    {
        if (file.Ints != null) foreach (var kv in file.Ints) ints[kv.Key] = kv.Value;
        if (file.Floats != null) foreach (var kv in file.Floats) floats[kv.Key] = kv.Value;
        loadedVersion = file.Version;
        extra = file.Extra is { Count: > 0 } ? file.Extra : null;
    }

    /// <summary>True when the text is an object whose "version" is a layout newer than this one.</summary>
    static bool IsNewer(ReadOnlySpan<byte> json, out int version)
    {
        version = 0;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = false });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isVersion = reader.ValueTextEquals("version"u8);
                if (!reader.Read()) return false;
                if (isVersion) return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out version) && version > FileVersion;
                reader.Skip();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        return false;
    }

    /// <summary>
    /// Reads and checks one file: our layout, finite numbers, each key of one kind only. Only a plain
    /// file is opened. A file that cannot be read, and a file of a newer version whose layout this
    /// one cannot read, are to be left alone; a file read and found wrong is corrupt. The error
    /// reads after the file's name ("cannot be read (…)", "is a folder, …") for a file left alone.
    /// </summary>
    ReadResult TryRead(string path, FileKind kind, out PreferenceFile file, out string error)
    {
        file = null!;
        if (kind != FileKind.Regular)
        {
            error = "is " + FileChecks.Describe(kind) + ", not a file";
            return ReadResult.LeaveAlone;
        }
        byte[] bytes;
        try
        {
            bytes = readAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            error = "cannot be read (" + SafeText.Clip(FirstLine(e.Message)) + ")";
            return ReadResult.LeaveAlone;
        }
        if (bytes.Length == 0) { error = "the file is empty"; return ReadResult.Corrupt; }
        // a file saved by a text editor may start with a byte order mark
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        PreferenceFile? f;
        try
        {
            f = JsonSerializer.Deserialize(json, PreferenceJsonContext.Default.PreferenceFile);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            if (IsNewer(json, out int v))
            {
                error = "was written by a newer version of the game (layout " + v.ToString(CultureInfo.InvariantCulture) + ") that this one cannot read";
                return ReadResult.LeaveAlone;
            }
            error = "not valid: " + SafeText.Clip(FirstLine(e.Message));
            return ReadResult.Corrupt;
        }

        if (f == null) { error = "the file holds no object"; return ReadResult.Corrupt; }
        if (f.Version < 1) { error = "no version"; return ReadResult.Corrupt; }
        // what breaks this version's rules may be a newer version's: such a file is only left alone
        var broken = f.Version > FileVersion ? ReadResult.LeaveAlone : ReadResult.Corrupt;
        string newer = f.Version > FileVersion
            ? "was written by a newer version of the game (layout " + f.Version.ToString(CultureInfo.InvariantCulture) + ") that this one cannot read: " : "";
        if (f.Floats != null)
            foreach (var kv in f.Floats)
                if (!float.IsFinite(kv.Value)) { error = newer + SafeText.Quote(kv.Key) + " is not a finite number"; return broken; }
        if (f.Ints != null && f.Floats != null)
            foreach (var kv in f.Ints)
                if (f.Floats.ContainsKey(kv.Key)) { error = newer + SafeText.Quote(kv.Key) + " is both an integer and a float"; return broken; }

        file = f;
        error = "";
        return ReadResult.Ok;
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl >= 0 ? s[..nl] : s).Trim();
    }

    /// <summary>Renames an unreadable file to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" (never deletes it). Null if it could not be moved.</summary>
    static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
