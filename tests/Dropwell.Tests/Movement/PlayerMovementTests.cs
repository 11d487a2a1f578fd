using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Players;
using PlayerDrop = Dropwell.Game.Players.Player;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Movement;

public class PlayerMovementTests
{
    static (TestHost h, PlayerDrop p) Level()
    {
        var h = TestHost.Game();
        h.EnterState(State.EasyLevel);
        h.Step();
        return (h, h.GS.PlayerObj!.Get<PlayerDrop>()!);
    }

    /// <summary>Edge effects added so far (the grid retires them after 2.4 s, so they are collected as they come).</summary>
    sealed class EdgeWatch
    {
        readonly HashSet<BgrEffect> seen = new();
        public readonly List<float> times = new();
        public void Look(TestHost h)
        {
            foreach (var e in h.Scene.Find<BackgroundSystem>()!.Effect)
                if (e.type == BgrEffect.Type.Boundary && seen.Add(e)) times.Add(e.startTime);
        }
        public void Run(TestHost h, float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) { h.Step(); Look(h); }
        }
    }

    [Fact]
    public void A_held_arrow_gives_full_speed_and_the_drop_coasts_for_a_fifth_of_a_second()
    {
        var (h, p) = Level();
        h.Hold(Key.Right);
        h.Run(0.5f);
        float x0 = p.Position.X;
        h.Step();
        Assert.Equal(p.speed * TestHost.Dt, p.Position.X - x0, 3);

        h.Release(Key.Right);
        h.Run(0.1f);
        float xCoast = p.Position.X;
        Assert.True(xCoast > x0 + 0.5f);
        h.Run(0.2f);
        float xStop = p.Position.X;
        h.Run(0.5f);
        Assert.Equal(xStop, p.Position.X, 4);   // stopped once the 0.16 s window emptied
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Any_clear_stick_deflection_gives_full_speed(float deflection)
    {
        var (h, p) = Level();
        var js = h.Scene.Find<JoyStickController>()!;
        var at = new Vector2(300f, 200f);
        h.Touch(at, TouchPhase.Began);
        h.Step();
        // H / 40 pixels of drag move the stick one world unit
        h.Touch(at, TouchPhase.Moved, new Vector2(deflection * js.radius * h.Input.ScreenHeight / 40f, 0));
        h.Step();
        for (int i = 0; i < 20; i++) { h.Touch(at, TouchPhase.Stationary); h.Step(); }
        Assert.Equal(deflection, js.axis.X, 3);

        float x0 = p.Position.X;
        h.Touch(at, TouchPhase.Stationary);
        h.Step();
        Assert.Equal(p.speed * TestHost.Dt, p.Position.X - x0, 4);
        Assert.Equal(0f, p.Position.Y, 4);
    }

    [Fact]
    public void Opposite_arrows_cancel()
    {
        var (h, p) = Level();
        h.Hold(Key.Up); h.Hold(Key.Down); h.Hold(Key.Left); h.Hold(Key.Right);
        h.Run(0.5f);
        Assert.Equal(Vector3.Zero, p.Position);
    }

    [Fact]
    public void The_edge_stops_only_the_outward_component()
    {
        var (h, p) = Level();
        p.Position = new Vector3(11.7f, 0, 0);
        h.Hold(Key.Right); h.Hold(Key.Up);
        h.Run(0.5f);
        Assert.InRange(p.Position.X, 11.68f, 11.7f + 0.01f);
        Assert.True(p.Position.Y > 2f);
        h.Release(Key.Right); h.Release(Key.Up);
        h.Hold(Key.Left);
        h.Run(0.3f);
        Assert.True(p.Position.X < 11f);        // may always move back in
    }

    [Fact]
    public void Edge_effects_are_throttled()
    {
        var (h, p) = Level();
        // both timers start at −1, so the first warning may come once the clock passes 5 s;
        // it fires once when the player is beyond 8.88, and not again within 6 s
        h.Run(5f);
        var w = new EdgeWatch();
        p.Position = new Vector3(9f, 0, 0);
        w.Run(h, 1f / 60f);
        Assert.Single(w.times);
        w.Run(h, 3f);
        Assert.Single(w.times);

        // pushing against the edge: touching first blocks the warning (5 s), and the touches repeat every 1.6 s
        var (h2, p2) = Level();
        h2.Run(5f);
        p2.Position = new Vector3(11.7f, 0, 0);
        h2.Hold(Key.Right);
        var w2 = new EdgeWatch();
        w2.Run(h2, 8f);
        Assert.True(w2.times.Count >= 3);
        for (int i = 1; i < w2.times.Count; i++) Assert.Equal(1.6f, w2.times[i] - w2.times[i - 1], 1);
        var fx = h2.Scene.Find<BackgroundSystem>()!.Effect.Last(e => e.type == BgrEffect.Type.Boundary);
        Assert.Equal(0.42f, fx.strength);
        Assert.Equal(12f, fx.radius);
        Assert.Equal(2.4f, fx.life);
        Assert.Equal(0.78f * p2.Position.X, fx.pos.X, 1);
    }

    [Fact]
    public void Kill_fades_the_drop_destroys_the_player_and_reports_only_in_play()
    {
        var (h, p) = Level();
        h.Run(1.2f);                             // let the drop fade in first
        var drop = p.Drop!;
        p.Kill();
        p.Kill();                                // the second call does nothing
        h.Step();
        Assert.False(p.GameObject.IsAlive);
        Assert.True(drop.IsAlive);                // the drop fades on by itself
        Assert.Null(drop.Parent);
        Assert.True(h.RunUntil(() => h.GS.state == State.Ending, 4f));

        // outside play no death is reported
        var h2 = TestHost.Game();
        h2.Step();
        var lone = h2.Scene.Instantiate("Prefabs/Player", Vector3.Zero)!.Get<PlayerDrop>()!;
        h2.Step();
        lone.Kill();
        h2.Run(3f);
        Assert.Equal(State.Title, h2.GS.state);
    }
}
