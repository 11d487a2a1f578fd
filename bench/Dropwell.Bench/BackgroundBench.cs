using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;
using Dropwell.Reference;
using T = Dropwell.Game.Background.BgrEffect.Type;

namespace Dropwell.Bench;

/// <summary>
/// One composition of the background grid (every block reset, every live effect drawn, every block
/// sprite given its colour), against the same formulas written the plain way, and with "Reduce
/// flashing" on (the effects drawn into targets the blocks then follow at a calm pace).
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BackgroundBench
{
    const float Now = 100f;

    BackgroundSystem opening, busy, steady, busyCalm, steadyCalm, thousand;
    float thousandNow;
    float steadyNow = Now, steadyCalmNow = Now;
    int steadyFrame, steadyCalmFrame;
    readonly BackgroundScalarReference reference = new();
    // the effects made here, numbered as a grid numbers its own
    long made;

    [GlobalSetup]
    public void Setup()
    {
        opening = NewGrid();
        opening.AddEffect(new BgrEffect(Now - 0.5f * 4f, T.Ring, new Rgba(0.8f, 0.8f, 0.8f, 1f), 0.8f, 42f, 4f, Vector2.Zero, 0, ++made));

        busy = NewGrid();
        FillBusyArcadeMoment(busy);

        // a second of drips and kill rings, so the list is at its steady size before measuring
        steady = NewGrid();
        for (int i = 0; i < 60; i++) SteadyFrame(steady, ref steadyNow, ref steadyFrame);

        // the same two with reduced flashing: composed once so the blocks are moving towards their targets
        busyCalm = NewGrid(reduceFlashing: true);
        FillBusyArcadeMoment(busyCalm);
        busyCalm.CalcColor(Now - 1f / 60f);
        steadyCalm = NewGrid(reduceFlashing: true);
        for (int i = 0; i < 60; i++) SteadyFrame(steadyCalm, ref steadyCalmNow, ref steadyCalmFrame);

        // the live effects of the thousand drops' frame (ThousandEnemiesBench), played without a
        // window and copied onto a grid of their own
        var crowd = new ThousandEnemiesBench { Drawn = false };
        crowd.Setup();
        thousand = NewGrid();
        thousand.Effect.AddRange(crowd.Grid.Effect);
        thousandNow = crowd.Grid.Time;
    }

    static BackgroundSystem NewGrid(bool reduceFlashing = false)
    {
        var scene = new Scene(1);
        BackgroundTemplates.Register(scene.Templates);
        var bs = scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        scene.Step(1f / 60f);
        bs.Effect.Clear();
        SettingsKeeper.Resolve(scene).ReduceFlashing = reduceFlashing;
        return bs;
    }

    /// <summary>
    /// A crowded arcade moment: 40 kill rings of radius 9 at spread ages, 30 enemy drips, the border
    /// wave twice, 4 rebound flashes on the border and one cross bomb.
    /// </summary>
    void FillBusyArcadeMoment(BackgroundSystem bs)
    {
        var red = new Rgba(1f, 0.235f, 0.235f, 1f);
        var orange = new Rgba(0.98f, 0.6f, 0.2f, 1f);
        for (int k = 0; k < 40; k++)
        {
            float a = k * 2.3999632f;                       // golden angle spreads the centres over the field
            var p = new Vector2(MathF.Cos(a) * (k % 12), MathF.Sin(a) * (k % 8));
            float phase = (k + 0.5f) / 40f;
            bs.AddEffect(new BgrEffect(Now - phase * 1.2f, T.Ring, k % 2 == 0 ? red : orange, 0.6f, 9f, 1.2f, p, 0, ++made));
        }
        for (int k = 0; k < 30; k++)
        {
            var p = new Vector2(-11f + (k * 7.3f) % 22f, -7f + (k * 3.1f) % 14f);
            bs.AddEffect(new BgrEffect(Now - (k % 10) * 0.1f, T.Single, orange, 0.3f, 0f, 1f, p, 0, ++made));
        }
        bs.AddEffect(new BgrEffect(Now - 0.6f, T.Boundary, Rgba.Black, 0.42f, 12f, 2.4f, new Vector2(9f, 3f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 1.5f, T.Boundary, Rgba.Black, 0.42f, 12f, 2.4f, new Vector2(-9f, -3f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 0.1f, T.BoundaryCircle, red, 0.8f, 5f, 1f, new Vector2(12f, 2f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 0.3f, T.BoundaryCircle, red, 0.8f, 5f, 1f, new Vector2(-12f, -4f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 0.5f, T.BoundaryCircle, red, 0.8f, 5f, 1f, new Vector2(3f, 8f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 0.7f, T.BoundaryCircle, red, 0.8f, 5f, 1f, new Vector2(-6f, -8f), 0, ++made));
        bs.AddEffect(new BgrEffect(Now - 0.35f, T.CrossBomb, Rgba.Black, 1f, 8f, 1.5f, new Vector2(-3.5f, 2.5f), 0, ++made));
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Opening ring")]
    public void OpeningRing_Plain() => Plain(opening);

    [Benchmark, BenchmarkCategory("Opening ring")]
    public void OpeningRing_CalcColor() => opening.CalcColor(Now);

    [Benchmark(Baseline = true), BenchmarkCategory("Busy arcade")]
    public void BusyArcade_Plain() => Plain(busy);

    [Benchmark, BenchmarkCategory("Busy arcade")]
    public void BusyArcade_CalcColor() => busy.CalcColor(Now);

    /// <summary>The kill rings of a thousand drops: about two thousand rings of radius 9 at every age, all over the grid.</summary>
    [Benchmark, BenchmarkCategory("Thousand drops")]
    public void ThousandDrops_CalcColor() => thousand.CalcColor(thousandNow);

    /// <summary>Reduced flashing: every block is off its target, so each one takes the calm path's full step.</summary>
    [Benchmark, BenchmarkCategory("Busy arcade")]
    public void BusyArcade_CalcColor_ReducedFlashing() => busyCalm.CalcColor(Now);

    /// <summary>
    /// A frame of steady play: two drips and every third frame a kill ring come in, as many retire,
    /// and the grid is composed (about 150 live effects). Adding and retiring records allocates nothing.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Steady add and retire")]
    public void SteadyAddAndRetire() => SteadyFrame(steady, ref steadyNow, ref steadyFrame);

    [Benchmark, BenchmarkCategory("Steady add and retire")]
    public void SteadyAddAndRetire_ReducedFlashing() => SteadyFrame(steadyCalm, ref steadyCalmNow, ref steadyCalmFrame);

    void SteadyFrame(BackgroundSystem steady, ref float steadyNow, ref int steadyFrame)
    {
        steadyNow += 1f / 60f;
        int k = steadyFrame++;
        var orange = new Rgba(0.98f, 0.6f, 0.2f, 1f);
        steady.AddEffect(new BgrEffect(steadyNow, T.Single, orange, 0.3f, 0f, 1f, new Vector2(-11f + (k * 7.3f) % 22f, -7f + (k * 3.1f) % 14f), 0, ++made));
        steady.AddEffect(new BgrEffect(steadyNow, T.Single, orange, 0.3f, 0f, 1f, new Vector2(-11f + (k * 5.9f) % 22f, -7f + (k * 4.7f) % 14f), 0, ++made));
        if (k % 3 == 0) steady.AddEffect(new BgrEffect(steadyNow, T.Ring, orange, 0.6f, 9f, 1.2f, new Vector2((k % 9) - 4f, (k % 5) - 2f), 0, ++made));
        steady.CalcColor(steadyNow);
    }

    /// <summary>The plain composition, then every block sprite given its colour, as the grid does.</summary>
    void Plain(BackgroundSystem bs)
    {
        reference.CalcColor(bs.Effect, bs.bgrColor, Now);
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
            {
                var s = bs.GetBlockSprite(new Vec2i(x, y));
                if (s != null) s.Color = reference.BlockColor[x, y];
            }
    }
}
