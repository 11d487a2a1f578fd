using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Bosses.InflatorFight;

/// <summary>
/// One drop of the Inflator's ring. It keeps a slot on the ring by its number and glides to it
/// when the ring's count changes. Another enemy that has lived at least 0.5 s and touches it hurts
/// the boss and deflates the ring for a while; the drops of the ring itself never do, although a
/// new one is made on top of the newest.
/// </summary>
public sealed class InflElement : Component
{
    const float TWO_PI = 6.2831855f;

    public Inflator? mother;
    public int index = 1;
    public float basicAngle;
    public float curAngle;
    public float delta;
    EnemyController? EC;

    public EnemyController? Controller => EC;

    public override void OnStart()
    {
        EC = GetComponent<EnemyController>();
        if (mother == null) return;
        GameObject.LocalPosition = InitPos();
    }

    public Vector3 InitPos()
    {
        var m = mother!;
        basicAngle = Inflator.Wrap(m.theta + index * TWO_PI / m.elemCnt);
        curAngle = basicAngle;
        return new Vector3(MathF.Cos(curAngle), MathF.Sin(curAngle), 0f) * 0.2f * m.curRad;
    }

    public override void OnUpdate()
    {
        var m = mother;
        // once the ring has let go of it (the level has ended) the drop stays where it is
        if (m == null || !m.IsAlive || GameObject.Parent != m.GameObject) return;
        basicAngle = Inflator.Wrap(m.theta + index * TWO_PI / m.elemCnt);
        delta = Inflator.Wrap(basicAngle - curAngle);
        curAngle += 2f * delta * DeltaTime;
        GameObject.LocalPosition = new Vector3(MathF.Cos(curAngle), MathF.Sin(curAngle), 0f) * 0.2f * m.curRad;
    }

    public override void OnContactBegin(Collider other)
    {
        var m = mother;
        if (m == null) return;
        var o = other.GameObject;
        if (o.Tag != "Enemy") return;
        var ec = o.Get<EnemyController>();
        if (ec == null || ec.timeAlive < 0.5f) return;
        // the ring's own drops touch each other as they glide apart: they never count as hits
        var sibling = o.Get<InflElement>();
        if (sibling != null && sibling.mother == m) return;
        m.Damage();
        if (m.targetSize >= 8f) m.targetSize -= 3f;
        else if (m.targetSize >= 4f) m.targetSize -= 1.2f;
    }

    public void Kill() => (EC ?? GetComponent<EnemyController>())?.Kill(true);

    /// <summary>False once the drop has been killed or removed.</summary>
    public bool Alive
    {
        get
        {
            var ec = EC ?? GetComponent<EnemyController>();
            return IsAlive && (ec == null || !ec.killed);
        }
    }
}
