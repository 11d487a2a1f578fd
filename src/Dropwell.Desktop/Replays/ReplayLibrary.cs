using System.Globalization;
using Dropwell.Engine.Diagnostics;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// The folder of kept runs, "replays" beside the records. Each run is one file, named by the time
/// it ended and its level. After each new file the folder is pruned: the last
/// <see cref="KeepLast"/> runs stay, and so does each level's best (the highest score, the fastest
/// win), both the best of this version of the game and the best of any; everything else goes.
/// Files this version cannot read are never taken for a best, and files of a newer layout are left
/// alone. Nothing here throws: a folder that cannot be written is said once, and play goes on.
/// </summary>
public sealed class ReplayLibrary : IReplayLibrary
{
    public const string FolderName = "replays";
    /// <summary>Twenty recent runs: an evening's attempts at a level, to look back on, in well under a megabyte.</summary>
    public const int KeepLast = 20;
    const int Slots = 9;

    readonly Action<string>? warn;
    bool warned;
    // what the record screens ask about: per level, the results of the kept runs of this version
    readonly List<(float Result, string Path)>[] index = new List<(float, string)>[Slots];

    public string Folder { get; }

    /// <summary>Set by a host that can show a run: called with a recording that has been read and checked.</summary>
    public Action<ReplayFile>? Play;

    public string Message { get; private set; } = "";
    public int MessageCount { get; private set; }

    public ReplayLibrary(string dataDir, Action<string>? warn = null)
    {
        Folder = Path.Combine(dataDir, FolderName);
        this.warn = warn;
        for (int i = 0; i < Slots; i++) index[i] = new List<(float, string)>();
        Refresh();
    }

    /// <summary>The result a run is ranked and matched by: its score, or its time for a boss level.</summary>
    public static float ResultOf(ReplayFile r) => r.IsBossLevel ? r.Time : r.Score;

    /// <summary>True when <paramref name="a"/> ranks above <paramref name="b"/> among one level's runs.</summary>
    static bool Better(ReplayFile a, ReplayFile b) => a.IsBossLevel ? a.Time < b.Time : a.Score > b.Score;

    /// <summary>A run that can hold its level's record: any arcade run, a boss level only when won.</summary>
    static bool Ranked(ReplayFile r) => r.Slot >= 0 && (!r.IsBossLevel || r.Outcome == RunOutcome.Won);

    /// <summary>Writes a run's file and prunes the folder; the file's path, or null when it could not be written.</summary>
    public string? Add(ReplayFile r)
    {
        string path;
        try
        {
            Directory.CreateDirectory(Folder);
            string stem = r.EndedUtc.ToString("yyyyMMdd'-'HHmmss'-'fff", CultureInfo.InvariantCulture) + "-" + LevelName(r);
            path = Path.Combine(Folder, stem + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
            r.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!warned)
            {
                warned = true;
                warn?.Invoke("Replays are not being kept: cannot write to " + SafeText.Escape(Folder) + " (" + SafeText.Clip(e.Message, 200) + ")");
            }
            return null;
        }
        Prune();
        return path;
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

    /// <summary>Keeps the last runs and each level's best; removes the rest (and writes left unfinished by a crash).</summary>
    public void Prune()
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
        foreach (var (p, _, _) in list)
            if (!keep.Contains(p)) TryDelete(p);
        try
        {
            foreach (var tmp in Directory.GetFiles(Folder, "*" + ReplayFile.Extension + ".tmp")) TryDelete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Refresh(list, keep);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Refresh() => Refresh(List(), null);

    void Refresh(List<(string Path, ReplayFile? Info, bool Newer)> list, HashSet<string>? kept)
    {
        foreach (var l in index) l.Clear();
        foreach (var (p, info, _) in list)
        {
            if (info == null || !info.Compatible || !Ranked(info) || (kept != null && !kept.Contains(p))) continue;
            index[info.Slot].Add((ResultOf(info), p));
        }
    }

    // ------------------------------------------------------------------ the record screens

    public bool Has(GameSystem.State level, int memoryLevel, float result) => Find(level, memoryLevel, result) != null;

    string? Find(GameSystem.State level, int memoryLevel, float result)
    {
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
        if (!TryOpen(path, out var replay, out var error)) { Say("This run cannot be played: " + error + "."); return; }
        if (Play == null) { Say("Runs can be watched in the game's window."); return; }
        Message = "";
        Play(replay);
    }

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
