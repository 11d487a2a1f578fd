using Dropwell.Engine.Audio;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Spawners;

/// <summary>
/// One whole simulated frame of a crowded hard level at T = 300 s: about 30 oranges and reds, two
/// blues with their squares and rings, a green burst in flight, the player (made untouchable so
/// the level goes on). Each iteration starts from a freshly scripted scene, lets it settle for half
/// a second and then measures 120 frames.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Frames = 120;
    Scene scene;

    // The clips are made once, before any measuring, as the desktop host makes them at start-up
    // on background threads; otherwise every iteration would measure the synthesis of the piano.
    ClipLibrary clips;

    [GlobalSetup]
    public void MakeClips()
    {
        clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
    }

    [IterationSetup]
    public void Setup() => scene = BuildCrowdedHardLevel(1, clips);

    /// <param name="prepare">Runs on the built scene before its first frame (services a benchmark adds).</param>
    public static Scene BuildCrowdedHardLevel(int seed, ClipLibrary clips = null, Action<Scene> prepare = null)
    {
        var scene = new Scene(seed);
        if (clips != null) scene.Clips = clips;
        GameContent.Populate(scene);
        prepare?.Invoke(scene);
        var gs = scene.Find<GameSystem>();
        gs.SetState(GameSystem.State.HardLevel);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.HardLevel; i++) scene.Step(1f / 60f);
        scene.Step(1f / 60f); // the generator and the player start
        var player = gs.PlayerObj;
        var pc = player?.Get<Collider>();
        if (pc != null) pc.Enabled = false;
        gs.gameTime = 300f;
        var g = scene.Find<Generator>();
        var rnd = new Random(seed);
        for (int i = 0; i < 26; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(14 * MathF.Cos(a), 10 * MathF.Sin(a), 0));
        }
        for (int i = 0; i < 7; i++) g?.GenerateRed();
        g?.GenerateBlue();
        g?.GenerateBlue();
        scene.Instantiate("Prefabs/Enemies/Green/GreenBurst", new Vector3(4, 2, 0));
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        return scene;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) scene.Step(1f / 60f);
    }
}
