namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// A soft piano-like tone: a handful of slightly stretched harmonics, the upper ones dying faster,
/// a quick felt-hammer attack and a damper when the key is let go. Low notes ring longer, as on a
/// real string; a softer touch is also a darker one.
/// </summary>
internal static class PianoVoice
{
    // amplitudes of harmonics 1..7 at full touch
    static readonly double[] Harmonic = { 1.0, 0.42, 0.22, 0.12, 0.07, 0.035, 0.02 };

    // string stiffness: each harmonic sits a little sharp of n·f
    const double Inharmonicity = 0.00035;

    /// <summary>Adds one note held for <paramref name="hold"/> seconds.</summary>
    public static void Note(float[] buf, int rate, double start, int midi, double hold, double velocity)
    {
        double f = Synth.Freq(midi);
        // ring time of the fundamental: about 2.4 s at middle C, longer below, shorter above
        double tau = 2.4 * Math.Pow(261.6 / f, 0.45);
        double bright = 0.35 + 0.65 * velocity;
        for (int n = 1; n <= Harmonic.Length; n++)
        {
            double fn = n * f * Math.Sqrt(1 + Inharmonicity * n * n);
            double amp = velocity * Harmonic[n - 1] * Math.Pow(bright, n - 1);
            double tn = tau / (1 + 0.55 * (n - 1));
            // a hint of a quicker first decay on the fundamental gives the tone its "pluck"
            if (n == 1) Synth.Partial(buf, rate, start, fn * 1.0007, amp * 0.25, tau * 0.18, 0.003, 0.3, hold, 0.12);
            Synth.Partial(buf, rate, start, fn, amp, tn, 0.003 + 0.001 * n, 0.0, hold, 0.12);
        }
    }
}
