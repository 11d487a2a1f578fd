using System.Diagnostics;
using System.Globalization;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Prefs;

namespace Dropwell.Bench;

/// <summary>
/// <c>--two-games [pairs] [--game Dropwell.dll]</c>: pairs of real games, each pair started at once
/// on one fresh data folder, headless, with short scripted runs that end within a few frames of each
/// other: two easy runs steered to different scores, or a won and a lost attempt at memory level 1.
/// Both games read the records before either saves, so a save that wrote only its own records would
/// lose the other's. After each pair a third game plays the kept replay of the stored best, as a
/// player would watch it beside a game still open on the folder.
/// <para>
/// Each run is first played alone, on a folder of its own, for what it makes. Counted per pair: a
/// game that did not exit 0 or wrote to stderr; records that are not the best of both (the higher
/// score, the faster finish, both attempts' damage added up, the unlocks); a run's replay missing
/// or a temporary file left; no kept replay with the stored best's result; and the watched best
/// not playing back to its own result (exit 1). <c>--game</c> runs another build (an older one, to
/// compare).
/// </para>
/// </summary>
public static class TwoGames
{
    sealed record Game(string Name, string[] Args, string? Script);

    sealed record Made(float Easy, float Fastest, float Damage);

    public static int Run(string[] args)
    {
        int pairs = 150;
        string dll = Path.Combine(AppContext.BaseDirectory, "Dropwell.dll");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game") dll = Path.GetFullPath(args[++i]);
            else pairs = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        string docs = FindDocs();
        string root = Path.Combine(Path.GetTempPath(), "dropwell-two-games-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            // steering that ends an easy run of seed 1 at different scores
            var runs = new List<Game>();
            string[] steering = ["", "0 key-down Left\n0.8 key-up Left\n", "0 key-down Left\n1.5 key-up Left\n", "0 key-down Up\n1.5 key-up Up\n", "0 key-down Left\n3 key-up Left\n"];
            for (int i = 0; i < steering.Length; i++)
            {
                string script = Path.Combine(root, "steer" + i + ".txt");
                File.WriteAllText(script, steering[i]);
                runs.Add(new Game("easy" + i, ["--state", "EasyLevel", "--seed", "1", "--frames", "420"], script));
            }
            runs.Add(new Game("memory1-win", ["--state", "MemoryLevel", "--level", "1", "--seed", "4", "--frames", "7000"], Path.Combine(docs, "memory", "level1-win.input.txt")));
            runs.Add(new Game("memory1-lose", ["--state", "MemoryLevel", "--level", "1", "--seed", "4", "--frames", "7000"], Path.Combine(docs, "memory", "level1-lose.input.txt")));
            var made = new Dictionary<string, Made>();
            foreach (var r in runs)
            {
                string d = Fresh(root, "solo-" + r.Name);
                var (code, err) = End(Start(dll, d, r));
                if (code != 0) throw new InvalidOperationException(r.Name + " alone: exit " + code + " " + err);
                made[r.Name] = Read(d);
                Console.WriteLine($"alone: {r.Name,-13} easy best {made[r.Name].Easy.ToString(CultureInfo.InvariantCulture),-10} fastest {Shown(made[r.Name].Fastest),-10} damage {made[r.Name].Damage.ToString(CultureInfo.InvariantCulture)}");
            }

            var failures = new SortedDictionary<string, int>(StringComparer.Ordinal);
            int failedPairs = 0, easyPairs = 0, memoryPairs = 0;
            var sw = Stopwatch.StartNew();
            for (int p = 0; p < pairs; p++)
            {
                Game a, b;
                if (p % 3 == 2)
                {
                    memoryPairs++;
                    (a, b) = p % 2 == 0 ? (runs[^2], runs[^1]) : (runs[^1], runs[^2]);
                }
                else
                {
                    easyPairs++;
                    int i = p % steering.Length, j = (i + 1 + p / steering.Length % (steering.Length - 1)) % steering.Length;
                    (a, b) = (runs[i], runs[j]);
                }
                string data = Fresh(root, "pair" + p);
                var pa = Start(dll, data, a);
                var pb = Start(dll, data, b);
                var (ca, ea) = End(pa);
                var (cb, eb) = End(pb);

                var bad = new List<string>();
                if (ca != 0 || cb != 0) bad.Add("a game did not exit 0");
                if (ea.Length > 0 || eb.Length > 0)
                {
                    bad.Add("a game wrote to stderr");
                    if (failedPairs < 5) Console.WriteLine($"pair {p}: {(ea + eb).Trim().Replace('\n', '|')}");
                }
                var got = Read(data);
                var ma = made[a.Name];
                var mb = made[b.Name];
                if (!got.Easy.Equals(MathF.Max(ma.Easy, mb.Easy))) bad.Add("the easy best is not the higher of both");
                if (!got.Fastest.Equals(MathF.Min(ma.Fastest, mb.Fastest))) bad.Add("the fastest finish is not the faster of both");
                if (!got.Damage.Equals(ma.Damage + mb.Damage)) bad.Add("the damage is not both attempts' added up");
                var unlocks = new FilePreferenceStore(Path.Combine(data, "records.json"));
                if (!unlocks.HasKey("HardUnlocked") || !unlocks.HasKey("MemoryUnlocked")) bad.Add("an unlock was lost");

                string folder = Path.Combine(data, ReplayLibrary.FolderName);
                var files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
                if (files.Any(f => f.EndsWith(".tmp", StringComparison.Ordinal))) bad.Add("a temporary file was left");
                if (Directory.GetFiles(data, "*.tmp").Length > 0) bad.Add("a temporary file was left");
                var kept = files.Where(f => f.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)).ToArray();
                if (kept.Length != 2) bad.Add("a run's replay is missing");
                bool boss = a.Name.StartsWith("memory", StringComparison.Ordinal);
                float best = boss ? got.Fastest : got.Easy;
                string? bestFile = kept.FirstOrDefault(f => ReplayFile.TryLoad(f, withFrames: false, out var r, out _)
                    && (boss ? r.Outcome == RunOutcome.Won && r.Time.Equals(best) : r.Score.Equals(best)));
                if (bestFile == null) bad.Add("no kept replay has the stored best's result");
                else
                {
                    // watched beside the folder's games: it plays back to its own result
                    var (cw, ew) = End(Start(dll, data, new Game("watch", ["--replay", bestFile], null)));
                    if (cw != 0) bad.Add("the best's replay does not play back to its result");
                    else if (ew.Length > 0) bad.Add("a game wrote to stderr");
                }

                if (bad.Count > 0) failedPairs++;
                foreach (var why in bad.Distinct()) failures[why] = failures.GetValueOrDefault(why) + 1;
                Directory.Delete(data, true);
            }
            Console.WriteLine();
            Console.WriteLine($"{pairs} pairs ({easyPairs} easy, {memoryPairs} memory level 1) in {sw.Elapsed.TotalSeconds:0} s with {Path.GetFileName(Path.GetDirectoryName(dll))}/{Path.GetFileName(dll)}: {pairs - failedPairs} kept the best of both games, {failedPairs} did not");
            foreach (var (why, n) in failures) Console.WriteLine($"  {n,4}  {why}");
            return failedPairs == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static string Shown(float fastest) => fastest >= 9999f ? "none" : fastest.ToString(CultureInfo.InvariantCulture);

    static string FindDocs()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "docs", "memory", "level1-win.input.txt"))) return Path.Combine(d.FullName, "docs");
        throw new InvalidOperationException("run it from inside the repository: docs/memory is not found");
    }

    static string Fresh(string root, string name)
    {
        string d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        File.WriteAllText(Path.Combine(d, "records.json"), "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        return d;
    }

    static Made Read(string data)
    {
        var s = new FilePreferenceStore(Path.Combine(data, "records.json"));
        return new Made(s.GetFloat("EasyHighScore"), s.HasKey("MemoryFastestFinish1") ? s.GetFloat("MemoryFastestFinish1") : 99999f, s.GetFloat("MemoryLevelTotalDamage1"));
    }

    static Process Start(string dll, string data, Game run)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in run.Args) psi.ArgumentList.Add(a);
        if (run.Script != null) { psi.ArgumentList.Add("--input"); psi.ArgumentList.Add(run.Script); }
        foreach (var a in new[] { "--headless", "--mute", "--data-dir", data }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static (int Code, string Err) End(Process p)
    {
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int code = p.ExitCode;
        p.Dispose();
        return (code, err.Result);
    }
}
