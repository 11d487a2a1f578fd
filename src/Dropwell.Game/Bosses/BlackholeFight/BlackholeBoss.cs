using System.Numerics;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Players;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>
/// The black hole of memory level 5. It patrols a fixed circuit of eight points, pulls reds,
/// oranges, its own missiles and the player towards itself (harder the nearer they are and the
/// larger it has grown), and keeps homing missiles in flight, launched from outside the field on
/// the side away from it. Every missile that dies costs it 12 health; every enemy it swallows makes
/// it grow, every missile it swallows makes it shrink. Squares in its colour are sucked into it,
/// and it hums with a looping sound of its own that pans with it.
/// </summary>
public sealed class BlackholeBoss : Component
{
    const float PI = 3.1415927f;

    public float scale = 1f;
    int curTargetPosIndex = -1;
    float distToGo = -10f;
    readonly Vector2[] targetPoses =
    {
        new(12, 0), new(-12, 8), new(0, -8), new(12, 8), new(-12, 0), new(12, -8), new(0, 8), new(-12, -8),
    };
    public float speed = 3f;
    public float basicGPower = 16f;
    Vector3 basicScale;
    AudioSource? audioSource;
    EnemyController? EC;
    GameSystem? GS;
    TemplateKey fakeBlock = BlueTemplates.FakeBlock;
    TemplateKey missleTemplate = BlackholeTemplates.Missle;
    public readonly List<Handle<BlackholeMissle>> blackholeMissles = new();
    public float missleCD = 5f;
    public int desiredMissleCnt = 1;
    float lastHitTime;
    Vector2 curSpeedVec;

    readonly List<Red> reds = new();
    readonly List<Orange> oranges = new();
    ScaleTween? growing, settling;

    public int CurTargetPosIndex => curTargetPosIndex;
    public Vector3 BasicScale => basicScale;
    public AudioSource? Audio => audioSource;
    public Vector2 TargetPos(int i) => targetPoses[i];

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        audioSource = GameObject.Add<AudioSource>();
        audioSource.Volume = 0f;
        audioSource.Clip = Scene.Clips.Get(AudioClips.HumRight);
        audioSource.Play();
        audioSource.Loop = true;
        basicScale = GameObject.LocalScale;
        EC = GetComponent<EnemyController>();
        EC?.OnKillingOther.AddListener(OnKilling);
        fakeBlock = BlueTemplates.FakeBlock;
        missleTemplate = BlackholeTemplates.Missle;
        StartCoroutine(FakeBlockCoroutine());
    }

    public override void OnUpdate()
    {
        Move();
        CheckGenerateMissle();
        Gravite();
        CheckAudio();
        if (audioSource != null) audioSource.Pan = Math.Clamp(Position.X / 14f, -1f, 1f);
    }

    public void Move()
    {
        if (distToGo <= 0) SetTargetPos();
        float step = speed * DeltaTime;
        Position += new Vector3(curSpeedVec.X, curSpeedVec.Y, 0) * step;
        distToGo -= step;
    }

    public void SetTargetPos()
    {
        curTargetPosIndex = (curTargetPosIndex + 1) % targetPoses.Length;
        var p = targetPoses[curTargetPosIndex];
        var here = Position;
        var d = p - new Vector2(here.X, here.Y);
        float m = d.Length();
        curSpeedVec = m < 1e-5f ? Vector2.Zero : d / m;
        distToGo = m;
    }

    /// <summary>The pull's strength factor: scale^1.5 once the hole has grown, scale itself while it is smaller than at first.</summary>
    public float PullFactor => scale >= 1f ? MathF.Pow(scale, 1.5f) : scale;

    /// <summary>
    /// Moves <paramref name="o"/> towards the hole at basicGPower · factor / m^1.3 units a second (m
    /// the distance). The step never carries it past the centre, so a drop that is almost on top of
    /// the hole is not flung out the far side; at zero distance there is no direction and nothing moves.
    /// </summary>
    public void GEffect(GameObject? o)
    {
        if (o == null || !o.IsAlive) return;
        var d = Position - o.Position;
        float m = d.Length();
        if (m < 1e-5f) return;
        float step = basicGPower * PullFactor * DeltaTime / MathF.Pow(m, 1.3f);
        if (step > m) step = m;
        o.Position += d / m * step;
    }

    /// <summary>Pulls every live red, then every live orange, then every missile, then the player.</summary>
    public void Gravite()
    {
        Scene.FindAll(reds);
        for (int i = 0; i < reds.Count; i++) GEffect(reds[i].GameObject);
        Scene.FindAll(oranges);
        for (int i = 0; i < oranges.Count; i++) GEffect(oranges[i].GameObject);
        for (int i = 0; i < blackholeMissles.Count; i++)
            if (blackholeMissles[i].TryGet(out var m)) GEffect(m.GameObject);
        var pl = Find<Player>();
        if (pl != null) GEffect(pl.GameObject);
        reds.Clear();
        oranges.Clear();
    }

    /// <summary>Counts down to the next launch only while missiles are missing; each launch restarts the countdown, shorter the more damage is done.</summary>
    public void CheckGenerateMissle()
    {
        if (blackholeMissles.Count < desiredMissleCnt) missleCD -= DeltaTime;
        if (missleCD <= 0)
        {
            GenerateMissle();
            missleCD = 6f - 0.03f * (GS != null ? GS.score : 0f);
        }
    }

    /// <summary>Launches a missile from outside the field, on the side away from the hole. More are kept in flight once the hole is hurt, raised only here.</summary>
    public void GenerateMissle()
    {
        float health = GS != null ? GS.bossHealth : 100f;
        if (health <= 90f) desiredMissleCnt = 2;
        if (health <= 60f) desiredMissleCnt = 3;
        float a = Random.Range(-2f, 2f) / 6f * PI;
        var q = new Vector3(28f * MathF.Cos(a), 17f * MathF.Sin(a), 0);
        if (Position.X > 0) q.X = -q.X;
        var go = BlackholeTemplates.LaunchMissle(Scene, missleTemplate, q);
        var m = go?.Get<BlackholeMissle>();
        if (m == null) return;
        m.boss = this;
        blackholeMissles.Add(m);
    }

    /// <summary>A swallowed missile drop shrinks the hole; any other enemy it swallows makes it grow.</summary>
    public void OnKilling(EnemyController otherEC)
    {
        if (otherEC.GameObject.Name.Contains("Missle", StringComparison.Ordinal)) HitByMissle();
        else ChangeScale(scale + 0.2f);
    }

    /// <summary>Both drops of a missile arrive within a moment of each other: hits less than 0.1 s apart shrink the hole once.</summary>
    public void HitByMissle()
    {
        float t = Time;
        if (t >= lastHitTime + 0.1f)
        {
            lastHitTime = t;
            ChangeScale(scale * 0.75f);
        }
    }

    /// <summary>
    /// Sets the new size at once for the pull and the squares; the drawn size overshoots by the
    /// change (0.15 s) and settles on it (0.15 s more). A change that comes while another is still
    /// playing takes over from wherever the drawn size is.
    /// </summary>
    public void ChangeScale(float _scale)
    {
        float s0 = scale;
        scale = _scale;
        growing?.Kill();
        settling?.Kill();
        // the two animations are run again at each change (made once)
        var a = Scene.Animations;
        growing = growing == null ? a.Scale(GameObject, (2f * _scale - s0) * basicScale, 0.15f) : a.Restart(growing, (2f * _scale - s0) * basicScale, 0.15f);
        settling = settling == null ? a.Scale(GameObject, _scale * basicScale, 0.15f) : a.Restart(settling, _scale * basicScale, 0.15f);
        settling.SetDelay(0.15f);
    }

    /// <summary>The hum swells in over the first 2 s of each loop of its clip and dies away over the last 2 s.</summary>
    public void CheckAudio()
    {
        if (audioSource == null) return;
        audioSource.Volume = HumVolume(audioSource.PlaybackTime, audioSource.Clip?.Length ?? 0f);
    }

    /// <summary>The hum's volume at <paramref name="t"/> seconds into a clip <paramref name="length"/> seconds long.</summary>
    public static float HumVolume(float t, float length)
    {
        if (t < 2f) return 0.3f * t;
        if (length - t < 2f) return 0.3f * (length - t);
        return 0.6f;
    }

    /// <summary>Squares in the hole's colour round where it will be in 0.7 s, farther out and more often the larger it is.</summary>
    public IEnumerator<Wait> FakeBlockCoroutine()
    {
        float angle = 0;
        yield return Wait.Seconds(Random.Range(0.05f, 0.3f) / scale);
        while (true)
        {
            angle += PI * Random.Range(0.5f, 1.5f);
            float r2 = Random.Range(1f, 5f) * scale;
            var ahead = 0.7f * speed * curSpeedVec;
            var q = Position + new Vector3(ahead.X, ahead.Y, 0) + r2 * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var cell = new Vector3(MathF.Floor(q.X) + 0.5f, MathF.Floor(q.Y) + 0.5f, 0);
            SpawnFakeBlock(cell);
            yield return Wait.Seconds(Random.Range(0.05f, 0.3f) / scale);
        }
    }

    void SpawnFakeBlock(Vector3 cell)
    {
        var fb = Scene.Instantiate(fakeBlock, cell)?.Get<BlueFakeBlock>();
        if (fb == null) return;
        fb.mother = GameObject;
        if (EC != null) fb.SetColor(EC.color);
    }
}
