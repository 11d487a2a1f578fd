using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>
/// The pong boss: it sets up rallies of two paddles and one to three balls, ends a rally when its
/// last ball has flown past a paddle (20 damage to the boss), makes each rally harder than the last,
/// and clears its paddles and balls when play ends.
/// </summary>
public sealed class PongManager : Component
{

    /// <summary>A ball this far from the centre has left the field.</summary>
    public const float LeaveX = 16.5f;
    public const float RallyDamage = 20f;

    public readonly List<PongBall> PongBallList = new();
    PongPaddle? LeftPaddle;
    PongPaddle? RightPaddle;
    TemplateKey ballTemplate = PongTemplates.Ball;
    TemplateKey leftPaddleTemplate = PongTemplates.LeftPaddle;
    TemplateKey rightPaddleTemplate = PongTemplates.RightPaddle;
    bool initiated;
    public bool ballAlive = true;
    readonly float[] paddleSpeed = { 5.4f, 6f, 7.5f, 8f, 9f, 9.5f };
    readonly float[] ballSpeed = { 9.5f, 10f, 10f, 10f, 10f, 10f };
    int ballCnt;
    GameSystem? GS;

    /// <summary>The colour the second ball of a rally takes.</summary>
    public static readonly Rgba SecondBallColor = new(0.51f, 0.8f, 0.239f, 1f);

    public PongPaddle? Left => LeftPaddle;
    public PongPaddle? Right => RightPaddle;
    /// <summary>Rallies set up so far (the index of the next one).</summary>
    public int BallCnt => ballCnt;

    /// <summary>
    /// Where a rally's speeds are read: its index, held at the last entry of the tables. A boss with
    /// more health than five rallies take plays its later rallies at the sixth rally's speeds.
    /// </summary>
    public static int TableIndex(int n, int length) => n < 0 ? 0 : n >= length ? length - 1 : n;

    public float PaddleSpeedOf(int n) => paddleSpeed[TableIndex(n, paddleSpeed.Length)];
    public float BallSpeedOf(int n) => ballSpeed[TableIndex(n, ballSpeed.Length)];

    /// <summary>Balls of rally n: one for the first two, two for the next two, three from the fifth on.</summary>
    public static int BallsOf(int n) => n >= 4 ? 3 : n >= 2 ? 2 : 1;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        ballTemplate = PongTemplates.Ball;
        leftPaddleTemplate = PongTemplates.LeftPaddle;
        rightPaddleTemplate = PongTemplates.RightPaddle;
        Reset();
    }

    /// <summary>Ends the current rally and sets up the next; does nothing while a reset already runs.</summary>
    public void Reset()
    {
        if (ballAlive) StartCoroutine(ResetCoroutine());
    }

    public IEnumerator<Wait> ResetCoroutine()
    {
        ballAlive = false;
        if (!initiated)
        {
            // the first rally waits for the player's drop to settle in
            yield return Wait.Seconds(0.5f);
            initiated = true;
            yield return Wait.Seconds(1f);
        }
        else
        {
            yield return Wait.Seconds(1f);
            for (int i = 0; i < PongBallList.Count; i++) KillBall(PongBallList[i]);
            PongBallList.Clear();
            LeftPaddle?.Kill();
            RightPaddle?.Kill();
            // a level that is being left (the player died while the last ball flew out, or the
            // player went back to the menu) wins no rally and sets up none: the damage would land
            // after the attempt's damage was stored, and the end of play clears the field anyway
            if (GS != null && GS.EndingDelay) yield break;
            GS?.DamageBoss(RallyDamage);
            if (GS != null && GS.bossHealth <= 0)
            {
                Scene.Destroy(GameObject);
                yield break;
            }
            yield return Wait.Seconds(1f);
        }

        int n = ballCnt;
        LeftPaddle = MakePaddle(leftPaddleTemplate, new Vector3(-12.5f, 0, 0), n);
        RightPaddle = MakePaddle(rightPaddleTemplate, new Vector3(12.5f, 0, 0), n);
        int balls = BallsOf(n);
        MakeBall();
        if (balls >= 2)
        {
            yield return Wait.Seconds(0.25f);
            var second = MakeBall();
            var ec = second?.GetComponent<Enemies.EnemyController>();
            if (ec != null) ec.color = SecondBallColor;
        }
        if (balls >= 3)
        {
            yield return Wait.Seconds(0.25f);
            MakeBall();
        }
        float s = BallSpeedOf(n);
        for (int i = 0; i < PongBallList.Count; i++) PongBallList[i].speed = s;
        ballAlive = true;
        ballCnt = n + 1;
    }

    PongPaddle? MakePaddle(TemplateKey key, Vector3 at, int n)
    {
        var p = Scene.Instantiate(key, at)?.Get<PongPaddle>();
        if (p == null) return null;
        p.manager = this;
        p.speed = PaddleSpeedOf(n);
        return p;
    }

    PongBall? MakeBall()
    {
        var b = Scene.Instantiate(ballTemplate, new Vector3(-11.5f, 0, 0))?.Get<PongBall>();
        if (b != null) PongBallList.Add(b);
        return b;
    }

    public override void OnUpdate()
    {
        // one ball leaves per frame: the first listed one past the line, or one that is gone (a
        // ball destroyed by anything but this manager leaves its rally the same way, so the rally
        // still ends when its last ball is gone)
        for (int i = 0; i < PongBallList.Count; i++)
        {
            var b = PongBallList[i];
            bool gone = !b.IsAlive || b.GameObject.IsDestroying;
            if (!gone && MathF.Abs(b.Position.X) <= LeaveX) continue;
            PongBallList.RemoveAt(i);
            if (!gone) b.Kill();
            for (int k = 0; k < PongBallList.Count; k++) PongBallList[k].speed *= 1.25f;
            if (PongBallList.Count == 0) Reset();
            break;
        }

        if (GS != null && !GS.Gaming())
        {
            if (LeftPaddle != null && LeftPaddle.IsAlive) LeftPaddle.Kill();
            if (RightPaddle != null && RightPaddle.IsAlive) RightPaddle.Kill();
            for (int i = 0; i < PongBallList.Count; i++) KillBall(PongBallList[i]);
            Scene.Destroy(GameObject);
        }
    }

    /// <summary>Kills a ball that is still there; one killed already (the end of play kills every enemy) is left alone.</summary>
    static void KillBall(PongBall b)
    {
        if (b.IsAlive && !b.GameObject.IsDestroying) b.Kill();
    }
}
