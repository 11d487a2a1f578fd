using System.Globalization;
using System.Numerics;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Bosses.BigRedFight;

/// <summary>
/// The big red drop of the first memory level. It alternates two phases. In the orange phase it
/// slows down, circles once, then steers after the player for 13 s and sheds pairs of oranges
/// sideways. In the red phase it slows down, flies a small triangle, then makes seven straight legs
/// from edge to edge, each aimed at the player, shedding reds behind it on every other leg. Any
/// enemy at least half a second old that runs into it hurts it; its own controller kills that enemy.
/// </summary>
public sealed class BigRed : Component
{
    public enum State { Orange = 0, Red = 1, Rush = 2, Burst = 3 }

    const float PI = 3.1415927f;
    const float TWO_PI = 6.2831855f;
    const float HALF_PI = 1.5707964f;
    const float MX = 10.85f;
    const float MY = 6.85f;
    const float EMIT_SWEEP = 1.8849558f;

    public State state = State.Orange;
    public bool revolving;
    public float basicSpeed = 5f;
    public float speed = 5f;
    public float angSpeed = 1.4f;
    public float orangeSpeed = 5f;
    public float redSpeed = 7f;
    float orangeAngle;
    public Vector2 moveVec = new(1f, 0f);
    int reboundCnt;
    int swapCnt;
    EnemyController? EC;
    public TemplateKey Orange = OrangeTemplates.Orange;
    public TemplateKey Red = RedTemplates.Red;
    GameSystem? GS;
    float emitAngle;
    float curAngle;
    float angle;

    BackgroundSystem? BS;
    // made once: the leg's end test and the speed animation's access are reused every phase
    [KeepOnRecycle] Func<bool>? atEdge;
    [KeepOnRecycle] Func<float>? getBasicSpeed;
    [KeepOnRecycle] Action<float>? setBasicSpeed;
    FloatTween? speedTween;

    public float OrangeAngle { get => orangeAngle; set => orangeAngle = value; }
    public int ReboundCnt => reboundCnt;
    public int SwapCnt => swapCnt;
    public float EmitAngle { get => emitAngle; set => emitAngle = value; }
    public float CurAngle => curAngle;
    public float Angle => angle;

    public static Rgba WarmColor() => new(1f, 0.64705884f, 0.24705882f, 1f);
    public static Rgba ColdColor() => new(0.43137255f, 0.35686275f, 0.5176471f, 1f);

    public override void OnStart()
    {
        EC = GetComponent<EnemyController>();
        GS = Find<GameSystem>();
        Orange = OrangeTemplates.Orange;
        Red = RedTemplates.Red;
        atEdge ??= AtEdge;
        getBasicSpeed ??= () => basicSpeed;
        setBasicSpeed ??= v => basicSpeed = v;
        SetState(state);
    }

    public void SetState(State s)
    {
        state = s;
        if (s == State.Orange) StartCoroutine(OrangeCoroutine());
        else if (s == State.Red) StartCoroutine(RedCoroutine());
    }

    public override void OnUpdate()
    {
        float dt = DeltaTime;
        speed += (basicSpeed - speed) * dt * 0.8f;
        if (EC != null) EC.tailLength = speed > 0f ? MathF.Min(4.6f / speed, 1f) : 1f;
        if (state == State.Orange)
        {
            moveVec = new Vector2(MathF.Cos(orangeAngle), MathF.Sin(orangeAngle));
            Position += new Vector3(moveVec * speed * dt, 0f);
            if (!revolving) OrangeMove();
        }
        else if (state == State.Red)
        {
            Position += new Vector3(moveVec * basicSpeed * dt, 0f);
        }
    }

    /// <summary>One frame of the orange phase's steering: a limited turn towards the player (towards +x with no player).</summary>
    public void OrangeMove()
    {
        float a = EC != null && EC.player != null && EC.player.IsAlive ? TargetAngle() : 0f;
        orangeAngle = Enemies.Oranges.Orange.Turn(orangeAngle, a, angSpeed * DeltaTime);
    }

    public float TargetAngle()
    {
        var p = Position;
        var pp = PlayerPos();
        return MathF.Atan2(pp.Y - p.Y, pp.X - p.X);
    }

    Vector3 PlayerPos() => GS != null ? GS.PlayerPos() : Vector3.Zero;

    /// <summary>The aim of the next red leg: the player (the minimum length is not used).</summary>
    public Vector2 RandomBoundPos(float minL)
    {
        var pp = PlayerPos();
        return new Vector2(pp.X, pp.Y);
    }

    /// <summary>Begins a red leg towards the player; from the second leg of any red phase but a first one, the edge lights up.</summary>
    public void Rebound()
    {
        reboundCnt += 1;
        var p = Position;
        var p2 = new Vector2(p.X, p.Y);
        moveVec = (RandomBoundPos(3f) - p2).Normalized();
        if (swapCnt >= 2 && reboundCnt >= 2)
        {
            if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
            if (BS != null && EC != null)
                BS.AddEffect(BS.MakeEffect(BgrEffect.Type.BoundaryCircle, EC.color, 0.7f, 10f, 0.6f, 0.83f * p2, 0));
        }
    }

    /// <summary>Sheds two oranges, one to each side of the heading; they start off sideways.</summary>
    public void OrangeEmit()
    {
        EmitOrange(orangeAngle + HALF_PI);
        EmitOrange(orangeAngle - HALF_PI);
    }

    void EmitOrange(float a)
    {
        var u = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var go = Scene.Instantiate(Orange, Position + 0.6f * u);
        if (go == null) return;
        var o = go.Get<Enemies.Oranges.Orange>();
        if (o != null) o.curAngle = a;
        var ec = go.Get<EnemyController>();
        if (ec != null) ec.color = ColdColor();
    }

    /// <summary>Sheds one red backwards, within 54° of straight behind, its direction sweeping that cone in random steps.</summary>
    public void RedEmit()
    {
        emitAngle += Random.Range(0.6f, 1.2f);
        if (emitAngle > EMIT_SWEEP) emitAngle -= EMIT_SWEEP;
        curAngle = MathF.Atan2(moveVec.Y, moveVec.X);
        angle = curAngle + emitAngle + 2.1991148f;
        var u = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var go = Scene.Instantiate(Red, Position + 0.6f * u);
        if (go == null) return;
        var r = go.Get<Enemies.Reds.Red>();
        if (r != null) r.vel = 0.65f * new Vector2(u.X, u.Y);
        var ec = go.Get<EnemyController>();
        if (ec != null) ec.color = WarmColor();
    }

    bool AtEdge()
    {
        var p = Position;
        return MathF.Abs(p.X) >= MX || MathF.Abs(p.Y) >= MY;
    }

    void AnimateBasicSpeed(float to, float duration, Ease ease)
    {
        speedTween?.Kill();
        // one animation of the speed, begun again in its place at each change
        speedTween = speedTween == null
            ? Scene.Animations.Float(GameObject, getBasicSpeed!, setBasicSpeed!, to, duration, ease)
            : Scene.Animations.Restart(speedTween, to, duration, ease);
    }

    /// <summary>A phase's log line: its mark and the time, to a tenth ("A:41.3"), built without a string.</summary>
    void LogPhase(string mark)
    {
        Span<char> line = stackalloc char[40];
        mark.CopyTo(line);
        Time.TryFormat(line[mark.Length..], out int n, "0.#", CultureInfo.InvariantCulture);
        Log(line[..(mark.Length + n)]);
    }

    // The four sequences of the fight, each kept with the boss and begun again at every phase, so
    // that a phase starts without making anything. A sequence started while its kept one still runs
    // (never in play) gets one of its own.
    enum Steps { Orange, Red, OrangeEmit, RedEmit }

    Phase? orangePhase, redPhase, orangeEmitPhase, redEmitPhase;

    Phase Begin(ref Phase? kept, Steps which)
    {
        if (kept == null || kept.Running) kept = new Phase(this, which);
        return kept.Begin();
    }

    public IEnumerator<Wait> OrangeCoroutine() => Begin(ref orangePhase, Steps.Orange);
    public IEnumerator<Wait> RedCoroutine() => Begin(ref redPhase, Steps.Red);
    public IEnumerator<Wait> OrangeEmitCoroutine() => Begin(ref orangeEmitPhase, Steps.OrangeEmit);
    public IEnumerator<Wait> RedEmitCoroutine() => Begin(ref redEmitPhase, Steps.RedEmit);

    /// <summary>One of the fight's sequences: where it is, and its loop's values.</summary>
    sealed class Phase : KeptSequence
    {
        readonly BigRed boss;
        readonly Steps which;
        public int K, I;
        public float Th;

        public Phase(BigRed b, Steps w) => (boss, which) = (b, w);

        public Phase Begin()
        {
            Restart();
            return this;
        }

        protected override bool Next() => which switch
        {
            Steps.Orange => boss.OrangeSteps(this),
            Steps.Red => boss.RedSteps(this),
            Steps.OrangeEmit => boss.OrangeEmitSteps(this),
            _ => boss.RedEmitSteps(this),
        };
    }

    /// <summary>
    /// The orange phase: the boss slows to a stop, then swings round once (logging "A:" and the
    /// time), starts shedding oranges ("B:"), and after 13 s turns to the red phase.
    /// </summary>
    bool OrangeSteps(Phase p)
    {
        switch (p.Step)
        {
            case 0:
                swapCnt += 1;
                AnimateBasicSpeed(0f, 0.6f, Ease.OutQuad);
                p.Current = Wait.Seconds(1f);
                p.Step = 1;
                return true;
            case 1:
                revolving = true;
                p.Th = 0f;
                AnimateBasicSpeed(0.7f * orangeSpeed, 0.5f, Ease.OutSine);
                orangeAngle = MathF.Atan2(moveVec.Y, moveVec.X);
                LogPhase("A:");
                p.Step = 2;
                goto case 2;
            case 2:
                if (p.Th < TWO_PI)
                {
                    float d = DeltaTime;
                    p.Th += 3f * d;
                    orangeAngle += 3f * d;
                    p.Current = Wait.Frame;
                    return true;
                }
                StartCoroutine(OrangeEmitCoroutine());
                basicSpeed = orangeSpeed;
                LogPhase("B:");
                revolving = false;
                p.Current = Wait.Seconds(13f);
                p.Step = 3;
                return true;
            default:
                state = State.Red;
                StartCoroutine(RedCoroutine());
                return false;
        }
    }

    /// <summary>
    /// The red phase: from the second phase on the boss stops and turns three times a third of a
    /// circle; then it flies six legs from edge to edge shedding reds, and turns to the orange phase.
    /// </summary>
    bool RedSteps(Phase p)
    {
        switch (p.Step)
        {
            case 0:
                swapCnt += 1;
                reboundCnt = 0;
                if (swapCnt >= 2)
                {
                    AnimateBasicSpeed(0f, 0.6f, Ease.OutQuad);
                    p.Current = Wait.Seconds(1f);
                    p.Step = 1;
                    return true;
                }
                goto case 3;
            case 1:
            {
                revolving = true;
                AnimateBasicSpeed(0.85f * redSpeed, 0.5f, Ease.OutSine);
                var at = Position;
                p.Th = MathF.Atan2(at.Y, at.X);
                p.K = 0;
                p.Step = 2;
                goto case 2;
            }
            case 2:
                if (p.K < 3)
                {
                    moveVec = new Vector2(MathF.Cos(p.Th), MathF.Sin(p.Th));
                    p.Th += 2.0944998f;
                    p.K++;
                    p.Current = Wait.Seconds(0.7f);
                    return true;
                }
                revolving = false;
                goto case 3;
            case 3:
                basicSpeed = redSpeed;
                StartCoroutine(RedEmitCoroutine());
                p.I = 1;
                Rebound();
                goto case 4;
            case 4:
                p.Current = Wait.Seconds(0.2f);
                p.Step = 5;
                return true;
            case 5:
                p.Current = Wait.Until(atEdge!);
                p.Step = 6;
                return true;
            default:
                p.I += 1;
                Rebound();
                if (p.I < 7) goto case 4;
                state = State.Orange;
                StartCoroutine(OrangeCoroutine());
                return false;
        }
    }

    /// <summary>Two oranges every 1.2–1.6 s while the orange phase lasts, the first after 0.8–1.2 s.</summary>
    bool OrangeEmitSteps(Phase p)
    {
        if (p.Step == 0)
        {
            p.Current = Wait.Seconds(Random.Range(0.8f, 1.2f));
            p.Step = 1;
            return true;
        }
        if (state != State.Orange) return false;
        OrangeEmit();
        p.Current = Wait.Seconds(Random.Range(1.2f, 1.6f));
        return true;
    }

    /// <summary>A red every 0.45–0.6 s on every other leg while the red phase lasts, away from the corners.</summary>
    bool RedEmitSteps(Phase p)
    {
        if (state != State.Red) return false;
        var at = Position;
        if (reboundCnt % 2 == 0 && (MathF.Abs(at.X) <= 9.85f || MathF.Abs(at.Y) <= 5.85f)) RedEmit();
        p.Current = Wait.Seconds(Random.Range(0.45f, 0.6f));
        return true;
    }

    /// <summary>An enemy at least half a second old that runs into the boss hurts it; the test is made only as the contact begins.</summary>
    public override void OnContactBegin(Collider other)
    {
        var o = other.GameObject;
        if (o.Tag != "Enemy") return;
        var e = o.Get<EnemyController>();
        if (e == null || e.timeAlive < 0.5f) return;
        GS ??= Find<GameSystem>();
        GS?.DamageBoss(5f);
    }
}
