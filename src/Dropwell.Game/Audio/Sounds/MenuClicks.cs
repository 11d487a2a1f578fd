namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// Menu buttons: "click" a small bright tick on E6 with its octave, "click_back" a softer tick
/// that drops from A5 to E5, so going back sounds like the reverse of going on.
/// </summary>
internal static class MenuClicks
{
    const double ClickLength = 0.08, ClickBackLength = 0.1;

    public static int ClickSamples => Synth.SampleCount(ClickLength, Synth.Rate);

    public static int ClickBackSamples => Synth.SampleCount(ClickBackLength, Synth.Rate);

    public static float[] Click()
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(ClickLength, rate);
        double f = Synth.Freq(MusicKey.E6);
        Synth.Partial(buf, rate, 0, f, 1.0, 0.012, 0.0008);
        Synth.Partial(buf, rate, 0, f * 2, 0.3, 0.006, 0.0005);
        Synth.Partial(buf, rate, 0, f * 0.5, 0.4, 0.02, 0.001);
        Synth.Edges(buf, rate, 0.01);
        Synth.Normalize(buf, 0.3f);
        return buf;
    }

    public static float[] ClickBack()
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(ClickBackLength, rate);
        double f0 = Synth.Freq(MusicKey.A5), f1 = Synth.Freq(MusicKey.E5);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)rate;
            double f = f1 + (f0 - f1) * Math.Exp(-t / 0.015);
            phase += 2 * Math.PI * f / rate;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t / 0.02);
            buf[i] = (float)(env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)));
        }
        Synth.Edges(buf, rate, 0.01);
        Synth.Normalize(buf, 0.28f);
        return buf;
    }
}
