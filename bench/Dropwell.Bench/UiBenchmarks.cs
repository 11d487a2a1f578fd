using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scene;
using Dropwell.Game.Content;
using Dropwell.Game.Game;
using Dropwell.Game.Ui;

namespace Dropwell.Bench;

/// <summary>
/// The screens' cost per frame: a whole-scene frame on a menu screen (every widget of every screen
/// runs its fade each frame). It should allocate nothing once running.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    Scene menuScene;
    InputSnapshot input;

    [Params(GameSystem.State.Title, GameSystem.State.ArcadeHighScores, GameSystem.State.MemoryFastestFinishes, GameSystem.State.Settings)]
    public GameSystem.State Screen;

    [GlobalSetup]
    public void Setup()
    {
        menuScene = GameContent.CreateScene(1);
        input = new InputSnapshot();
        menuScene.Step(1 / 60f, input);
        if (Screen != GameSystem.State.Title) menuScene.Find<GameSystem>().SetState(Screen);
        for (int i = 0; i < 120; i++) menuScene.Step(1 / 60f, input);
    }

    [Benchmark]
    public void MenuFrame() => menuScene.Step(1 / 60f, input);
}

/// <summary>The title wave's rebuild at its widest swell (2400 points), into the same point list.</summary>
[MemoryDiagnoser]
public class IntroWaveBenchmarks
{
    IntroWave wave;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(1);
        var go = scene.Create("Wave");
        go.Add<Dropwell.Engine.Drawing.Line>();
        wave = go.Add<IntroWave>();
        scene.Step(1 / 60f, new InputSnapshot());
        wave.SetShape(12f, 13f);
        wave.UpdateLine();
    }

    [Benchmark]
    public void WidestWaveRebuild() => wave.UpdateLine();
}
