/*
 * Checks how the manager runs rallies: when they start, how many balls and what speeds they have,
 * how balls leave, and what a finished rally costs the boss. The tests drive a PongScene frame by
 * frame, often pushing balls out of the field by setting their positions, then read the manager's
 * ball list, ballAlive, BallCnt and the boss's health. A rally goes from its balls being listed,
 * through the list becoming empty, to a delayed reset that takes 20 health and a further delay
 * before the next. BallCnt counts rallies, not balls.
 */
using System.Numerics;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Bosses.PongFight;

public class PongManagerTests
{
    [Fact]
    public void The_first_rally_starts_one_and_a_half_seconds_after_the_manager()
    {
        var p = new PongScene();
        p.Step();
        Assert.False(p.Manager.ballAlive);
        // One step and 1.45 s make about 1.47 s, just short of the start; the next 0.1 s crosses
        // it.
        p.Run(1.45f);
        Assert.Empty(p.Manager.PongBallList);
        p.Run(0.1f);
        Assert.True(p.Manager.ballAlive);
        var ball = Assert.Single(p.Manager.PongBallList);
        // The ball is still in its wait before launch, so it stands exactly at its starting place,
        // one unit in front of the left paddle.
        Assert.Equal(new Vector3(-11.5f, 0, 0), ball.Position);
        Assert.Equal(-12.5f, p.Manager.Left!.Position.X);
        Assert.Equal(12.5f, p.Manager.Right!.Position.X);
        Assert.True(p.Manager.Left.isLeft);
        Assert.False(p.Manager.Right.isLeft);
    }

    // rally index, balls, ball speed, paddle speed; the seventh rally (a boss with more health than
    // five rallies take) keeps the sixth rally's speeds
    public static TheoryData<int, int, float, float> Rallies => new()
    {
        { 0, 1, 9.5f, 5.4f },
        { 1, 1, 10f, 6f },
        { 2, 2, 10f, 7.5f },
        { 3, 2, 10f, 8f },
        { 4, 3, 10f, 9f },
        { 5, 3, 10f, 9.5f },
        { 6, 3, 10f, 9.5f },
        { 7, 3, 10f, 9.5f },
    };

    [Theory]
    [MemberData(nameof(Rallies))]
    public void Each_rally_has_its_balls_and_speeds(int rally, int balls, float ballSpeed, float paddleSpeed)
    {
        // Seven won rallies cost 140, so a boss of 1000 outlasts the last row, where the default
        // 100 would be used up after five.
        var p = new PongScene(bossHealth: 1000f);
        Assert.True(p.UntilInPlay());
        for (int i = 0; i < rally; i++) p.WinRally();
        Assert.True(p.UntilInPlay());
        // The first rally already counts as 1, so after winning 3 rallies the count is 4 while
        // only 2 balls are listed.
        Assert.Equal(rally + 1, p.Manager.BallCnt);
        Assert.Equal(balls, p.Manager.PongBallList.Count);
        Assert.All(p.Manager.PongBallList, b => Assert.Equal(ballSpeed, b.speed));
        Assert.Equal(paddleSpeed, p.Manager.Left!.speed);
        Assert.Equal(paddleSpeed, p.Manager.Right!.speed);
        Assert.Equal(1000f - 20f * rally, p.GS.bossHealth);
        // the second ball is green, the others keep the template's colour
        var colors = p.Manager.PongBallList.Select(b => b.GetComponent<EnemyController>()!.color).ToArray();
        if (balls >= 2) Assert.Equal(PongManager.SecondBallColor, colors[1]);
        Assert.NotEqual(PongManager.SecondBallColor, colors[0]);
        if (balls == 3) Assert.Equal(colors[0], colors[2]);
    }

    [Fact]
    public void The_balls_of_a_rally_come_and_launch_a_quarter_second_apart()
    {
        var p = new PongScene(bossHealth: 1000f);
        Assert.True(p.UntilInPlay());
        // Three wins bring up the fourth rally, with two balls; throwing those out leads to the
        // fifth, the first with three.
        for (int i = 0; i < 3; i++) p.WinRally();
        Assert.True(p.UntilInPlay());
        // A copy is needed because the manager's list changes as balls leave, and the old balls
        // must be told apart from the new ones below.
        var old = p.Manager.PongBallList.ToArray();
        foreach (var b in old) b.Position = new Vector3(20, 0, 0);
        var made = new List<(PongBall ball, float at)>();
        var launched = new Dictionary<PongBall, float>();
        // The condition runs as the scene advances, so it also records the clock when a new ball
        // is first seen in the list and when it is first seen launched. The times are only as fine
        // as a frame, about 0.017 s, which the 0.02 tolerance covers.
        p.RunUntil(() =>
        {
            foreach (var b in p.Manager.PongBallList)
            {
                if (old.Contains(b)) continue;
                if (made.All(m => m.ball != b)) made.Add((b, p.S.Scene.Clock.Time));
                if (!b.Starting && !launched.ContainsKey(b)) launched[b] = p.S.Scene.Clock.Time;
            }
            return launched.Count == 3;
        }, 5f);
        Assert.Equal(3, made.Count);
        Assert.Equal(0.25f, made[1].at - made[0].at, 0.02f);
        Assert.Equal(0.25f, made[2].at - made[1].at, 0.02f);
        Assert.Equal(0.25f, launched[made[1].ball] - launched[made[0].ball], 0.02f);
        Assert.Equal(0.25f, launched[made[2].ball] - launched[made[1].ball], 0.02f);
    }

    [Fact]
    public void Balls_leave_one_a_frame_and_each_leaving_speeds_up_the_rest()
    {
        var p = new PongScene(bossHealth: 1000f);
        Assert.True(p.UntilInPlay());
        for (int i = 0; i < 4; i++) p.WinRally();
        Assert.True(p.UntilInPlay());
        // The copy keeps the indexes fixed while the list shrinks, so balls[1] stays the same ball
        // throughout.
        var balls = p.Manager.PongBallList.ToArray();
        foreach (var b in balls) b.speed = 10f;
        balls[0].Position = new Vector3(17, 0, 0);
        balls[2].Position = new Vector3(-17, 0, 0);
        // Two balls are outside, but one step removes only the earlier listed one. The others gain
        // a quarter: 10 becomes 12.5, then 15.625 when the second leaves.
        p.Step();
        Assert.Equal(new[] { balls[1], balls[2] }, p.Manager.PongBallList);
        Assert.Equal(12.5f, balls[1].speed, 3);
        p.Step();
        Assert.Equal(new[] { balls[1] }, p.Manager.PongBallList);
        Assert.Equal(15.625f, balls[1].speed, 3);
        Assert.True(p.Manager.ballAlive);
        // 16.5 itself is still in the field
        balls[1].Position = new Vector3(16.5f, 0, 0);
        p.Step();
        Assert.Single(p.Manager.PongBallList);
        balls[1].Position = new Vector3(16.6f, 0, 0);
        p.Step();
        Assert.Empty(p.Manager.PongBallList);
        Assert.False(p.Manager.ballAlive);
    }

    [Fact]
    public void A_rally_ends_a_second_after_its_last_ball_and_the_next_comes_a_second_later()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        var ball = p.Manager.PongBallList[0];
        // Held here because the next rally has paddles of its own, and this one must still be
        // checked after it is gone.
        var left = p.Manager.Left!;
        ball.Position = new Vector3(-17, 0, 0);
        p.Step();
        Assert.True(ball.GetComponent<EnemyController>()!.killed);
        // a second empty list, and a second call, start no second reset
        p.Manager.Reset();
        p.Run(0.9f);
        Assert.Equal(100f, p.GS.bossHealth);
        Assert.False(left.GameObject.IsDestroying);
        // Now about 1.1 s after the ball left, the reset has happened. Had the extra Reset call
        // started another, the health would be 60 by the end instead of 80.
        p.Run(0.2f);
        Assert.Equal(80f, p.GS.bossHealth);
        // A child without an enemy controller passes; a child that has one must be dead.
        Assert.All(left.GameObject.Children, c => Assert.True(c.Get<EnemyController>() is not { } ec || ec.killed));
        p.Run(0.8f);
        Assert.Equal(1, p.Manager.BallCnt);
        p.Run(0.2f);
        Assert.Equal(2, p.Manager.BallCnt);
        Assert.True(p.Manager.ballAlive);
        Assert.False(left.IsAlive);
        Assert.Equal(80f, p.GS.bossHealth);
    }

    [Fact]
    public void A_listed_ball_killed_by_something_else_leaves_its_rally_and_the_rally_still_ends()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        // The ball dies inside the field, so the rally can end only if the manager also drops
        // killed balls from its list.
        p.Manager.PongBallList[0].GetComponent<EnemyController>()!.Kill(true);
        Assert.True(p.RunUntil(() => p.Manager.BallCnt == 2, 5f));
        Assert.Equal(80f, p.GS.bossHealth);
    }

    [Fact]
    public void A_rally_whose_last_ball_leaves_as_the_player_dies_costs_the_boss_nothing()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        p.Manager.PongBallList[0].Position = new Vector3(20, 0, 0);
        p.Step();
        p.Run(0.5f);
        // The player dies halfway through the one-second delay before the reset; the following
        // second runs past the moment when 20 health would have been taken.
        p.GS.PlayerDie();
        p.Run(1f);
        Assert.Equal(100f, p.GS.bossHealth);
        // Level 2 is the memory level PongScene sets, so this reads the total of the attempt just
        // lost.
        Assert.Equal(0f, p.GS.GetMemoryLevelTotalDamage(2));
        Assert.Equal(1, p.Manager.BallCnt);
    }

    [Fact]
    public void With_the_default_health_the_fifth_won_rally_ends_the_level()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        // Four wins at 20 each leave 20 of the default 100, so the level must still be in play
        // before the fifth.
        for (int i = 0; i < 4; i++) p.WinRally();
        Assert.Equal(20f, p.GS.bossHealth);
        Assert.True(p.GS.Gaming());
        p.WinRally();
        Assert.Equal(0f, p.GS.bossHealth);
        Assert.True(p.Manager.GameObject.IsDestroying);
        // A count still at 5 shows that no sixth rally began once the boss was beaten.
        Assert.Equal(5, p.Manager.BallCnt);
        Assert.True(p.RunUntil(() => p.GS.state == GameSystem.State.MemoryWinning, 5f));
        Assert.Empty(p.S.Scene.FindAll<PongBall>());
        Assert.Empty(p.S.Scene.FindAll<PongPaddle>());
        Assert.Equal(0, p.S.Scene.Count<EnemyController>());
    }

    [Fact]
    public void Leaving_the_level_clears_the_paddles_and_balls_and_the_manager()
    {
        var p = new PongScene();
        Assert.True(p.UntilInPlay());
        var ball = p.Manager.PongBallList[0];
        // The paddles are collected before the state changes, since the manager is gone one step
        // later. They outlast it: at first they are only being destroyed, and they are gone within
        // about 1.1 s.
        var paddles = new[] { p.Manager.Left!, p.Manager.Right! };
        p.GS.state = GameSystem.State.Ending;
        p.Step();
        Assert.False(p.Manager.IsAlive);
        Assert.False(ball.IsAlive);
        Assert.All(paddles, pd => Assert.True(pd.GameObject.IsDestroying));
        p.Run(1.1f);
        Assert.All(paddles, pd => Assert.False(pd.IsAlive));
    }

    [Fact]
    public void A_rally_in_play_allocates_nothing_per_frame()
    {
        var p = new PongScene(bossHealth: 1000f);
        Assert.True(p.UntilInPlay());
        // Four wins reach the fifth rally, so three balls are in play while allocation is
        // measured.
        for (int i = 0; i < 4; i++) p.WinRally();
        Assert.True(p.UntilInPlay());
        // the balls stay in the field: each is held clear of the edges and of the paddles' lines
        void Frames()
        {
            for (int i = 0; i < 30; i++)
            {
                // Only x is reset, so a ball keeps its height and velocity. At speed 10 it moves
                // about 0.17 units a frame, so one caught past 9 is still well short of the
                // paddles at 12.5.
                foreach (var b in p.Manager.PongBallList)
                    if (MathF.Abs(b.Position.X) > 9f) b.Position = new Vector3(0, b.Position.Y, 0);
                p.Step();
            }
        }
        // An unmeasured pass first, so that work done only once is less likely to fall in the
        // measured runs.
        Frames();
        // a few frames of a rally make something once (the first time a sound variant or a piano phrase
        // is named, a sequence starting): the steady frames between them allocate nothing, so some
        // stretch of ten must come out clean however those events fall
        Assert.Equal(0, Allocation.Fewest(Frames, runs: 10));
    }
}
