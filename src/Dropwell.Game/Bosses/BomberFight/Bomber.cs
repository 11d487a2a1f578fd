using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>
/// The bomber: it moves in long diagonal dashes between whole-unit points, speeding up at the start
/// of a dash and slowing down at its end, bounces off the edges, swerves towards the player when the
/// player lies on one of its diagonals, and lays cross bombs (one at the end of every dash, more as
/// it weakens). Only the particles of its own bombs hurt it; it never ends a dash on one of its bombs.
/// </summary>
public sealed class Bomber : Component
{
    float maxVel = 4f;
    float moveDist = 12f;
    float curMoveDist;
    float phase;
    TemplateKey bombTemplate = BomberTemplates.Bomb;
    EnemyController? EC;
    GameSystem? GS;
    Vector2 moveVec;
    int maxBombCnt = 1;
    int curBombCnt;
    bool inScreen;
    int lastRem = 1;
    float vel;

    BackgroundSystem? BS;

    // what tests and tools read, and the few values a test sets up by hand
    internal float Phase => phase;
    internal float CurMoveDist { get => curMoveDist; set { curMoveDist = value; phase = value / moveDist; } }
    internal float MoveDist => moveDist;
    internal float MaxVel => maxVel;
    internal Vector2 MoveVec { get => moveVec; set => moveVec = value; }
    internal int MaxBombCnt => maxBombCnt;
    internal bool InScreen { get => inScreen; set => inScreen = value; }
    internal int LastRem { get => lastRem; set => lastRem = value; }
    internal float Vel => vel;

    /// <summary>The nearest whole number, exact halves to the even neighbour (2.5 → 2, −2.5 → −2).</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The remainder by 2 of round(v), with the sign of the dividend (−3 gives −1).</summary>
    public static int Rem2(float v) => (int)Round(v) % 2;

    static float Sign(float v) => v >= 0 ? 1f : -1f;

    public override void OnStart()
    {
        EC = GetComponent<EnemyController>();
        GS = Find<GameSystem>();
        bombTemplate = BomberTemplates.Bomb;
        StartCoroutine(BomberCoroutine());
    }

    /// <summary>Dash, rest until 4.5 s after the dash began, bomb, pause 0.4 s; for as long as the bomber lives.</summary>
    public IEnumerator<Wait> BomberCoroutine()
    {
        while (GS == null || GS.bossHealth >= 0)
        {
            ResetMove();
            yield return Wait.Seconds(4.5f);
            Bomb();
            yield return Wait.Seconds(0.4f);
        }
    }

    Vector3 PlayerPos() => GS != null ? GS.PlayerPos() : Vector3.Zero;

    /// <summary>Starts a dash on the diagonal towards the player; the weaker the bomber, the more bombs it lays.</summary>
    public void ResetMove()
    {
        RefreshPosition();
        curMoveDist = 0;
        phase = 0;
        AimAtPlayer();
        maxBombCnt = 1;
        curBombCnt = 0;
        float h = GS != null ? GS.bossHealth : 100f;
        if (h < 60) maxBombCnt = 2;
        if (h < 30) maxBombCnt = 3;
    }

    void AimAtPlayer()
    {
        var p = Position;
        var pp = PlayerPos();
        moveVec = new Vector2(Sign(pp.X - p.X), Sign(pp.Y - p.Y));
    }

    /// <summary>Puts the bomber, and the distance it has covered, back on whole units.</summary>
    public void RefreshPosition()
    {
        var p = Position;
        Position = new Vector3(Round(p.X), Round(p.Y), 0);
        curMoveDist = Round(curMoveDist);
        phase = curMoveDist / moveDist;
    }

    /// <summary>A fifth of the top speed at both ends of a dash, full speed between its first and last tenth.</summary>
    public float MoveRate() => 0.2f + 0.8f * Math.Clamp(10f * MathF.Min(phase, 1f - phase), 0f, 1f);

    public override void OnUpdate()
    {
        var p = Position;
        if (MathF.Abs(p.X) <= 11f && MathF.Abs(p.Y) <= 7f) inScreen = true;
        Move();
        if (maxBombCnt >= 2 && phase > (curBombCnt + 1f) / maxBombCnt)
        {
            curBombCnt += 1;
            Bomb();
        }
    }

    public void Move()
    {
        if (phase >= 1) return;
        vel = MoveRate() * maxVel * DeltaTime;
        if (curMoveDist + vel > moveDist) vel = moveDist - curMoveDist;
        Position += new Vector3(moveVec.X * vel, moveVec.Y * vel, 0);
        curMoveDist += vel;
        phase = curMoveDist / moveDist;
        if (CanReboundToPlayer()) ReboundToPlayer();
        CheckRushingToBomb();
        var p = Position;
        if (MathF.Abs(p.X) >= 11f || MathF.Abs(p.Y) >= 7f) Rebound();
    }

    /// <summary>
    /// True when the bomber, well inside a dash and on a whole-unit column, sees the player on one of
    /// its diagonals more than 3 units away; never twice in a row on columns of the same parity.
    /// </summary>
    public bool CanReboundToPlayer()
    {
        if (!inScreen || phase < 0.2f || phase > 0.8f) return false;
        var p = Position;
        if (MathF.Abs(p.X - Round(p.X)) > 0.1f) return false;
        int rem = Rem2(p.X);
        if (rem == lastRem) return false;
        var pp = PlayerPos();
        float dx = MathF.Abs(p.X - pp.X), dy = MathF.Abs(p.Y - pp.Y);
        float r = (dx + 0.1f) / (dy + 0.1f);
        if (!(r > 0.8f && r < 1.25f)) return false;
        if (Vector3.Distance(p, pp) <= 3f) return false;
        lastRem = rem;
        return true;
    }

    /// <summary>Turns onto the diagonal towards the player; the dash goes on with the distance it has left.</summary>
    public void ReboundToPlayer()
    {
        RefreshPosition();
        AimAtPlayer();
    }

    /// <summary>Late in a dash, on a whole-unit column: if the dash would end on one of its bombs, turn left.</summary>
    public void CheckRushingToBomb()
    {
        var p = Position;
        if (!inScreen || MathF.Abs(p.X - Round(p.X)) > 0.1f || phase <= 0.6f) return;
        float left = moveDist - curMoveDist;
        var e = new Vector2(p.X + left * moveVec.X, p.Y + left * moveVec.Y);
        var bombs = Scene.Registry<CrossBomb>();
        for (int i = 0; i < bombs.Count; i++)
        {
            var b = bombs[i];
            if (b == null || !b.GameObject.IsAlive) continue;
            var bp = b.Position;
            if (Vector2.Distance(new Vector2(bp.X, bp.Y), e) < 0.3f)
            {
                RefreshPosition();
                moveVec = new Vector2(-moveVec.Y, moveVec.X);
                return;
            }
        }
    }

    /// <summary>At an edge (once it has been inside the field): back on whole units, the axis that hit turned round, a wave along the edge.</summary>
    public void Rebound()
    {
        if (!inScreen) return;
        RefreshPosition();
        var p = Position;
        if (MathF.Abs(p.X) >= 11f) moveVec.X = -moveVec.X;
        if (MathF.Abs(p.Y) >= 7f) moveVec.Y = -moveVec.Y;
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        if (BS != null && EC != null)
            BS.AddEffect(BS.MakeEffect(BgrEffect.Type.BoundaryCircle, EC.color, 0.7f, 10f, 0.6f, 0.83f * new Vector2(p.X, p.Y), 0));
    }

    /// <summary>Lays a bomb on the whole-unit point under the bomber (only once it has been inside the field).</summary>
    public void Bomb()
    {
        if (!inScreen) return;
        RefreshPosition();
        Scene.Instantiate(bombTemplate, Position);
    }

    public override void OnContactBegin(Collider other)
    {
        if (other.Tag != "Enemy" || other.GameObject.Get<CrossBombParticle>() == null) return;
        var gs = GS ?? Find<GameSystem>();
        if (gs == null) return;
        float h = gs.bossHealth;
        gs.DamageBoss(h > 60 ? 0.8f : h > 30 ? 0.6f : 0.4f);
    }
}
