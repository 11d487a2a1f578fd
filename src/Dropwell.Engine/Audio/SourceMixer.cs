using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Audio;

/// <summary>
/// Renders a scene's live sound sources into interleaved stereo float samples, one block per frame,
/// for a host to hand to its sound device. The engine's sources stay the authority: each block
/// covers the frame's dt, each voice reads on from where it stopped and is pulled back to the
/// source's own position if the two drift apart (a seek, a long hitch). Volume is the source's
/// volume times its bus gain, pan is equal-power (−1 all left, 1 all right, centre −3 dB), every
/// gain change ramps over the block, a source that vanishes mid-sound fades out over a few
/// milliseconds, and the sum goes through a soft limiter so many sounds at once never clip.
/// A clip whose samples are not made yet plays as silence that keeps its place (the mixer never
/// makes samples: it runs on the frame); once they are there it fades in from the source's position.
/// While the scene is paused every voice fades out over a few milliseconds and then keeps its place,
/// silent, until the scene goes on: the sources stand still, so the sound picks up where it stopped.
/// </summary>
public sealed class SourceMixer
{
    /// <summary>Gain applied to the sum before the limiter.</summary>
    public float Headroom = 0.8f;

    /// <summary>Level above which the limiter starts to bend the signal towards ±1.</summary>
    public const float Knee = 0.5f;

    /// <summary>Longest block rendered for one frame; a longer frame skips ahead instead.</summary>
    public const float MaxBlockSeconds = 0.2f;

    /// <summary>
    /// How far a voice may drift from its source before it crossfades to the source's position: more
    /// than a device queue's swing (a host filling by what its device played drifts by that much),
    /// little enough that a seek or a long hitch is heard at once.
    /// </summary>
    public const float ResyncSeconds = 0.15f;

    const int ReleaseFrames = 256;

    readonly Dictionary<AudioSource, MixVoice> voices = new();
    readonly List<AudioSource> sources = new();
    readonly List<AudioSource> gone = new();
    readonly List<MixVoice> releasing = new();
    readonly Stack<MixVoice> pool = new();
    float[] buffer = new float[2 * 8192];
    double frameDebt;
    long stamp;

    public SourceMixer(int sampleRate = 44100) => SampleRate = sampleRate;

    public int SampleRate { get; }

    /// <summary>The last block, interleaved left/right; valid for the frame count <see cref="Mix(Scenes.Scene)"/> returned.</summary>
    public float[] Buffer => buffer;

    /// <summary>Voices playing or fading out.</summary>
    public int VoiceCount => voices.Count + releasing.Count;

    /// <summary>Renders the block of the frame the scene has just stepped.</summary>
    public int Mix(Scene scene) => Mix(scene, scene.Clock.RealDeltaTime);

    /// <summary>Renders a block of <paramref name="dt"/> seconds; returns its length in frames.</summary>
    public int Mix(Scene scene, float dt)
    {
        frameDebt += Math.Max(0f, dt) * SampleRate;
        int frames = (int)frameDebt;
        frameDebt -= frames;
        return MixFrames(scene, frames);
    }

    /// <summary>
    /// Renders a block of exactly <paramref name="frames"/> frames (at most <see cref="MaxBlockSeconds"/>),
    /// however long the frame was: for a host that fills its device's queue by what the device has
    /// played. The voices stay with their sources: a voice that has drifted too far from its source
    /// crossfades to the source's position instead of jumping there.
    /// </summary>
    public int MixFrames(Scene scene, int frames)
    {
        int max = (int)(MaxBlockSeconds * SampleRate);
        if (frames > max) frames = max;
        if (frames < 0) frames = 0;
        if (buffer.Length < 2 * frames) buffer = new float[2 * frames];
        Array.Clear(buffer, 0, 2 * frames);
        stamp++;
        // a sound started during the frame began up to one frame's time before the source's position
        float behind = Math.Max(0f, scene.Clock.RealDeltaTime);

        var mix = scene.Mix;
        bool paused = scene.Paused;
        scene.FindAll(sources);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            voices.TryGetValue(s, out var v);
            if (v != null && (v.PlayCount != s.PlayCount || v.Clip != s.Clip))
            {
                Release(v);
                voices.Remove(s);
                v = null;
            }
            if (v == null)
            {
                if (paused || !s.IsPlaying || s.Clip == null) continue;
                v = Start(s, behind);
                voices[s] = v;
            }
            v.Stamp = stamp;

            var clip = v.Clip!;
            double step = clip.SampleRate / (double)SampleRate;
            if (paused)
            {
                Hush(v, frames, step);
                continue;
            }
            if (!s.IsPlaying && s.PlaybackTime < clip.Length)
            {
                // stopped by the game: fade out from where it was
                Release(v);
                voices.Remove(s);
                continue;
            }
            if (s.IsPlaying) Resync(v, s, frames, step);

            Gains(s.Volume * mix.Gain(s.Bus), s.Pan, out float gl, out float gr);
            v.Loop = s.Loop && s.IsPlaying;
            bool alive = v.Render(buffer, frames, step, gl, gr);
            if (!alive && !s.IsPlaying)
            {
                voices.Remove(s);
                Return(v);
            }
        }

        // sources destroyed since the last block: fade out what was still sounding
        gone.Clear();
        foreach (var kv in voices)
            if (kv.Value.Stamp != stamp) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            Release(voices[gone[i]]);
            voices.Remove(gone[i]);
        }

        for (int i = releasing.Count - 1; i >= 0; i--)
        {
            var v = releasing[i];
            int n = Math.Min(frames, v.ReleaseLeft);
            float k = (v.ReleaseLeft - n) / (float)v.ReleaseLeft;
            double step = v.Clip!.SampleRate / (double)SampleRate;
            bool alive = v.Render(buffer, n, step, v.GainL * k, v.GainR * k);
            v.ReleaseLeft -= n;
            if (!alive || v.ReleaseLeft <= 0)
            {
                releasing.RemoveAt(i);
                Return(v);
            }
        }

        Limit(buffer, 2 * frames, Headroom);
        return frames;
    }

    /// <summary>Equal-power gains of a pan in −1..1.</summary>
    public static void Gains(float volume, float pan, out float left, out float right)
    {
        // a broken value from the game (NaN) must not reach the device as noise
        if (float.IsNaN(pan)) pan = 0f;
        if (!float.IsFinite(volume)) volume = 0f;
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        float g = Math.Max(0f, volume);
        left = g * MathF.Cos(a);
        right = g * MathF.Sin(a);
        if (pan <= -1f) right = 0f;
        if (pan >= 1f) left = 0f;
    }

    /// <summary>The soft limiter: unchanged below the knee, bending smoothly towards ±1 above it.</summary>
    public static float SoftLimit(float x)
    {
        float ax = MathF.Abs(x);
        if (ax <= Knee) return x;
        float y = Knee + (1f - Knee) * MathF.Tanh((ax - Knee) / (1f - Knee));
        return x < 0 ? -y : y;
    }

    static void Limit(float[] b, int count, float gain)
    {
        for (int i = 0; i < count; i++) b[i] = SoftLimit(b[i] * gain);
    }

    MixVoice Start(AudioSource s, float behind)
    {
        var v = pool.Count > 0 ? pool.Pop() : new MixVoice();
        var clip = s.Clip!;
        v.Clip = clip;
        v.PlayCount = s.PlayCount;
        v.Loop = s.Loop;
        // the source has already advanced over this frame: start one frame behind it
        double p = (s.PlaybackTime - behind) * (double)clip.SampleRate;
        if (p < 0.001 * clip.SampleRate) p = 0;
        v.Position = p;
        // a clip joined from its start opens at full level (clips carry their own fade-in);
        // one joined in its middle fades in over the block so it does not click
        Gains(p == 0 ? s.Volume * s.Scene.Mix.Gain(s.Bus) : 0f, s.Pan, out v.GainL, out v.GainR);
        return v;
    }

    void Resync(MixVoice v, AudioSource s, int frames, double step)
    {
        var clip = v.Clip!;
        int len = clip.SampleCount;
        double planned = v.Position + frames * step;
        double target = s.PlaybackTime * (double)clip.SampleRate;
        double diff = target - planned;
        if (s.Loop && len > 0)
        {
            diff %= len;
            if (diff > len / 2.0) diff -= len;
            if (diff < -len / 2.0) diff += len;
        }
        if (Math.Abs(diff) <= ResyncSeconds * clip.SampleRate) return;
        double p = target - frames * step;
        if (s.Loop && len > 0) { p %= len; if (p < 0) p += len; }
        else if (p < 0) p = 0;
        // a jump in the sound would click: the old place fades out while the new one fades in
        var old = pool.Count > 0 ? pool.Pop() : new MixVoice();
        old.Clip = clip;
        old.Position = v.Position;
        old.Loop = v.Loop;
        old.GainL = v.GainL;
        old.GainR = v.GainR;
        Release(old);
        v.Position = p;
        v.GainL = v.GainR = 0f;
    }

    /// <summary>A paused voice: a short fade to silence the first time, then nothing (its place kept).</summary>
    void Hush(MixVoice v, int frames, double step)
    {
        if (v.GainL == 0 && v.GainR == 0) return;
        v.Render(buffer, Math.Min(frames, ReleaseFrames), step, 0f, 0f);
        v.GainL = v.GainR = 0f;
    }

    void Release(MixVoice v)
    {
        if (v.GainL == 0 && v.GainR == 0) { Return(v); return; }
        v.ReleaseLeft = ReleaseFrames;
        releasing.Add(v);
    }

    void Return(MixVoice v)
    {
        v.Reset();
        pool.Push(v);
    }
}
