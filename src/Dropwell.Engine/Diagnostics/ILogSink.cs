namespace Dropwell.Engine.Diagnostics;

/// <summary>Where log lines end up (a file, the console, a test's list).</summary>
public interface ILogSink
{
    void Write(string line);
}
