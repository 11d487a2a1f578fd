using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dropwell.Desktop;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Flow;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The busiest stretch of memory level 7, with the whole game running: the last round of the kept
/// winning run (docs/memory/level7-win.input.txt), played headless through the desktop host's own
/// session. The boss is down to 20 health, so the level's generator keeps its largest crowd of
/// oranges; the twins come back into the field, circle the player with their hollow marks nearly
/// full, rewind (new violets, ring trails, kill rings, sounds) and meet young for the win.
/// Each iteration replays the run up to <see cref="From"/> (not measured) and then measures
/// <see cref="Frames"/> frames; the figures are per frame. These frames are not steady: twins are
/// made and retired in them, as in play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class VioletBench
{
    const float Dt = GameSession.FixedDt;
    /// <summary>Game time 60.7 s: the twins are on their way back from home points 34 units out.</summary>
    public const int From = 3700;
    /// <summary>Six seconds, up to a little before the win at frame 4098.</summary>
    public const int Frames = 360;

    GameSession? session;
    string dataDir = "";

    public static string WinScript()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dropwell.slnx")))
                return Path.Combine(d.FullName, "docs", "memory", "level7-win.input.txt");
        throw new FileNotFoundException("docs/memory/level7-win.input.txt not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The kept winning run, opened with the memory mode unlocked and stepped to <paramref name="frames"/>.</summary>
    public static GameSession OpenAt(long frames, string dataDir)
    {
        var script = WinScript();
        int seed = int.Parse(File.ReadLines(script).First().Trim()["# seed ".Length..]);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 7, Seed = seed, Headless = true, Mute = true,
            InputFile = script, DataDir = dataDir,
        };
        var s = GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        while (s.FramesStepped < frames) s.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
        return s;
    }

    [IterationSetup]
    public void Replay()
    {
        session?.Dispose();
        dataDir = Path.Combine(Path.GetTempPath(), "dropwell-violetbench-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        session = OpenAt(From, dataDir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LastRound()
    {
        var s = session!;
        for (int i = 0; i < Frames; i++) s.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
    }
}
