using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// Rewinds: a whoosh and a ringing note played backwards, so they swell up as if time were sucked
/// back, then fall away over a short tail in which the note rings on forwards. The player's four are
/// airy and high; the violet twins' four are darker, lower and flutter. The clips keep their lengths:
/// a sound's object lives as long as its clip.
/// </summary>
internal static class Whooshes
{
    static readonly int[] PlayerNotes = { E5, A5, G5, C6 };
    static readonly int[] BossNotes = { A3, E4, C4, G3 };

    public static int SampleCount(bool boss) => Synth.SampleCount(Length(boss), Synth.Rate);

    static double Length(bool boss) => boss ? 1.1 : 0.9;

    /// <summary>The tail after the swell: long enough to read as a fall, not a cut, short enough that the swell keeps its weight.</summary>
    public const double Tail = 0.3;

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
        // the reversed end was the forward start, the loudest part: it falls away over the tail, and
        // the note rings out forwards under it and is gone by the clip's end
        Synth.FadeOut(buf, rate, Tail);
        Synth.Partial(buf, rate, length - Tail, f, 0.16, Tail * 0.3, 0.03);
        if (boss) Synth.Partial(buf, rate, length - Tail, f * 0.5, 0.1, Tail * 0.3, 0.03);
        Synth.FadeOut(buf, rate, 0.04);
        Synth.FadeIn(buf, rate, 0.01);
        Synth.Normalize(buf, boss ? 0.42f : 0.4f);
        return buf;
    }
}
