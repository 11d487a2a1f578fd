using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;

namespace Dropwell.Bench;

/// <summary>
/// One frame of the easy level with the player steering in a circle: the whole scene as the
/// desktop host runs it, without drawing. Shows the steady-state time and allocation of a frame.
/// </summary>
[MemoryDiagnoser]
public class EasyLevelSliceBench
{
    Scene scene = null!;
    readonly InputSnapshot input = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = GameContent.CreateScene(7);
        GameContent.StartIn(scene, GameSystem.State.EasyLevel);
        for (int i = 0; i < 600; i++) Step();
    }

    void Step()
    {
        // a quarter turn of the arrows every half second keeps the drop moving inside the field
        int phase = (frame / 30) % 4;
        input.SetKey(Key.Right, phase == 0, false);
        input.SetKey(Key.Up, phase == 1, false);
        input.SetKey(Key.Left, phase == 2, false);
        input.SetKey(Key.Down, phase == 3, false);
        Dropwell.Game.Shared.Controls.Map(input, null);
        scene.Step(1f / 60f, input);
        input.BeginFrame();
        frame++;
    }

    [Benchmark]
    public void Frame() => Step();
}
