using System.Globalization;
using System.Text.Json;
using Dropwell.Engine.Diagnostics;

namespace Dropwell.Engine.Prefs;

/// <summary>
/// Preferences kept in one readable JSON file, written so that a crash or a power cut at any moment
/// leaves either the old or the new contents, never a half-written file.
/// <para>
/// Writing: the new contents go to a temporary file of this store's own in the same folder
/// ("&lt;file&gt;.&lt;process&gt;-&lt;tag&gt;.tmp", so two games never write into one) and are
/// flushed to the disk; then the temporary file replaces the file in one rename, the previous file
/// is kept as "&lt;file&gt;.bak", and the folder itself is flushed so the rename survives a power cut
/// too. Only <see cref="Save"/> writes, and only when something changed since the last save.
/// </para>
/// <para>
/// Two games on one folder: every write holds the system's lock on "&lt;file&gt;.lock" (see
/// <see cref="FileLock"/>) from its temporary file to the flush of the folder. With
/// <see cref="Rules"/> (the records) a write first reads the file under that lock and merges it
/// with this store's contents, key by key as the rules say (the larger high score, the smaller
/// fastest finish, an unlock from either, a total with this store's increase added to the disk's),
/// so a save never throws away what the other game saved meanwhile. The store itself keeps its own
/// values: what the other game saved is shown from the next start. Without rules (the settings) the
/// last write wins.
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
/// kept and written back. A float no play can make (one too large to hold, or one the
/// <see cref="Rules"/> refuse) reads as not stored, said once; the rest of the file is read as it is. Every side file is named after the full file name, so two stores in one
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
    // the store's own values as it last read or wrote the file: a total's increase since is what a
    // merge adds to the disk's, and a key it has not changed since takes the disk's value (read at
    // construction, then only on the thread that writes)
    Dictionary<string, float> floatsSinceLast = new(StringComparer.Ordinal);
    Dictionary<string, int> intsSinceLast = new(StringComparer.Ordinal);
    // set once the temporary files left by games that ended mid-write have been looked for (the writing thread's)
    bool staleLookedFor;
    IReadOnlyDictionary<string, float> floatsOnDisk = new Dictionary<string, float>();

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }
    /// <summary>This store's own temporary file: no other store, in this game or another, writes it.</summary>
    public string TempPath { get; }
    public string BackupPath => FilePath + ".bak";
    /// <summary>The file whose lock every write holds, shared by every game on the folder.</summary>
    public string LockPath => FilePath + ".lock";
    /// <summary>The temporary file an older version of the game wrote, removed when found.</summary>
    string OldTempPath => FilePath + ".tmp";

    /// <summary>How the keys merge with another game's saves, and the values they can hold; null: the last write wins, any finite value.</summary>
    public PreferenceRules? Rules { get; }

    /// <summary>How long a write waits for another game's write on the same file.</summary>
    public TimeSpan LockWait { get; init; } = FileLock.DefaultWait;

    /// <summary>
    /// The floats of the file as this store last read or wrote it (merged with the other game's, with
    /// rules): replaced whole by each write, on the writing thread, and safe to read from any thread.
    /// </summary>
    public IReadOnlyDictionary<string, float> FloatsOnDisk => Volatile.Read(ref floatsOnDisk);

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
    public FilePreferenceStore(string filePath, Log? log, Action<string>? warn = null, PreferenceRules? rules = null) : this(filePath, log != null ? log.Write : null, warn, rules) { }

    /// <summary>
    /// Opens (or starts) the file at <paramref name="filePath"/>. Every event goes to <paramref name="log"/>;
    /// the ones a player should know of (records not saved, a file left alone) also go to <paramref name="warn"/>.
    /// </summary>
    public FilePreferenceStore(string filePath, Action<string>? log = null, Action<string>? warn = null, PreferenceRules? rules = null)
        : this(filePath, log, warn, File.ReadAllBytes, rules) { }

    /// <summary>As above, reading files through <paramref name="readAll"/> (tests use it to make a read fail).</summary>
    internal FilePreferenceStore(string filePath, Action<string>? log, Action<string>? warn, Func<string, byte[]> readAll, PreferenceRules? rules = null)
    {
        this.log = log ?? (_ => { });
        this.warn = warn;
        this.readAll = readAll;
        Rules = rules;
        TempPath = "";
        try
        {
            FilePath = Path.GetFullPath(filePath);
            TempPath = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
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
        // the contents as they stand now, taken here: the writer only ever sees these (as bytes, or,
        // to be merged with the file under its lock, as copies)
        var contents = Rules == null ? new Contents(Serialize(Snapshot()), null) : new Contents(null, Snapshot());
        long version = changes;
        queued = version;
        if (Writer == null)
        {
            Written(version, WriteFile(contents));
            return;
        }
        lastTicket = Writer.Enqueue(() =>
        {
            var outcome = WriteFile(contents);
            return () => Written(version, outcome);
        }, CoalesceWrites ? FilePath : null);
    }

    /// <summary>What became of one write: null error when it went through.</summary>
    readonly record struct WriteOutcome(string? Error, bool FolderFlushed);

    /// <summary>What a save hands to the writing: the bytes, or the contents to merge with the file first.</summary>
    sealed record Contents(byte[]? Bytes, PreferenceFile? ToMerge);

    /// <summary>
    /// Writes the contents atomically under the folder's lock (on the writer's thread, or in
    /// <see cref="Save"/>): touches no field of the game's thread, only the writing's own
    /// (what the store held at the last write, <see cref="staleLookedFor"/>, <see cref="floatsOnDisk"/>).
    /// </summary>
    WriteOutcome WriteFile(Contents contents)
    {
        try
        {
            using var held = FileLock.Take(LockPath, LockWait)
                ?? throw new IOException(Path.GetFileName(LockPath) + " stayed locked by another game for " + LockWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            if (held.Held && !staleLookedFor)
            {
                staleLookedFor = true;
                RemoveStaleTemporaries();
            }
            var file = contents.ToMerge != null ? Merge(contents.ToMerge) : null;
            bool flushed = WriteAtomically(file != null ? Serialize(file) : contents.Bytes!);
            if (file != null)
            {
                floatsSinceLast = contents.ToMerge!.Floats!;
                intsSinceLast = contents.ToMerge.Ints!;
                Volatile.Write(ref floatsOnDisk, file.Floats!);
            }
            return new WriteOutcome(null, flushed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            if (FileChecks.KindOf(TempPath) == FileKind.Regular) TryDelete(TempPath);
            return new WriteOutcome(SafeText.Clip(FirstLine(e.Message)), false);
        }
    }

    /// <summary>
    /// The file as it is to be written: this store's contents merged with what the file holds now
    /// (under the lock). A file that is not there, or not ours to read, is written as this store has it;
    /// one of a newer layout that cannot be read is not written over.
    /// </summary>
    PreferenceFile? Merge(PreferenceFile mine)
    {
        var kind = FileChecks.KindOf(FilePath);
        if (kind == FileKind.Missing) return mine;
        var r = TryRead(FilePath, kind, out var disk, out var error, out _);
        if (r == ReadResult.LeaveAlone)
            throw new IOException(Name + " " + error + " (it changed since the game started)");
        if (r == ReadResult.Corrupt)
        {
            // spoilt meanwhile: kept aside, never written over (nor made the backup)
            MoveAside(FilePath);
            return mine;
        }
        var rules = Rules!;
        var ints = new Dictionary<string, int>(mine.Ints!, StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(mine.Floats!, StringComparer.Ordinal);
        // a key this store dropped since it last read or wrote the file stays dropped
        bool Dropped(string key) => !mine.Ints!.ContainsKey(key) && !mine.Floats!.ContainsKey(key)
            && (intsSinceLast.ContainsKey(key) || floatsSinceLast.ContainsKey(key));
        if (disk.Ints != null)
            foreach (var (key, d) in disk.Ints)
            {
                if (ints.TryGetValue(key, out int m))
                    ints[key] = rules.MergeOf(key) == MergeRule.Latest && intsSinceLast.TryGetValue(key, out int last) && last == m ? d : rules.MergeInt(key, m, d);
                else if (!floats.ContainsKey(key) && !Dropped(key)) ints[key] = d;
            }
        if (disk.Floats != null)
            foreach (var (key, d) in disk.Floats)
            {
                if (floats.TryGetValue(key, out float m))
                {
                    bool had = floatsSinceLast.TryGetValue(key, out float last);
                    floats[key] = rules.MergeOf(key) == MergeRule.Latest && had && last.Equals(m) ? d : rules.MergeFloat(key, m, had ? last : 0f, d);
                }
                else if (!ints.ContainsKey(key) && !Dropped(key)) floats[key] = d;
            }
        // a key that goes with another takes the value of the game whose leader was kept
        foreach (var f in rules.Followers)
        {
            string leader = f.Leader!;
            if (!floats.TryGetValue(leader, out float kept) && !ints.ContainsKey(leader)) continue;
            bool mineKept = mine.Floats!.TryGetValue(leader, out float m) ? m.Equals(kept)
                : mine.Ints!.TryGetValue(leader, out int mi) && ints.TryGetValue(leader, out int ki) && mi == ki;
            var from = mineKept ? mine.Ints! : disk.Ints;
            if (from != null && from.TryGetValue(f.Key, out int v)) ints[f.Key] = v;
            else ints.Remove(f.Key);
        }
        // a total the file no longer has: this store's increase is all there is to add
        foreach (var (key, m) in mine.Floats!)
            if (disk.Floats == null || !disk.Floats.ContainsKey(key))
                if (rules.MergeOf(key) == MergeRule.Added && floatsSinceLast.TryGetValue(key, out float last))
                    floats[key] = rules.MergeFloat(key, m, last, 0f);
        Dictionary<string, JsonElement>? extra = mine.Extra;
        if (disk.Extra is { Count: > 0 })
        {
            extra = extra != null ? new(extra) : new();
            foreach (var (k, v) in disk.Extra) extra.TryAdd(k, v);
        }
        return new PreferenceFile { Version = Math.Max(mine.Version, disk.Version), Ints = ints, Floats = floats, Extra = extra };
    }

    bool HasStaleTemporaries()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        try
        {
            return !string.IsNullOrEmpty(dir) && Directory.Exists(dir) && Directory.EnumerateFiles(dir, Name + ".*.tmp").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Removes temporary files of this file left by games that stopped in the middle of a write. Only
    /// called with the lock held: every write of a temporary file holds it, so none is being written now.
    /// </summary>
    void RemoveStaleTemporaries()
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            foreach (var tmp in Directory.GetFiles(dir, Name + ".*.tmp"))
                if (tmp != TempPath && FileChecks.KindOf(tmp) == FileKind.Regular)
                {
                    TryDelete(tmp);
                    log("Preferences: removed an unfinished write " + SafeText.Escape(Path.GetFileName(tmp)));
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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

    /// <summary>The store as it stands, in copies of its own.</summary>
    PreferenceFile Snapshot() =>
        new() { Version = Math.Max(FileVersion, loadedVersion), Ints = new(ints, StringComparer.Ordinal), Floats = new(floats, StringComparer.Ordinal), Extra = extra };

    static byte[] Serialize(PreferenceFile f)
    {
        // keys in a fixed order, so the file reads (and compares) the same way every time
        var file = new PreferenceFile { Version = f.Version, Ints = new(), Floats = new(), Extra = f.Extra };
        foreach (var key in f.Ints!.Keys.Order(StringComparer.Ordinal)) file.Ints[key] = f.Ints[key];
        foreach (var key in f.Floats!.Keys.Order(StringComparer.Ordinal)) file.Floats[key] = f.Floats[key];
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
        // interrupted write, and the file (or its backup) still holds what was there before. Another
        // game's may be being written right now: they are only looked for while the lock is free
        // (taken without waiting: a game starting next to one that saves just leaves them for later).
        if (FileChecks.KindOf(OldTempPath) == FileKind.Regular)
        {
            TryDelete(OldTempPath);
            log("Preferences: removed an unfinished write " + SafeText.Escape(Path.GetFileName(OldTempPath)));
        }
        if (HasStaleTemporaries())
            using (var free = FileLock.TryTake(LockPath))
                if (free is { Held: true }) RemoveStaleTemporaries();

        string name = SafeText.Escape(Name);
        var mainKind = FileChecks.KindOf(FilePath);
        bool mainExists = mainKind != FileKind.Missing;
        string? mainError = null, movedTo = null;
        if (mainExists)
        {
            var r = TryRead(FilePath, mainKind, out var file, out mainError, out var dropped);
            if (r == ReadResult.Ok)
            {
                Take(file, dropped);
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
                    && TryRead(BackupPath, FileKind.Regular, out var b, out _, out var droppedB) == ReadResult.Ok)
                {
                    Take(b, droppedB);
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
            var r = TryRead(BackupPath, backupKind, out var backup, out var backupError, out var droppedBackup);
            if (r == ReadResult.Ok)
            {
                Take(backup, droppedBackup);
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

    void Take(PreferenceFile file, List<(string Key, float Value)>? dropped)
    {
        if (file.Ints != null) foreach (var kv in file.Ints) ints[kv.Key] = kv.Value;
        if (file.Floats != null) foreach (var kv in file.Floats) floats[kv.Key] = kv.Value;
        loadedVersion = file.Version;
        extra = file.Extra is { Count: > 0 } ? file.Extra : null;
        floatsOnDisk = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        floatsSinceLast = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        intsSinceLast = new Dictionary<string, int>(ints, StringComparer.Ordinal);
        // each value no play can make is said once; the key reads as not stored, and the next save leaves it out
        if (dropped != null)
            foreach (var (key, v) in dropped)
                Report("Preferences: " + SafeText.Escape(Name) + " holds " + (float.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "a number too large to keep")
                    + " under " + SafeText.Quote(key) + ", which no play can make; it reads as not stored, and the rest of the file is kept");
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
    ReadResult TryRead(string path, FileKind kind, out PreferenceFile file, out string error, out List<(string Key, float Value)>? dropped)
    {
        file = null!;
        dropped = null;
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
        if (f.Floats != null && f.Version > FileVersion)
            foreach (var kv in f.Floats)
                if (!float.IsFinite(kv.Value)) { error = newer + SafeText.Quote(kv.Key) + " is not a finite number"; return broken; }
        if (f.Ints != null && f.Floats != null)
            foreach (var kv in f.Ints)
                if (f.Floats.ContainsKey(kv.Key)) { error = newer + SafeText.Quote(kv.Key) + " is both an integer and a float"; return broken; }
        if (f.Floats != null)
            foreach (var kv in f.Floats)
                // too large for a float (1e60), or a value the game says no play can make
                if (!float.IsFinite(kv.Value) || (Rules != null && !Rules.Allows(kv.Key, kv.Value)))
                    (dropped ??= new()).Add((kv.Key, kv.Value));
        if (dropped != null)
            foreach (var (key, _) in dropped) f.Floats!.Remove(key);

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
