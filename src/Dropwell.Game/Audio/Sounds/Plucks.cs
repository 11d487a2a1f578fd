namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The collision plucks: three timbres, sixteen notes each climbing A minor pentatonic from A3, so a
/// run of bounces (played in order) plays a rising line. "r" is a warm plucked string, "g" a soft
/// wooden bar, "w" a small glass bell. Higher notes are made a little softer so the top of the run
/// does not shout.
/// </summary>
internal static class Plucks
{
    public const int Variants = 16;
    const int FirstNote = MusicKey.A3;

    /// <summary>Seconds of each timbre: the string rings longest, the bar dies first.</summary>
    static double Length(char timbre) => timbre switch { 'r' => 0.9, 'g' => 0.7, _ => 1.0 };

    public static int SampleCount(char timbre) => Synth.SampleCount(Length(timbre), Synth.Rate);

    public static float[] Render(char timbre, int variant)
    {
        int midi = MusicKey.PentatonicStep(FirstNote, variant - 1);
        double f = Synth.Freq(midi);
        double soften = Math.Pow(Synth.Freq(FirstNote) / f, 0.3);
        float[] buf;
        switch (timbre)
        {
            case 'r':
                buf = Synth.Buffer(Length(timbre), Synth.Rate);
                for (int n = 1; n <= 9; n++)
                {
                    // plucked a fifth of the way along the string: that sets the harmonics' levels
                    double a = Math.Abs(Math.Sin(n * Math.PI * 0.2)) / n;
                    Synth.Partial(buf, Synth.Rate, 0, n * f, a, 0.45 / Math.Pow(n, 0.8), 0.0015);
                }
                break;
            case 'g':
                buf = Synth.Buffer(Length(timbre), Synth.Rate);
                // a tuned bar: its overtones sit near 4× and 9.2× the fundamental and die fast
                Synth.Partial(buf, Synth.Rate, 0, f, 1.0, 0.32, 0.002);
                Synth.Partial(buf, Synth.Rate, 0, f * 3.93, 0.3, 0.08, 0.001);
                Synth.Partial(buf, Synth.Rate, 0, f * 9.2, 0.08, 0.03, 0.001);
                break;
            default:
                buf = Synth.Buffer(Length(timbre), Synth.Rate);
                Synth.Partial(buf, Synth.Rate, 0, f, 1.0, 0.5, 0.002);
                Synth.Partial(buf, Synth.Rate, 0, f * 2.0, 0.45, 0.3, 0.002, 0.5);
                Synth.Partial(buf, Synth.Rate, 0, f * 3.01, 0.16, 0.18, 0.002, 1.0);
                Synth.Partial(buf, Synth.Rate, 0, f * 5.04, 0.06, 0.09, 0.001, 2.0);
                break;
        }
        Reverb.Apply(buf, Synth.Rate, 0.18f, 0.5f);
        Synth.Edges(buf, Synth.Rate, 0.03);
        Synth.Normalize(buf, (float)(0.36 * soften));
        return buf;
    }
}
