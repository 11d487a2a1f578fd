using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The low pulse under a crowded field: an A drone with its fifth, beating slowly, that throbs
/// eight times in 6.84 s (about 70 a minute, a slow heartbeat). A new copy starts every 6.84 s
/// while the old one is still sounding, so the clip runs on 0.36 s past that and fades out there:
/// the two copies cross-fade on the beat.
/// </summary>
internal static class TensionLoop
{
    public const double Period = 6.84;
    public const double Length = 7.2;
    const int Pulses = 8;

    public const int Rate = Synth.LowRate;

    public static int SampleCount => Synth.SampleCount(Length, Rate);

    public static float[] Render()
    {
        int rate = Rate;
        var buf = Synth.Buffer(Length, rate);
        double fA = Synth.Freq(A1), fE = Synth.Freq(E2), fA2 = Synth.Freq(A2);
        double beat = Period / Pulses;
        var noise = new Noise(7001);
        var rumble = new BandPass();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)rate;
            double ph = (t % beat) / beat;
            // each throb swells in over a tenth of the beat and sinks away over the rest
            double pulse = ph < 0.1 ? Math.Sin(ph / 0.1 * Math.PI / 2) : Math.Exp(-(ph - 0.1) * 4.0);
            // the second throb of each pair is the softer one, like a heartbeat
            int k = (int)(t / beat);
            double accent = k % 2 == 0 ? 1.0 : 0.7;
            double drone =
                Math.Sin(2 * Math.PI * fA * t) +
                0.55 * Math.Sin(2 * Math.PI * (fA * 1.004) * t) +
                0.45 * Math.Sin(2 * Math.PI * fE * t) +
                0.25 * Math.Sin(2 * Math.PI * fA2 * t + 0.7);
            float air = rumble.Process(noise.Next(), 140f, 1.2f, rate);
            double x = (0.25 + 0.75 * pulse * accent) * drone + 0.6 * air * pulse;
            buf[i] = Synth.Warm((float)(x * 0.35), 1.4f);
        }
        Synth.FadeIn(buf, rate, 0.03);
        Synth.FadeOut(buf, rate, Length - Period);
        Synth.Normalize(buf, 0.45f);
        return buf;
    }
}
