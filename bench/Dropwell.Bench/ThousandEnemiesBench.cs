using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies.Spawners;

namespace Dropwell.Bench;

/// <summary>
/// The crowded hard level (<see cref="FrameBench.BuildCrowdedHardLevel"/>) with a thousand oranges
/// and reds alive: before every frame the generator's own spawns top the crowd up to
/// <see cref="Alive"/>, so the drops keep meeting and dying and their kill rings keep spreading over
/// the grid (about two thousand live at any moment). One operation is the top-up and one frame,
/// drawn (the grid composed) or not (as a headless run: the rings only retire); the composition of
/// the rings is most of a drawn frame. Settled for ten seconds first.
/// </summary>
[MemoryDiagnoser]
public class ThousandEnemiesBench
{
    public const int Alive = 1000;
    const float Dt = 1f / 60f;
    Scene scene;
    Generator gen;

    /// <summary>The scene's background grid.</summary>
    public BackgroundSystem Grid { get; private set; }

    [Params(true, false)]
    public bool Drawn { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = FrameBench.BuildCrowdedHardLevel(1, clips);
        scene.Drawn = Drawn;
        gen = scene.Find<Generator>();
        Grid = scene.Find<BackgroundSystem>();
        for (int i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // a drop counts itself at its start, in the step: the deficit is made up once, before it
        for (int k = gen.orangeCnt + gen.redCnt; k < Alive; k += 2)
        {
            if ((k & 2) == 0) gen.GenerateRed();
            else gen.GenerateOrange();
        }
        scene.Step(Dt);
    }
}
