namespace Dropwell.Engine.Diagnostics;

/// <summary>Keeps every line in memory (tests read it).</summary>
public sealed class ListLogSink : ILogSink
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}
