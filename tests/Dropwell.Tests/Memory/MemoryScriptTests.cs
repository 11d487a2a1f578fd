using Dropwell.Tests.Support;
using System.Globalization;
using Dropwell.Desktop;
using Dropwell.Game.Flow;
using Dropwell.Tests.Records;
using Dropwell.Game.Content;

namespace Dropwell.Tests.Memory;

/// <summary>
/// The kept runs of the boss levels, played headless as the command line plays them: each
/// <c>docs/memory/level&lt;N&gt;-win.input.txt</c> must beat its boss and store the finish, each
/// <c>level&lt;N&gt;-lose.input.txt</c> must lose and add its damage to the level's total. The first
/// line of a script names its seed: <c># seed &lt;n&gt;</c>.
/// </summary>
public sealed class MemoryScriptTests
{
    public static TheoryData<int, bool> Runs()
    {
        var data = new TheoryData<int, bool>();
        for (int level = 1; level <= MemoryLevels.Count; level++)
        {
            data.Add(level, true);
            data.Add(level, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_kept_run_ends_as_its_name_says(int level, bool win)
    {
        var path = MemoryRuns.PathOf(level, win);
        // a level whose boss is not built yet has no runs; the test below makes sure every boss has them
        if (!File.Exists(path)) return;
        var run = MemoryRuns.Play(path);
        string file = Path.GetFileName(path);
        if (win)
        {
            Assert.True(run.Won, $"{file}: the boss was not beaten (state {run.FinalState}, boss health {run.BossHealth}).");
            Assert.True(run.FastestFinish < 9999f, $"{file}: no fastest finish was stored.");
        }
        else
        {
            Assert.True(run.Lost, $"{file}: the run did not end with the player's death (state {run.FinalState}, boss health {run.BossHealth}).");
            Assert.Equal(100f - run.BossHealth, run.TotalDamage, 3);
        }
    }

    [Fact]
    public void The_seven_kept_wins_in_a_row_open_each_next_level_and_list_seven_finishes()
    {
        using var dir = new TempDir();
        for (int level = 1; level <= MemoryLevels.Count; level++)
        {
            var gs = Records(dir.Path);
            Assert.True(gs.MemoryLevelUnlocked(level), $"level {level} should be open after the wins before it");
            if (level < MemoryLevels.Count) Assert.False(gs.MemoryLevelUnlocked(level + 1), $"level {level + 1} opened too soon");
            var run = MemoryRuns.Play(MemoryRuns.PathOf(level, true), dataDir: dir.Path);
            Assert.True(run.Won, $"level {level}: not won (state {run.FinalState}, boss health {run.BossHealth})");
        }
        var end = Records(dir.Path);
        for (int level = 1; level <= MemoryLevels.Count; level++)
            Assert.InRange(end.GetMemoryFastestFinish(level), 1f, 600f);
    }

    /// <summary>The records of a data folder, read as the game reads them.</summary>
    static GameSystem Records(string dir)
    {
        var scene = Dropwell.Game.Content.GameContent.CreateScene(1, null,
            new Dropwell.Engine.Prefs.FilePreferenceStore(Path.Combine(dir, GameSession.RecordsFileName)));
        return scene.Find<GameSystem>()!;
    }

    [Fact]
    public void Every_level_whose_boss_exists_keeps_a_won_and_a_lost_run()
    {
        var scene = Dropwell.Game.Content.GameContent.CreateScene(1);
        for (int level = 1; level <= MemoryLevels.Count; level++)
        {
            if (!scene.Templates.Contains(MemoryLevels.Get(level)!.Spawns[0].Key)) continue;
            Assert.True(File.Exists(MemoryRuns.PathOf(level, true)), $"level {level} has a boss but no docs/memory/level{level}-win.input.txt");
            Assert.True(File.Exists(MemoryRuns.PathOf(level, false)), $"level {level} has a boss but no docs/memory/level{level}-lose.input.txt");
        }
    }
}

/// <summary>Plays a kept boss-level script headless until its level is won or lost.</summary>
public static class MemoryRuns
{
    public sealed record Result(bool ExpectWin, bool Won, bool Lost, GameSystem.State FinalState, float BossHealth,
        float FastestFinish, float TotalDamage, long Frames, string Log);

    public static string PathOf(int level, bool win) =>
        Path.Combine(Folder() ?? "", $"level{level.ToString(CultureInfo.InvariantCulture)}-{(win ? "win" : "lose")}.input.txt");

    /// <summary>The repository's docs/memory folder, found upwards from the test's build output.</summary>
    public static string? Folder() => Repo.FindRoot() is { } root ? Path.Combine(root, "docs", "memory") : null;

    /// <summary>
    /// Plays <paramref name="path"/> (named level&lt;N&gt;-win or level&lt;N&gt;-lose) on a fresh data
    /// folder in which the memory mode is unlocked, for at most the script's length plus
    /// <paramref name="graceSeconds"/>, and stops at the first end screen.
    /// </summary>
    public static Result Play(string path, float graceSeconds = 60f, string? dataDir = null)
    {
        string name = Path.GetFileName(path);
        int level = int.Parse(name.AsSpan(5, name.IndexOf('-') - 5), CultureInfo.InvariantCulture);
        bool win = name.Contains("-win", StringComparison.Ordinal);
        var lines = File.ReadAllLines(path);
        var head = lines.Length > 0 ? lines[0].Trim() : "";
        Assert.True(head.StartsWith("# seed ", StringComparison.Ordinal), $"{name}: the first line must be \"# seed <n>\".");
        int seed = int.Parse(head.AsSpan(7), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        float last = 0f;
        foreach (var l in lines)
        {
            var t = l.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            var sp = t.IndexOf(' ');
            if (sp > 0 && float.TryParse(t.AsSpan(0, sp), NumberStyles.Float, CultureInfo.InvariantCulture, out float at)) last = MathF.Max(last, at);
        }

        using var fresh = new TempDir();
        string data = dataDir ?? fresh.Path;
        if (!File.Exists(Path.Combine(data, GameSession.RecordsFileName)))
            File.WriteAllText(Path.Combine(data, GameSession.RecordsFileName),
                "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var args = new[]
        {
            "--headless", "--state", "MemoryLevel", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--input", path, "--data-dir", data,
        };
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(args, TextWriter.Null, out var options, out var err));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out err);
        Assert.True(session != null, err);
        var gs = session!.Scene.Find<GameSystem>()!;
        long limit = (long)((last + graceSeconds + 4f) * 60f);
        bool entered = false;
        while (session.FramesStepped < limit)
        {
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending)) break;
        }
        var result = new Result(win, gs.state == GameSystem.State.MemoryWinning, gs.state == GameSystem.State.Ending, gs.state,
            gs.bossHealth, gs.GetMemoryFastestFinish(level), gs.GetMemoryLevelTotalDamage(level), session.FramesStepped, "");
        session.Dispose();
        return result with { Log = File.ReadAllText(Path.Combine(data, DataFolder.LogFileName)) };
    }
}
