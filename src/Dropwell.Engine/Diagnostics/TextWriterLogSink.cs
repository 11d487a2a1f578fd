namespace Dropwell.Engine.Diagnostics;

/// <summary>
/// Writes each line to a text writer (a log file or the console), flushing as it goes.
/// <para>
/// A log is never worth stopping the game for: when a line cannot be written (a full disk, a
/// console that went away), the sink says so once through <c>failed</c> (the console's error
/// line), with the reason, and drops every later line. Nothing here throws.
/// </para>
/// </summary>
public sealed class TextWriterLogSink : ILogSink
{
    readonly TextWriter writer;
    readonly string name;
    readonly Action<string>? failed;

    public TextWriterLogSink(TextWriter writer) : this(writer, "the log", null) { }

    /// <summary>
    /// A sink that, when a write fails, says once through <paramref name="failed"/> that
    /// <paramref name="name"/> (for example "the log file /home/a/dropwell.log") cannot be written, and why.
    /// </summary>
    public TextWriterLogSink(TextWriter writer, string name, Action<string>? failed)
    {
        this.writer = writer;
        this.name = name;
        this.failed = failed;
    }

    /// <summary>True once a write failed: later lines are dropped.</summary>
    public bool Failed { get; private set; }

    public void Write(string line) => Write(line.AsSpan());

    public void Write(ReadOnlySpan<char> line)
    {
        if (Failed) return;
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        Failed = true;
        string reason = e.Message;
        int nl = reason.IndexOfAny(['\r', '\n']);
        if (nl >= 0) reason = reason[..nl];
        try
        {
            failed?.Invoke(SafeText.Escape(name) + " cannot be written (" + SafeText.Clip(reason.Trim()) + "); its later lines are dropped and the game goes on");
        }
        catch (Exception e2) when (e2 is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // the console failed too: there is nowhere left to say it
        }
    }
}
