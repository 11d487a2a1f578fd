using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The blue swallowing something: a soft round "gulp", a bubble of pure tone that dips and
/// springs back up, with a touch of its octave. Four pitches of the key keep repeats apart.
/// </summary>
internal static class Gulp
{
    static readonly int[] Notes = { A3, C4, E3, G3 };

    const double Length = 0.38;

    public static int SampleCount => Synth.SampleCount(Length, Synth.Rate);

    public static float[] Render(int variant)
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(Length, rate);
        double f = Synth.Freq(Notes[(variant - 1) % 4]);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)rate;
            // dips to 0.6 of the note in 60 ms, then springs up past it
            double bend = t < 0.06 ? 1 - 0.4 * Math.Sin(t / 0.06 * Math.PI / 2) : 0.6 + 0.55 * (1 - Math.Exp(-(t - 0.06) / 0.07));
            phase += 2 * Math.PI * f * bend / rate;
            double env = Math.Sin(Math.Min(1, t / 0.03) * Math.PI / 2) * Math.Exp(-t / 0.09);
            buf[i] = (float)(env * (Math.Sin(phase) + 0.18 * Math.Sin(2 * phase)));
        }
        Synth.Edges(buf, rate, 0.04);
        Synth.Normalize(buf, 0.45f);
        return buf;
    }
}
