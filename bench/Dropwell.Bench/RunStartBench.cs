using BenchmarkDotNet.Attributes;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Bench;

/// <summary>
/// What a run's start costs: <see cref="SaveStart"/> saves the scene on the frame a change into a
/// level begins (after a hard run of ten seconds, caught, and its end screen); <see cref="Rebuild"/>
/// builds that scene again from the bytes, as a replay does when it opens (a fresh game and the saved
/// values put back), which the window does off the frame when it checks a file, and once more for the
/// replay that plays.
/// </summary>
[MemoryDiagnoser]
public class RunStartBench
{
    Scene scene = null!;
    Chunks start = Chunks.Empty;

    [GlobalSetup]
    public void Setup()
    {
        scene = GameContent.CreateScene(3);
        scene.Drawn = false;
        var input = new InputSnapshot { ScreenWidth = 1280, ScreenHeight = 720 };
        var gs = scene.Find<GameSystem>()!;
        GameContent.StartIn(scene, GameSystem.State.HardLevel);
        for (int i = 0; i < 60 * 12; i++) scene.Step(1f / 60f, input);
        gs.PlayerObj?.Get<Player>()?.Kill();
        for (int i = 0; i < 60 * 4; i++) scene.Step(1f / 60f, input);
        gs.SetState(GameSystem.State.HardLevel);
        scene.Step(1f / 60f, input);
        if (!gs.EnteringLevel) throw new InvalidOperationException("not changing into the level");
        // one saver, as the recorder keeps one for its session: its writers are made once
        saver = new SceneSaver(typeof(GameSystem).Assembly, s => s is Dropwell.Game.Shared.GameSettings);
        start = saver.Capture(scene);
    }

    SceneSaver saver = null!;

    [Benchmark]
    public Chunks SaveStart() => saver.Capture(scene);

    [Benchmark]
    public Scene Rebuild()
    {
        var s = GameContent.CreateScene(3);
        SceneState.Restore(s, start, typeof(GameSystem).Assembly);
        return s;
    }
}
