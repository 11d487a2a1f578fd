using BenchmarkDotNet.Attributes;
using Dropwell.Desktop;
using Dropwell.Game.Flow;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The busiest two seconds of memory level 1: the kept winning run (docs/memory/level1-win.input.txt)
/// played in the desktop host's headless session, with the whole game running, from frame 2820 on,
/// where 16 of the boss's oranges are alive as its second orange phase ends and it turns to the red
/// phase (slow-down, then the triangle). Each iteration replays the run up to there (not measured),
/// then one operation is one frame of those two seconds.
/// </summary>
[MemoryDiagnoser]
public class BigRedBench
{
    const int From = 2820, Frames = 120;
    GameSession session;
    string dir;

    static string Script()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dropwell.slnx")))
                return Path.Combine(d.FullName, "docs", "memory", "level1-win.input.txt");
        throw new FileNotFoundException("docs/memory/level1-win.input.txt");
    }

    [IterationSetup]
    public void Setup()
    {
        var script = Script();
        int seed = int.Parse(File.ReadLines(script).First().AsSpan(7));
        dir = Path.Combine(Path.GetTempPath(), "dropwell-bigredbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 1, Seed = seed, Headless = true, Mute = true,
            InputFile = script, DataDir = dir,
        };
        session?.Dispose();
        session = GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        while (session.FramesStepped < From) session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        session = null;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void BusiestFrames()
    {
        for (int i = 0; i < Frames; i++) session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
    }
}
