using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The bomber's busiest moment, with the whole game running: memory level 6 entered through the
/// game controller (bomber, player, small enemies, background, audio, control set), and three bursts
/// in flight. One invocation makes three bursts (on rows and columns away from the bomber's usual
/// rest points) and steps the 36 frames of their volleys; when the next three are made the last
/// particles of the previous ones are still leaving the field, so from the first invocation on
/// some 360 to 480 particles fly with their contacts. The player's collider is off (the streams
/// would end the level) and the boss's health is set back at each invocation.
/// </summary>
[MemoryDiagnoser]
public class BomberBench
{
    const float Dt = 1f / 60f;
    public const int Frames = 36;
    Scene scene = null!;

    static readonly Vector3[] BurstAt = { new(-8, -5, 0), new(-2, 3, 0), new(6, -1, 0) };

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = BuildBomberLevel(1, clips);
        // two rounds first: the scene's lists grow and spare particles and drops are left to reuse
        for (int k = 0; k < 2; k++) ThreeBursts();
    }

    /// <summary>Makes three bursts and steps their 36 frames (the boss's health set back first).</summary>
    public static void ThreeBursts(Scene scene)
    {
        var gs = scene.Find<GameSystem>()!;
        gs.bossHealth = gs.maxBossHealth;
        for (int k = 0; k < BurstAt.Length; k++)
        {
            var b = scene.Instantiate("Prefabs/Enemies/Memory/CrossBombBurst", BurstAt[k]);
            var cb = b?.Get<CrossBombBurst>();
            if (cb != null) cb.color = BomberTuning.BombColor;
        }
        for (int i = 0; i < Frames; i++) scene.Step(Dt);
    }

    /// <param name="prepare">Runs on the built scene before its first frame (services a benchmark adds).</param>
    public static Scene BuildBomberLevel(int seed, ClipLibrary clips = null, Action<Scene> prepare = null)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        prepare?.Invoke(scene);
        var gs = scene.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 6);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) scene.Step(Dt);
        scene.Step(Dt);
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        // the bomber comes in and lays its first bombs
        for (int i = 0; i < 60 * 12; i++) scene.Step(Dt);
        return scene;
    }

    void ThreeBursts() => ThreeBursts(scene);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ThreeBurstsFrame() => ThreeBursts();
}
