using System.Globalization;
using System.Text.Json;
using Dropwell.Engine.Diagnostics;

namespace Dropwell.Engine.Prefs;

/// <summary>
/// Preferences kept in one readable JSON file, written so that a crash or a power cut at any moment
/// leaves either the old or the new contents, never a half-written file.
/// <para>
/// Writing: the new contents go to "&lt;file&gt;.tmp" in the same folder and are flushed to the disk;
/// then the temporary file replaces the file in one rename, and the previous file is kept as
/// "&lt;file&gt;.bak". Only <see cref="Save"/> writes, and only when something changed since the last save.
/// </para>
/// <para>
/// Reading (once, at construction) loses nothing: a missing file is a fresh start; a file that
/// cannot be read is moved aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" and the backup is tried next;
/// a stray "&lt;file&gt;.tmp" left by an interrupted write is removed. Every side file is named after the
/// full file name, so two stores in one folder never touch each other's files.
/// </para>
/// Nothing here throws: when the folder cannot be written the store logs once and keeps working in memory.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const int FileVersion = 1;

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Action<string> log;
    bool dirty;
    bool writeFailureLogged;
    // set when an unreadable file could not be moved aside: writing would bury it under the backup
    bool keepOffDisk;

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }
    public string TempPath => FilePath + ".tmp";
    public string BackupPath => FilePath + ".bak";

    /// <summary>How many times the file has been written by this store.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where the preferences were read from at construction.</summary>
    public PreferenceSource LoadedFrom { get; private set; }

    /// <summary>Opens (or starts) the file at <paramref name="filePath"/>, logging to the scene's log.</summary>
    public FilePreferenceStore(string filePath, Log? log) : this(filePath, log != null ? log.Write : null) { }

    public FilePreferenceStore(string filePath, Action<string>? log = null)
    {
        this.log = log ?? (_ => { });
        try
        {
            FilePath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            FilePath = filePath ?? "";
            keepOffDisk = true;
            this.log("Preferences: \"" + FilePath + "\" is not a usable file name (" + e.Message + "); keeping them in memory");
            writeFailureLogged = true;
            return;
        }
        Load();
    }

    // ------------------------------------------------------------------ the store

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (floats.Remove(key)) dirty = true;
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    /// <summary>Stores a float. A value that is not a finite number cannot be written down, so it is refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log("Preferences: refused to store " + value.ToString(CultureInfo.InvariantCulture) + " under \"" + key + "\"");
            return;
        }
        if (ints.Remove(key)) dirty = true;
        // compared bit for bit, so 0 and -0 both get written as given
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        floats[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) dirty = true;
    }

    /// <summary>True when there are changes the file does not have yet.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Writes the file if anything changed since the last save. Never throws.</summary>
    public void Save()
    {
        if (!dirty) return;
        if (keepOffDisk)
        {
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log("Preferences: not writing " + FilePath + " while the unreadable file is still in its place; keeping them in memory");
            }
            return;
        }
        try
        {
            WriteAtomically(Serialize());
            dirty = false;
            WriteCount++;
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            TryDelete(TempPath);
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                log("Preferences: cannot write " + FilePath + " (" + e.Message + "); keeping them in memory");
            }
        }
    }

    // ------------------------------------------------------------------ writing

    byte[] Serialize()
    {
        // keys in a fixed order, so the file reads (and compares) the same way every time
        var file = new PreferenceFile { Version = FileVersion, Ints = new(), Floats = new() };
        foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) file.Ints[key] = ints[key];
        foreach (var key in floats.Keys.Order(StringComparer.Ordinal)) file.Floats[key] = floats[key];
        return JsonSerializer.SerializeToUtf8Bytes(file, PreferenceJsonContext.Default.PreferenceFile);
    }

    void WriteAtomically(byte[] bytes)
    {
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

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
    }

    // ------------------------------------------------------------------ reading

    void Load()
    {
        // A temporary file is only ever complete once it has been renamed; a leftover one is an
        // interrupted write, and the file (or its backup) still holds what was there before.
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath);
            log("Preferences: removed an unfinished write " + Path.GetFileName(TempPath));
        }

        string name = Path.GetFileName(FilePath);
        bool mainExists = File.Exists(FilePath);
        string? mainError = null, movedTo = null;
        if (mainExists)
        {
            if (TryRead(FilePath, out var file, out mainError))
            {
                Take(file);
                LoadedFrom = PreferenceSource.File;
                return;
            }
            movedTo = MoveAside(FilePath);
            keepOffDisk = movedTo == null;
        }

        // the backup is the previous good file; it also covers a crash between keeping the backup and the rename
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backup, out var backupError))
            {
                Take(backup);
                LoadedFrom = PreferenceSource.Backup;
                // the file is rewritten from the backup at the next save
                dirty = true;
                log(mainExists
                    ? "Preferences: " + name + " could not be read (" + mainError + "); " + Aside(movedTo) + "; loaded the backup " + Path.GetFileName(BackupPath)
                    : "Preferences: " + name + " is missing; loaded the backup " + Path.GetFileName(BackupPath));
                return;
            }
            string? backupMovedTo = MoveAside(BackupPath);
            LoadedFrom = PreferenceSource.Fresh;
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
        movedTo != null ? "kept it as " + Path.GetFileName(movedTo) : "could not move it aside";

    void Take(PreferenceFile file)
    {
        if (file.Ints != null) foreach (var kv in file.Ints) ints[kv.Key] = kv.Value;
        if (file.Floats != null) foreach (var kv in file.Floats) floats[kv.Key] = kv.Value;
    }

    /// <summary>Reads and checks one file: our layout, finite numbers, each key of one kind only.</summary>
    static bool TryRead(string path, out PreferenceFile file, out string error)
    {
        file = null!;
        PreferenceFile? f;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) { error = "the file is empty"; return false; }
            // a file saved by a text editor may start with a byte order mark
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            f = JsonSerializer.Deserialize(json, PreferenceJsonContext.Default.PreferenceFile);
        }
        catch (JsonException e) { error = "not valid: " + FirstLine(e.Message); return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = FirstLine(e.Message);
            return false;
        }

        if (f == null) { error = "the file holds no object"; return false; }
        if (f.Version < 1) { error = "no version"; return false; }
        if (f.Floats != null)
            foreach (var kv in f.Floats)
                if (!float.IsFinite(kv.Value)) { error = "\"" + kv.Key + "\" is not a finite number"; return false; }
        if (f.Ints != null && f.Floats != null)
            foreach (var kv in f.Ints)
                if (f.Floats.ContainsKey(kv.Key)) { error = "\"" + kv.Key + "\" is both an integer and a float"; return false; }

        file = f;
        error = "";
        return true;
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
