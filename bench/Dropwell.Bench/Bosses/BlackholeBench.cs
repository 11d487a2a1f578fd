using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The black hole's busiest moment, with the whole game running (grid, audio, screens): the hole
/// grown to twice its size (its squares come twice as often and it pulls from farther), three
/// missiles in flight and the stream of small enemies of a boss at 55 health. The player cannot be
/// touched, and each invocation tops the boss's health and size up again, so the fight stays at that
/// moment however long the benchmark runs. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class BlackholeBench
{
    const float Dt = 1f / 60f;
    const int Frames = 60;
    Scene scene = null!;
    GameSystem gs = null!;
    BlackholeBoss boss = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = BuildBusiestMoment(1, clips);
        gs = scene.Find<GameSystem>()!;
        boss = scene.Find<BlackholeBoss>()!;
    }

    public static Scene BuildBusiestMoment(int seed, ClipLibrary? clips = null)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        var gs = scene.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 5);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) scene.Step(Dt);
        scene.Step(Dt); // the hole, its spawner and the player start
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        var boss = scene.Find<BlackholeBoss>()!;
        Keep(gs, boss);
        boss.missleCD = 0f;
        // three missiles launched one after another, and the spawner's stream settled in
        for (int i = 0; i < 600; i++)
        {
            Keep(gs, boss);
            Dodge(gs, boss);
            scene.Step(Dt);
        }
        return scene;
    }

    /// <summary>The moment's health and size again, and a missing missile launched at once.</summary>
    static void Keep(GameSystem gs, BlackholeBoss boss)
    {
        gs.bossHealth = 55f;
        gs.score = 45f;
        boss.desiredMissleCnt = 3;
        if (boss.scale < 2f) boss.scale = 2f;
        if (boss.blackholeMissles.Count < 3) boss.missleCD = 0f;
    }

    /// <summary>The player waits in the corner of the field away from the hole, so the missiles hunt it across the field instead of falling into the hole at once.</summary>
    static void Dodge(GameSystem gs, BlackholeBoss boss)
    {
        var pl = gs.PlayerObj;
        if (pl == null) return;
        var b = boss.Position;
        pl.Position = new Vector3(b.X > 0 ? -9f : 9f, b.Y > 0 ? -6f : 6f, 0);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void BusiestFrame()
    {
        Keep(gs, boss);
        for (int i = 0; i < Frames; i++)
        {
            Dodge(gs, boss);
            scene.Step(Dt);
        }
    }
}
