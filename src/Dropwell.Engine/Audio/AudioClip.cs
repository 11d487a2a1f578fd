namespace Dropwell.Engine.Audio;

/// <summary>A sound: mono float samples at a sample rate. Its length is real and readable.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Memory the samples take.</summary>
    public long SizeBytes => Samples.LongLength * sizeof(float);

    /// <summary>Seconds.</summary>
    public float length => Samples.Length / (float)SampleRate;
}
