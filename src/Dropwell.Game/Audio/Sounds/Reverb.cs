namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// A small room: four damped feedback echoes in parallel, smeared by two all-pass stages. Added
/// under the piano and the plucks so they sound played in a space rather than straight into the ear.
/// </summary>
internal static class Reverb
{
    // echo times in milliseconds, chosen with no common factors so the echoes never line up
    static readonly double[] CombMs = { 29.7, 37.1, 41.1, 43.7 };
    static readonly double[] AllPassMs = { 5.0, 1.7 };

    /// <summary>Mixes the room into the buffer: <paramref name="wet"/> of reverberation, <paramref name="size"/> 0..1 for its length.</summary>
    public static void Apply(float[] buf, int rate, float wet, float size = 0.75f)
    {
        var outp = new float[buf.Length];
        float feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
        const float damp = 0.35f;
        foreach (double ms in CombMs)
        {
            var line = new float[(int)(ms * rate / 1000)];
            int at = 0;
            float low = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float y = line[at];
                low = y * (1 - damp) + low * damp;
                line[at] = buf[i] + low * feedback;
                if (++at == line.Length) at = 0;
                outp[i] += y * 0.25f;
            }
        }
        foreach (double ms in AllPassMs)
        {
            var line = new float[(int)(ms * rate / 1000)];
            int at = 0;
            const float g = 0.6f;
            for (int i = 0; i < outp.Length; i++)
            {
                float d = line[at];
                float x = outp[i];
                float y = d - g * x;
                line[at] = x + g * y;
                if (++at == line.Length) at = 0;
                outp[i] = y;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * (1 - wet * 0.5f) + outp[i] * wet;
    }
}
