namespace Dropwell.Engine.Diagnostics;

/// <summary>Writes each line to a text writer (a log file or the console), flushing as it goes.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    readonly TextWriter writer;
    public TextWriterLogSink(TextWriter writer) => this.writer = writer;
    public void Write(string line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }
}
