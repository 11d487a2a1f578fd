using Dropwell.Game.Audio;

namespace Dropwell.Tests.Audio;

/// <summary>The rewinds swell up and then fall away: their ends fade over a tail instead of being cut.</summary>
public sealed class RewindTailTests
{
    public static TheoryData<string> Rewinds()
    {
        var d = new TheoryData<string>();
        for (int i = 1; i <= AudioClips.RewindVariants; i++)
        {
            d.Add("Audios/rewind_" + i);
            d.Add("Audios/rewind_boss_" + i);
        }
        return d;
    }

    /// <summary>The loudness of each 5 ms of the samples from <paramref name="from"/> on (RMS).</summary>
    static float[] Envelope(float[] s, int from, int rate)
    {
        int w = rate / 200;
        var e = new float[(s.Length - from) / w];
        for (int k = 0; k < e.Length; k++)
        {
            double sum = 0;
            for (int i = 0; i < w; i++) sum += s[from + k * w + i] * (double)s[from + k * w + i];
            e[k] = (float)Math.Sqrt(sum / w);
        }
        return e;
    }

    [Theory]
    [MemberData(nameof(Rewinds))]
    public void The_last_tenth_of_a_rewind_dies_away_smoothly(string key)
    {
        var clip = AudioHost.MadeClips.Get(key)!;
        var s = clip.Samples!;
        int from = s.Length - s.Length / 10;
        float peak = s.Max(MathF.Abs);
        var end = s[from..];

        // no click, by the rule the whole mix is held to
        Assert.Empty(Clicks.Find(end, end.Length, 1, 0));
        // its loudness falls in small steps, never by a cut: no 5 ms is more than a tenth of the peak quieter than the one before (the twins' flutter swings by half that)
        var env = Envelope(s, from, clip.SampleRate);
        for (int k = 1; k < env.Length; k++)
            Assert.True(env[k - 1] - env[k] <= 0.1f * peak, $"{key}: {env[k - 1]:0.000} to {env[k]:0.000} at {k * 5} ms of the last tenth");
        // it is already well down as the tenth begins and gone at the end
        Assert.True(env[0] < 0.5f * peak, $"{key}: {env[0]:0.000} of {peak:0.000} at the start of the last tenth");
        Assert.True(env[^1] < 0.01f * peak, $"{key}: still {env[^1]:0.000} at the end");
        Assert.True(MathF.Abs(s[^1]) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Rewinds))]
    public void A_rewind_still_swells_to_its_loudest_near_its_end(string key)
    {
        // the tail follows the swell: the loudest moment is in the last third, before the tail
        var clip = AudioHost.MadeClips.Get(key)!;
        var env = Envelope(clip.Samples!, 0, clip.SampleRate);
        int loudest = Array.IndexOf(env, env.Max());
        Assert.InRange(loudest * 0.005, clip.Samples!.Length / (double)clip.SampleRate * 2 / 3, clip.Samples!.Length / (double)clip.SampleRate - 0.1);
    }
}
