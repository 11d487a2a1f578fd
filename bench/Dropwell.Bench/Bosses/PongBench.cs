using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The pong boss's busiest moment, with the whole game running: memory level 2 in its last
/// rallies, three balls in flight, the paddles chasing them, the oranges of a boss at two fifths
/// of its health, the grid lighting every reflection and rebound. The player cannot be touched and
/// stands in the middle, so every ball is sent back at it; the boss is held at 40 health before
/// each frame, so a won rally costs it 20 and is given back, and the fight never ends. One
/// operation is one frame (60 frames per invocation, a second of play, so that the quiet second
/// between two rallies is counted at its share).
/// </summary>
[MemoryDiagnoser]
public class PongBench
{
    const float Dt = 1f / 60f;
    const int Frames = 60;
    Scene scene = null!;
    GameSystem gs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = BuildLastRallies(1, clips);
    }

    /// <summary>Memory level 2 from the menu, played on to its fifth rally and then for ten seconds more.</summary>
    public static Scene BuildLastRallies(int seed, ClipLibrary? clips = null)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        var gs = scene.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 2);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) scene.Step(Dt);
        scene.Step(Dt);
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        var m = scene.Find<PongManager>()!;
        // four rallies won at once: their balls are sent out as soon as they are in play
        for (int i = 0; i < 60 * 60 && m.BallCnt < 5; i++)
        {
            if (m.ballAlive && m.BallCnt < 5)
                foreach (var b in m.PongBallList) b.Position = new Vector3(20, 0, 0);
            scene.Step(Dt);
        }
        for (int i = 0; i < 600; i++) Frame(scene, gs);
        return scene;
    }

    static void Frame(Scene scene, GameSystem gs)
    {
        if (gs.bossHealth < 40f) gs.bossHealth = 40f;
        scene.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LastRalliesFrame()
    {
        gs ??= scene.Find<GameSystem>()!;
        for (int i = 0; i < Frames; i++) Frame(scene, gs);
    }
}
