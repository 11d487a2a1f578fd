using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Audio;

/// <summary>
/// A sound source on an object: plays a clip with a volume, a stereo pan (−1 left, 1 right) and
/// optional looping. The engine owns its playback position (advanced after the late step by the
/// frame's real dt, so a slowed game's sounds keep their pitch), so sound timing is the same headless
/// and in the window; the host only mirrors it.
/// </summary>
public sealed class AudioSource : Component, IFrameEnd
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pan;
    public bool Loop;
    public AudioBus Bus = AudioBus.Effects;

    float playhead;

    /// <summary>Playback position in seconds, 0..clip length. Setting it seeks.</summary>
    public float PlaybackTime
    {
        get => playhead;
        set => playhead = Clip == null ? 0f : Math.Clamp(value, 0f, Clip.Length);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>
    /// Counts calls to <see cref="Play"/>, so the host can tell a restart from a continuation. It
    /// goes on counting when the source is recycled, so a new life never looks like the old one.
    /// </summary>
    [field: KeepOnRecycle] public int PlayCount { get; private set; }

    /// <summary>
    /// Animates the volume to 0 over <paramref name="seconds"/> (see <see cref="Animation.Animator.Float"/>),
    /// with one animation kept with the source and run again, so that a fade makes nothing.
    /// </summary>
    public void FadeOut(float seconds)
    {
        var a = Scene.Animations;
        if (fade == null) fade = a.Float(GameObject, getVolume ??= () => Volume, setVolume ??= v => Volume = v, 0f, seconds);
        else a.Restart(fade, 0f, seconds);
    }

    // the fade's animation and its access to the volume, made at the first fade and kept with every life
    [KeepOnRecycle] Animation.FloatTween? fade;
    [KeepOnRecycle] Func<float>? getVolume;
    [KeepOnRecycle] Action<float>? setVolume;

    /// <summary>Starts the clip from its beginning. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (Clip == null) return;
        playhead = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        playhead = 0;
    }

    void IFrameEnd.FrameEnd(FrameClock clock)
    {
        if (!IsPlaying) return;
        if (Clip == null) { IsPlaying = false; playhead = 0; return; }
        playhead += clock.RealDeltaTime;
        float len = Clip.Length;
        if (playhead >= len)
        {
            if (Loop && len > 0) playhead %= len;
            else { IsPlaying = false; playhead = len; }
        }
    }
}
