namespace Dropwell.Engine.Audio;

/// <summary>
/// What the mixer remembers of one sound source between blocks: the read position in the clip
/// (in the clip's own samples, fractional) and the channel gains it used last, so volume and pan
/// changes ramp over a block instead of stepping.
/// </summary>
internal sealed class MixVoice
{
    public AudioClip? Clip;
    public double Position;
    public bool Loop;
    public int PlayCount;
    public float GainL, GainR;
    public long Stamp;

    /// <summary>Samples of fade-out left once the source has gone away; −1 while it lives.</summary>
    public int ReleaseLeft = -1;

    public void Reset()
    {
        Clip = null;
        Position = 0;
        Loop = false;
        PlayCount = 0;
        GainL = GainR = 0;
        Stamp = 0;
        ReleaseLeft = -1;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> output frames of the clip to the interleaved stereo buffer, the
    /// gains moving linearly from the voice's last gains to (<paramref name="toL"/>, <paramref name="toR"/>).
    /// Returns false once a clip that does not loop has run out.
    /// </summary>
    public bool Render(float[] buffer, int frames, double step, float toL, float toR)
    {
        var c = Clip;
        if (c == null) return false;
        var s = c.Samples;
        if (s == null) return Wait(frames, step, c.SampleCount);
        int len = s.Length;
        if (len == 0) return false;
        float l = GainL, r = GainR;
        float dl = frames > 0 ? (toL - l) / frames : 0, dr = frames > 0 ? (toR - r) / frames : 0;
        double p = Position;
        bool alive = true;
        for (int i = 0; i < frames; i++)
        {
            if (p >= len)
            {
                if (!Loop) { alive = false; break; }
                p -= len;
            }
            int k = (int)p;
            float frac = (float)(p - k);
            float a = s[k];
            float b = k + 1 < len ? s[k + 1] : (Loop ? s[0] : 0f);
            float v = a + (b - a) * frac;
            l += dl;
            r += dr;
            buffer[2 * i] += v * l;
            buffer[2 * i + 1] += v * r;
            p += step;
        }
        if (alive && p >= len && !Loop) alive = false;
        Position = p;
        GainL = toL;
        GainR = toR;
        return alive;
    }

    /// <summary>
    /// A block of a clip whose samples are not made yet: nothing is heard, but the voice keeps its
    /// place as if it were playing, and its gains stay at 0 so that once the samples are there the
    /// sound fades in over a block from where the clip has got to.
    /// </summary>
    bool Wait(int frames, double step, int len)
    {
        GainL = GainR = 0;
        if (len == 0) return false;
        double p = Position + frames * step;
        if (p >= len)
        {
            if (!Loop) { Position = len; return false; }
            p %= len;
        }
        Position = p;
        return true;
    }
}
