using System.Diagnostics;
using Dropwell.Engine.Audio;
using Dropwell.Game.Audio.Sounds;

namespace Dropwell.Game.Audio;

/// <summary>
/// The game's sound clips, by resource key. There are no sound files: every clip is synthesised
/// (see Audio/Sounds). Mono float samples, at 44.1 kHz, or 22.05 kHz for the low drones; all of
/// them together take about 25 MB. The library hands out clips whose exact length is known without
/// their samples, which is all the game reads of them; the samples are made only when a host with
/// a sound device calls <see cref="Preload"/> on background threads at start-up, so a headless run,
/// a test or a run without a device never synthesises anything.
/// </summary>
public static class AudioClips
{
    /// <summary>The sounds with numbered variants that are not made in a loop of their own: the piano
    /// phrases, the rewinds (the player's and the boss's) and the gulps.</summary>
    public const int PianoVariants = 4, RewindVariants = 4, AbsorbVariants = 4;

    /// <summary>The hum of a blue (and of the black hole) by the side it comes in from.</summary>
    public const string HumRight = "Audios/blackhole_right", HumLeft = "Audios/blackhole_left",
        HumUp = "Audios/blackhole_up", HumDown = "Audios/blackhole_down";

    /// <summary>Every key the game plays, in a fixed order.</summary>
    public static IReadOnlyList<string> Keys { get; } = BuildKeys();

    static string[] BuildKeys()
    {
        var k = new List<string>();
        for (int i = 1; i <= PianoVariants; i++) k.Add("Audios/piano_" + i);
        k.Add(AudioSystem.TensionKey);
        foreach (char c in "rgw")
            for (int i = 1; i <= Plucks.Variants; i++) k.Add($"Audios/collision_{c}_{i:D2}");
        for (int i = 1; i <= BossHurt.Variants; i++) k.Add($"Audios/bosshurt_{i:D2}");
        for (int i = 1; i <= RewindVariants; i++) k.Add("Audios/rewind_" + i);
        for (int i = 1; i <= RewindVariants; i++) k.Add("Audios/rewind_boss_" + i);
        for (int i = 1; i <= AbsorbVariants; i++) k.Add("Audios/absorb_" + i);
        k.Add("Audios/ending");
        k.Add("Audios/winning");
        k.Add("Audios/flower");
        k.Add(HumLeft);
        k.Add(HumRight);
        k.Add(HumUp);
        k.Add(HumDown);
        k.Add("Audios/click");
        k.Add("Audios/click_back");
        return k.ToArray();
    }

    /// <summary>Registers every key; a clip asked for is declared (its length, no samples) and kept.</summary>
    public static void Register(ClipLibrary clips)
    {
        foreach (var key in Keys)
        {
            string k = key;
            clips.AddFactory(k, () => Declare(k)!);
        }
    }

    /// <summary>
    /// Makes the samples of every clip now, spread over the machine's cores; safe to run on a
    /// background thread while the game plays (the library and the clips lock, and a clip that is
    /// played before its samples are there plays silence meanwhile). Returns the seconds it took.
    /// </summary>
    public static double Preload(ClipLibrary clips)
    {
        var sw = Stopwatch.StartNew();
        // longest first, so the cores finish together
        var order = Keys.OrderByDescending(k => k.Contains("piano") || k.Contains("blackhole") ? 1 : 0).ToArray();
        Parallel.ForEach(order, key => clips.Get(key)?.MakeSamples());
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The clip of a key with its rate and exact length but no samples yet (<see cref="AudioClip.MakeSamples"/>
    /// synthesises them); null for a key the game does not have. Costs next to nothing.
    /// </summary>
    public static AudioClip? Declare(string key)
    {
        if (Find(key, out string name) is not { } r) return null;
        return new AudioClip(name, r.SampleCount, r.Rate, r.Render);
    }

    /// <summary>Synthesises the clip of a key now; null for a key the game does not have.</summary>
    public static AudioClip? Make(string key)
    {
        if (Find(key, out string name) is not { } r) return null;
        return new AudioClip(name, r.Render(), r.Rate);
    }

    /// <summary>How a clip is made: its sample rate, its length in samples, and the synthesis itself.</summary>
    readonly record struct Recipe(int Rate, int SampleCount, Func<float[]> Render);

    static Recipe? Find(string key, out string name)
    {
        const string prefix = "Audios/";
        name = "";
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string n = name = key[prefix.Length..];
        const int rate = Synth.Rate;

        if (n == "tension") return new(TensionLoop.Rate, TensionLoop.SampleCount, TensionLoop.Render);
        if (n.StartsWith("blackhole_", StringComparison.Ordinal))
        {
            string side = n["blackhole_".Length..];
            return new(Hums.Rate, Hums.SampleCount, () => Hums.Render(side));
        }
        if (n == "ending") return new(rate, Stingers.EndingSamples, Stingers.Ending);
        if (n == "winning") return new(rate, Stingers.WinningSamples, Stingers.Winning);
        if (n == "flower") return new(rate, Stingers.FlowerSamples, Stingers.Flower);
        if (n == "click") return new(rate, MenuClicks.ClickSamples, MenuClicks.Click);
        if (n == "click_back") return new(rate, MenuClicks.ClickBackSamples, MenuClicks.ClickBack);
        if (Variant(n, "piano_", PianoVariants) is int p) return new(rate, PianoPhrases.SampleCount(p), () => PianoPhrases.Render(p));
        if (Variant(n, "rewind_boss_", RewindVariants) is int rb) return new(rate, Whooshes.SampleCount(boss: true), () => Whooshes.RewindBoss(rb));
        if (Variant(n, "rewind_", RewindVariants) is int r) return new(rate, Whooshes.SampleCount(boss: false), () => Whooshes.Rewind(r));
        if (Variant(n, "absorb_", AbsorbVariants) is int a) return new(rate, Gulp.SampleCount, () => Gulp.Render(a));
        if (Variant(n, "bosshurt_", BossHurt.Variants) is int b) return new(rate, BossHurt.SampleCount, () => BossHurt.Render(b));
        if (n.Length == "collision_r_01".Length && n.StartsWith("collision_", StringComparison.Ordinal)
            && "rgw".Contains(n[10]) && n[11] == '_' && Variant(n, n[..12], Plucks.Variants) is int c)
        {
            char timbre = n[10];
            return new(rate, Plucks.SampleCount(timbre), () => Plucks.Render(timbre, c));
        }
        return null;
    }

    static int? Variant(string name, string stem, int count)
    {
        if (!name.StartsWith(stem, StringComparison.Ordinal)) return null;
        if (!int.TryParse(name.AsSpan(stem.Length), out int v)) return null;
        return v >= 1 && v <= count ? v : null;
    }
}
