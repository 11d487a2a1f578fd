using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies;
using Dropwell.Game.Players;

namespace Dropwell.Game.Bosses.InflatorFight;

/// <summary>
/// The boss of memory level 3: a spinning ring of enemy drops round a moving centre. It lunges at
/// the player in straight chases and between them swings the long way round until it faces the
/// player again. The ring inflates as the boss loses health and contracts while it runs fast. Only
/// other enemies hurt it, by touching an element; a hit never takes it below 1 health. At 1 health
/// it heads for the middle of the field, inflates, flashes, shrinks to nothing, bursts and takes the
/// last 100 damage.
/// </summary>
public sealed class Inflator : Component
{
    public enum State { Chase = 0, Revolve = 1 }

    const float PI = 3.1415927f;
    const float TWO_PI = 6.2831855f;
    const float SizeAllowance = 0.001f;

    public State state = State.Chase;
    public float moveAngle;
    public float moveSpeed = 6f;
    public float revolveDir = 1f;
    public float chaseLength;
    public float chaseDist;
    float spinDir = 1f;
    float spinSpeed = 1f;
    float health;
    public bool firstChase = true;
    public bool playerIn;
    public bool ending;
    public bool endingChase;
    GameObject? PL;
    GameSystem? GS;
    public float size;
    public float basicSize = 10f;
    public float targetSize = 10f;
    public float radMultiplier = 1f;
    public float curRad;
    public int elemCnt;
    public float theta;
    public readonly Stack<InflElement> ElemStack = new();
    TemplateKey element = InflatorTemplates.Element;

    /// <summary>The ring's faint outline on the boss's own object (set by the template; may be absent).</summary>
    public Sprite? outline;
    /// <summary>Width of the outline in world units, whatever the ring's size.</summary>
    public float outlineWidth = 0.06f;

    readonly List<Orange> oranges = new();
    readonly List<Red> reds = new();
    BackgroundSystem? BS;

    public float SpinDir => spinDir;
    public float Health => health;

    /// <summary>The ring's radius in world units.</summary>
    public float RingRadius => 0.2f * curRad;

    public static float Wrap(float a) => a - MathF.Floor(a / TWO_PI + 0.5f) * TWO_PI;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        element = InflatorTemplates.Element;
        PL = Find<Player>()?.GameObject;
        SetState(State.Chase);
        StartCoroutine(CheckEnemiesCoroutine());
    }

    bool PlayerAlive => PL != null && PL.IsAlive;

    Vector3 PlayerPos() => GS != null ? GS.PlayerPos() : Vector3.Zero;

    public void SetState(State s)
    {
        if (s == State.Revolve)
        {
            if (endingChase)
            {
                if (ending) return;
                ending = true;
                StartCoroutine(EndingCoroutine());
                return;
            }
            state = State.Revolve;
            firstChase = false;
            spinDir = -spinDir;
            var p = Position;
            var pp = PlayerPos();
            float a = MathF.Atan2(pp.Y - p.Y, pp.X - p.X) - moveAngle;
            revolveDir = (a > 0f && a < PI) || a <= -PI ? -1f : 1f;
        }
        else
        {
            state = State.Chase;
            chaseDist = 0f;
            var p = Position;
            if (firstChase)
            {
                chaseLength = MathF.Abs(p.X);
                moveAngle = 0f;
            }
            else if (endingChase) chaseLength = new Vector2(p.X, p.Y).Length() - 1f;
            else chaseLength = Vector3.Distance(p, PlayerPos()) + 6f;
        }
    }

    public override void OnUpdate()
    {
        float dt = DeltaTime;
        if (GS != null && !GS.Gaming())
        {
            // the elements go on as enemies of their own, which clear themselves away
            var children = GameObject.Children;
            for (int i = children.Count - 1; i >= 0; i--) children[i].Detach();
            Scene.Destroy(GameObject);
            return;
        }
        if (PlayerAlive)
        {
            var p = Position;
            var pp = PlayerPos();
            playerIn = new Vector2(pp.X - p.X, pp.Y - p.Y).Length() < RingRadius;
        }
        if (ending)
        {
            moveSpeed -= Math.Clamp(moveSpeed, 0f, 4f) * 6f * dt;
            Position += new Vector3(MathF.Cos(moveAngle), MathF.Sin(moveAngle), 0f) * moveSpeed * dt;
            theta += Math.Clamp(spinDir * spinSpeed * 36f / (size + 6f), -1f, 1f) * dt;
            size += (targetSize - size) * 5f * dt;
            curRad += Math.Clamp(size * radMultiplier - curRad, -5f, 5f) * 4f * dt;
        }
        else
        {
            if (GS != null && GS.maxBossHealth != 0f) health = GS.bossHealth / GS.maxBossHealth;
            basicSize = (1f - health) * (playerIn ? 40f : 48f) + 10f;
            targetSize += Math.Clamp(basicSize - targetSize, -3f, 3f) * 1.8f * dt;
            size += Math.Clamp(targetSize - size, -3f, 3f) * 3f * dt;
            theta += spinDir * spinSpeed * 32f / (size + 6f) * dt;
            spinSpeed = MathF.Pow(radMultiplier, -0.8f);
            // size closes on its target from below and in single precision stops a hair short of it:
            // without the allowance a ring at full health would settle at nine drops, not ten
            if (size >= elemCnt + 1 - SizeAllowance) AddElem();
            curRad += Math.Clamp(size * radMultiplier - curRad, -2f, 2f) * 4f * dt;
            Move();
        }
        if (outline != null && Scene.Drawn)
        {
            float r = MathF.Max(RingRadius, 0.01f);
            outline.Size = new Vector2(2f * r, 2f * r);
            outline.Thickness = MathF.Min(1f, outlineWidth / r);
        }
    }

    public void Move()
    {
        float dt = DeltaTime;
        if (state == State.Chase)
        {
            if (!firstChase) moveSpeed += Math.Clamp((playerIn ? 8f : 10f) - moveSpeed, 0f, 6f) * 0.4f * dt;
            chaseDist += moveSpeed * dt;
            if (endingChase)
            {
                if (chaseDist >= chaseLength) SetState(State.Revolve);
            }
            else
            {
                var p = Position;
                if (!playerIn && chaseDist >= chaseLength) SetState(State.Revolve);
                if (!firstChase && chaseDist > 5f && (MathF.Abs(p.X) >= 13f || MathF.Abs(p.Y) >= 9f)) SetState(State.Revolve);
                if (playerIn && chaseDist > 4f && (MathF.Abs(p.X) >= 10f || MathF.Abs(p.Y) >= 6f)) SetState(State.Revolve);
            }
        }
        else
        {
            moveAngle += 2f * revolveDir * dt;
            if (moveAngle > PI) moveAngle -= TWO_PI;
            if (moveAngle < -PI) moveAngle += TWO_PI;
            moveSpeed -= Math.Clamp(moveSpeed - 1f, 0f, 4f) * 1.1f * dt;
            var p = Position;
            Vector2 v;
            if (GS != null && GS.bossHealth > 1f && PlayerAlive)
            {
                var pp = PlayerPos();
                v = new Vector2(pp.X - p.X, pp.Y - p.Y);
            }
            else
            {
                endingChase = true;
                v = new Vector2(-p.X, -p.Y);
            }
            if (MathF.Abs(MathF.Atan2(v.Y, v.X) - moveAngle) < 0.05f) SetState(State.Chase);
        }
        radMultiplier = MathF.Pow(moveSpeed / 5f, -0.6f);
        Position += new Vector3(MathF.Cos(moveAngle), MathF.Sin(moveAngle), 0f) * moveSpeed * dt;
    }

    public void AddElem()
    {
        var go = Scene.Instantiate(element, GameObject);
        elemCnt += 1;
        var e = go?.Get<InflElement>();
        if (e == null) return;
        e.index = elemCnt;
        e.mother = this;
        ElemStack.Push(e);
    }

    public void Damage()
    {
        if (GS == null) return;
        // a hit never takes the boss below 1 health (and never heals one that is already lower)
        GS.DamageBoss(MathF.Max(0f, MathF.Min(playerIn ? 4f : 8f, GS.bossHealth - 1f)));
    }

    public IEnumerator<Wait> CheckEnemiesCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(0.3f);
            CheckEnemies();
        }
    }

    /// <summary>Removes the oranges and reds no older than 0.5 s that lie inside the ring, before they can act.</summary>
    public void CheckEnemies()
    {
        Scene.FindAll(oranges);
        Scene.FindAll(reds);
        var p = Position;
        var c = new Vector2(p.X, p.Y);
        float r = RingRadius;
        for (int i = 0; i < oranges.Count; i++) RemoveIfYoungInside(oranges[i].GameObject, c, r);
        for (int i = 0; i < reds.Count; i++) RemoveIfYoungInside(reds[i].GameObject, c, r);
        oranges.Clear();
        reds.Clear();
    }

    static void RemoveIfYoungInside(GameObject go, Vector2 c, float r)
    {
        if (go.Tag != "Enemy" || !go.IsAlive) return;
        var p = go.Position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), c) >= r) return;
        var ec = go.Get<EnemyController>();
        if (ec != null && ec.timeAlive <= 0.5f) ec.Kill(true);
    }

    /// <summary>The end of the fight: inflate and flash, shrink to nothing while spinning up, burst, and take the last 100.</summary>
    public IEnumerator<Wait> EndingCoroutine()
    {
        var c = new Rgba(0.8396f, 0.8396f, 0f, 1f);
        AddEffect(BgrEffect.Type.Focus, c, 32f, 4f);
        spinSpeed = 2f;
        targetSize = 1.6f * targetSize;
        float maxSize = targetSize;
        float i = 0f;
        bool flashed = false;
        while (i <= 3.5f)
        {
            if (i >= 2.5f && !flashed)
            {
                flashed = true;
                Log("!!!");
                AddEffect(BgrEffect.Type.Focus, c, 32f, 4f);
            }
            i += DeltaTime;
            spinSpeed -= 0.5f * spinSpeed * DeltaTime;
            yield return Wait.Frame;
        }
        spinSpeed = 0f;
        i = 1f;
        do
        {
            spinSpeed += (3f - spinSpeed) * 0.3f * DeltaTime;
            targetSize = i * maxSize;
            yield return Wait.Frame;
            i -= 0.18f * DeltaTime;
        } while (i > 0.02f);
        AddEffect(BgrEffect.Type.Ring, c, 24f, 2f);
        spinDir = -spinDir;
        foreach (var e in ElemStack)
            if (e.Alive) e.Kill();
        yield return Wait.Seconds(0.8f);
        GS?.DamageBoss(100f);
    }

    void AddEffect(BgrEffect.Type type, Rgba c, float radius, float life)
    {
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        if (BS == null) return;
        var p = Position;
        BS.AddEffect(BS.MakeEffect(type, c, 0.7f, radius, life, new Vector2(p.X, p.Y), 0));
    }
}
