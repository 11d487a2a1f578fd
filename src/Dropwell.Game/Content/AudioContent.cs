using System.Diagnostics;
using Dropwell.Engine.Audio;
using Dropwell.Game.Content.Sounds;

namespace Dropwell.Game.Content;

/// <summary>
/// The game's sound clips, by resource key. There are no sound files: every clip is synthesised
/// (see Content/Sounds) the first time it is asked for and then kept. Mono float samples, at
/// 44.1 kHz, or 22.05 kHz for the low drones; all of them together take about 24 MB.
/// A host may call <see cref="Preload"/> on a background thread at start-up so that no clip is
/// made during play.
/// </summary>
public static class AudioContent
{
    /// <summary>Every key the game plays, in a fixed order.</summary>
    public static IReadOnlyList<string> Keys { get; } = BuildKeys();

    static string[] BuildKeys()
    {
        var k = new List<string>();
        for (int i = 1; i <= 4; i++) k.Add("Audios/piano_" + i);
        k.Add("Audios/tension");
        foreach (char c in "rgw")
            for (int i = 1; i <= Plucks.Variants; i++) k.Add($"Audios/collision_{c}_{i:D2}");
        for (int i = 1; i <= BossHurt.Variants; i++) k.Add($"Audios/bosshurt_{i:D2}");
        for (int i = 1; i <= 4; i++) k.Add("Audios/rewind_" + i);
        for (int i = 1; i <= 4; i++) k.Add("Audios/rewind_boss_" + i);
        for (int i = 1; i <= 4; i++) k.Add("Audios/absorb_" + i);
        k.Add("Audios/ending");
        k.Add("Audios/winning");
        k.Add("Audios/flower");
        foreach (var side in new[] { "left", "right", "up", "down" }) k.Add("Audios/blackhole_" + side);
        k.Add("Audios/click");
        k.Add("Audios/click_back");
        return k.ToArray();
    }

    public static void Register(ClipLibrary clips)
    {
        foreach (var key in Keys)
        {
            string k = key;
            clips.AddFactory(k, () => Make(k)!);
        }
    }

    /// <summary>
    /// Makes every clip now, spread over the machine's cores; safe to run on a background thread
    /// while the game starts (the library locks, and a clip asked for meanwhile is made on the spot).
    /// Returns the seconds it took.
    /// </summary>
    public static double Preload(ClipLibrary clips)
    {
        var sw = Stopwatch.StartNew();
        // longest first, so the cores finish together
        var order = Keys.OrderByDescending(k => k.Contains("piano") || k.Contains("blackhole") ? 1 : 0).ToArray();
        Parallel.ForEach(order, key => clips.Get(key));
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Synthesises the clip of a key; null for a key the game does not have.</summary>
    public static AudioClip? Make(string key)
    {
        const string prefix = "Audios/";
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return null;
        string name = key[prefix.Length..];
        float[]? s = null;
        int rate = Synth.Rate;

        if (name == "tension") { s = TensionLoop.Render(); rate = Synth.LowRate; }
        else if (name.StartsWith("blackhole_", StringComparison.Ordinal)) { s = Hums.Render(name["blackhole_".Length..]); rate = Synth.LowRate; }
        else if (name == "ending") s = Stingers.Ending();
        else if (name == "winning") s = Stingers.Winning();
        else if (name == "flower") s = Stingers.Flower();
        else if (name == "click") s = MenuClicks.Click();
        else if (name == "click_back") s = MenuClicks.ClickBack();
        else if (Variant(name, "piano_", 4) is int p) s = PianoPhrases.Render(p);
        else if (Variant(name, "rewind_boss_", 4) is int rb) s = Whooshes.RewindBoss(rb);
        else if (Variant(name, "rewind_", 4) is int r) s = Whooshes.Rewind(r);
        else if (Variant(name, "absorb_", 4) is int a) s = Gulp.Render(a);
        else if (Variant(name, "bosshurt_", BossHurt.Variants) is int b) s = BossHurt.Render(b);
        else if (name.Length == "collision_r_01".Length && name.StartsWith("collision_", StringComparison.Ordinal)
                 && "rgw".Contains(name[10]) && name[11] == '_' && Variant(name, name[..12], Plucks.Variants) is int c)
            s = Plucks.Render(name[10], c);

        return s == null ? null : new AudioClip(name, s, rate);
    }

    static int? Variant(string name, string stem, int count)
    {
        if (!name.StartsWith(stem, StringComparison.Ordinal)) return null;
        if (!int.TryParse(name.AsSpan(stem.Length), out int v)) return null;
        return v >= 1 && v <= count ? v : null;
    }
}
