namespace Dropwell.Engine.Diagnostics;

/// <summary>Where log lines end up (a file, the console, a test's list).</summary>
public interface ILogSink
{
    void Write(string line);

    /// <summary>A line built in a buffer; a sink that keeps lines makes a string of it.</summary>
    void Write(ReadOnlySpan<char> line) => Write(line.ToString());
}
