using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The busiest stretch of memory level 7, with the whole game running: the boss down to 20 health,
/// so the level's generator keeps its largest crowd of oranges; both twins on the field circling
/// the player (who cannot be touched), their rewind marks and hollow marks live.
/// <list type="bullet">
/// <item><see cref="TwinsFrame"/>: one steady frame of that.</item>
/// <item><see cref="RewindCycle"/>: a whole rewind, per frame: the old twins are put against each
/// other, both rewind (two new violets, two ring trails, two kill rings, the sound) and then fly on
/// for 2.5 s until they are old again; the time and bytes are per frame of the cycle.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class VioletBench
{
    const float Dt = 1f / 60f;
    const int Cycle = 150;
    Scene steady = null!, rewinding = null!;
    readonly List<Violet> twins = new();

    public static Scene BuildLateFight(int seed, ClipLibrary? clips)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        var gs = scene.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 7);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) scene.Step(Dt);
        scene.Step(Dt);
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        gs.bossHealth = 20f;
        // the twins come in from their home points and the generator fills the field
        for (int i = 0; i < 900; i++) scene.Step(Dt);
        return scene;
    }

    static ClipLibrary MadeClips()
    {
        var clips = new ClipLibrary();
        AudioContent.Register(clips);
        AudioContent.Preload(clips);
        return clips;
    }

    [GlobalSetup(Target = nameof(TwinsFrame))]
    public void SetupSteady() => steady = BuildLateFight(1, MadeClips());

    [GlobalSetup(Target = nameof(RewindCycle))]
    public void SetupRewind()
    {
        rewinding = BuildLateFight(1, MadeClips());
        // two cycles first, so every buffer and pool has its size
        RewindCycle();
        RewindCycle();
    }

    [Benchmark]
    public void TwinsFrame() => steady.Step(Dt);

    [Benchmark(OperationsPerInvoke = Cycle)]
    public void RewindCycle()
    {
        twins.Clear();
        rewinding.FindAll(twins);
        if (twins.Count >= 2) twins[1].GameObject.Position = twins[0].Position + new Vector3(0.2f, 0, 0);
        for (int i = 0; i < Cycle; i++) rewinding.Step(Dt);
    }
}
