using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.SceneCore;

/// <summary>A scene that nothing draws (a headless run) skips what only the picture reads, and plays the same.</summary>
public sealed class UndrawnSceneTests
{
    [Fact]
    public void An_undrawn_scene_plays_the_same_and_still_retires_spent_effects()
    {
        // the same half minute of the hard level, once drawn and once as a headless host runs it
        (List<string> log, List<Vector3> places, int effects, Rgba block, int trailPoints) Play(bool drawn)
        {
            var host = TestHost.Game(seed: 4);
            host.Scene.Drawn = drawn;
            host.Step();
            GameContent.StartIn(host.Scene, State.HardLevel);
            host.Run(3f);
            int points = host.Scene.FindAll<Trail>().Sum(t => t.PointCount);
            host.Run(27f);
            var places = host.Scene.Objects.Where(o => o != null && o.IsAlive).Select(o => o!.Position).ToList();
            var bs = host.Scene.Find<BackgroundSystem>()!;
            return (host.Log, places, bs.Effect.Count, bs.BlockColors[0], points);
        }
        var drawn = Play(true);
        var headless = Play(false);
        Assert.Equal(drawn.log, headless.log);
        Assert.Equal(drawn.places, headless.places);
        Assert.Equal(drawn.effects, headless.effects);     // the spent ones went in both
        Assert.True(drawn.effects < 200, $"{drawn.effects} effects are live");
        Assert.NotEqual(drawn.block, headless.block);       // the undrawn grid was never composed
        Assert.True(drawn.trailPoints > 0);
        Assert.Equal(0, headless.trailPoints);              // nor were the tails' points kept
    }
}
