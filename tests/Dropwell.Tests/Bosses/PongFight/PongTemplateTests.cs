using System.Numerics;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Spawners;

namespace Dropwell.Tests.Bosses.PongFight;

public class PongTemplateTests
{
    [Fact]
    public void Level_two_creates_the_manager_and_its_first_rally_with_oranges_retiring()
    {
        var host = TestHost.Game(3);
        host.EnterState(GameSystem.State.MemoryLevel, 2);
        var m = host.Scene.Find<PongManager>();
        Assert.NotNull(m);
        Assert.Equal(Vector3.Zero, m!.Position);
        Assert.True(host.GS.autoKillEnemy);
        Assert.NotNull(host.Scene.Find<MemoryGenerator>());
        Assert.True(host.RunUntil(() => m.ballAlive && m.BallCnt == 1, 3f));
        // a paddle is a column of boss drops, each with its own collider
        var drops = m.Left!.GameObject.Children.Select(c => c.Get<EnemyController>()).Where(e => e != null).ToArray();
        Assert.NotEmpty(drops);
        Assert.All(drops, e => Assert.True(e!.isBossPart));
        Assert.True(m.PongBallList[0].GetComponent<EnemyController>()!.isBossPart);
    }

    // what meets a ball: another ball, a paddle's drop, an orange; whether the ball and the other die
    [Theory]
    [InlineData("ball", false, false)]
    [InlineData("paddle", false, false)]
    [InlineData("orange", false, true)]
    public void A_ball_kills_the_oranges_it_meets_and_nothing_of_the_boss(string other, bool ballDies, bool otherDies)
    {
        var p = new PongScene(withManager: false);
        var ball = p.Ball(new Vector3(0, 0, 0));
        EnemyController o = other switch
        {
            "ball" => p.Ball(new Vector3(0.3f, 0, 0)).GetComponent<EnemyController>()!,
            "paddle" => p.S.Scene.Instantiate(PongTemplates.RightPaddle, new Vector3(0.3f, 0, 0))!
                .MiddleDrop(),
            _ => p.S.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(0.3f, 0, 0)).GetComponent<EnemyController>()!,
        };
        p.GS.PlayerObj!.Position = new Vector3(0, 6, 0);
        var ec = ball.GetComponent<EnemyController>()!;
        // hold both in place past the time a drop takes no part in contacts
        for (int i = 0; i < 45; i++)
        {
            ball.Position = Vector3.Zero;
            if (o.IsAlive && !o.killed) o.GameObject.Position = new Vector3(0.3f, 0, 0);
            p.Step();
        }
        Assert.Equal(ballDies, ec.killed);
        Assert.Equal(otherDies, o.killed);
    }
}

static class PaddleDrops
{
    /// <summary>The enemy controller of a paddle's middle drop; the paddle is held still.</summary>
    public static EnemyController MiddleDrop(this Dropwell.Engine.Scenes.GameObject paddle)
    {
        paddle.Get<PongPaddle>()!.speed = 0f;
        var drops = paddle.Children.Select(c => c.Get<EnemyController>()).Where(e => e != null).ToArray();
        return drops[drops.Length / 2]!;
    }
}
