using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Bench.Players;

/// <summary>
/// One second of play (60 frames) of the player and its companions alone: the position history, the
/// joystick under a finger that steers the player round in circles, the rewind mark and the rewind
/// button. With <see cref="HoldSpace"/> the player also rewinds every rewind time, ring train included.
/// Steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBench
{
    const float Dt = 1f / 60f;
    Scene scene;
    InputSnapshot input;
    Vector2 drag;
    float angle;

    [Params(false, true)]
    public bool HoldSpace;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1);
        PlayerTemplates.Register(scene.Templates);
        var gs = scene.Create("GameSystem").Add<GameSystem>();
        gs.state = GameSystem.State.EasyLevel;
        var bs = scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        gs.PlayerObj = scene.Instantiate("Prefabs/Player", Vector3.Zero);
        scene.Instantiate("Prefabs/ControllerSet", Vector3.Zero);
        input = new InputSnapshot();
        input.SetKey(Key.Space, HoldSpace, false);
        Dropwell.Game.Shared.Controls.Map(input, null);
        input.Touches.Add(new Touch { Position = new Vector2(200, 200), Phase = TouchPhase.Began });
        scene.Step(Dt, input);
        // warm up: fill the history and the trails to their steady size
        for (int i = 0; i < 600; i++) Frame();
        bs.Effect.Clear();
    }

    void Frame()
    {
        // the finger circles, so the stick turns at 2 rad/s and the player loops inside the field
        angle += 2f * Dt;
        var want = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 36f;
        var delta = want - drag;
        drag = want;
        input.Touches.Clear();
        input.Touches.Add(new Touch { Position = new Vector2(200, 200) + drag, DeltaPosition = delta, Phase = TouchPhase.Moved });
        scene.Step(Dt, input);
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void OneSecondOfPlay()
    {
        for (int i = 0; i < 60; i++) Frame();
    }
}
