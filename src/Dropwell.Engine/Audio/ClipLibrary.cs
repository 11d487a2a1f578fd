namespace Dropwell.Engine.Audio;

/// <summary>
/// Sound clips by resource key ("Audios/piano_1", …). A clip may be registered ready-made or as a
/// factory that makes it on first use; either way it is made once and cached. A factory should be
/// cheap (a clip with its length declared, its samples left for later): <see cref="Get"/> runs on
/// the game's frame, and making samples is a host's business (<see cref="AudioClip.MakeSamples"/>).
/// </summary>
public sealed class ClipLibrary
{
    readonly Dictionary<string, AudioClip> clips = new();
    readonly Dictionary<string, Func<AudioClip>> factories = new();
    readonly object gate = new();

    public void Add(AudioClip clip)
    {
        lock (gate) clips[clip.Name] = clip;
    }

    public void AddFactory(string key, Func<AudioClip> make)
    {
        lock (gate) factories[key] = make;
    }

    public bool Contains(string key)
    {
        lock (gate) return clips.ContainsKey(key) || factories.ContainsKey(key);
    }

    /// <summary>The clip of this key, or null if there is none.</summary>
    public AudioClip? Get(string key)
    {
        Func<AudioClip>? make;
        lock (gate)
        {
            if (clips.TryGetValue(key, out var c)) return c;
            if (!factories.TryGetValue(key, out make)) return null;
        }
        var made = make();
        lock (gate)
        {
            if (clips.TryGetValue(key, out var c)) return c;
            clips[key] = made;
            return made;
        }
    }

    /// <summary>True once the clip of this key has been made (or was added ready-made), with or without its samples.</summary>
    public bool IsLoaded(string key)
    {
        lock (gate) return clips.ContainsKey(key);
    }

    /// <summary>Bytes held by the samples made so far.</summary>
    public long LoadedBytes
    {
        get
        {
            lock (gate)
            {
                long n = 0;
                foreach (var c in clips.Values) n += c.SizeBytes;
                return n;
            }
        }
    }

    public IEnumerable<string> Keys
    {
        get { lock (gate) return clips.Keys.Concat(factories.Keys).Distinct().ToArray(); }
    }
}
