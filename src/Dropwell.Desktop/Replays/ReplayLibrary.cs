using System.Globalization;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// The folder of kept runs, "replays" beside the records. Each run is one file, named by the time
/// it ended and its level. After each new file the folder is pruned: the last
/// <see cref="KeepLast"/> runs stay, and so does each level's best (the highest score, the fastest
/// win), both the best of this version of the game and the best of any, and the run each level's
/// stored record was set by (<see cref="Records"/>: the records as last written, another game's
/// best merged in); everything else goes.
/// Files this version cannot read are never taken for a best, and files of a newer layout are left
/// alone. Nothing here throws: a folder that cannot be written is said once, and play goes on.
/// <para>
/// With a <see cref="BackgroundWriter"/>, the file's name is chosen when the run is handed over
/// and everything that touches the disk (the file, the pruning, the new list of kept runs) is done
/// on the writer's thread; the list the record screens ask about is taken in on the game's thread
/// when the writer delivers, and a record screen that asks while a run is still being written waits
/// for it (the run ended seconds before the screen can show, so it never waits in play). Without a
/// writer, <see cref="Add"/> writes and prunes before it returns.
/// </para>
/// <para>
/// Another game on the same folder writes and prunes it too: a write and its pruning hold the lock
/// of "replays.lock" beside the folder, a run's file is first written under a temporary name of this game's
/// own and never renamed over a file that is there, and only with the lock held are temporary files
/// left by a crash removed (no write is going on then).
/// </para>
/// </summary>
public sealed class ReplayLibrary : IReplayLibrary
{
    public const string FolderName = "replays";
    /// <summary>Twenty recent runs: an evening's attempts at a level, to look back on, in well under a megabyte.</summary>
    public const int KeepLast = 20;
    public const string LockName = "replays.lock";
    const int Slots = 9;

    readonly Action<string>? warn;
    readonly BackgroundWriter? writer;
    bool warned;
    // what the record screens ask about: per level, the results of the kept runs of this version
    // (made whole by a listing of the folder, and replaced, never changed, on the game's thread)
    List<(float Result, string Path)>[] index;
    // the names handed out to runs not yet written, so two runs never get one name
    readonly HashSet<string> planned = new(StringComparer.Ordinal);
    // the last write handed over, and the last one whose outcome has been taken in
    long lastTicket, settledTicket;

    public string Folder { get; }

    /// <summary>The lock every game on the data folder holds while it writes or prunes the replays.</summary>
    public string LockPath { get; }

    /// <summary>
    /// The floats of the records as last written (read on the writer's thread, at each pruning): the
    /// run whose result is a level's stored best is kept. Null: only the best runs are.
    /// </summary>
    public Func<IReadOnlyDictionary<string, float>>? Records { get; init; }

    /// <summary>Set by a host that can show a run: called with a recording that has been read and checked.</summary>
    public Action<ReplayFile>? Play;

    public string Message { get; private set; } = "";
    public int MessageCount { get; private set; }

    public ReplayLibrary(string dataDir, Action<string>? warn = null, BackgroundWriter? writer = null)
    {
        Folder = Path.Combine(dataDir, FolderName);
        LockPath = Path.Combine(dataDir, LockName);
        this.warn = warn;
        this.writer = writer;
        index = Index(List(), null);
    }

    /// <summary>The result a run is ranked and matched by: its score, or its time for a boss level.</summary>
    public static float ResultOf(ReplayFile r) => r.IsBossLevel ? r.Time : r.Score;

    /// <summary>True when <paramref name="a"/> ranks above <paramref name="b"/> among one level's runs.</summary>
    static bool Better(ReplayFile a, ReplayFile b) => a.IsBossLevel ? a.Time < b.Time : a.Score > b.Score;

    /// <summary>A run that can hold its level's record: any arcade run, a boss level only when won.</summary>
    static bool Ranked(ReplayFile r) => r.Slot >= 0 && (!r.IsBossLevel || r.Outcome == RunOutcome.Won);

    /// <summary>
    /// Writes a run's file and prunes the folder. Returns the file's path, or null when it could not
    /// be written. With a writer the run is handed over (the recorder no longer touches it) and the
    /// path is the one chosen for it; should the file not be written after all, or under another name
    /// (a file of that name turned up meanwhile), <paramref name="settled"/> is told on the game's
    /// thread: the name chosen, and the file's path or null.
    /// </summary>
    public string? Add(ReplayFile r, Action<string, string?>? settled = null)
    {
        string stem = r.EndedUtc.ToString("yyyyMMdd'-'HHmmss'-'fff", CultureInfo.InvariantCulture) + "-" + LevelName(r);
        if (writer == null)
        {
            var done = WriteAndPrune(r, stem, name: null);
            Take(done);
            return done.Path;
        }
        string name = stem;
        for (int n = 2; planned.Contains(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        planned.Add(name);
        string path = Path.Combine(Folder, name + ReplayFile.Extension);
        lastTicket = writer.Enqueue(() =>
        {
            var done = WriteAndPrune(r, stem, name);
            return () =>
            {
                planned.Remove(name);
                Take(done);
                if (done.Path != path) settled?.Invoke(path, done.Path);
            };
        });
        return path;
    }

    /// <summary>What one write left for the game's thread: the file's path (null if not written), the new list, a failure.</summary>
    sealed record Written(string? Path, List<(float Result, string Path)>[]? Index, string? Error);

    /// <summary>
    /// What <see cref="Add"/> does on the disk (on the writer's thread, or the caller's): the file under
    /// <paramref name="name"/> (or the stem), or the next free name when one of that name is there,
    /// then the pruning. Touches no field that changes.
    /// </summary>
    Written WriteAndPrune(ReplayFile r, string stem, string? name)
    {
        string path;
        FileLock? held = null;
        try
        {
            Directory.CreateDirectory(Folder);
            // another game's write or pruning goes first; one that takes too long is not waited
            // for: the file is written all the same, and this time the folder is not pruned
            held = FileLock.Take(LockPath, FileLock.DefaultWait);
            path = Path.Combine(Folder, (name ?? stem) + ReplayFile.Extension);
            for (int n = 2; ; n++)
            {
                try
                {
                    if (!File.Exists(path))
                    {
                        r.Save(path, overwrite: false);
                        break;
                    }
                }
                // the other game took the name in between: the next one
                catch (IOException) when (File.Exists(path) && n < 100) { }
                path = Path.Combine(Folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            held?.Dispose();
            return new Written(null, null, "Replays are not being kept: cannot write to " + SafeText.Escape(Folder) + " (" + SafeText.Clip(e.Message, 200) + ")");
        }
        using (held)
            return new Written(path, held != null ? PruneFolder() : null, null);
    }

    /// <summary>Takes in a write's outcome on the game's thread: the new list, and a failure said once.</summary>
    void Take(Written done)
    {
        if (done.Index != null) index = done.Index;
        if (done.Error != null && !warned)
        {
            warned = true;
            warn?.Invoke(done.Error);
        }
    }

    static string LevelName(ReplayFile r) => r.RunState switch
    {
        GameSystem.State.EasyLevel => "easy",
        GameSystem.State.HardLevel => "hard",
        GameSystem.State.MemoryLevel => "memory" + r.RunMemoryLevel.ToString(CultureInfo.InvariantCulture),
        _ => "run",
    };

    /// <summary>The kept files, oldest first (their names start with the time), with what their descriptions say.</summary>
    List<(string Path, ReplayFile? Info, bool Newer)> List()
    {
        var list = new List<(string, ReplayFile?, bool)>();
        string[] names;
        try
        {
            if (!Directory.Exists(Folder)) return list;
            names = Directory.GetFiles(Folder, "*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var p in names)
        {
            bool ok = ReplayFile.TryLoad(p, withFrames: false, out var info, out var error);
            list.Add((p, ok ? info : null, !ok && error.Contains("newer version", StringComparison.Ordinal)));
        }
        return list;
    }

    /// <summary>
    /// Keeps the last runs and each level's best; removes the rest (and writes left unfinished by a
    /// crash). With a writer it is done on the writer's thread, after the writes handed over before it.
    /// </summary>
    public void Prune()
    {
        if (writer == null)
        {
            index = PruneFolder();
            return;
        }
        lastTicket = writer.Enqueue(() =>
        {
            var pruned = LockedPrune();
            return () => { if (pruned != null) index = pruned; };
        });
    }

    /// <summary>The pruning with the folder's lock held; null when another game held it too long (or the folder is not there).</summary>
    List<(float Result, string Path)>[]? LockedPrune()
    {
        try
        {
            if (!Directory.Exists(Folder)) return PruneFolder();
            using var held = FileLock.Take(LockPath, FileLock.DefaultWait);
            return held != null ? PruneFolder() : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>The pruning itself, and the list of kept runs it leaves. Touches no field that changes.</summary>
    List<(float Result, string Path)>[] PruneFolder()
    {
        var list = List();
        var keep = new HashSet<string>(StringComparer.Ordinal);
        // the last runs: a newer layout's files are not this version's to count (or remove)
        int recent = 0;
        for (int i = list.Count - 1; i >= 0 && recent < KeepLast; i--)
            if (!list[i].Newer && keep.Add(list[i].Path)) recent++;
        var bestHere = new (string Path, ReplayFile Info)?[Slots];
        var bestAny = new (string Path, ReplayFile Info)?[Slots];
        foreach (var (p, info, newer) in list)
        {
            if (newer) keep.Add(p);
            if (info == null || !Ranked(info)) continue;
            int s = info.Slot;
            if (bestAny[s] is not { } a || Better(info, a.Info)) bestAny[s] = (p, info);
            if (info.Compatible && (bestHere[s] is not { } h || Better(info, h.Info))) bestHere[s] = (p, info);
        }
        for (int s = 0; s < Slots; s++)
        {
            if (bestAny[s] is { } a) keep.Add(a.Path);
            if (bestHere[s] is { } h) keep.Add(h.Path);
        }
        // the run that set each stored best, whichever game played it (a newer run of another
        // version may rank above it, and an unfinished arcade run too, which sets no record)
        if (Records?.Invoke() is { } records)
            foreach (var (p, info, _) in list)
                if (info != null && Ranked(info) && StoredBest(records, info.Slot) is { } best && ResultOf(info).Equals(best))
                    keep.Add(p);
        foreach (var (p, _, _) in list)
            if (!keep.Contains(p)) TryDelete(p);
        try
        {
            // an older version's "<run>.dwr.tmp" as well as "<run>.dwr.<game>.tmp"
            foreach (var tmp in Directory.GetFiles(Folder, "*" + ReplayFile.Extension + "*.tmp")) TryDelete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Index(list, keep);
    }

    static float? StoredBest(IReadOnlyDictionary<string, float> records, int slot) => slot switch
    {
        0 => GameSystem.StoredBest(records, GameSystem.State.EasyLevel, 0),
        1 => GameSystem.StoredBest(records, GameSystem.State.HardLevel, 0),
        _ => GameSystem.StoredBest(records, GameSystem.State.MemoryLevel, slot - 1),
    };

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Per level, the results and paths of the kept runs this version can play.</summary>
    static List<(float Result, string Path)>[] Index(List<(string Path, ReplayFile? Info, bool Newer)> list, HashSet<string>? kept)
    {
        var index = new List<(float Result, string Path)>[Slots];
        for (int i = 0; i < Slots; i++) index[i] = new List<(float, string)>();
        foreach (var (p, info, _) in list)
        {
            if (info == null || !info.Compatible || !Ranked(info) || (kept != null && !kept.Contains(p))) continue;
            index[info.Slot].Add((ResultOf(info), p));
        }
        return index;
    }

    /// <summary>
    /// Takes in the last write handed over before the record screens read the list: a screen shown
    /// while a run is still being written waits for it, so what it shows never depends on the disk's speed.
    /// </summary>
    void Settle()
    {
        if (writer == null || settledTicket == lastTicket) return;
        long t = lastTicket;
        writer.WaitFor(t);
        settledTicket = t;
    }

    // ------------------------------------------------------------------ the record screens

    public bool Has(GameSystem.State level, int memoryLevel, float result) => Find(level, memoryLevel, result) != null;

    string? Find(GameSystem.State level, int memoryLevel, float result)
    {
        Settle();
        int s = ReplayFile.SlotOf(level, memoryLevel);
        if (s < 0) return null;
        var l = index[s];
        for (int i = 0; i < l.Count; i++)
            if (l[i].Result.Equals(result)) return l[i].Path;
        return null;
    }

    public void Watch(GameSystem.State level, int memoryLevel, float result)
    {
        var path = Find(level, memoryLevel, result);
        if (path == null) { Say("That run cannot be watched: this version of the game does not keep it."); return; }
        if (Play == null || writer == null)
        {
            // no window to watch in (or no writer's thread): said at once, as every headless run says it
            if (!TryOpen(path, out var replay, out var error)) { Say("This run cannot be played: " + error + "."); return; }
            if (Play == null) { Say("Runs can be watched in the game's window."); return; }
            Message = "";
            Play(replay);
            return;
        }
        // reading and checking a whole file can take longer than a frame: the writer's thread does it
        // (after any run it is still writing), and the run starts on the frame after
        if (opening) return;
        opening = true;
        writer.Enqueue(() =>
        {
            bool ok = TryOpen(path, out var replay, out var error);
            return () =>
            {
                opening = false;
                if (!ok) { Say("This run cannot be played: " + error + "."); return; }
                Message = "";
                Play?.Invoke(replay);
            };
        });
    }

    /// <summary>A Watch press whose file is still being read: a second press waits for it rather than opening the file twice.</summary>
    bool opening;

    void Say(string line)
    {
        Message = line;
        MessageCount++;
    }

    /// <summary>
    /// Reads a recording for playing and checks all of it first (its version, and every frame), so
    /// that a bad file is refused with one line and never starts to play.
    /// </summary>
    public static bool TryOpen(string path, out ReplayFile replay, out string error)
    {
        if (!ReplayFile.TryLoad(path, withFrames: true, out replay, out error)) return false;
        if (replay.Incompatibility() is { } why) { error = why; return false; }
        if (replay.CheckFrames() is { } bad) { error = bad; return false; }
        return true;
    }
}
