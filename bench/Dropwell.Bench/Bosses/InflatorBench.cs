using BenchmarkDotNet.Attributes;
using Dropwell.Desktop.Rendering;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The Inflator's busiest moment, with the whole game running: memory level 3 with the boss at 10 %
/// health, so its ring has grown to its widest (47 drops with seed 3, each with its drop and its
/// hollow mark) and the spawner sends oranges and reds as fast as it does at that health (a pair about
/// every 3.7 s while fewer than six are alive), which run into the ring again and again. The player cannot be touched and stands still, so the ring keeps sweeping over it and the
/// small drops keep gathering round it. The boss's health is put back to 10 after every frame, so
/// the hits go on being dealt but the ending never starts.
/// <list type="bullet">
/// <item><see cref="Frame"/>: one <c>scene.Step(1/60 s)</c>.</item>
/// <item><see cref="FrameAndGeometry"/>: the same and the frame's triangles, built as the window
/// builds them (nothing is sent to a graphics card).</item>
/// <item><see cref="CrowdedHardFrameAndGeometry"/>: for comparison, the same for the crowded hard level
/// of <see cref="FrameBench.BuildCrowdedHardLevel"/>.</item>
/// <item><see cref="CrowdedHardGeometry"/>: the crowded hard level's triangles alone, the scene not stepped.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class InflatorBench
{
    const float Dt = 1f / 60f;
    Scene scene = null!, hard = null!;
    GameSystem gs = null!;
    SceneRenderer renderer = null!;

    public int Drops { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = Build(3, clips);
        gs = scene.Find<GameSystem>()!;
        var builder = new GeometryBuilder(1 << 17) { Flush = (v, vn, idx, n) => { } };
        renderer = new SceneRenderer(builder);
        Drops = scene.Find<Inflator>()!.elemCnt;
        hard = FrameBench.BuildCrowdedHardLevel(1, clips);
        for (int i = 0; i < 600; i++) hard.Step(Dt);
    }

    /// <summary>Memory level 3 about 20 s after the boss fell to 10 %.</summary>
    public static Scene Build(int seed, ClipLibrary? clips = null)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        var gs = scene.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 3);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) scene.Step(Dt);
        scene.Step(Dt);
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        for (int i = 0; i < 1200; i++)
        {
            scene.Step(Dt);
            gs.bossHealth = 10f;
        }
        return scene;
    }

    [Benchmark]
    public void Frame()
    {
        scene.Step(Dt);
        gs.bossHealth = 10f;
    }

    [Benchmark]
    public void FrameAndGeometry()
    {
        scene.Step(Dt);
        gs.bossHealth = 10f;
        renderer.Build(scene);
    }

    [Benchmark]
    public void CrowdedHardFrameAndGeometry()
    {
        hard.Step(Dt);
        renderer.Build(hard);
    }

    [Benchmark]
    public void CrowdedHardGeometry() => renderer.Build(hard);
}
