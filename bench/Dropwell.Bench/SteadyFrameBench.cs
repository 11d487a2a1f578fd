using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench;

/// <summary>
/// Frames in steady state: every scene is built once, settled, and then one operation is one
/// <c>scene.Step(1/60 s)</c> of the same scene, which goes on living from one iteration to the
/// next (nothing is rebuilt between iterations). Steady frames should allocate nothing.
/// <list type="bullet">
/// <item><see cref="MenuFrame"/>: the whole game on the menu screen.</item>
/// <item><see cref="CrowdedHardFrame"/>: the whole game in the hard level from T = 300 s on (the
/// crowd of <see cref="FrameBench.BuildCrowdedHardLevel"/>; the player cannot be touched, and the
/// generator keeps the field crowded at that time: once the scripted crowd has thinned out, about
/// 14–20 enemy drops are alive at any moment, however long the benchmark runs).</item>
/// <item><see cref="IdleBlocksFrame"/>: a scene holding only the 880 blocks of the background grid,
/// made from their template under one parent, with nothing else: the engine's cost per idle object.</item>
/// </list>
/// The easy-level frame is <see cref="EasyLevelSliceBench"/>.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    const float Dt = 1f / 60f;
    Scene menu, hard, blocks;

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        menu = GameContent.CreateScene(7);
        GameContent.StartIn(menu, GameSystem.State.Menu);
        // the opening ring, the change of screen and the buttons' entrance play out first
        for (int i = 0; i < 600; i++) menu.Step(Dt);
    }

    [GlobalSetup(Target = nameof(CrowdedHardFrame))]
    public void SetupHard()
    {
        // the clips are made before measuring, as the desktop host makes them at start-up
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        hard = FrameBench.BuildCrowdedHardLevel(1, clips);
        for (int i = 0; i < 600; i++) hard.Step(Dt);
    }

    [GlobalSetup(Target = nameof(IdleBlocksFrame))]
    public void SetupBlocks() => blocks = BuildIdleBlocks();

    /// <summary>The 880 background blocks at their places in the grid, under one parent, and nothing else.</summary>
    public static Scene BuildIdleBlocks()
    {
        var scene = new Scene(1);
        BackgroundTemplates.Register(scene.Templates);
        var grid = scene.Create("Grid");
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
            {
                var go = scene.Instantiate(BackgroundTemplates.Block, grid)!;
                go.Position = new Vector3(BackgroundSystem.BlockCenterPos(new Dropwell.Engine.Core.Vec2i(x, y)), 0f);
            }
        for (int i = 0; i < 60; i++) scene.Step(Dt);
        return scene;
    }

    [Benchmark]
    public void MenuFrame() => menu.Step(Dt);

    [Benchmark]
    public void CrowdedHardFrame() => hard.Step(Dt);

    [Benchmark]
    public void IdleBlocksFrame() => blocks.Step(Dt);
}
