using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Game.Enemies;

/// <summary>
/// What every enemy drop and every killable boss part shares: its strength and the contact rule
/// (it kills the player; of two enemies the weaker dies), its drop graphics (and a white hollow
/// drop on boss parts that grows as the boss loses health), its death (fade, ring, score, sound,
/// events), colour drips on the background, the measured velocity and the time alive. Every
/// enemy kills itself in its first frame outside a playing state, which is how a level is cleared.
/// </summary>
public sealed class EnemyController : Component
{
    // The fields every frame reads sit together: the runtime lays out references, then numbers by
    // size, then structs, each in the order written here, and fills the gap after the engine's
    // own fields with the first small ones. So the first of each kind (and the drips' rate, the
    // last number, next to the first structs) are what the per-frame step and the screens' look
    // for the boss's drops read: two cache lines of the controller, not four, for each of
    // hundreds of enemies.
    GameSystem? GS;
    public bool isBossPart;
    public bool killed;
    public float timeAlive;
    public Vector2 lastFramePos;
    public Vector2 vec;
    public int strength;
    public bool killEqual = true;
    public float scoreRate;
    public Player? player;
    public float minKillTime = 0.5f;
    GameObject? CurrentDrop;
    GameObject? HollowDrop;
    DropGraphics? dg;
    DropGraphics? hdg;
    public readonly SimpleEvent OnKilled = new();
    public readonly KillingEvent OnKillingOther = new();
    public Rgba color = new(0, 0, 0, 0);
    public float _tailLength = 1f;
    public float lineWidth = 1f;
    public float lineLength = 1f;
    public float dripRad = 1f;
    public float waveS = 0.15f;
    public float waveL = 1f;
    public float waveR = 9f;
    public string killAudioName = "";
    public bool isKillAudioMainLoop;
    float hollowRate;
    public float dripFreq;

    BackgroundSystem? BS;
    AudioSystem? AS;

    public GameObject? Drop => CurrentDrop;
    public GameObject? Hollow => HollowDrop;
    public float HollowRate => hollowRate;

    public float tailLength
    {
        get => _tailLength;
        set
        {
            Log(GameObject.Name);
            _tailLength = value;
            if (dg != null) dg.tailLength = value;
            if (hdg != null) hdg.tailLength = value;
        }
    }

    public override void OnCreate()
    {
        player = Find<Player>();
    }

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        CurrentDrop = Scene.Instantiate(PlayerTemplates.DropGraphicsFor(_tailLength, lineLength), GameObject);
        dg = CurrentDrop?.Get<DropGraphics>();
        if (dg != null)
        {
            dg.basicColor = color;
            dg.tailLength = _tailLength;
            dg.lineWidth = lineWidth;
            dg.lineLength = lineLength;
        }
        if (isBossPart)
        {
            // the boss part's wear: it grows with the damage done to the boss
            HollowDrop = HollowDrops.Make(Scene, GameObject, Rgba.White, _tailLength, Vector3.Zero, out hdg);
        }
        var p = Position;
        lastFramePos = new Vector2(p.X, p.Y);
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        DripColor();
        var gs = GS;
        if (gs != null && !gs.Gaming()) Kill(true);
        if (isBossPart && !killed && gs != null && HollowDrop != null)
        {
            float h = gs.maxBossHealth != 0 ? 0.9f * (1f - gs.bossHealth / gs.maxBossHealth) : 0f;
            hollowRate += d * 2f * (h - hollowRate);
            HollowDrop.LocalScale = new Vector3(hollowRate, hollowRate, 1f);
        }
        var p = Position;
        var p2 = new Vector2(p.X, p.Y);
        if (d > 0) vec = (p2 - lastFramePos) / d;
        lastFramePos = p2;
        timeAlive += d;
    }

    /// <summary>One frame of colour drips: on average dripFreq drips a second, scattered within dripRad.</summary>
    public void DripColor()
    {
        if (dripFreq <= 0) return;
        if (Random.Range(0f, 1f) > DeltaTime * dripFreq) return;
        float a = Random.Range(0f, 6.2831855f);
        float d = Random.Range(0.3f, 1f);
        float s = Random.Range(0.3f, 0.5f);
        var p = Position;
        var q = new Vector2(p.X, p.Y) + 0.3f * vec + d * dripRad * new Vector2(MathF.Cos(a), MathF.Sin(a));
        var bs = Background();
        if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Single, color, s, 0f, 1f, q, 0));
    }

    protected override void OnRecycle()
    {
        OnKilled.Clear();
        OnKillingOther.Clear();
    }

    public override void OnContactBegin(Collider other) => ContactRule(other);
    public override void OnContactStay(Collider other) => ContactRule(other);

    void ContactRule(Collider other)
    {
        if (timeAlive < minKillTime) return;
        var o = other.GameObject;
        if (o.Tag == "Player")
        {
            var pl = o.Get<Player>();
            var gs = GS ?? Find<GameSystem>();
            if (gs != null) gs.killColor = color;
            pl?.Kill();
            PlayKillAudio();
        }
        else if (o.Tag == "Enemy")
        {
            var e = o.Get<EnemyController>();
            if (e == null || e == this) return;
            if (e.timeAlive < e.minKillTime) return;
            if (e.strength < strength || (e.strength == strength && killEqual))
            {
                e.Kill(true);
                OnKillingOther.Invoke(e);
                if (!PlayKillAudio()) e.PlayKillAudio();
            }
        }
    }

    /// <summary>
    /// Kills this enemy: its drop drifts on with the last velocity and fades, a ring of its colour
    /// spreads over the background, a scoring kill in an arcade level counts towards the score, and
    /// the object goes at the end of the frame. It does not look at <see cref="killed"/>: an enemy
    /// that two killers reach in the same frame dies twice, with two rings and two scoring kills.
    /// </summary>
    public void Kill(bool scoring)
    {
        OnKilled.Invoke();
        if (CurrentDrop != null && CurrentDrop.IsAlive)
        {
            CurrentDrop.Detach();
            dg?.Fade(vec);
        }
        if (isBossPart && HollowDrop != null && HollowDrop.IsAlive)
        {
            HollowDrop.Detach();
            hdg?.Fade(vec);
        }
        var bs = Background();
        var p = Position;
        if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, color, waveS, waveR, waveL, new Vector2(p.X, p.Y), 0));
        if (scoring)
        {
            var gs = GS ?? Find<GameSystem>();
            gs?.AddScore(scoreRate);
        }
        killed = true;
        Scene.Destroy(GameObject);
    }

    /// <summary>Plays this enemy's kill sound; false if it has none.</summary>
    public bool PlayKillAudio()
    {
        if (string.IsNullOrEmpty(killAudioName)) return false;
        Log(KillPlayLine());
        var audio = AS ??= Find<AudioSystem>();
        if (audio == null) return true;
        if (isKillAudioMainLoop) audio.PlayMainLoop(killAudioName);
        else audio.PlayAudio(killAudioName, AudioSystem.LoopType.Random, 1f, 0f);
        return true;
    }

    // The log line is built once per sound name in a scene, not per kill.
    [KeepOnRecycle] string? killPlayLine;
    [KeepOnRecycle] string killPlayFor = "";
    string KillPlayLine()
    {
        if (killPlayLine == null || !ReferenceEquals(killPlayFor, killAudioName))
        {
            killPlayFor = killAudioName;
            // the audio keeps one line per sound for every enemy, so a reused enemy's first kill makes none
            killPlayLine = (AS ??= Find<AudioSystem>())?.KillPlayLine(killAudioName) ?? "KillPlay: " + killAudioName;
        }
        return killPlayLine;
    }

    BackgroundSystem? Background()
    {
        if (BS == null || !BS.IsAlive) BS = Find<BackgroundSystem>();
        return BS;
    }
}
