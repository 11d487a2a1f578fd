using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Oranges;

namespace Dropwell.Game.Bosses.VioletFight;

/// <summary>
/// One of the violet twins. It homes in on the player like an orange and remembers where it has
/// been over the last <see cref="rewindTime"/> seconds. When the twins touch, each reacts by
/// itself: an old violet rewinds (a fresh one appears where it was <see cref="rewindTime"/> s ago,
/// with a trail of rainbow rings along its path); a young one costs the boss 10 health and comes
/// back, while enough health is left, from its home point, which moves 10 % closer to the centre
/// each time. Its rewind mark shows where a rewind would take it.
/// </summary>
public sealed class Violet : Component, IRewindOwner
{

    public bool isRightOne;
    public float speed;
    public float angSpeed;
    public float rewindTime = 2f;
    public Rgba color;
    float startTime;
    float curAngle;
    EnemyController? EC;
    GameSystem? GS;
    TemplateKey violetTemplate = VioletTemplates.Violet;
    TemplateKey effectTemplate = VioletTemplates.Effect;
    public Vector3 rewindPos;
    public bool starting = true;
    public Vector3 basicPos;
    public bool canRewind;
    // room for the record of a rewind time at 60 Hz (121 entries for the 2 s every twin has), made
    // with the twin instead of grown to it over its first seconds
    readonly Queue<PosState> stateQ = new(HistoryRoom);

    /// <summary>Room for a violet's record of places (two seconds at 60 Hz and a little more).</summary>
    public const int HistoryRoom = 128;
    float tar;
    // the twin whose touch is being answered: a young death at low health looks at it
    Violet? touching;

    /// <summary>Violets set up in this scene so far (the side of the next one follows its parity).</summary>
    public int cnt => VioletCount.Of(Scene).cnt;

    public float CurAngle => curAngle;
    public float StartTime => startTime;
    public int RecordCount => stateQ.Count;
    public EnemyController? Controller => EC;

    bool IRewindOwner.CanRewind => canRewind;
    Vector3 IRewindOwner.RewindPos => rewindPos;

    /// <summary>The twin's rewind mark, under it as a part of a template would be (and made in the same place of the order).</summary>
    public override void OnCreate() => Scene.Instantiate(VioletTemplates.Mark, GameObject);

    // a twin comes back as a fresh one: its record starts empty, in the queue it already has
    protected override void OnRecycle() => stateQ.Clear();

    public override void OnStart()
    {
        var count = VioletCount.Of(Scene);
        count.cnt += 1;
        isRightOne = count.cnt % 2 == 0;
        violetTemplate = VioletTemplates.Violet;
        effectTemplate = VioletTemplates.Effect;
        GS = Find<GameSystem>();
        startTime = Time;
        EC = GetComponent<EnemyController>();
        curAngle = TargetAngle();
        if (starting) basicPos = Position;
    }

    /// <summary>The heading from this violet to the player, −π..π.</summary>
    public float TargetAngle()
    {
        var p = Position;
        var pp = GS != null ? GS.PlayerPos() : Vector3.Zero;
        return MathF.Atan2(pp.Y - p.Y, pp.X - p.X);
    }

    /// <summary>Records where the violet is before this frame's movement and whether it may rewind yet.</summary>
    public override void OnUpdate()
    {
        float t = Time;
        rewindPos = PosState.Record(stateQ, Position, t, rewindTime);
        canRewind = t >= startTime + rewindTime;
    }

    public override void OnLateUpdate() => Move();

    /// <summary>
    /// One step of turning and travel: towards the player while it lives, otherwise on towards the
    /// last heading it had; the orange's turning rule, and no slowing near the player.
    /// </summary>
    public void Move()
    {
        float a;
        var pl = EC?.player;
        if (pl != null && pl.IsAlive)
        {
            a = TargetAngle();
            tar = a;
        }
        else a = tar;

        float d = DeltaTime;
        // the orange's turning rule: the shorter way, no clamp at the target, wrapped once
        float c = Orange.Turn(curAngle, a, angSpeed * d);
        curAngle = c;

        Position += new Vector3(MathF.Cos(c), MathF.Sin(c), 0f) * (speed * d);
    }

    public override void OnContactBegin(Collider other)
    {
        var v = other.GameObject.Get<Violet>();
        if (v == null) return;
        touching = v;
        Rewind();
        touching = null;
    }

    /// <summary>
    /// The answer to touching the twin. A young violet costs the boss 10 health and dies, leaving a
    /// replacement at its home point moved 10 % towards the centre while the boss has 20 or more
    /// health left; an old one rewinds. True if it rewound.
    /// </summary>
    public bool Rewind()
    {
        // a violet already dead this frame answers nothing: one death, one replacement
        if (EC != null && EC.killed) return false;
        if (!canRewind)
        {
            var gs = GS;
            gs?.DamageBoss(10f);
            float health = gs != null ? gs.bossHealth : 0f;
            // Below 20 the last meeting is under way: its twin, young too, takes the rest. A twin
            // that rewinds lives on, though, and a lone violet could never hurt the boss again,
            // so it gets its partner back.
            bool twinLivesOn = touching != null && touching.canRewind;
            if (health >= 20f || (health > 0f && twinLivesOn))
                Replace(basicPos, 0.9f * basicPos);
            EC?.Kill(true);
            return false;
        }

        Log(isRightOne ? "Right" : "Left");
        Find<AudioSystem>()?.PlayAudio("rewind_boss", AudioSystem.LoopType.Random, 0.5f, isRightOne ? 1f : -1f);
        Replace(rewindPos, basicPos);
        EC?.Kill(true);
        var fx = Scene.Instantiate(effectTemplate, rewindPos)?.Get<VioletRewindEffect>();
        // its first step copies the record, which is cleared right below
        fx?.MakeEffect(color, stateQ);
        stateQ.Clear();
        return true;
    }

    void Replace(Vector3 at, Vector3 home)
    {
        var v = Scene.Instantiate(violetTemplate, at)?.Get<Violet>();
        if (v == null) return;
        v.starting = false;
        v.basicPos = home;
    }
}
