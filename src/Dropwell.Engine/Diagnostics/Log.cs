namespace Dropwell.Engine.Diagnostics;

/// <summary>The one diagnostic log of a scene. Every line goes through here to all sinks.</summary>
public sealed class Log
{
    readonly List<ILogSink> sinks = new();
    readonly HashSet<string> onceKeys = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    /// <summary>While set, lines go nowhere (a scene being made ready to play a recorded run says nothing of its own).</summary>
    public bool Muted { get; set; }

    /// <summary>The keys of the once-only lines written so far.</summary>
    public HashSet<string>.Enumerator OnceKeys() => onceKeys.GetEnumerator();

    /// <summary>Counts a once-only line as written without writing it (it was, in the game a run started from).</summary>
    public void MarkWritten(string key) => onceKeys.Add(key);

    public void Write(string line)
    {
        if (Muted) return;
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(line);
    }

    /// <summary>Writes a line built in a buffer (a line with numbers in it), without making a string where the sinks need none.</summary>
    public void Write(ReadOnlySpan<char> line)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(line);
    }

    /// <summary>Writes the line the first time this key is seen, never again.</summary>
    public void WriteOnce(string key, string line)
    {
        if (onceKeys.Add(key)) Write(line);
    }
}
