/*
 * Checks a ball's own rules with no manager present: the wait before launch, reflection at the top
 * and bottom edges, the speed gained from rebounds and the aim at the player. The tests build a
 * PongScene, place a ball, in several cases through Launched, then step frames or call
 * HorizontalRebound and read the ball's fields and the background effects. Launched has to sit out
 * the wait first, because the launch sets the velocity and counts as the first rebound.
 */
using System.Numerics;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.PongFight;

namespace Dropwell.Tests.Bosses.PongFight;

public class PongBallTests
{
    /// <summary>A launched ball with a known direction and speed, listed by no manager.</summary>
    static PongBall Launched(PongScene p, Vector3 at, Vector2 vel, float speed = 10f)
    {
        // it waits away from the edges, so it has made no reflection yet
        var b = p.Ball(Vector3.Zero);
        // Runs past the 0.6 s wait, so the launch cannot overwrite the position, velocity and
        // speed set below.
        p.Run(0.65f);
        b.Position = at;
        b.vel = vel;
        b.speed = speed;
        return b;
    }

    [Fact]
    public void A_ball_waits_six_tenths_of_a_second_then_flies_at_the_player()
    {
        var p = new PongScene(withManager: false);
        p.GS.PlayerObj!.Position = new Vector3(0, 4, 0);
        var b = p.Ball(new Vector3(-8, 0, 0));
        p.Run(0.55f);
        Assert.True(b.Starting);
        Assert.Equal(new Vector3(-8, 0, 0), b.Position);
        p.Run(0.1f);
        Assert.False(b.Starting);
        Assert.Equal(1, b.ReboundCnt);
        // From (-8, 0) to the player at (0, 4) is (8, 4), about (0.894, 0.447) as a unit vector.
        var expected = Vector2.Normalize(new Vector2(8, 4));
        Assert.Equal(expected.X, b.vel.X, 4);
        Assert.Equal(expected.Y, b.vel.Y, 4);
    }

    // x, y, whether the top or bottom edge reflects the ball there
    [Theory]
    [InlineData(0f, 7.68f, true)]
    [InlineData(12f, 7.7f, true)]
    [InlineData(-12f, -7.7f, true)]
    [InlineData(12.01f, 7.7f, false)]
    [InlineData(-13f, -8f, false)]
    [InlineData(0f, 7.6f, false)]
    public void The_edges_reflect_only_between_the_paddles_lines(float x, float y, bool reflects)
    {
        var p = new PongScene(withManager: false);
        // The ball must head towards the edge it is near, and speed 0 holds it at exactly the x
        // and y under test.
        float vy = y > 0 ? 0.6f : -0.6f;
        var b = Launched(p, new Vector3(x, y, 0), new Vector2(0.8f, vy), speed: 0f);
        int lights = p.S.BS.Effect.Count(e => e.type == BgrEffect.Type.BoundaryCircle);
        p.Step();
        Assert.Equal(reflects ? -vy : vy, b.vel.Y, 5);
        Assert.Equal(reflects ? lights + 1 : lights, p.S.BS.Effect.Count(e => e.type == BgrEffect.Type.BoundaryCircle));
    }

    [Fact]
    public void Two_edge_touches_a_tenth_of_a_second_apart_reflect_once()
    {
        var p = new PongScene(withManager: false);
        var b = Launched(p, new Vector3(0, 7.7f, 0), new Vector2(0.8f, 0.6f), speed: 0f);
        p.Step();
        Assert.Equal(-0.6f, b.vel.Y, 5);
        p.Run(0.1f);
        b.vel = new Vector2(0.8f, 0.6f);
        p.Step();
        Assert.Equal(0.6f, b.vel.Y, 5);
        // The touch about 0.12 s after the first reflection was ignored. By about 0.24 s the ball,
        // still at the edge, has turned once; a second turn would give +0.6 again.
        p.Run(0.12f);
        Assert.Equal(-0.6f, b.vel.Y, 5);
    }

    [Fact]
    public void The_eighth_paddle_rebound_is_the_first_to_speed_a_ball_up_and_the_speed_stops_past_14()
    {
        var p = new PongScene(withManager: false);
        var b = Launched(p, new Vector3(5, 0, 0), Vector2.UnitX, speed: 10f);
        var speeds = new List<float>();
        for (int i = 0; i < 14; i++)
        {
            b.HorizontalRebound();
            speeds.Add(b.speed);
        }
        // the launch was the first rebound: these are the 2nd to the 15th
        Assert.All(speeds.Take(7), s => Assert.Equal(10f, s));
        // Index 7 is the eighth call, so the ninth rebound with the launch counted. Each call from
        // here multiplies by 1.1, until 14.641 is past 14 and stays.
        Assert.Equal(11f, speeds[7], 3);
        Assert.Equal(12.1f, speeds[8], 3);
        Assert.Equal(13.31f, speeds[9], 3);
        Assert.Equal(14.641f, speeds[10], 3);
        Assert.All(speeds.Skip(10), s => Assert.Equal(14.641f, s, 3));
    }

    [Fact]
    public void A_rebound_aims_inside_the_paddles_lines_and_lights_the_player_where_it_is()
    {
        var p = new PongScene(withManager: false);
        var b = Launched(p, new Vector3(-11.8f, -2, 0), Vector2.UnitX);
        p.GS.PlayerObj!.Position = new Vector3(11, 3, 0);
        b.HorizontalRebound();
        // The aim pulls the player's x of 11 in to 10.6, giving (22.4, 5) from the ball, while the
        // focus light keeps the real 11.
        var aim = Vector2.Normalize(new Vector2(10.6f + 11.8f, 5f));
        Assert.Equal(aim.X, b.vel.X, 4);
        Assert.Equal(aim.Y, b.vel.Y, 4);
        var focus = p.S.BS.Effect.Last(e => e.type == BgrEffect.Type.Focus);
        Assert.Equal(new Vector2(11, 3), focus.pos);
        Assert.Equal(5f, focus.radius);
    }
}
