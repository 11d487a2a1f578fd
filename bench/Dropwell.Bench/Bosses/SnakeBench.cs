#nullable enable
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench.Bosses;

/// <summary>
/// The snake's busiest moment, with the whole game running: memory level 4 with a body of forty
/// heads (the most it grows to), each in constant contact with its neighbours and carrying its
/// hollow mark, and the spawner of small enemies at the pace of a boss worn down to 30 %. The
/// player (untouchable) is carried round a wide ellipse, so the leader chases it in a staircase
/// of turns without closing a loop on its body, and the forty heads stay. The boss's health is
/// scaled up so that a stray bite would not end the level; everything else is as in play. One
/// operation is one 1/60 s step of the same scene.
/// </summary>
[MemoryDiagnoser]
public class SnakeBench
{
    const float Dt = 1f / 60f;
    Scene scene = null!;
    GameObject player = null!;
    float t;

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        scene = BuildFortyHeads(1, clips);
        var gs = scene.Find<GameSystem>()!;
        player = gs.PlayerObj!;
        for (int i = 0; i < 600; i++) FortyHeadsFrame();
        var snake = scene.Find<Snake>();
        if (gs.state != GameSystem.State.MemoryLevel || snake == null) throw new InvalidOperationException("the level has ended before the measurement");
        Console.WriteLine($"// snake of {snake.HeadCnt()} heads, {scene.Contacts.ContactCount} contacts, {scene.Count<Dropwell.Game.Enemies.EnemyController>()} enemies");
    }

    public static Scene BuildFortyHeads(int seed, ClipLibrary? clips = null)
    {
        var s = new Scene(seed);
        if (clips != null) s.Clips = clips;
        GameContent.Populate(s);
        var gs = s.Find<GameSystem>()!;
        gs.SetState(GameSystem.State.MemoryLevel, 4);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.MemoryLevel; i++) s.Step(Dt);
        s.Step(Dt);
        var pc = gs.PlayerObj?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        // a boss worn down to 30 %, with so much health that no bite ends the level
        gs.maxBossHealth = 1e7f;
        gs.bossHealth = 3e6f;
        var snake = s.Find<Snake>()!;
        for (int i = 0; i < 600 && snake.HeadCnt() < snake.BasicHeadCount; i++) s.Step(Dt);
        s.Step(Dt);
        while (snake.HeadCnt() < 2 * snake.BasicHeadCount)
        {
            var tail = snake.HeadList[^1];
            snake.Add(tail.CurLength, tail.CurLine);
        }
        return s;
    }

    [Benchmark]
    public void FortyHeadsFrame()
    {
        t += Dt;
        float a = 0.3f * t;
        player.Position = new System.Numerics.Vector3(9f * MathF.Cos(a), 6f * MathF.Sin(a), 0);
        scene.Step(Dt);
    }
}
