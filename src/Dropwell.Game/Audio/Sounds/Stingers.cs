using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The one-off moments: the player's death ("ending", a slow line falling onto a low A minor
/// chord), a boss beaten ("winning", a rising arpeggio that opens onto C major, the key's bright
/// side), and the green's burst ("flower", a spray of tiny bells over a soft puff of air).
/// </summary>
internal static class Stingers
{
    const double EndingLength = 4.2, WinningLength = 3.6, FlowerLength = 1.2;

    public static int EndingSamples => Synth.SampleCount(EndingLength, Synth.Rate);

    public static int WinningSamples => Synth.SampleCount(WinningLength, Synth.Rate);

    public static int FlowerSamples => Synth.SampleCount(FlowerLength, Synth.Rate);

    public static float[] Ending()
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(EndingLength, rate);
        (double at, int note, double vel)[] line = { (0, E4, 0.6), (0.45, C4, 0.55), (0.9, B3, 0.5), (1.5, A3, 0.55) };
        foreach (var (at, note, vel) in line) PianoVoice.Note(buf, rate, at, note, EndingLength - at, vel);
        PianoVoice.Note(buf, rate, 1.5, A2, 2.7, 0.5);
        PianoVoice.Note(buf, rate, 1.5, E3, 2.7, 0.35);
        PianoVoice.Note(buf, rate, 1.52, C4, 2.7, 0.3);
        Reverb.Apply(buf, rate, 0.3f, 0.85f);
        Synth.FadeIn(buf, rate, 0.002);
        Synth.FadeOut(buf, rate, 1.2);
        Synth.Normalize(buf, 0.5f);
        return buf;
    }

    public static float[] Winning()
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(WinningLength, rate);
        int[] up = { A3, C4, E4, A4, C5, E5 };
        for (int i = 0; i < up.Length; i++) PianoVoice.Note(buf, rate, i * 0.12, up[i], WinningLength, 0.45 + 0.04 * i);
        double chord = up.Length * 0.12 + 0.1;
        foreach (int n in new[] { C3, G3, C4, E4, G4, C5 }) PianoVoice.Note(buf, rate, chord, n, WinningLength, 0.5);
        var bell = Plucks.Render('w', 14);
        Synth.MixInto(buf, bell, (int)(chord * rate), 0.8f);
        Reverb.Apply(buf, rate, 0.3f, 0.85f);
        Synth.FadeIn(buf, rate, 0.002);
        Synth.FadeOut(buf, rate, 1.0);
        Synth.Normalize(buf, 0.5f);
        return buf;
    }

    public static float[] Flower()
    {
        int rate = Synth.Rate;
        var buf = Synth.Buffer(FlowerLength, rate);
        var noise = new Noise(4400);
        var bp = new BandPass();
        for (int i = 0; i < (int)(0.25 * rate); i++)
        {
            double t = i / (double)rate;
            double env = Math.Sin(Math.Min(1, t / 0.01) * Math.PI / 2) * Math.Exp(-t / 0.06);
            buf[i] += (float)(bp.Process(noise.Next(), 2500f, 1.0f, rate) * env * 0.8);
        }
        // petals: six little bells rising through the pentatonic, 35 ms apart
        for (int k = 0; k < 6; k++)
        {
            double f = Synth.Freq(MusicKey.PentatonicStep(A4, 2 + k));
            double at = 0.02 + 0.035 * k;
            Synth.Partial(buf, rate, at, f, 0.5 - 0.04 * k, 0.25, 0.002);
            Synth.Partial(buf, rate, at, f * 2.0, 0.15, 0.12, 0.002);
        }
        Synth.Edges(buf, rate, 0.05);
        Synth.Normalize(buf, 0.4f);
        return buf;
    }
}
