using System.Globalization;
using Dropwell.Desktop;
using Dropwell.Engine.Audio;
using Dropwell.Tests.Memory;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Audio;

/// <summary>
/// A click is one sample step that stands out from the steps around it: larger than
/// <see cref="Floor"/> of full scale, than <see cref="Factor"/> times the median step of the
/// <see cref="Window"/> samples around it, and than <see cref="Alone"/> times every other step within
/// <see cref="Near"/> samples. A cut, a jump at a loop seam, a sound that starts at a peak or a gap in
/// the stream is one such step on its own; the steep swings of a bright bell or bar come in runs and
/// are not clicks. The sound end-to-end check applies the same rule to what the device really played
/// (.ci/clicks.py).
/// </summary>
public static class Clicks
{
    public const float Factor = 12f, Floor = 0.03f;
    public const int Window = 64;
    public const float Alone = 3f;
    public const int Near = 8;

    /// <summary>The clicks of one channel of interleaved samples, as (sample index, step, local median).</summary>
    public static List<(int at, float step, float median)> Find(float[] samples, int count, int channels, int channel)
    {
        int n = count / channels;
        var steps = new float[Math.Max(0, n - 1)];
        for (int i = 0; i + 1 < n; i++) steps[i] = MathF.Abs(samples[(i + 1) * channels + channel] - samples[i * channels + channel]);
        var found = new List<(int, float, float)>();
        var around = new float[Window];
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] <= Floor) continue;
            int lo = Math.Max(0, i - Window / 2), hi = Math.Min(steps.Length, i + Window / 2);
            int m = hi - lo;
            Array.Copy(steps, lo, around, 0, m);
            Array.Sort(around, 0, m);
            float median = around[m / 2];
            if (steps[i] <= Factor * median) continue;
            float other = 0f;
            for (int j = Math.Max(0, i - Near); j <= Math.Min(steps.Length - 1, i + Near); j++)
                if (j != i) other = MathF.Max(other, steps[j]);
            if (steps[i] > Alone * other) found.Add((i, steps[i], median));
        }
        return found;
    }
}

public class ClickFreeMixTests
{
    /// <summary>Plays a run headless with the clips made, mixing every frame as the device output does.</summary>
    static float[] Render(string[] args, float music, float effects, int frames, out int count)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, GameSession.SettingsFileName), string.Create(CultureInfo.InvariantCulture,
            $"{{\"version\":1,\"ints\":{{}},\"floats\":{{\"MusicVolume\":{music},\"EffectsVolume\":{effects}}}}}"));
        var all = args.Concat(new[] { "--headless", "--data-dir", dir.Path }).ToArray();
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(all, TextWriter.Null, out var options, out var err));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out err);
        Assert.True(session != null, err);
        session!.Scene.Clips = AudioHost.MadeClips;
        var mixer = new SourceMixer(44100);
        var outBuf = new float[2 * 44100 * (frames / 60 + 2)];
        count = 0;
        for (int f = 0; f < frames; f++)
        {
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            // a real device takes blocks of its own size: mix by sample counts that do not follow the frames
            int n = mixer.MixFrames(session.Scene, f % 3 == 0 ? 700 : 750);
            Array.Copy(mixer.Buffer, 0, outBuf, count, 2 * n);
            count += 2 * n;
        }
        session.Dispose();
        return outBuf;
    }

    public static TheoryData<string, string, float, float> Runs()
    {
        string docs = Path.Combine(Path.GetDirectoryName(MemoryRuns.Folder()!)!, "arcade");
        string easy = Path.Combine(docs, "easy-seed2.input.txt"), hard = Path.Combine(docs, "hard-seed2.input.txt");
        return new()
        {
            { "easy, music alone", $"--state EasyLevel --seed 2 --input {easy}", 0.8f, 0f },
            { "easy, effects alone", $"--state EasyLevel --seed 2 --input {easy}", 0f, 1f },
            { "hard, music alone", $"--state HardLevel --seed 2 --input {hard}", 0.8f, 0f },
            { "hard, effects alone", $"--state HardLevel --seed 2 --input {hard}", 0f, 1f },
            { "menus", "--state Menu --seed 4", 0.8f, 1f },
        };
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_minute_of_play_mixes_without_a_click(string name, string args, float music, float effects)
    {
        var s = Render(args.Split(' '), music, effects, 3600, out int count);
        for (int c = 0; c < 2; c++)
        {
            var found = Clicks.Find(s, count, 2, c);
            Assert.True(found.Count == 0, $"{name}: {found.Count} clicks on channel {c}, the first at " +
                string.Join(", ", found.Take(3).Select(k => $"{k.at / 44100.0:0.0000} s (step {k.step:0.000}, median {k.median:0.0000})")));
        }
    }
}

public class ClickRuleTests
{
    const int Rate = 44100;

    static float[] Tone(int n, double freq, double amp, int from = 0)
    {
        var s = new float[n];
        for (int i = from; i < n; i++) s[i] = (float)(amp * Math.Sin(2 * Math.PI * freq * (i - from) / Rate));
        return s;
    }

    [Theory]
    [InlineData("a steady tone", 0)]
    [InlineData("a bright bell", 0)]
    [InlineData("a tone cut off", 1)]
    [InlineData("a jump in the middle", 1)]
    [InlineData("a sound that starts at its peak", 1)]
    [InlineData("a gap in the stream", 2)]
    public void Tells_clicks_from_sound(string what, int clicks)
    {
        float[] s = what switch
        {
            "a steady tone" => Tone(4000, 440, 0.5),
            "a bright bell" => Tone(4000, 880, 0.2).Zip(Tone(4000, 8096, 0.1), (a, b) => a + b).ToArray(),
            "a tone cut off" => Tone(4000, 220, 0.4).Select((v, i) => i < 2050 ? v : 0f).ToArray(),
            "a jump in the middle" => Tone(4000, 220, 0.4).Select((v, i) => i < 2000 ? v : v + 0.2f).ToArray(),
            "a sound that starts at its peak" => Tone(4000, 220, 0.4).Select((v, i) => i < 2000 ? 0f : 0.4f * MathF.Cos(2 * MathF.PI * 220 * (i - 2000) / Rate)).ToArray(),
            _ => Tone(4000, 220, 0.4).Select((v, i) => i >= 1550 && i < 1951 ? 0f : v).ToArray(),
        };
        Assert.Equal(clicks, Clicks.Find(s, s.Length, 1, 0).Count);
    }
}
