namespace Dropwell.Engine.Audio;

/// <summary>
/// A sound: mono float samples at a sample rate. Its length is known from the start; the samples
/// themselves may come later. A clip is either made with its samples, or declared with its exact
/// length and a recipe that makes them: then <see cref="Samples"/> stays null until someone calls
/// <see cref="MakeSamples"/> (a host with a sound device does, on background threads), so the game,
/// which only reads the length, never pays for sound it does not play.
/// </summary>
public sealed class AudioClip
{
    readonly Func<float[]>? recipe;
    readonly object gate = new();
    float[]? samples;

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Length in samples, the same before and after the samples are made.</summary>
    public int SampleCount { get; }

    /// <summary>A clip with its samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples whose samples <paramref name="makeSamples"/>
    /// makes when they are first wanted; it must make exactly that many.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> makeSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        recipe = makeSamples;
    }

    /// <summary>The samples, or null while they are not made. Reading this never makes them.</summary>
    public float[]? Samples => Volatile.Read(ref samples);

    /// <summary>
    /// The samples, made now if they are not yet (once, however many threads ask). This can take a
    /// good part of a second for a long clip: call it from a background thread, never from a frame.
    /// </summary>
    public float[] MakeSamples()
    {
        var s = Samples;
        if (s != null) return s;
        lock (gate)
        {
            s = samples;
            if (s != null) return s;
            s = recipe!();
            if (s.Length != SampleCount)
                throw new InvalidOperationException($"clip {Name}: its recipe made {s.Length} samples, {SampleCount} were declared");
            Volatile.Write(ref samples, s);
            return s;
        }
    }

    /// <summary>Memory the samples take (0 until they are made).</summary>
    public long SizeBytes => (Samples?.LongLength ?? 0) * sizeof(float);

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;
}
