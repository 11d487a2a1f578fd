namespace Dropwell.Engine.Audio;

/// <summary>The listener's volume settings; the host multiplies every source's volume by these.</summary>
public sealed class AudioMix
{
    public float master = 1f;
    public float music = 1f;
    public float effects = 1f;
    public bool muted;

    public float Gain(AudioBus bus) => muted ? 0f : master * (bus == AudioBus.Music ? music : effects);
}
