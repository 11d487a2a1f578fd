using Dropwell.Desktop;
using Dropwell.Game.Game;

namespace Dropwell.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var args = new[]
        {
            "--state", "hardlevel", "--seed", "-42", "--frames", "90", "--screenshot", "a.png", "--data-dir", "d",
            "--fixed-step", "--input", "in.txt", "--mute", "--volume", "0.25", "--fullscreen", "--log-console",
        };
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(args, TextWriter.Null, out var o, out var error));
        Assert.Equal("", error);
        Assert.Equal(GameSystem.State.HardLevel, o.state);
        Assert.Equal((-42, 90), (o.seed, o.frames));
        Assert.Equal(("a.png", "d", "in.txt"), (o.screenshot, o.dataDir, o.inputFile));
        Assert.True(o.fixedStep && o.mute && o.fullscreen && o.logConsole && !o.headless);
        Assert.Equal(0.25f, o.volume);
    }

    [Fact]
    public void Defaults_leave_the_seed_to_the_clock_and_run_without_end()
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse([], TextWriter.Null, out var o, out _));
        Assert.Null(o.state);
        Assert.Null(o.seed);
        Assert.Null(o.frames);
        Assert.Equal(1f, o.volume);
    }

    [Theory]
    [InlineData("--state Foo", "Unknown state \"Foo\"")]
    [InlineData("--state 3", "Unknown state")]
    [InlineData("--state None", "Unknown state")]
    [InlineData("--state EasyLevel,Title", "Unknown state")]
    [InlineData("--seed abc", "--seed must be a whole number")]
    [InlineData("--seed 1.5", "--seed must be a whole number")]
    [InlineData("--frames 0", "--frames must be a whole number of at least 1")]
    [InlineData("--frames 99999999999", "--frames must be")]
    [InlineData("--volume 1.5", "--volume must be a number from 0 to 1")]
    [InlineData("--volume -0.1", "--volume must be")]
    [InlineData("--volume NaN", "--volume must be")]
    [InlineData("--headless --frames 5 --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--screenshot x.png", "--screenshot needs --frames")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed", "--seed")]
    public void A_bad_command_line_is_one_line_of_error(string line, string expected)
    {
        var outcome = HostOptions.Parse(line.Split(' '), TextWriter.Null, out _, out var error);
        Assert.Equal(HostOptions.Outcome.Error, outcome);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Help_is_printed_and_ends_the_run()
    {
        var output = new StringWriter();
        Assert.Equal(HostOptions.Outcome.Exit, HostOptions.Parse(["--help"], output, out _, out _));
        foreach (var name in new[] { "--state", "--seed", "--frames", "--screenshot", "--data-dir", "--headless", "--fixed-step", "--input", "--mute", "--volume", "--fullscreen", "--log-console" })
            Assert.Contains(name, output.ToString());
    }
}
