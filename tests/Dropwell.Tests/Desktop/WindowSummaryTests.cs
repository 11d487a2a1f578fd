using Dropwell.Desktop;

namespace Dropwell.Tests.Desktop;

/// <summary>The window's closing line of frames and allocations is for --stats alone.</summary>
public sealed class WindowSummaryTests
{
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Frames: 3, 60.0 fps\n")]
    public void The_frames_line_is_printed_only_with_stats(bool stats, string printed)
    {
        var stdout = new StringWriter { NewLine = "\n" };
        int made = 0;
        Launcher.WindowSummary(new HostOptions { Stats = stats }, () => { made++; return "Frames: 3, 60.0 fps"; }, stdout);
        Assert.Equal(printed, stdout.ToString());
        // without --stats the line is not even made
        Assert.Equal(stats ? 1 : 0, made);
    }
}
