namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// The gravity wells' hum: a low drone with a few overtones whose balance slowly churns, swelling
/// from silence to full and back to silence over the clip. Every frequency in it (the tones and
/// the slow wobbles) fits a whole number of times into the clip's length and the swell is zero at
/// both ends, so the clip loops without a seam. Each side of the field has its own root in the key,
/// so two wells crossing at once make a chord rather than a beat.
/// </summary>
internal static class Hums
{
    public const double Length = 12.0;

    public const int Rate = Synth.LowRate;

    public static int SampleCount => Synth.SampleCount(Length, Rate);

    /// <summary>Root of each side's hum, in cycles per clip (so it loops exactly): A1, E2, D2, E1.</summary>
    public static int RootCycles(string side) => side switch
    {
        "left" => 660,   // 55.0 Hz
        "right" => 990,  // 82.5 Hz
        "up" => 881,     // 73.4 Hz
        _ => 494,        // 41.2 Hz
    };

    public static float[] Render(string side)
    {
        int rate = Rate;
        var buf = Synth.Buffer(Length, rate);
        int root = RootCycles(side);
        // overtones (in whole multiples of the root) and the cycles per clip of their slow wobble
        (int mult, double amp, int wobble)[] parts = { (1, 1.0, 3), (2, 0.5, 5), (3, 0.3, 7), (4, 0.18, 4), (6, 0.08, 9) };
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)buf.Length; // 0..1 over the clip
            double swell = Math.Pow(Math.Sin(Math.PI * x), 0.7);
            double s = 0;
            foreach (var (mult, amp, wobble) in parts)
            {
                double w = 0.6 + 0.4 * Math.Sin(2 * Math.PI * wobble * x + mult);
                s += amp * w * Math.Sin(2 * Math.PI * root * mult * x);
            }
            // a second voice one cycle per clip sharp: a slow, even beating that also loops
            s += 0.5 * Math.Sin(2 * Math.PI * (root + 3) * x);
            buf[i] = (float)(swell * s);
        }
        Synth.Normalize(buf, 0.5f);
        return buf;
    }
}
