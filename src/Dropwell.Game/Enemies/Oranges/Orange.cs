using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Enemies.Oranges;

/// <summary>
/// The plain homing drop: it comes in from outside the field and turns towards the player at a
/// limited rate, so the player can outrun its turn or lead it into a stronger enemy. Until it has
/// been inside the field once it slows down near the player, so it cannot drop onto the player
/// from outside.
/// </summary>
public sealed class Orange : Component
{
    const float PI = 3.1415927f;
    const float TWO_PI = 6.2831855f;

    public float speed;
    public float angSpeed;
    public float curAngle = -100f;
    EnemyController? EC;
    bool shown;
    GameSystem? GS;
    float lifeTime;
    float tar;
    GeneratorCounts? counts;

    public bool Shown => shown;
    public float Target => tar;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
        counts = GeneratorCounts.Of(Scene);
        counts.orangeCnt += 1;
        if (!(curAngle > -100f)) curAngle = TargetAngle();
    }

    public override void OnDestroy()
    {
        if (counts != null) counts.orangeCnt -= 1;
    }

    /// <summary>The heading from this orange to the player, −π..π.</summary>
    public float TargetAngle()
    {
        var p = Position;
        var pp = PlayerPos();
        return MathF.Atan2(pp.Y - p.Y, pp.X - p.X);
    }

    Vector3 PlayerPos() => GS != null ? GS.PlayerPos() : Vector3.Zero;

    public override void OnUpdate()
    {
        if (MathF.Abs(Position.Y) < 10.5f) shown = true;
        Move();
        lifeTime += DeltaTime;
        if (lifeTime >= 13f && GS != null && GS.autoKillEnemy) EC?.Kill(true);
    }

    public void Move()
    {
        float d = DeltaTime;
        var p = Position;
        var pp = PlayerPos();
        float m = new Vector2(pp.X - p.X, pp.Y - p.Y).Length();
        float k = 1f;
        if (m < 9f && !shown) k = Math.Clamp(1f - 0.25f * (9f - m), 0f, 1f);

        float a = TargetAngle();
        tar = a;
        curAngle = Turn(curAngle, a, angSpeed * d);

        var v = new Vector2(MathF.Cos(curAngle), MathF.Sin(curAngle)) * speed * k;
        Position = p + new Vector3(v.X, v.Y, 0) * d;
    }

    /// <summary>
    /// One step of the heading towards <paramref name="a"/> the shorter way round, not clamped at
    /// the target (a heading that passes it comes back next frame), then wrapped once into −π..π.
    /// Exactly π above the target it turns down; exactly π below, up.
    /// </summary>
    public static float Turn(float c, float a, float step)
    {
        if (c > a + PI) c += step;
        else if (c > a) c -= step;
        else if (c < a - PI) c -= step;
        else if (c < a) c += step;
        if (c > PI) c -= TWO_PI;
        if (c < -PI) c += TWO_PI;
        return c;
    }
}
