using System.Numerics;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Enemies;

namespace Dropwell.Tests.Bosses.PongFight;

public class PongPaddleTests
{
    [Fact]
    public void With_no_ball_coming_a_paddle_drifts_back_to_the_middle_at_seven_tenths_of_its_speed()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        var right = p.Manager.Right!;
        p.Manager.PongBallList[0].Position = new Vector3(-30, 0, 0); // out of everyone's way: the rally ends
        p.Step();
        right.Position = new Vector3(12.5f, 30f, 0);
        right.curVel = -0.7f;
        float y0 = right.Position.Y;
        p.Step();
        Assert.Equal(-0.7f, right.targetVel);
        Assert.Equal(y0 - 0.7f * right.speed / 60f, right.Position.Y, 4);
    }

    [Fact]
    public void A_paddle_follows_the_nearest_ball_coming_at_it_from_in_front()
    {
        var p = new PongScene(bossHealth: 1000f);
        Assert.True(p.UntilInPlay());
        for (int i = 0; i < 4; i++) p.WinRally();
        Assert.True(p.UntilInPlay());
        var right = p.Manager.Right!;
        right.Position = new Vector3(12.5f, 0, 0);
        var balls = p.Manager.PongBallList;
        // (x, y, vx) of the three balls, and the target's y (null: none, the paddle drifts)
        void Case(Vector3 a, float va, Vector3 b, float vb, Vector3 c, float vc, float? expected)
        {
            foreach (var bl in balls) bl.speed = 0f;
            (balls[0].Position, balls[0].vel) = (a, new Vector2(va, 0));
            (balls[1].Position, balls[1].vel) = (b, new Vector2(vb, 0));
            (balls[2].Position, balls[2].vel) = (c, new Vector2(vc, 0));
            right.Position = new Vector3(12.5f, 0, 0);
            p.Step();
            Assert.Equal(expected.HasValue ? Math.Clamp(expected.Value, -1f, 1f) : 0f, right.targetVel, 4);
        }
        // the nearest approaching one wins
        Case(new(2, 0.5f, 0), 1, new(8, -0.4f, 0), 1, new(5, 0.9f, 0), 1, -0.4f);
        // a ball going away is ignored, however near
        Case(new(2, 0.5f, 0), 1, new(8, -0.4f, 0), -1, new(5, 0.9f, 0), 1, 0.9f);
        // one 11.5 or more in front is too far; one behind the paddle's line is not in front
        Case(new(1f, 0.5f, 0), 1, new(13f, -0.4f, 0), -1, new(0.5f, 0.9f, 0), 1, null);
        // at equal distance the earlier listed ball wins
        Case(new(6, 0.3f, 0), 1, new(6, -0.6f, 0), 1, new(0, 0.9f, 0), 1, 0.3f);
    }

    [Fact]
    public void A_ball_meeting_two_drops_of_a_paddle_is_sent_back_once()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        var right = p.Manager.Right!;
        var ball = p.Manager.PongBallList[0];
        p.Run(0.7f);
        p.GS.PlayerObj!.Position = new Vector3(0, 0, 0);
        right.speed = 0f;
        right.Position = new Vector3(12.5f, 0, 0);
        int before = ball.ReboundCnt;
        // between the middle two drops, so it touches both in the same frame
        float y = 0.5f * Dropwell.Game.Bosses.PongFight.PongTuning.PaddleSpacing;
        ball.speed = 0f;
        ball.Position = new Vector3(12f, y, 0);
        p.Step(3);
        Assert.Equal(before + 1, ball.ReboundCnt);
        Assert.True(ball.vel.X < 0);
        // it leaves and comes back: a new contact, a new rebound
        ball.Position = new Vector3(5f, 0, 0);
        p.Step(2);
        ball.Position = new Vector3(12f, y, 0);
        p.Step();
        Assert.Equal(before + 2, ball.ReboundCnt);
        // neither the ball nor the drops died of the contact
        Assert.False(ball.GetComponent<EnemyController>()!.killed);
        Assert.All(right.GameObject.Children, c => Assert.False(c.Get<EnemyController>()?.killed ?? false));
    }

    [Fact]
    public void Paddle_contacts_while_a_ball_waits_to_launch_are_ignored()
    {
        var p = new PongScene(withManager: false);
        var paddle = p.S.Scene.Instantiate(PongTemplates.RightPaddle, new Vector3(12.5f, 0, 0))!.Get<PongPaddle>()!;
        paddle.speed = 0f;
        var ball = p.Ball(new Vector3(12f, 0, 0));
        p.Run(0.3f);
        Assert.Equal(0, ball.ReboundCnt);
        Assert.Equal(Vector2.Zero, ball.vel);
    }
}
