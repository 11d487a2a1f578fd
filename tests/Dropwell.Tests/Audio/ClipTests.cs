/*
 * Measures the samples of the made clips for length, silent edges, loudness, pitch and looping,
 * and pins how clips are declared and made. Most tests read finished clips by key from the shared
 * AudioHost.MadeClips; the others call AudioClips directly, fill a library of their own or build
 * small AudioClip objects. The tests over the whole key list take their cases from
 * AudioClips.Keys, so a new key is covered without a new entry here. The climbing variants are
 * judged by ear-like measures: Pitch finds the frequency, then CentsFromPentatonic its distance
 * from the key.
 */
using Dropwell.Engine.Audio;
using Dropwell.Game.Content;
using Dropwell.Game.Audio;

namespace Dropwell.Tests.Audio;

public class ClipTests
{
    public static TheoryData<string, double, double> Lengths()
    {
        var d = new TheoryData<string, double, double>
        {
            { "Audios/piano_1", 8.35, 8.35 },
            { "Audios/piano_2", 11.87, 11.87 },
            { "Audios/piano_3", 12.17, 12.17 },
            { "Audios/piano_4", 12.54, 12.54 },
            { "Audios/tension", 6.9, 7.5 }, // overlaps the next copy, started 6.84 s later
        };
        foreach (var k in AudioClips.Keys)
        {
            // These keys have their own rows above; without the skip they would be added again and
            // held to the general 0.2 to 1.5 s as well.
            if (k.Contains("piano") || k.Contains("tension")) continue;
            if (k.Contains("blackhole")) d.Add(k, 8, 14);           // outlasts a blue's crossing of the field
            else if (k.Contains("click")) d.Add(k, 0.03, 0.2);
            else if (k.Contains("ending") || k.Contains("winning")) d.Add(k, 2, 5);
            else d.Add(k, 0.2, 1.5);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_exists_with_its_length_silent_edges_and_headroom(string key, double min, double max)
    {
        var clip = AudioHost.MadeClips.Get(key);
        Assert.NotNull(clip);
        // Equal bounds mean an exact length, which still gets one sample of slack because a clip
        // holds a whole number of samples.
        double tol = min == max ? 1.0 / clip.SampleRate : 0;
        Assert.InRange(clip.Length, min - tol, max + tol);
        Assert.Equal(key["Audios/".Length..], clip.Name);

        // no click at either end: each starts and ends at silence and eases in and out of it
        var samples = clip.Samples!;
        Assert.InRange(samples[0], -1e-3f, 1e-3f);
        Assert.InRange(samples[^1], -1e-3f, 1e-3f);
        for (int i = 0; i < 10; i++)
        {
            Assert.InRange(samples[i], -0.05f, 0.05f);
            Assert.InRange(samples[^(i + 1)], -0.05f, 0.05f);
        }
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.55f); // audible, and room for several at once before the limiter
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
    }

    public static TheoryData<string> AllKeys() => new(AudioClips.Keys);

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_clip_states_its_exact_length_and_rate_without_making_its_samples(string key)
    {
        var declared = AudioClips.Declare(key)!;
        Assert.Null(declared.Samples);
        Assert.Equal(0, declared.SizeBytes);

        var made = AudioHost.MadeClips.Get(key)!;
        Assert.Equal(made.Samples!.Length, declared.SampleCount);
        Assert.Equal(made.SampleRate, declared.SampleRate);
        Assert.Equal(made.Length, declared.Length);
    }

    [Fact]
    public void A_declared_clip_is_made_once_for_all_threads_and_a_recipe_of_the_wrong_length_is_refused()
    {
        int runs = 0;
        // The sleep keeps the recipe running while other threads ask for the samples, so a second
        // run would show in the count, which is interlocked because such runs could overlap.
        var clip = new AudioClip("c", 100, 44100, () => { Interlocked.Increment(ref runs); Thread.Sleep(20); return new float[100]; });
        Assert.Equal(100 / 44100f, clip.Length);
        var got = new float[8][];
        Parallel.For(0, got.Length, i => got[i] = clip.MakeSamples());
        Assert.Equal(1, runs);
        Assert.All(got, s => Assert.Same(clip.Samples, s));
        Assert.Equal(400, clip.SizeBytes);

        var wrong = new AudioClip("w", 100, 44100, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.MakeSamples());
        Assert.Contains("99", e.Message);
        // A refused recipe must leave no samples behind, or a later reader would take the short
        // array for a finished clip.
        Assert.Null(wrong.Samples);
    }

    [Theory]
    [InlineData("Audios/piano_2")]
    [InlineData("Audios/rewind_3")]
    [InlineData("Audios/tension")]
    public void Clips_are_the_same_every_time_they_are_made(string key)
    {
        var a = AudioClips.Make(key)!;
        var b = AudioClips.Make(key)!;
        Assert.Equal(a.Samples!, b.Samples!);
    }

    [Theory]
    [InlineData("Audios/blackhole_left")]
    [InlineData("Audios/blackhole_down")]
    public void The_hum_loops_without_a_seam(string key)
    {
        // the step across the loop point is no bigger than an ordinary step inside the clip
        var s = AudioHost.MadeClips.Get(key)!.Samples!;
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        // Takes the largest step from the middle of the clip, away from the eased ends where steps
        // are small. The clip must be longer than about 4000 samples for these reads to stay
        // inside it.
        for (int i = s.Length / 2; i < s.Length / 2 + 2000; i++) typical = MathF.Max(typical, MathF.Abs(s[i + 1] - s[i]));
        Assert.True(seam <= typical, $"seam {seam} vs {typical}");
    }

    [Theory]
    [InlineData("Audios/nothing")]
    [InlineData("Audios/piano_5")]
    [InlineData("Audios/collision_x_01")]
    [InlineData("Audios/collision_r_17")]
    [InlineData("piano_1")]
    public void Keys_the_game_does_not_have_make_no_clip(string key)
    {
        var lib = new ClipLibrary();
        AudioClips.Register(lib);
        Assert.Null(lib.Get(key));
        Assert.Null(AudioClips.Make(key));
    }

    [Theory]
    [InlineData("Audios/collision_r_{0:D2}")]
    [InlineData("Audios/collision_g_{0:D2}")]
    [InlineData("Audios/collision_w_{0:D2}")]
    [InlineData("Audios/bosshurt_{0:D2}")]
    public void The_sixteen_variants_climb_in_tune_with_the_key(string pattern)
    {
        double last = 0;
        for (int v = 1; v <= 16; v++)
        {
            var clip = AudioHost.MadeClips.Get(string.Format(pattern, v))!;
            double f = Pitch(clip.Samples!, clip.SampleRate, 0.1);
            // A factor of 1.03 is about half a semitone, so a repeated note fails while the
            // smallest pentatonic step, two semitones (about 1.12), passes.
            Assert.True(f > last * 1.03, $"variant {v}: {f:0.0} Hz after {last:0.0} Hz");
            Assert.True(CentsFromPentatonic(f) < 30, $"variant {v}: {f:0.0} Hz is out of the key");
            last = f;
        }
    }

    /// <summary>Fundamental from the autocorrelation of a window starting at <paramref name="at"/> seconds.</summary>
    static double Pitch(float[] s, int rate, double at)
    {
        int start = (int)(at * rate), n = 2048;
        // Lags run from the period of 2500 Hz to that of 60 Hz: 17 to 735 samples at 44100 Hz.
        // With a start at 0.1 s the clip then needs 4410 + 2048 + 735 = 7193 samples, or the sums
        // read past its end.
        int minLag = rate / 2500, maxLag = rate / 60;
        var r = new double[maxLag + 1];
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0;
            for (int i = 0; i < n; i++) sum += s[start + i] * (double)s[start + i + lag];
            r[lag] = sum;
            best = Math.Max(best, sum);
        }
        // the first lag that comes close to the best peak is the period (later ones are its multiples)
        for (int lag = minLag + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.85 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                double a = r[lag - 1], b = r[lag], c = r[lag + 1];
                // Fits a parabola through the three sums to place the peak between whole lags.
                // With 8, 10 and 9 around lag 100 the shift is 0.5 * -1 / -3 = 0.17, giving 440.3
                // Hz instead of 441 at a rate of 44100.
                double shift = 0.5 * (a - c) / (a - 2 * b + c);
                return rate / (lag + shift);
            }
        return 0;
    }

    static double CentsFromPentatonic(double f)
    {
        double semis = 12 * Math.Log2(f / 440.0);
        double best = double.MaxValue;
        foreach (int step in new[] { 0, 3, 5, 7, 10 })
        {
            // The remainder drops the octave but keeps the sign, so negatives are lifted into 0 to
            // 12. At 436 Hz, 0.16 semitones below 440, d is 11.84 for step 0, and 12 - d gives the
            // true 16 cents.
            double d = (semis - step) % 12;
            if (d < 0) d += 12;
            best = Math.Min(best, Math.Min(d, 12 - d) * 100);
        }
        return best;
    }
}
