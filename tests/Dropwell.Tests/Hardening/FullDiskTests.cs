using Dropwell.Desktop;
using Dropwell.Engine.Diagnostics;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Hardening;

/// <summary>
/// A log that can no longer be written (a full disk, a console gone) never stops the game: the sink
/// says so once with the reason and drops its later lines, and the game's last-resort handler,
/// which logs the failure that stopped the game, cannot fail a second time over it.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A file on a disk with <paramref name="room"/> bytes free: a write past them fails as the system fails it.</summary>
    sealed class FullDisk(int room) : Stream
    {
        long written;
        public int Refused { get; private set; }
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (written + buffer.Length > room)
            {
                Refused++;
                throw new IOException("No space left on device : '/media/full/dropwell.log'");
            }
            written += buffer.Length;
        }
        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>A console whose every write fails (its terminal closed, its file on a full disk).</summary>
    sealed class BrokenConsole : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>A sink that fails on every line, as a sink without the full disk's care would.</summary>
    sealed class ThrowingSink : ILogSink
    {
        public void Write(string line) => throw new IOException("No space left on device");
    }

    public static TheoryData<string> Writers => new() { "log file", "console" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_sink_that_cannot_write_says_so_once_with_the_reason_and_drops_the_rest(string kind)
    {
        var disk = new FullDisk(200);
        TextWriter writer = kind == "log file" ? new StreamWriter(disk) : new BrokenConsole();
        var said = new List<string>();
        var sink = new TextWriterLogSink(writer, "The log file /media/full/dropwell.log", said.Add);
        for (int i = 0; i < 100; i++) sink.Write("KillPlay: r " + i);

        Assert.True(sink.Failed);
        var line = Assert.Single(said);
        Assert.StartsWith("The log file /media/full/dropwell.log cannot be written (No space left on device", line);
        Assert.Contains("the game goes on", line);
        // once failed, the sink does not try again line after line
        if (kind == "log file") Assert.Equal(1, disk.Refused);
    }

    [Fact]
    public void A_sink_whose_report_fails_too_still_does_not_throw()
    {
        var sink = new TextWriterLogSink(new BrokenConsole(), "The console's log", _ => throw new IOException("No space left on device"));
        sink.Write("Seed: 2");
        sink.Write("KillPlay: r");
        Assert.True(sink.Failed);
    }

    GameSession Open(TextWriter stderr, params string[] args)
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse([.. args, "--headless", "--mute", "--data-dir", dir.Path], TextWriter.Null, out var options, out var error));
        var session = GameSession.Open(options, TextWriter.Null, stderr, out error);
        Assert.True(session != null, error);
        return session!;
    }

    [Fact]
    public void A_run_whose_log_fills_the_disk_plays_on_to_its_last_frame()
    {
        var stderr = new StringWriter();
        using var session = Open(stderr, "--state", "HardLevel", "--seed", "2", "--frames", "3000");
        // the log of a disk with room for its first hundred bytes (the run logs about three hundred), reported as the game's own is
        void Warn(string l) => stderr.WriteLine("dropwell: " + l);
        session.Scene.Log.AddSink(new TextWriterLogSink(new StreamWriter(new FullDisk(100)), "The log file /media/full/dropwell.log", Warn));

        Assert.Equal(Launcher.ExitOk, Launcher.RunHeadless(session, stderr));
        Assert.Equal(3000, session.FramesStepped);
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.Contains("dropwell: The log file /media/full/dropwell.log cannot be written (No space left on device", line);
    }

    [Theory]
    [InlineData("a sink", false)]
    [InlineData("a sink and the console", true)]
    public void The_handler_of_a_failure_cannot_fail_again_while_logging_it(string broken, bool consoleBroken)
    {
        TextWriter stderr = consoleBroken ? new BrokenConsole() : new StringWriter();
        using var session = Open(TextWriter.Null, "--state", "EasyLevel", "--seed", "2", "--frames", "600");
        // a sink that fails on the game's first line stops the game; its handler logs through it again
        session.Scene.Log.AddSink(new ThrowingSink());

        int code = Launcher.RunHeadless(session, stderr);
        Assert.True(code == Launcher.ExitFailed, broken);
        if (stderr is StringWriter sw) Assert.StartsWith("dropwell: the game stopped at frame ", sw.ToString());
    }
}
