using System.Globalization;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio.Sounds;

namespace Dropwell.Game.Audio;

/// <summary>
/// The audio controller. It names every clip ("Audios/" + name, branch and variant number), picks
/// among a sound's numbered variants so repeated events do not sound the same, plays each sound as
/// a short-lived object of its own, lets at most one bouncing-enemy collision ring out per frame,
/// and runs the two layers under a level: a piano theme that grows quieter as the field gets
/// crowded, and a low tension loop that swells with the crowding. The layers keep real time, as the
/// sounds do: at a game speed below 100 % the music plays on as it would at full speed.
/// </summary>
public sealed class AudioSystem : Component, IStateSounds, ICarriesOver
{
    /// <summary>How a sound's variant is chosen.</summary>
    public enum LoopType { Loop = 0, Random = 1, None = 2 }

    public const string TensionKey = "Audios/tension";

    /// <summary>A new tension copy starts this often; the clip is a little longer so the copies overlap.</summary>
    public const float TensionPeriod = 6.84f;

    /// <summary>While no level is played the two layers look again this often.</summary>
    public const float IdlePoll = 0.2f;

    /// <summary>Per sound name, the variant played last (0 before the first).</summary>
    public Dictionary<string, int> Index = null!;

    /// <summary>Per sound name, the number of variants.</summary>
    public Dictionary<string, int> Length = null!;

    // rising priority: within one frame "w" beats "g", which beats "r"
    readonly string[] mainLoopTags = { "r", "g", "w" };
    string bufferedTag = "";
    int bufferedTagIndex = -1;
    GameSystem? GS;
    // the two overlapping tension copies; a copy that has ended reads as gone even after its object plays another sound
    readonly Handle<GameObject>[] TensionAudios = new Handle<GameObject>[2];
    float tensionRate;

    readonly List<AudioSource> sourceScratch = new();

    /// <summary>The smoothed tension, 0..1.</summary>
    public float TensionRate => tensionRate;

    public override void OnStart()
    {
        Index = new Dictionary<string, int>();
        Length = new Dictionary<string, int>();
        GS = Find<GameSystem>();

        SetLength("absorb", AudioClips.AbsorbVariants);
        SetLength("piano", AudioClips.PianoVariants);
        SetLength("collision", Plucks.Variants);
        SetLength("bosshurt", BossHurt.Variants);
        SetLength("rewind", AudioClips.RewindVariants);
        SetLength("rewind_boss", AudioClips.RewindVariants);
        // every numbered variant's key and log line made now, so that no sound of a level makes one
        foreach (var (name, variants) in Length)
            for (int i = 1; i <= variants; i++) Known(name, "", i);
        // and the collisions' variants of each enemy's branch (see PlayMainLoop)
        for (int t = 0; t < mainLoopTags.Length; t++)
            for (int i = 1; i <= Plucks.Variants; i++) Known("collision", mainLoopTags[t], i);

        foreach (var name in Length.Keys) carriedNames[name] = "audio.last." + name;
        // every clip is declared, with its log line, over the first frames (a few a frame: each
        // declaration's code runs for the first time then), so that no later first play makes them
        clipKeys = Scene.Clips.Keys.ToArray();
        nextClip = 0;
        // the sounds are objects under this one: room for as many as the loudest level rings out at once
        GameObject.MakeRoomForChildren(SoundRoom);

        TensionCoroutine();
        ThemeCoroutine();
    }

    // ------------------------------------------------------------------ what a run starts from

    // the value names of the variants played last, made once
    readonly Dictionary<string, string> carriedNames = new();
    Sequence themeLoop, tensionLoop;
    // tension copies started so far: which of the two handles the next one takes
    int tensionCopies;

    const string TensionRateName = "audio.tensionRate", ThemeWaitName = "audio.theme.waitEnd",
        TensionWaitName = "audio.tension.waitEnd", TensionCopiesName = "audio.tension.copies",
        BufferedName = "audio.collisionBuffered";

    /// <summary>
    /// The variants played last (the next pluck or piano piece follows from them), the smoothed
    /// tension, and where the two layers stand: each waits for a real time, the end of a piece or of
    /// an idle look, that the next run's music keeps to.
    /// </summary>
    public void SaveCarried(CarriedValues into)
    {
        if (Index == null) return; // not started yet
        foreach (var (name, last) in Index)
            if (carriedNames.TryGetValue(name, out var key)) into.Set(key, last);
        into.Set(TensionRateName, (double)tensionRate);
        // a layer in no timed wait has none to say: it goes on in the next frame
        if (double.IsFinite(themeLoop.WaitEnd)) into.Set(ThemeWaitName, themeLoop.WaitEnd);
        if (double.IsFinite(tensionLoop.WaitEnd)) into.Set(TensionWaitName, tensionLoop.WaitEnd);
        into.Set(TensionCopiesName, tensionCopies);
        into.Set(BufferedName, bufferedTagIndex);
    }

    public void RestoreCarried(CarriedValues from)
    {
        foreach (var (name, key) in carriedNames)
            Index[name] = from.Int(key, Index.TryGetValue(name, out int v) ? v : 0);
        tensionRate = from.Float(TensionRateName, tensionRate);
        tensionCopies = from.Int(TensionCopiesName, tensionCopies);
        bufferedTagIndex = Math.Clamp(from.Int(BufferedName, -1), -1, mainLoopTags.Length - 1);
        if (bufferedTagIndex >= 0) bufferedTag = mainLoopTags[bufferedTagIndex];
        themeLoop.Stop();
        tensionLoop.Stop();
        tensionLoop = StartCoroutine(Tension(Wait.RealAt(Resumed(from.Real(TensionWaitName, double.NaN)))));
        themeLoop = StartCoroutine(Theme(Wait.RealAt(Resumed(from.Real(ThemeWaitName, double.NaN)))));
    }

    // a layer in no wait goes on in the next frame
    double Resumed(double end) => double.IsFinite(end) ? end : Scene.Clock.RealTimeExact;

    string[] clipKeys = [];
    int nextClip;

    /// <summary>Clips declared a frame until every one is.</summary>
    public const int ClipsPerFrame = 4;

    void DeclareClips()
    {
        for (int n = 0; n < ClipsPerFrame && nextClip < clipKeys.Length; n++)
        {
            var clip = Scene.Clips.Get(clipKeys[nextClip++]);
            if (clip != null && !playLines.ContainsKey(clip)) playLines[clip] = "Play: " + clip.Name;
        }
    }

    /// <summary>Room for the sound objects under the audio's object: more than the bomber's streams ring out at once (some 70).</summary>
    public const int SoundRoom = 128;

    void SetLength(string name, int variants)
    {
        Length[name] = variants;
        Index[name] = 0;
    }

    public override void OnUpdate()
    {
        if (nextClip < clipKeys.Length) DeclareClips();
        HandleMainLoopBuffer();

        var gs = Game();
        float tension = gs != null ? gs.tension : 0f;
        tensionRate += DeltaTime * 2f * (tension - tensionRate);

        float v = Math.Clamp(tensionRate - 0.3f, 0f, 1f);
        for (int i = 0; i < TensionAudios.Length; i++)
        {
            if (!TensionAudios[i].TryGet(out var go)) continue;
            var src = go.Get<AudioSource>();
            if (src != null) src.Volume = v;
        }
    }

    // ------------------------------------------------------------------ playing by name

    public void PlayAudio(string loopName, LoopType loopType, float volume, float pan) =>
        PlayAudio(loopName, "", loopType, volume, pan);

    public void PlayAudio(string loopName, string branchName, LoopType loopType, float volume, float pan)
    {
        if (Index == null || Length == null) return; // not started yet
        int i;
        switch (loopType)
        {
            case LoopType.None:
                i = 0;
                break;
            case LoopType.Loop:
            {
                if (!Length.TryGetValue(loopName, out int len) || len < 1) return;
                Index.TryGetValue(loopName, out int last);
                i = last % len + 1;
                Index[loopName] = i;
                break;
            }
            case LoopType.Random:
            {
                if (!Length.TryGetValue(loopName, out int len) || len < 1) return;
                Index.TryGetValue(loopName, out int last);
                i = DrawVariant(len, last);
                Index[loopName] = i;
                break;
            }
            default:
                return;
        }
        InstantiateAudio(Scene.Clips.Get(Path(loopName, branchName, i)), volume, pan);
    }

    /// <summary>
    /// A variant in 1..len that differs from the last one. The ceiling of a draw from [0, len]
    /// is 0 only for a draw of exactly 0, which would name no clip at all; that is drawn again too.
    /// </summary>
    int DrawVariant(int len, int last)
    {
        // a sound with one variant can only repeat it: drawing for another would never end
        if (len == 1) return 1;
        while (true)
        {
            int v = (int)MathF.Ceiling(Random.Range(0f, len));
            if (v >= 1 && v <= len && v != last) return v;
        }
    }

    /// <summary>The clip key: "Audios/" + name, "_" + branch if any, "_" + variant if any (two digits for ten or more variants).</summary>
    public string Path(string loopName, string branchName, int index)
    {
        var known = Known(loopName, branchName, index);
        Log(known.line);
        return known.key;
    }

    (string key, string line) Known(string loopName, string branchName, int index)
    {
        bool wide = index >= 1 && Length != null && Length.TryGetValue(loopName, out int n) && n >= 10;
        var id = (loopName, branchName, index < 1 ? 0 : index, wide);
        if (!paths.TryGetValue(id, out var known))
        {
            string k = MakePath(loopName, branchName, index);
            paths[id] = known = (k, "Try: " + k);
        }
        return known;
    }

    // the keys and their log lines are made once each, not at every sound
    // room for every key the game plays (the numbered variants, made at start, and the others)
    readonly Dictionary<(string, string, int, bool), (string key, string line)> paths = new(160);
    readonly Dictionary<AudioClip, string> playLines = new(160);

    string MakePath(string loopName, string branchName, int index)
    {
        string key = "Audios/" + loopName;
        if (branchName.Length > 0) key += "_" + branchName;
        if (index >= 1)
        {
            bool twoDigits = Length != null && Length.TryGetValue(loopName, out int len) && len >= 10;
            key += "_" + index.ToString(twoDigits ? "D2" : "D", CultureInfo.InvariantCulture);
        }
        return key;
    }

    readonly Dictionary<string, string> killLines = new();

    /// <summary>The log line of an enemy's kill sound ("KillPlay: w"), made once per sound and shared by every enemy.</summary>
    public string KillPlayLine(string sound)
    {
        if (!killLines.TryGetValue(sound, out var line)) killLines[sound] = line = "KillPlay: " + sound;
        return line;
    }

    /// <summary>An object with an audio source under this one, reused from a finished sound when there is one.</summary>
    (GameObject, AudioSource) NewSoundObject(string name)
    {
        var go = Scene.Instantiate(AudioTemplates.SoundObject, GameObject);
        if (go != null)
        {
            go.Name = name;
            return (go, go.Get<AudioSource>()!);
        }
        // a scene without the game's templates still plays its sounds
        go = Scene.Create(name, default, GameObject);
        return (go, go.Add<AudioSource>());
    }

    /// <summary>Plays one clip as an object of its own under this one, removed when the clip ends.</summary>
    public GameObject? InstantiateAudio(AudioClip? ac, float volume, float pan)
    {
        if (ac == null || volume <= 0f) return null;
        if (!playLines.TryGetValue(ac, out var line)) playLines[ac] = line = "Play: " + ac.Name;
        Log(line);
        var (go, src) = NewSoundObject(ac.Name);
        src.Clip = ac;
        src.Volume = volume;
        src.Pan = pan;
        src.Bus = IsMusic(ac.Name) ? AudioBus.Music : AudioBus.Effects;
        src.Play();
        Scene.Destroy(go, ac.Length);
        return go;
    }

    static bool IsMusic(string clipName) => clipName.Contains("piano") || clipName.Contains("tension");

    // ------------------------------------------------------------------ the state changes' own sounds

    public void PlayWinning() => PlayAudio("winning", LoopType.None, 1f, 0f);

    public void PlayEnding() => PlayAudio("ending", LoopType.None, 1f, 0f);

    public void PlayBossHurt(float volume) => PlayAudio("bosshurt", LoopType.Loop, volume, 0f);

    // ------------------------------------------------------------------ the collision buffer

    /// <summary>Asks for a collision sound with this tag in this frame; the highest tag of the frame wins.</summary>
    public void PlayMainLoop(string tag)
    {
        int p = -1;
        for (int i = 0; i < mainLoopTags.Length; i++)
            if (mainLoopTags[i] == tag) p = i;
        if (p > bufferedTagIndex)
        {
            bufferedTag = tag;
            bufferedTagIndex = p;
        }
    }

    /// <summary>Plays the buffered collision sound, if any (once per frame).</summary>
    public void HandleMainLoopBuffer()
    {
        if (bufferedTagIndex == -1) return;
        PlayAudio("collision", bufferedTag, LoopType.Loop, 1f, 0f);
        bufferedTagIndex = -1;
    }

    // ------------------------------------------------------------------ the layers

    /// <summary>Fades out every piano sound now playing over 1.5 s and removes it.</summary>
    public void FadeAllPianos()
    {
        Scene.FindAll(sourceScratch);
        for (int i = 0; i < sourceScratch.Count; i++)
        {
            var src = sourceScratch[i];
            var go = src.GameObject;
            if (!go.Name.Contains("piano")) continue;
            src.FadeOut(1.5f);
            Scene.Destroy(go, 1.5f);
        }
        sourceScratch.Clear();
    }

    public void ThemeCoroutine() => themeLoop = StartCoroutine(Theme());

    public void TensionCoroutine() => tensionLoop = StartCoroutine(Tension());

    // how long each piano variant lasts, so the next piece starts as this one ends
    static readonly float[] PieceLengths = { 0f, 8.35f, 11.87f, 12.17f, 12.54f };

    /// <param name="first">A wait to keep before the first look (one taken over from the scene a run started from).</param>
    IEnumerator<Wait> Theme(Wait first = default)
    {
        var d = PieceLengths;
        if (first.Kind != WaitKind.None) yield return first;
        while (true)
        {
            var gs = Game();
            if (gs != null && gs.Gaming())
            {
                PlayAudio("piano", LoopType.Random, 1f - 0.4f * tensionRate, 0f);
                int i = Index.TryGetValue("piano", out int v) ? v : 0;
                // in real time: a slowed game's pieces keep their pitch and length, and follow each other without a gap
                yield return Wait.RealSeconds(i >= 0 && i < d.Length ? d[i] : IdlePoll);
            }
            else yield return Idle();
        }
    }

    IEnumerator<Wait> Tension(Wait first = default)
    {
        if (first.Kind != WaitKind.None) yield return first;
        while (true)
        {
            var gs = Game();
            if (gs != null && gs.Gaming())
            {
                TensionAudios[tensionCopies % 2] = PlayTensionCopy();
                tensionCopies++;
                yield return Wait.RealSeconds(TensionPeriod);
            }
            else yield return Idle();
        }
    }

    GameObject PlayTensionCopy()
    {
        var (go, src) = NewSoundObject("tension");
        src.Clip = Scene.Clips.Get(TensionKey);
        src.Volume = tensionRate;
        src.Bus = AudioBus.Music;
        src.Play();
        Scene.Destroy(go, src.Clip?.Length ?? 0f);
        return go;
    }

    static Wait Idle() => Wait.RealSeconds(IdlePoll);

    GameSystem? Game()
    {
        if (GS == null || !GS.IsAlive) GS = Find<GameSystem>();
        return GS;
    }
}
