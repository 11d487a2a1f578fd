using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Menus;
using Dropwell.Game.Audio;

namespace Dropwell.Bench;

/// <summary>
/// The screens' cost per frame: a whole-scene frame on a menu screen (every widget of every screen
/// had its update called each frame; those hidden and faded out return at once). It should allocate
/// nothing once running.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    Scene menuScene;
    InputSnapshot input;

    [Params(GameSystem.State.Title, GameSystem.State.Menu, GameSystem.State.ArcadeHighScores, GameSystem.State.MemoryFastestFinishes, GameSystem.State.Settings)]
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

/// <summary>
/// A frame of a scene holding only the title wave, held at its widest swell (2400 points) after its
/// sequence has ended: drawn (the line is rebuilt) or hidden (faded out, as in play: nothing to do).
/// </summary>
[MemoryDiagnoser]
public class IntroWaveFrameBenchmarks
{
    Scene scene;
    readonly InputSnapshot input = new();

    [Params(true, false)]
    public bool Shown;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        var go = scene.Create("Wave");
        var line = go.Add<Dropwell.Engine.Drawing.Line>();
        var wave = go.Add<IntroWave>();
        for (int i = 0; i < 9 * 60; i++) scene.Step(1 / 60f, input);   // the three swells are over
        wave.SetShape(12f, 13f);
        line.Color = line.Color.WithAlpha(Shown ? 1f : 0f);
        scene.Step(1 / 60f, input);
    }

    [Benchmark]
    public void WaveFrame() => scene.Step(1 / 60f, input);
}

/// <summary>
/// A frame of the first seconds of an easy run started straight from the title (the player made
/// untouchable): the score and time labels change every tenth of a second, and the title wave,
/// faded out with the title, is still in its swells. Each iteration starts a fresh scene and
/// measures 240 frames. The clips are made once beforehand, as the host makes them at start-up.
/// </summary>
[MemoryDiagnoser]
public class EarlyPlayFrameBenchmarks
{
    public const int Frames = 240;
    Scene scene;
    readonly InputSnapshot input = new();
    Dropwell.Engine.Audio.ClipLibrary clips;

    [GlobalSetup]
    public void MakeClips()
    {
        clips = new Dropwell.Engine.Audio.ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
    }

    [IterationSetup]
    public void Setup()
    {
        scene = new Scene(1) { Clips = clips };
        GameContent.Populate(scene);
        scene.Step(1 / 60f, input);
        var gs = scene.Find<GameSystem>();
        GameContent.StartIn(scene, GameSystem.State.EasyLevel);
        for (int i = 0; i < 300 && gs.state != GameSystem.State.EasyLevel; i++) scene.Step(1 / 60f, input);
        scene.Step(1 / 60f, input);   // the player starts
        var pc = gs.PlayerObj?.Get<Dropwell.Engine.Physics.Collider>();
        if (pc != null) pc.Enabled = false;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) scene.Step(1 / 60f, input);
    }
}
