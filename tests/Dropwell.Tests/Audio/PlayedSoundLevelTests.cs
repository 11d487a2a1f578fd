using System.Globalization;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Flow;
using Dropwell.Tests.Memory;
using Dropwell.Tests.Records;
using Dropwell.Game.Content;

namespace Dropwell.Tests.Audio;

/// <summary>
/// Follows every sound the log says was played ("Play: &lt;clip&gt;") through its whole life and
/// checks, frame by frame, the level the mixer is handed for it (the source's volume times the mix's
/// gain for its bus, which is what <see cref="SourceMixer"/> turns into the voice's channel gains).
/// What it is compared with does not come from the source: it is the volume the play asked for,
/// taken when the log line is written (see <see cref="AskedVolume"/>), faded as the game fades it (the
/// pianos once a level is left), times the music or effects setting of the data folder. So a write
/// into the source by anything else shows, also one made in the very frame the sound starts.
/// </summary>
internal sealed class PlayedSoundWatch : ILogSink
{
    /// <summary>A level this close to the asked one is the asked one (the fade's float steps differ a little).</summary>
    public const float Tolerance = 1e-3f;

    /// <summary>How the game leaves a level: every piano then sounding goes to silence over this long.</summary>
    public const float PianoFade = 1.5f;

    public sealed class Life
    {
        public required string Clip;
        public required float Asked;
        public required AudioBus Bus;
        public AudioSource? Source;
        public int PlayCount;
        /// <summary>Frames lived so far.</summary>
        public int Frames;
        /// <summary>Play time at which the fade began (the start of the frame the level was left in), or NaN.</summary>
        public double FadeFrom = double.NaN;
        public bool Faded => !double.IsNaN(FadeFrom);
        public int BadFrames;
        public int SilentFrames;
        public string? FirstBad;
    }

    readonly Scene scene;
    readonly float music, effects;
    readonly List<Life> asked = new();
    readonly List<AudioSource> sources = new();
    readonly List<AudioSource> started = new();
    readonly Dictionary<AudioSource, int> playCounts = new();
    readonly List<Life> living = new();
    AudioSystem? audio;
    GameSystem? game;
    GameSystem.State lastState;

    /// <summary>Every play followed, in the order of the log.</summary>
    public List<Life> Plays { get; } = new();

    public PlayedSoundWatch(Scene scene, float music, float effects)
    {
        this.scene = scene;
        this.music = music;
        this.effects = effects;
        scene.Log.AddSink(this);
    }

    /// <summary>The clip's sound without its variant number: "collision_w_07" is "collision_w".</summary>
    public static string Family(string clip)
    {
        int u = clip.LastIndexOf('_');
        return u > 0 && u + 1 < clip.Length && clip.AsSpan(u + 1).IndexOfAnyExceptInRange('0', '9') < 0 ? clip[..u] : clip;
    }

    /// <summary>
    /// The volume a play asks for, as the game's play calls give it: the piano theme a little quieter
    /// the more crowded the field, the player's rewind and the twins' rewinds below full, the hits
    /// on the bomber (level 6) soft, everything else full. Read at the log line, which is written
    /// inside the play, so it is what that play passed on. It cannot be read off the source after
    /// the frame: by then something else may have written into it in the same frame.
    /// </summary>
    float AskedVolume(string clip) => Family(clip) switch
    {
        "piano" => 1f - 0.4f * (audio?.TensionRate ?? 0f),
        "rewind" => 0.7f,
        "rewind_boss" => 0.5f,
        "bosshurt" => game?.memoryLevelIndex == 6 ? 0.2f : 1f,
        _ => 1f,
    };

    /// <summary>The piano theme is music; every other sound the log names is an effect.</summary>
    static AudioBus BusOf(string clip) => Family(clip) == "piano" ? AudioBus.Music : AudioBus.Effects;

    void ILogSink.Write(string line)
    {
        if (!line.StartsWith("Play: ", StringComparison.Ordinal)) return;
        audio ??= scene.Find<AudioSystem>();
        game ??= scene.Find<GameSystem>();
        string clip = line["Play: ".Length..];
        var life = new Life { Clip = clip, Asked = AskedVolume(clip), Bus = BusOf(clip) };
        asked.Add(life);
        Plays.Add(life);
    }

    /// <summary>Call after each frame the scene has stepped, before the mixer takes its block.</summary>
    public void AfterFrame()
    {
        game ??= scene.Find<GameSystem>();

        // lives that are over: the object gone (or built on again) or the clip played out
        for (int i = living.Count - 1; i >= 0; i--)
        {
            var l = living[i];
            var s = l.Source!;
            if (!s.IsAlive || s.PlayCount != l.PlayCount || !s.IsPlaying || s.Clip == null || s.Clip.Name != l.Clip)
                living.RemoveAt(i);
        }

        // the sources started this frame, given to this frame's plays by clip; both lists are in the
        // order of the plays (a source built or built on again joins the scene's list at its end)
        scene.FindAll(sources);
        started.Clear();
        foreach (var s in sources)
        {
            int before = playCounts.GetValueOrDefault(s);
            playCounts[s] = s.PlayCount;
            if (s.PlayCount != before && s.IsPlaying) started.Add(s);
        }
        foreach (var l in asked)
        {
            int k = started.FindIndex(s => s.Clip?.Name == l.Clip);
            if (k < 0)
            {
                l.FirstBad = "logged, but no source started with the clip";
                l.BadFrames = l.SilentFrames = 1;
                continue;
            }
            l.Source = started[k];
            l.PlayCount = started[k].PlayCount;
            started.RemoveAt(k);
            living.Add(l);
        }
        asked.Clear();

        // leaving a level fades every piano sounding in that frame (those started in it too)
        var state = game?.state ?? GameSystem.State.None;
        if (IsLevel(lastState) && !IsLevel(state))
            foreach (var l in living)
                if (Family(l.Clip) == "piano" && !l.Faded) l.FadeFrom = scene.Clock.TimeExact - scene.Clock.DeltaTime;
        lastState = state;

        foreach (var l in living) Check(l);
    }

    static bool IsLevel(GameSystem.State s) =>
        s is GameSystem.State.EasyLevel or GameSystem.State.HardLevel or GameSystem.State.MemoryLevel;

    void Check(Life l)
    {
        l.Frames++;
        var s = l.Source!;
        float want = l.Asked * (l.Bus == AudioBus.Music ? music : effects);
        if (l.Faded)
        {
            float x = (float)Math.Min(1.0, (scene.Clock.TimeExact - l.FadeFrom) / PianoFade);
            // the animator's default ease (out-quadratic) has taken 1 − (1 − x)² of the level away
            want *= (1f - x) * (1f - x);
        }
        float got = s.Volume * scene.Mix.Gain(s.Bus);
        if (MathF.Abs(got - want) <= Tolerance && s.Bus == l.Bus) return;
        l.BadFrames++;
        if (got <= 1e-6f && want > Tolerance) l.SilentFrames++;
        l.FirstBad ??= string.Create(CultureInfo.InvariantCulture,
            $"at {scene.Clock.TimeExact:0.00} s (frame {l.Frames} of its life): level {got:0.###} on {s.Bus}, asked {want:0.###} on {l.Bus}");
    }
}

public class PlayedSoundLevelTests
{
    // both settings off full and apart, so a sound on the wrong bus or one that skips the settings shows
    const float Music = 0.7f, Effects = 0.4f;

    static string Docs(string folder) => Path.Combine(Path.GetDirectoryName(MemoryRuns.Folder()!)!, folder);

    static string SeedOf(string script)
    {
        var head = File.ReadLines(script).First().Trim();
        Assert.StartsWith("# seed ", head);
        return head["# seed ".Length..];
    }

    /// <summary>The time of the script's last key, in seconds.</summary>
    static float LastKey(string script)
    {
        float last = 0f;
        foreach (var line in File.ReadLines(script))
        {
            var t = line.Trim();
            int sp = t.IndexOf(' ');
            if (t.Length > 0 && t[0] != '#' && sp > 0 && float.TryParse(t.AsSpan(0, sp), NumberStyles.Float, CultureInfo.InvariantCulture, out float at))
                last = MathF.Max(last, at);
        }
        return last;
    }

    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string> { "easy", "hard" };
        for (int level = 1; level <= MemoryLevels.Count; level++)
            if (File.Exists(MemoryRuns.PathOf(level, true))) data.Add("memory level " + level.ToString(CultureInfo.InvariantCulture));
        return data;
    }

    /// <summary>Plays a kept script headless as the command line does, watching every sound played until the run has ended and its last sounds are over.</summary>
    static PlayedSoundWatch Play(string run, out float seconds)
    {
        string[] args;
        string script;
        if (run.StartsWith("memory level ", StringComparison.Ordinal))
        {
            int level = int.Parse(run.AsSpan("memory level ".Length), CultureInfo.InvariantCulture);
            script = MemoryRuns.PathOf(level, true);
            args = new[] { "--state", "MemoryLevel", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", SeedOf(script) };
        }
        else
        {
            script = Path.Combine(Docs("arcade"), run + "-seed2.input.txt");
            args = new[] { "--state", run == "easy" ? "EasyLevel" : "HardLevel", "--seed", "2" };
        }

        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameSession.SettingsFileName), string.Create(CultureInfo.InvariantCulture,
            $"{{\"version\":1,\"ints\":{{}},\"floats\":{{\"MusicVolume\":{Music},\"EffectsVolume\":{Effects}}}}}"));
        File.WriteAllText(dir.File(GameSession.RecordsFileName), "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var all = args.Concat(new[] { "--input", script, "--headless", "--data-dir", dir.Path }).ToArray();
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(all, TextWriter.Null, out var options, out var err));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out err);
        Assert.True(session != null, err);
        var watch = new PlayedSoundWatch(session!.Scene, Music * options.Volume, Effects * options.Volume);
        var gs = session.Scene.Find<GameSystem>()!;

        // the run is over at its end screen (or well after its last key); its last sounds ring on a little longer
        long limit = (long)((LastKey(script) + 60f) * 60f), endAt = long.MaxValue;
        bool entered = false;
        while (session.FramesStepped < Math.Min(limit, endAt))
        {
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            watch.AfterFrame();
            if (gs.Gaming()) entered = true;
            if (entered && endAt == long.MaxValue && (gs.state is GameSystem.State.Ending or GameSystem.State.MemoryWinning))
                endAt = session.FramesStepped + 5 * 60;
        }
        seconds = session.FramesStepped / 60f;
        session.Dispose();
        Assert.True(entered, run + ": the level was never entered");
        return watch;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_sound_played_reaches_the_mix_at_the_level_it_was_played_at(string run)
    {
        var watch = Play(run, out float seconds);
        var plays = watch.Plays;
        Assert.True(plays.Count > 0, $"{run}: no sound was played in {seconds:0} s");

        var bad = plays.Where(p => p.BadFrames > 0).ToList();
        if (bad.Count == 0) return;
        var report = new StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"{run} ({seconds:0} s, {plays.Count} sounds played): {bad.Count} did not reach the mix as played");
        foreach (var g in plays.GroupBy(p => PlayedSoundWatch.Family(p.Clip)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var wrong = g.Where(p => p.BadFrames > 0).ToList();
            if (wrong.Count == 0) continue;
            int silent = wrong.Count(p => p.SilentFrames > 0);
            report.Append(CultureInfo.InvariantCulture, $"\n  {g.Key}: wrong in {wrong.Count} of {g.Count()} plays ({silent} of them silenced)");
            var first = wrong[0];
            report.Append(CultureInfo.InvariantCulture, $"; first {first.Clip} {first.FirstBad}");
            if (first.Frames > 0) report.Append(CultureInfo.InvariantCulture, $", wrong in {first.BadFrames} of its {first.Frames} frames");
        }
        Assert.Fail(report.ToString());
    }
}
