using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// Rewinds: a whoosh and a ringing note played backwards, so they swell up and stop short, as if
/// time were sucked back. The player's four are airy and high; the violet twins' four are darker,
/// lower and flutter.
/// </summary>
internal static class Whooshes
{
    static readonly int[] PlayerNotes = { E5, A5, G5, C6 };
    static readonly int[] BossNotes = { A3, E4, C4, G3 };

    public static int SampleCount(bool boss) => Synth.SampleCount(Length(boss), Synth.Rate);

    static double Length(bool boss) => boss ? 1.1 : 0.9;

    public static float[] Rewind(int variant) => Render(variant, false);

    public static float[] RewindBoss(int variant) => Render(variant, true);

    static float[] Render(int variant, bool boss)
    {
        int rate = Synth.Rate;
        double length = Length(boss);
        var buf = Synth.Buffer(length, rate);
        var noise = new Noise((boss ? 5200 : 5100) + variant);
        var bp = new BandPass();
        // forward: a gust that starts bright and falls in pitch while it dies away
        float top = boss ? 1400f : 3200f + 400f * variant;
        float bottom = boss ? 180f : 450f;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)rate;
            double x = t / length;
            float centre = bottom + (top - bottom) * (float)Math.Exp(-x * 3.5);
            float band = bp.Process(noise.Next(), centre, 2.5f, rate);
            double env = Math.Exp(-t / (length * 0.28));
            double flutter = boss ? 0.75 + 0.25 * Math.Sin(2 * Math.PI * 13 * t) : 1.0;
            buf[i] = (float)(band * env * flutter * 0.9);
        }
        int note = (boss ? BossNotes : PlayerNotes)[(variant - 1) % 4];
        double f = Synth.Freq(note);
        Synth.Partial(buf, rate, 0, f, 0.35, length * 0.3, 0.002);
        Synth.Partial(buf, rate, 0, f * 2, 0.12, length * 0.18, 0.002);
        if (boss) Synth.Partial(buf, rate, 0, f * 0.5, 0.25, length * 0.35, 0.002);
        Synth.FadeIn(buf, rate, 0.002);
        Synth.FadeOut(buf, rate, 0.05);
        Synth.Reverse(buf);
        // the reversed end was the forward start: fade it so the sound stops short but cleanly
        Synth.FadeOut(buf, rate, 0.012);
        Synth.FadeIn(buf, rate, 0.01);
        Synth.Normalize(buf, boss ? 0.42f : 0.4f);
        return buf;
    }
}
