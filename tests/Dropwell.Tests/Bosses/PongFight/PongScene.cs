using System.Numerics;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Flow;
using Dropwell.Tests.Enemies;

namespace Dropwell.Tests.Bosses.PongFight;

/// <summary>
/// The pong boss in a small scene: the controller already in memory level 2 (no state change), the
/// background and audio controllers, the boss's templates, and a manager made by hand, without the
/// level's spawner of small enemies, so only the boss's own drops are on the field.
/// </summary>
public sealed class PongScene
{
    public EnemyScene S { get; }
    public PongManager Manager { get; }
    public GameSystem GS => S.GS;

    public PongScene(float bossHealth = 100f, bool withManager = true)
    {
        S = new EnemyScene(GameSystem.State.MemoryLevel);
        PongTemplates.Register(S.Scene.Templates);
        GS.memoryLevelIndex = 2;
        GS.maxBossHealth = GS.bossHealth = bossHealth;
        S.PlayerMark(new Vector3(0, 0, 0));
        Manager = withManager ? S.Scene.Create("PongManager").Add<PongManager>() : null!;
    }

    public void Step(int frames = 1) => S.Host.Steps(frames);
    public void Run(float seconds) => S.Host.Run(seconds);
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f) => S.Host.RunUntil(condition, maxSeconds);

    /// <summary>Runs until the next rally is in play; false if none came.</summary>
    public bool UntilInPlay(float maxSeconds = 10f)
    {
        if (Manager.ballAlive && Manager.BallCnt > 0) return true;
        return RunUntil(() => Manager.ballAlive && Manager.BallCnt > 0, maxSeconds);
    }

    /// <summary>Sends every listed ball out of the field and runs until the rally has been set up again.</summary>
    public void WinRally()
    {
        int n = Manager.BallCnt;
        RunUntil(() =>
        {
            if (Manager.BallCnt > n || !Manager.IsAlive || Manager.GameObject.IsDestroying) return true;
            // only the balls of the rally in play: the next rally's first ball is listed before it is in play
            if (Manager.ballAlive)
                foreach (var b in Manager.PongBallList) b.Position = new Vector3(20, 0, 0);
            return false;
        }, 20f);
    }

    /// <summary>A ball from its template, not listed by any manager.</summary>
    public PongBall Ball(Vector3 at) => S.Spawn<PongBall>(PongTemplates.Ball.Name, at);
}
