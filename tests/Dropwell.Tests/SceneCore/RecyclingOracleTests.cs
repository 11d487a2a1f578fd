using System.Globalization;
using Dropwell.Desktop;
using Dropwell.Engine.Scenes;
using Dropwell.Tests.Support;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.SceneCore;

/// <summary>
/// Recycling must be unobservable: every kept script under docs/ played headless twice side by
/// side, once with destroyed instances built on again and once with every instance made new, must
/// give the same log and the same state after every frame (every live object's place, every
/// component's fields, every sound source's clip, position, volume and pan, every running
/// sequence's locals), and no component, sequence or closure may keep a plain reference to an
/// object of another instance that can come back as someone else.
/// </summary>
[Collection(WholeRuns.Name)]
public sealed class RecyclingOracleTests
{
    public sealed record Script(string Name, string Path, string[] Args, int MaxFrames);

    static string Docs() => System.IO.Path.GetDirectoryName(Memory.MemoryRuns.Folder()!)!;

    static IEnumerable<Script> All()
    {
        string arcade = System.IO.Path.Combine(Docs(), "arcade");
        yield return Arcade("easy-seed2", "EasyLevel", 2, 160);
        yield return Arcade("hard-seed2", "HardLevel", 2, 240);
        yield return Arcade("hard-10min", "HardLevel", 3, 600);
        string memory = Memory.MemoryRuns.Folder()!;
        foreach (var f in Directory.GetFiles(memory, "level*.input.txt").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = System.IO.Path.GetFileName(f);
            int level = int.Parse(name.AsSpan(5, name.IndexOf('-') - 5), CultureInfo.InvariantCulture);
            var head = File.ReadLines(f).First().Trim();
            int seed = int.Parse(head.AsSpan(7), CultureInfo.InvariantCulture);
            yield return new Script(name.Replace(".input.txt", ""), f,
                new[] { "--state", "MemoryLevel", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) },
                (int)((LastTime(f) + 10f) * 60f));
        }

        Script Arcade(string name, string state, int seed, float seconds)
        {
            string path = System.IO.Path.Combine(arcade, name + ".input.txt");
            return new Script(name, path, new[] { "--state", state, "--seed", seed.ToString(CultureInfo.InvariantCulture) },
                (int)(MathF.Max(seconds, LastTime(path) + 10f) * 60f));
        }
    }

    static float LastTime(string path)
    {
        float last = 0f;
        foreach (var l in File.ReadLines(path))
        {
            var t = l.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            int sp = t.IndexOf(' ');
            if (sp > 0 && float.TryParse(t.AsSpan(0, sp), NumberStyles.Float, CultureInfo.InvariantCulture, out float at)) last = MathF.Max(last, at);
        }
        return last;
    }

    [Fact]
    public void Every_kept_script_plays_the_same_with_recycling_on_and_off()
    {
        // each script's two plays run side by side on the machine's cores; a difference is then
        // played again up to its frame to name what differs
        var scripts = All().ToArray();
        var problems = new string?[scripts.Length];
        var runs = new Run[scripts.Length, 2];
        Parallel.For(0, scripts.Length * 2, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => runs[i / 2, i % 2] = Play(scripts[i / 2], recycling: i % 2 == 0));
        Parallel.For(0, scripts.Length, i => problems[i] = Compare(scripts[i], runs[i, 0], runs[i, 1]));
        var failed = problems.Where(p => p != null).ToArray();
        Assert.True(failed.Length == 0, string.Join("\n\n", failed));
    }

    sealed record Run(ulong[] Hashes, IReadOnlyList<string> Kept, string Log);

    static Run Play(Script script, bool recycling)
    {
        using var dir = new TempDir();
        var session = Open(script, dir.Path, recycling);
        var walk = new SceneWalk();
        var hashes = new ulong[script.MaxFrames];
        for (int frame = 0; frame < script.MaxFrames; frame++)
        {
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            hashes[frame] = walk.Hash(session.Scene, checkReferences: recycling);
        }
        session.Dispose();
        return new Run(hashes, walk.Violations, File.ReadAllText(System.IO.Path.Combine(dir.Path, DataFolder.LogFileName)));
    }

    /// <summary>Null when the two plays agree on every frame and in their logs, else what differs first.</summary>
    static string? Compare(Script script, Run on, Run off)
    {
        string kept = on.Kept.Count > 0 ? Kept(script, on.Kept) + "\n" : "";
        for (int frame = 0; frame < script.MaxFrames; frame++)
        {
            if (on.Hashes[frame] == off.Hashes[frame]) continue;
            return kept + $"{script.Name}: the state differs first at frame {frame + 1} (play time {(frame + 1) / 60.0:0.000} s):\n" + Describe(script, frame + 1);
        }
        if (on.Log != off.Log) return kept + $"{script.Name}: the logs differ:\n" + FirstDifference(on.Log, off.Log);
        return kept.Length > 0 ? kept : null;
    }

    /// <summary>Plays both ways again up to a frame and shows the first line of state that differs there.</summary>
    static string Describe(Script script, int frames)
    {
        using var onDir = new TempDir();
        using var offDir = new TempDir();
        var on = Open(script, onDir.Path, recycling: true);
        var off = Open(script, offDir.Path, recycling: false);
        for (int i = 0; i < frames; i++)
        {
            on.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            off.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
        }
        var walk = new SceneWalk();
        string text = FirstDifference(walk.Describe(on.Scene), walk.Describe(off.Scene));
        on.Dispose();
        off.Dispose();
        return text;
    }

    static string Kept(Script script, IReadOnlyList<string> kept) =>
        $"{script.Name}: references kept across frames that can reach another object once it is reused:\n  " + string.Join("\n  ", kept);

    static GameSession Open(Script script, string dataDir, bool recycling)
    {
        File.WriteAllText(System.IO.Path.Combine(dataDir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var args = new[] { "--headless", "--input", script.Path, "--data-dir", dataDir }.Concat(script.Args).ToArray();
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(args, TextWriter.Null, out var options, out var err));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out err);
        Assert.True(session != null, err);
        session!.Scene.Templates.Recycling = recycling;
        return session;
    }

    static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (int i = 0; i < Math.Max(la.Length, lb.Length); i++)
        {
            string x = i < la.Length ? la[i] : "(nothing)", y = i < lb.Length ? lb[i] : "(nothing)";
            if (x == y) continue;
            string context = i > 0 && i - 1 < la.Length ? la[i - 1] : "";
            for (int k = i; k >= 0; k--)
                if (k < la.Length && la[k].StartsWith("object", StringComparison.Ordinal)) { context = la[k]; break; }
            // long lines (a component with many fields): show the first word that differs, with a few before it
            var wx = x.Split(' ');
            var wy = y.Split(' ');
            int w = 0;
            while (w < wx.Length && w < wy.Length && wx[w] == wy[w]) w++;
            int from = Math.Max(0, w - 4);
            string Part(string[] ws) => string.Join(' ', ws.Skip(from).Take(8));
            return $"  in {context.Trim()}, {(wx.Length > 0 ? wx[0] + " " + (wx.Length > 2 ? wx[2] : "") : "")}\n  recycled: …{Cut(Part(wx))}\n  made new: …{Cut(Part(wy))}";
        }
        return "  (no line differs)";
    }

    static string Cut(string s) => s.Length > 600 ? s[..600] + "…" : s;
}

/// <summary>
/// Tests that keep every core busy for a while run on their own, not beside the others: the tests
/// that count a warm frame's allocations would otherwise meet the runtime recompiling their methods
/// late, under the load.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeRuns
{
    public const string Name = "Whole runs, alone";
}
