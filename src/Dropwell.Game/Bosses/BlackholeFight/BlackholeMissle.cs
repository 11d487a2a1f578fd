using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Oranges;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>
/// A black hole's missile: two drops that weave across its path while it homes in on the player,
/// turning at a limited rate. When either drop is killed the missile deals its boss 12 damage once
/// and both drops die. It counts as an orange for the small enemies' spawner while it lives.
/// </summary>
public sealed class BlackholeMissle : Component
{
    const float PI = 3.1415927f;

    // the two drops (each an instance of its own, see BlackholeTemplates.LaunchMissle), let go of
    // as they die; the array is kept through the missile's lives
    [KeepOnRecycle] readonly Handle<EnemyController>[] elems = new Handle<EnemyController>[2];
    int elemCount;
    public BlackholeBoss? boss;
    public float radius = 0.5f;
    public float selfAngSpeed = 3f;
    public float selfAng;
    public float speed = 9f;
    public float angSpeed = 0.8f;
    public float curAngle = -100f;
    GameSystem? GS;
    Vector2 velNormalized;
    bool killed;
    // DestroyThis kills the drops, whose kill events lead back here: the second time round it does nothing
    bool destroying;
    GeneratorCounts? counts;
    // bound to this component, which it stays with through the missile's lives
    [KeepOnRecycle] Action? onElemKilled;
    readonly List<EnemyController> found = new();

    public bool Killed => killed;
    public Vector2 VelNormalized => velNormalized;
    /// <summary>How many drops the missile started with, and drop <paramref name="i"/> while it lives.</summary>
    public int ElemCount => elemCount;
    public EnemyController? Elem(int i) => elems[i].Get();

    public override void OnStart()
    {
        found.Clear();
        GameObject.GetAllInChildren(found);
        elemCount = Math.Min(found.Count, elems.Length);
        for (int i = 0; i < elemCount; i++) elems[i] = found[i];
        found.Clear();
        onElemKilled ??= Kill;
        for (int i = 0; i < elemCount; i++) elems[i].Get()!.OnKilled.AddListener(onElemKilled);
        GS = Find<GameSystem>();
        counts = GeneratorCounts.Of(Scene);
        counts.orangeCnt += 1;
        if (curAngle <= -100f) curAngle = TargetAngle();
    }

    protected override void OnRecycle()
    {
        found.Clear();
        Array.Clear(elems);
    }

    public override void OnDestroy()
    {
        // only a missile that was counted is taken off the count
        if (counts != null) counts.orangeCnt -= 1;
        counts = null;
    }

    /// <summary>The heading from the missile to the player, −π..π.</summary>
    public float TargetAngle()
    {
        var p = Position;
        var pp = GS != null ? GS.PlayerPos() : Vector3.Zero;
        return MathF.Atan2(pp.Y - p.Y, pp.X - p.X);
    }

    public override void OnUpdate()
    {
        Move();
        SelfRotate();
        if (GS != null && !GS.Gaming()) DestroyThis();
    }

    /// <summary>Turns towards the player the shorter way round at angSpeed (not clamped at the target) and flies on at full speed.</summary>
    public void Move()
    {
        float d = DeltaTime;
        curAngle = Orange.Turn(curAngle, TargetAngle(), angSpeed * d);
        velNormalized = new Vector2(MathF.Cos(curAngle), MathF.Sin(curAngle));
        var v = velNormalized * speed * d;
        Position += new Vector3(v.X, v.Y, 0);
    }

    /// <summary>Swings the two drops across the path in opposite directions, up to radius to either side; they cross at the centre twice a cycle.</summary>
    public void SelfRotate()
    {
        selfAng += selfAngSpeed * DeltaTime;
        float k = radius * MathF.Sin(selfAng);
        var side = new Vector3(-velNormalized.Y, velNormalized.X, 0) * k;
        if (elemCount > 0 && elems[0].TryGet(out var a)) a.GameObject.LocalPosition = side;
        if (elemCount > 1 && elems[1].TryGet(out var b)) b.GameObject.LocalPosition = -side;
    }

    /// <summary>Either drop was killed: the boss takes its 12 damage, once per missile, and the missile goes.</summary>
    public void Kill()
    {
        if (killed) return;
        killed = true;
        (GS ?? Find<GameSystem>())?.DamageBoss(12f);
        DestroyThis();
    }

    /// <summary>Leaves the boss's list, kills both drops (each left in the scene to fade out on its own) and removes the missile, once.</summary>
    public void DestroyThis()
    {
        if (destroying) return;
        destroying = true;
        if (boss != null && boss.IsAlive) boss.blackholeMissles.Remove(this);
        for (int i = 0; i < elemCount; i++)
        {
            if (!elems[i].TryGet(out var ec)) continue;
            ec.GameObject.Detach();
            ec.Kill(true);
        }
        Scene.Destroy(GameObject);
    }
}
