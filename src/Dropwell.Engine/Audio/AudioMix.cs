namespace Dropwell.Engine.Audio;

/// <summary>The listener's volume settings; the host multiplies every source's volume by these.</summary>
public sealed class AudioMix
{
    public float Master = 1f;
    public float Music = 1f;
    public float Effects = 1f;
    public bool Muted;

    public float Gain(AudioBus bus) => Muted ? 0f : Master * (bus == AudioBus.Music ? Music : Effects);
}
