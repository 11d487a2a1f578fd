namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The building blocks every sound is made from: buffers at a sample rate, decaying sine partials,
/// click-free fades and peak normalising. Everything is plain arithmetic on the samples, so a clip
/// comes out the same on every run.
/// </summary>
internal static class Synth
{
    /// <summary>Full rate: plucks, piano and anything with a bright edge.</summary>
    public const int Rate = 44100;

    /// <summary>Half rate for the low drones (tension, hums): nothing they hold is above 5 kHz, and they are the longest clips.</summary>
    public const int LowRate = 22050;

    /// <summary>Samples in <paramref name="seconds"/> at <paramref name="rate"/>: the length of every clip, known before it is made.</summary>
    public static int SampleCount(double seconds, int rate) => (int)Math.Round(seconds * rate);

    public static float[] Buffer(double seconds, int rate) => new float[SampleCount(seconds, rate)];

    /// <summary>Equal-tempered pitch of a MIDI note, A4 = 69 = 440 Hz.</summary>
    public static double Freq(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>
    /// Adds amp · e^(−t/tau) · sin(2π f t + phase) from <paramref name="start"/> seconds on, with a
    /// raised-cosine attack. After <paramref name="releaseAfter"/> seconds (if given) the tone is
    /// damped with <paramref name="releaseTau"/>. It stops once it has died away (or at the buffer's end).
    /// The sine is advanced by rotation, which keeps long notes cheap.
    /// </summary>
    public static void Partial(float[] buf, int rate, double start, double freq, double amp, double tau,
        double attack = 0.004, double phase = 0, double releaseAfter = double.PositiveInfinity, double releaseTau = 0.08)
    {
        if (freq <= 0 || freq >= rate * 0.48 || amp == 0) return;
        int i0 = (int)Math.Round(start * rate);
        if (i0 >= buf.Length) return;
        double w = 2 * Math.PI * freq / rate;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double c = Math.Cos(phase), s = Math.Sin(phase);
        double env = amp;
        double decay = Math.Exp(-1.0 / (tau * rate));
        double damp = Math.Exp(-1.0 / (releaseTau * rate));
        int att = Math.Max(1, (int)(attack * rate));
        int rel = double.IsPositiveInfinity(releaseAfter) ? int.MaxValue : (int)(releaseAfter * rate);
        double floor = Math.Abs(amp) * 1e-4;
        for (int n = 0, i = i0; i < buf.Length; n++, i++)
        {
            if (i >= 0)
            {
                double a = n < att ? 0.5 - 0.5 * Math.Cos(Math.PI * n / att) : 1.0;
                buf[i] += (float)(env * a * s);
            }
            double nc = c * cw - s * sw;
            s = s * cw + c * sw;
            c = nc;
            env *= n >= rel ? decay * damp : decay;
            if (Math.Abs(env) < floor) break;
            if ((n & 4095) == 4095)
            {
                // keep the rotation on the unit circle over long notes
                double r = 1.0 / Math.Sqrt(c * c + s * s);
                c *= r;
                s *= r;
            }
        }
    }

    /// <summary>Raised-cosine fade over the first <paramref name="seconds"/>.</summary>
    public static void FadeIn(float[] buf, int rate, double seconds)
    {
        int n = Math.Min(buf.Length, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < n; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
    }

    /// <summary>Raised-cosine fade over the last <paramref name="seconds"/>, reaching exactly 0 at the last sample.</summary>
    public static void FadeOut(float[] buf, int rate, double seconds)
    {
        int n = Math.Min(buf.Length, Math.Max(1, (int)(seconds * rate)));
        int s0 = buf.Length - n;
        for (int i = 0; i < n; i++)
        {
            double x = (i + 1) / (double)n;
            buf[s0 + i] *= (float)(0.5 + 0.5 * Math.Cos(Math.PI * x));
        }
    }

    /// <summary>The usual edges: a 2 ms fade in and a fade out of <paramref name="tail"/> seconds.</summary>
    public static void Edges(float[] buf, int rate, double tail = 0.02)
    {
        FadeIn(buf, rate, 0.002);
        FadeOut(buf, rate, tail);
    }

    /// <summary>Scales the samples so the loudest one is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float p = Peak(buf);
        if (p <= 0) return;
        float k = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        for (int i = 0; i < buf.Length; i++) p = MathF.Max(p, MathF.Abs(buf[i]));
        return p;
    }

    /// <summary>Gentle saturation that rounds peaks off (used for body, never to hide clipping).</summary>
    public static float Warm(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Reverses a buffer in place.</summary>
    public static void Reverse(float[] buf) => Array.Reverse(buf);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from sample <paramref name="at"/>, scaled.</summary>
    public static void MixInto(float[] dst, float[] src, int at, float gain)
    {
        for (int i = 0; i < src.Length && at + i < dst.Length; i++)
            if (at + i >= 0) dst[at + i] += src[i] * gain;
    }
}
