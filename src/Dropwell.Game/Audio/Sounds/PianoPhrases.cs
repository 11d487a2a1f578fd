using static Dropwell.Game.Audio.Sounds.MusicKey;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The four piano pieces of the theme. Each is a short phrase in A minor at 80 beats a minute,
/// a left hand walking the chord and a right hand singing over it, and each is exactly as long
/// as the theme waits before the next one (8.35, 11.87, 12.17, 12.54 s), ending with its last
/// notes dying away, so the pieces follow each other in any order.
/// </summary>
internal static class PianoPhrases
{
    public static readonly double[] Lengths = { 8.35, 11.87, 12.17, 12.54 };

    const double Beat = 0.75;

    public static int SampleCount(int variant) => Synth.SampleCount(Lengths[variant - 1], Synth.Rate);

    // (beat, note, beats held, touch)
    readonly record struct N(double At, int Midi, double Hold, double Vel);

    public static float[] Render(int variant)
    {
        double length = Lengths[variant - 1];
        var buf = Synth.Buffer(length, Synth.Rate);
        foreach (var n in Score(variant))
        {
            double start = n.At * Beat;
            double hold = Math.Min(n.Hold * Beat, length - start);
            PianoVoice.Note(buf, Synth.Rate, start, n.Midi, hold, n.Vel);
        }
        Reverb.Apply(buf, Synth.Rate, 0.3f, 0.8f);
        Synth.FadeIn(buf, Synth.Rate, 0.002);
        Synth.FadeOut(buf, Synth.Rate, 0.9);
        Synth.Normalize(buf, 0.5f);
        return buf;
    }

    /// <summary>A left hand that walks root, fifth, octave, fifth under one chord for four beats.</summary>
    static IEnumerable<N> Walk(double at, int root, double vel = 0.42, int beats = 4)
    {
        int[] steps = { 0, 7, 12, 7 };
        for (int b = 0; b < beats; b++)
            yield return new N(at + b, root + steps[b % 4], b == 0 ? beats : 1.2, b == 0 ? vel : vel * 0.7);
    }

    static IEnumerable<N> Score(int variant)
    {
        var notes = new List<N>();
        switch (variant)
        {
            case 1: // Am | F | E, ending on A over E
                notes.AddRange(Walk(0, A2));
                notes.AddRange(Walk(4, F2));
                notes.Add(new N(8, E2, 3, 0.45));
                notes.Add(new N(8.5, B2, 2.5, 0.3));
                notes.AddRange(new N[]
                {
                    new(0, E4, 1, 0.55), new(1, A4, 1, 0.6), new(2, C5, 1, 0.65), new(3, B4, 1, 0.55),
                    new(4, A4, 1, 0.55), new(5, C5, 1, 0.6), new(6, E5, 1.5, 0.7), new(7.5, D5, 0.5, 0.5),
                    new(8, B4, 1.5, 0.55), new(9.5, A4, 1.6, 0.5),
                });
                break;
            case 2: // Am | F | C | G
                notes.AddRange(Walk(0, A2));
                notes.AddRange(Walk(4, F2));
                notes.AddRange(Walk(8, C3));
                notes.Add(new N(12, G2, 3.8, 0.42));
                notes.Add(new N(12.5, D3, 3.3, 0.3));
                notes.AddRange(new N[]
                {
                    new(0, C5, 1, 0.6), new(1, B4, 1, 0.5), new(2, A4, 1, 0.55), new(3, E4, 1, 0.5),
                    new(4, F4, 1, 0.55), new(5, A4, 1, 0.55), new(6, C5, 1, 0.65), new(7, A4, 1, 0.5),
                    new(8, G4, 1, 0.55), new(9, E4, 1, 0.5), new(10, G4, 1, 0.55), new(11, C5, 1, 0.6),
                    new(12, B4, 2, 0.55), new(14, A4, 1.8, 0.45),
                });
                break;
            case 3: // Dm | Am | F | E
                notes.AddRange(Walk(0, D3, 0.4));
                notes.AddRange(Walk(4, A2));
                notes.AddRange(Walk(8, F2));
                notes.Add(new N(12, E2, 4, 0.45));
                notes.Add(new N(12.5, B2, 3.5, 0.3));
                notes.AddRange(new N[]
                {
                    new(0, F4, 1, 0.5), new(1, A4, 1, 0.55), new(2, D5, 1, 0.65), new(3, C5, 1, 0.55),
                    new(4, C5, 1.5, 0.6), new(5.5, B4, 0.5, 0.45), new(6, A4, 1, 0.55), new(7, E4, 1, 0.45),
                    new(8, F4, 1, 0.5), new(9, A4, 1, 0.55), new(10, C5, 1, 0.6), new(11, A4, 1, 0.5),
                    new(12, B4, 2, 0.55), new(14, E4, 2, 0.45),
                });
                break;
            default: // F | G | Em | Am
                notes.AddRange(Walk(0, F2));
                notes.AddRange(Walk(4, G2));
                notes.AddRange(Walk(8, E2));
                notes.Add(new N(12, A2, 4.7, 0.45));
                notes.Add(new N(12.5, E3, 4.2, 0.3));
                notes.AddRange(new N[]
                {
                    new(0, A4, 1, 0.55), new(1, C5, 1, 0.6), new(2, F5, 1, 0.65), new(3, E5, 1, 0.55),
                    new(4, D5, 1, 0.6), new(5, B4, 1, 0.5), new(6, G4, 1, 0.5), new(7, B4, 1, 0.55),
                    new(8, E5, 1.5, 0.65), new(9.5, D5, 0.5, 0.45), new(10, B4, 1, 0.5), new(11, G4, 1, 0.5),
                    new(12, A4, 4.7, 0.55), new(12, E4, 4.7, 0.4), new(12, C4, 4.7, 0.35),
                });
                break;
        }
        return notes;
    }
}
