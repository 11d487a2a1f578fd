namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// A state-variable filter (two integrators in a loop) with band-pass and low-pass outputs; the
/// centre can move every sample, which is what the whooshes sweep.
/// </summary>
internal sealed class BandPass
{
    float low, band;

    /// <summary>Filters one sample; returns the band-pass output and leaves the low-pass in <see cref="Low"/>.</summary>
    public float Process(float x, float centreHz, float q, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, rate * 0.2f) / rate);
        float damp = 1f / MathF.Max(0.5f, q);
        low += f * band;
        float high = x - low - damp * band;
        band += f * high;
        return band;
    }

    public float Low => low;
}
