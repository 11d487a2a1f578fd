using System.Numerics;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Audio;
using Dropwell.Game.Players;

namespace Dropwell.Game.Enemies.Blues;

/// <summary>
/// The slow gravity well: it crosses the field in a straight line through the centre, pulls every
/// red, orange and the player towards itself (harder the nearer they are), and kills itself, with
/// score, at the point opposite its start. Its own sound swells towards the middle of the crossing
/// and pans with it; blue squares snapped to the grid appear round it and are sucked in.
/// </summary>
public sealed class Blue : Component
{
    public float gPower = 30f;
    public float speed = 3f;
    public float dist;
    public float totDist;
    float phase;
    AudioSource? audioSource;
    Vector3 vel;
    EnemyController? EC;
    TemplateKey fakeBlock = BlueTemplates.FakeBlock;

    readonly List<Red> reds = new();
    readonly List<Orange> oranges = new();

    // a reused blue keeps its two lists, emptied
    protected override void OnRecycle()
    {
        reds.Clear();
        oranges.Clear();
    }

    public float Phase => phase;
    public AudioSource? Audio => audioSource;
    public string? SoundKey { get; private set; }

    /// <summary>The clip the blue plays for a start point: the side it comes from, vertical sides winning; none near the centre.</summary>
    public static string? SoundKeyFor(Vector3 p0)
    {
        string? key = null;
        if (p0.X > 1) key = AudioClips.HumRight;
        if (p0.X < -1) key = AudioClips.HumLeft;
        if (p0.Y > 1) key = AudioClips.HumUp;
        if (p0.Y < -1) key = AudioClips.HumDown;
        return key;
    }

    /// <summary>Volume at a point of the crossing (1 at the start, 0 at the end): silent at both ends, 0.7 across the middle.</summary>
    public static float VolumeAt(float phase) => Math.Clamp(1.5f - 3f * MathF.Abs(phase - 0.5f), 0f, 0.7f);

    public override void OnStart()
    {
        var p0 = Position;
        SoundKey = SoundKeyFor(p0);
        audioSource = GameObject.Add<AudioSource>();
        audioSource.Volume = 0f;
        audioSource.Loop = false;
        audioSource.Clip = SoundKey != null ? Scene.Clips.Get(SoundKey) : null;
        audioSource.Play();

        phase = 0;
        dist = totDist = 2f * p0.Length();
        float m = p0.Length();
        vel = m > 0 ? -(p0 / m) * speed : Vector3.Zero;
        EC = GetComponent<EnemyController>();
        fakeBlock = BlueTemplates.FakeBlock;
        StartCoroutine(FakeBlockCoroutine());
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        Gravite();
        Position += vel * d;
        dist -= speed * d;
        phase = totDist > 0 ? dist / totDist : 0f;
        if (audioSource != null)
        {
            audioSource.Volume = VolumeAt(phase);
            audioSource.Pan = Math.Clamp(Position.X / 14f, -1f, 1f);
        }
        if (dist <= 0) EC?.Kill(true);
    }

    /// <summary>Pulls every live red, then every live orange, then the player.</summary>
    public void Gravite()
    {
        Scene.FindAll(reds);
        for (int i = 0; i < reds.Count; i++) GEffect(reds[i].GameObject);
        Scene.FindAll(oranges);
        for (int i = 0; i < oranges.Count; i++) GEffect(oranges[i].GameObject);
        var pl = Find<Player>();
        if (pl != null) GEffect(pl.GameObject);
        reds.Clear();
        oranges.Clear();
    }

    /// <summary>
    /// Moves <paramref name="o"/> towards the blue at gPower / m^1.3 units a second (m the distance).
    /// The step never carries it past the blue's centre, so an object that is almost on top of the
    /// well is not flung out the far side; at zero distance there is no direction and nothing moves.
    /// </summary>
    public void GEffect(GameObject? o)
    {
        if (o == null || !o.IsAlive) return;
        var d = Position - o.Position;
        float m = d.Length();
        if (m < 1e-5f) return;
        float step = gPower * DeltaTime / MathF.Pow(m, 1.3f);
        if (step > m) step = m;
        o.Position += d / m * step;
    }

    public IEnumerator<Wait> FakeBlockCoroutine()
    {
        float angle = 0;
        while (true)
        {
            yield return Wait.Seconds(Random.Range(0.1f, 0.5f));
            angle += MathF.PI * Random.Range(0.5f, 1.5f);
            float r2 = Random.Range(1f, 4f);
            var q = Position + 0.7f * vel + r2 * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var cell = new Vector3(MathF.Floor(q.X) + 0.5f, MathF.Floor(q.Y) + 0.5f, 0);
            SpawnFakeBlock(cell);
        }
    }

    void SpawnFakeBlock(Vector3 cell)
    {
        var fb = Scene.Instantiate(fakeBlock, cell)?.Get<BlueFakeBlock>();
        if (fb != null) fb.mother = GameObject;
    }
}
