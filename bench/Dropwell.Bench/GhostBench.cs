using BenchmarkDotNet.Attributes;
using Dropwell.Bench.Bosses;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;

namespace Dropwell.Bench;

/// <summary>
/// What the best run's ghost costs a frame: the bomber's busiest frame (<see cref="BomberBench"/>'s
/// three bursts) and the crowded hard frame (<see cref="SteadyFrameBench.CrowdedHardFrame"/>), each
/// with the ghost and without. With it, the scene has the run paths' service holding a path of its
/// level (four hours at 20 samples a second, round and round the field, so the ghost races for the
/// whole benchmark) and records its own path as a live game does; without it, there is no service,
/// as in a replay: the recorder and the ghost look once and do nothing.
/// </summary>
[MemoryDiagnoser]
public class GhostBench
{
    const float Dt = 1f / 60f;

    [Params(false, true)]
    public bool Ghost;

    Scene bomber = null!, hard = null!;

    static ClipLibrary Clips()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        return clips;
    }

    /// <summary>A long path of a level: a circle of radius 5 every 8 s.</summary>
    public static RunPath LongPath(GameSystem.State level, int memoryLevel)
    {
        const int n = 4 * 3600 * 20;
        var p = new RunPath { Level = level, MemoryLevel = memoryLevel, Simulation = 1, End = RunEnd.Caught, Times = new float[n], Xs = new float[n], Ys = new float[n], Count = n };
        for (int i = 0; i < n; i++)
        {
            float t = i * 0.05f, a = t * MathF.Tau / 8f;
            p.Times[i] = t;
            p.Xs[i] = 5f * MathF.Cos(a);
            p.Ys[i] = 5f * MathF.Sin(a);
        }
        return p;
    }

    Action<Scene> Prepare(GameSystem.State level, int memoryLevel) => scene =>
    {
        if (!Ghost) return;
        var shelf = new RunPathShelf(1);
        shelf.Keep(LongPath(level, memoryLevel));
        scene.SetService<IRunPaths>(shelf);
    };

    static void Check(Scene scene, bool ghost)
    {
        if (scene.Find<BestRunGhost>()!.Showing != ghost) throw new InvalidOperationException("the ghost is " + (ghost ? "not " : "") + "racing");
    }

    [GlobalSetup(Target = nameof(BomberFrame))]
    public void SetupBomber()
    {
        bomber = BomberBench.BuildBomberLevel(1, Clips(), Prepare(GameSystem.State.MemoryLevel, 6));
        for (int k = 0; k < 2; k++) BomberBench.ThreeBursts(bomber);
        Check(bomber, Ghost);
    }

    [GlobalSetup(Target = nameof(CrowdedHardFrame))]
    public void SetupHard()
    {
        hard = FrameBench.BuildCrowdedHardLevel(1, Clips(), Prepare(GameSystem.State.HardLevel, 0));
        for (int i = 0; i < 600; i++) hard.Step(Dt);
        Check(hard, Ghost);
    }

    [Benchmark(OperationsPerInvoke = BomberBench.Frames)]
    public void BomberFrame() => BomberBench.ThreeBursts(bomber);

    [Benchmark]
    public void CrowdedHardFrame() => hard.Step(Dt);
}
