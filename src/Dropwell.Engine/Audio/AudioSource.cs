using Dropwell.Engine.Core;
using Dropwell.Engine.Scene;

namespace Dropwell.Engine.Audio;

/// <summary>
/// A sound source on an object: plays a clip with a volume, a stereo pan (−1 left, 1 right) and
/// optional looping. The engine owns its playback position (advanced after the late step by the
/// frame's dt), so sound timing is the same headless and in the window; the host only mirrors it.
/// </summary>
public sealed class AudioSource : Component, IFrameEnd
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pan;
    public bool loop;
    public bool playOnStart;
    public AudioBus bus = AudioBus.Effects;

    float playhead;

    /// <summary>Playback position in seconds, 0..clip length. Setting it seeks.</summary>
    public float time
    {
        get => playhead;
        set => playhead = clip == null ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    public bool isPlaying { get; private set; }

    /// <summary>
    /// Counts calls to <see cref="Play"/>, so the host can tell a restart from a continuation. It
    /// goes on counting when the source is recycled, so a new life never looks like the old one.
    /// </summary>
    [field: KeepOnRecycle] public int PlayCount { get; private set; }

    public override void OnStart()
    {
        if (playOnStart && !isPlaying) Play();
    }

    /// <summary>Starts the clip from its beginning. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (clip == null) return;
        playhead = 0;
        isPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        playhead = 0;
    }

    void IFrameEnd.FrameEnd(FrameClock clock)
    {
        if (!isPlaying) return;
        if (clip == null) { isPlaying = false; playhead = 0; return; }
        playhead += clock.dt;
        float len = clip.length;
        if (playhead >= len)
        {
            if (loop && len > 0) playhead %= len;
            else { isPlaying = false; playhead = len; }
        }
    }
}
