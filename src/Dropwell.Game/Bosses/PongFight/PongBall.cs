using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>
/// A ball of the pong boss: it waits 0.6 s, is launched at the player, reflects off the top and
/// bottom edges (only between the paddles' lines, at most once per 0.2 s) and is aimed at the player
/// again by every paddle it touches. From the ninth rebound on each one makes it 10 % faster.
/// </summary>
public sealed class PongBall : Component
{
    public float speed;
    const float XMAX = 12.0f;
    const float YMAX = 7.68f;
    public Vector2 vel;
    bool starting = true;
    EnemyController? EC;
    BackgroundSystem? BS;
    GameSystem? GS;
    float lastVRTime = -1f;
    int reboundCnt;
    AudioSystem? AS;

    /// <summary>The player is aimed at no further out than this, so a ball is always sent back into the field.</summary>
    public const float AimX = 10.6f;

    public bool Starting => starting;
    public int ReboundCnt => reboundCnt;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
        BS = Find<BackgroundSystem>();
        StartCoroutine(StartReboundCoroutine());
    }

    public IEnumerator<Wait> StartReboundCoroutine()
    {
        yield return Wait.Seconds(0.6f);
        starting = false;
        HorizontalRebound();
    }

    public override void OnUpdate()
    {
        Move();
        var p = Position;
        if (MathF.Abs(p.X) <= XMAX && MathF.Abs(p.Y) >= YMAX) VerticleRebound();
    }

    public void Move()
    {
        if (starting) return;
        Position += new Vector3(vel.X, vel.Y, 0) * speed * DeltaTime;
        if (vel == Vector2.Zero && EC != null && EC.player != null && EC.player.IsAlive)
        {
            var d = (PlayerPos() - Position).Normalized();
            vel = new Vector2(d.X, d.Y);
        }
    }

    /// <summary>The reflection at the top or bottom edge; a second one within 0.2 s is ignored.</summary>
    public void VerticleRebound()
    {
        float t = Time;
        if (t <= lastVRTime + 0.2f) return;
        lastVRTime = t;
        vel.Y = -vel.Y;
        var p = Position;
        var bs = Background();
        if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.BoundaryCircle, Color, 0.7f, 14f, 0.6f, 0.85f * new Vector2(p.X, p.Y), 0));
        Audio()?.PlayMainLoop("g");
    }

    /// <summary>The rebound off a paddle (and the launch): aimed at the player, held inside the paddles' lines.</summary>
    public void HorizontalRebound()
    {
        if (starting) return;
        reboundCnt += 1;
        if (reboundCnt > 8 && speed <= 14f) speed *= 1.1f;
        var pp = PlayerPos();
        var a = new Vector2(Math.Clamp(pp.X, -AimX, AimX), pp.Y);
        var p = Position;
        vel = (a - new Vector2(p.X, p.Y)).Normalized();
        var bs = Background();
        if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Focus, Color, 0.7f, 5f, 0.6f, new Vector2(pp.X, pp.Y), 0));
        Audio()?.PlayMainLoop("w");
    }

    public void Kill() => EC?.Kill(true);

    Rgba Color => EC != null ? EC.color : Rgba.Clear;

    Vector3 PlayerPos() => GS != null ? GS.PlayerPos() : Vector3.Zero;

    BackgroundSystem? Background()
    {
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        return BS;
    }

    AudioSystem? Audio()
    {
        if (AS == null || !AS.IsAlive) AS = Find<AudioSystem>();
        return AS;
    }
}
