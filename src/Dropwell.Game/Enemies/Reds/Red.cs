using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Enemies.Reds;

/// <summary>
/// The bouncing drop: it flies in straight lines and every bounce off the field's edge aims it at
/// the player. It starts two points stronger than its template and loses a point per bounce. Near
/// the player at a bounce (or after 10 s when enemies retire) it stops bouncing and leaves; it is
/// removed, without any kill, 30 units from the centre.
/// </summary>
public sealed class Red : Component
{
    public float speed;
    public const float XMAX = 11.68f;
    public const float YMAX = 7.68f;
    public Vector2 vel;
    EnemyController? EC;
    GameSystem? GS;
    float lifeTime;
    bool inScreen;
    bool expelled;
    float startTime;
    int basicStrength;
    bool setted;
    GeneratorCounts? counts;
    BackgroundSystem? BS;
    AudioSystem? AS;

    public bool InScreen => inScreen;
    public bool Expelled => expelled;
    public int BasicStrength => basicStrength;
    public bool Setted => setted;
    public float StartTime => startTime;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
        counts = GeneratorCounts.Of(Scene);
        counts.redCnt += 1;
        startTime = Time;
    }

    public override void OnDestroy()
    {
        if (counts != null) counts.redCnt -= 1;
    }

    public bool OutOfBound()
    {
        var p = Position;
        return p.X > XMAX || p.X < -XMAX || p.Y > YMAX || p.Y < -YMAX;
    }

    public override void OnUpdate()
    {
        bool wasIn = inScreen, out_ = OutOfBound();
        if (wasIn && out_)
        {
            if (EC != null && EC.strength > basicStrength) EC.strength -= 1;
            Rebound();
        }
        if (!wasIn && !out_) inScreen = true;
        Move();
        lifeTime += DeltaTime;
        if (lifeTime >= 10f && GS != null && GS.autoKillEnemy) expelled = true;
        if (Position.Length() >= 30f) Scene.Destroy(GameObject);
    }

    public void Move()
    {
        var v = speed * vel * DeltaTime;
        Position += new Vector3(v.X, v.Y, 0);
        if (vel.LengthSquared() < 1e-10f && PlayerExists()) Set();
    }

    bool PlayerExists() => EC != null && EC.player != null && EC.player.IsAlive;

    /// <summary>Chooses the first direction (past the centre, 2 units to one side) and adds the start bonus; runs once.</summary>
    public void Set()
    {
        if (setted) return;
        setted = true;
        var p = Position;
        var p2 = new Vector2(p.X, p.Y);
        var q = new Vector2(p.Y, -p.X).Normalized() * 2f;
        vel = (q - p2).Normalized();
        inScreen = false;
        if (EC != null)
        {
            basicStrength = EC.strength;
            EC.strength = basicStrength + 2;
        }
    }

    public void Rebound()
    {
        if (!PlayerExists() || expelled) return;
        var p = Position;
        var pp = GS != null ? GS.PlayerPos() : Vector3.Zero;
        float d = Vector3.Distance(p, pp);
        if (d <= 5f)
        {
            expelled = true;
            return;
        }
        var dir = (pp - p).Normalized();
        vel = new Vector2(dir.X, dir.Y);
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        if (BS != null && EC != null)
            BS.AddEffect(BS.MakeEffect(BgrEffect.Type.BoundaryCircle, EC.color, 0.7f, 10f, 0.6f, 0.83f * new Vector2(p.X, p.Y), 0));
        if (AS == null || !AS.IsAlive) AS = Find<AudioSystem>();
        AS?.PlayMainLoop("w");
    }
}
