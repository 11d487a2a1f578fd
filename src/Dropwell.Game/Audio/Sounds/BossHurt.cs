namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// A boss taking a hit: a thump that drops into its note, a rounded, slightly overdriven tone and
/// a short burst of dull noise. The sixteen variants climb A minor pentatonic from A2, so a boss
/// that keeps getting hurt sounds more and more alarmed.
/// </summary>
internal static class BossHurt
{
    public const int Variants = 16;

    const double Length = 0.6;

    public static int SampleCount => Synth.SampleCount(Length, Synth.Rate);

    public static float[] Render(int variant)
    {
        int rate = Synth.Rate;
        double f = Synth.Freq(MusicKey.PentatonicStep(MusicKey.A2, variant - 1));
        var buf = Synth.Buffer(Length, rate);
        var noise = new Noise(3100 + variant);
        var lp = new BandPass();
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)rate;
            // the pitch falls from an octave above into the note within 50 ms
            double fi = f * (1 + Math.Exp(-t / 0.018));
            phase += 2 * Math.PI * fi / rate;
            double body = Math.Exp(-t / 0.16);
            double tone = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
            lp.Process(noise.Next(), 900f, 0.7f, rate);
            double hit = lp.Low * Math.Exp(-t / 0.025) * 1.5;
            buf[i] = Synth.Warm((float)(tone * body * 0.6 + hit), 1.8f);
        }
        Synth.Edges(buf, rate, 0.04);
        Synth.Normalize(buf, 0.5f);
        return buf;
    }
}
