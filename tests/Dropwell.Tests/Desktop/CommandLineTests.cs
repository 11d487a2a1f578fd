/*
 * Checks how command line arguments become HostOptions, and what a headless launch prints.
 * HostOptions.Parse answers with Run, Exit or Error and hands back the options and an error text,
 * which is empty when the line is accepted. The error cases come in two tables: one of plain
 * strings split at spaces, and one of argument arrays for empty values, paths and control
 * characters. The last tests run the launcher itself with a temporary data folder and check the
 * rank rule used for its statistics.
 */
using Dropwell.Desktop;
using Dropwell.Game.Flow;

namespace Dropwell.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Headless is left out because a screenshot needs a window, and --level because it is accepted
    /// only with the MemoryLevel state. The screenshot in turn requires --frames to be given.
    /// </summary>
    [Fact]
    public void Reads_every_option()
    {
        var args = new[]
        {
            "--state", "hardlevel", "--seed", "-42", "--frames", "90", "--screenshot", "a.png", "--data-dir", "d",
            "--fixed-step", "--input", "in.txt", "--mute", "--volume", "0.25", "--fullscreen", "--log-console", "--stats",
        };
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(args, TextWriter.Null, out var o, out var error));
        Assert.Equal("", error);
        Assert.Equal(GameSystem.State.HardLevel, o.State);
        Assert.Equal((-42, 90), (o.Seed, o.Frames));
        Assert.Equal(("a.png", "d", "in.txt"), (o.Screenshot, o.DataDir, o.InputFile));
        Assert.True(o.FixedStep && o.Mute && o.Fullscreen && o.LogConsole && o.Stats && !o.Headless);
        Assert.Equal(0.25f, o.Volume);
    }

    /// <summary>
    /// State names are matched without regard to case, and a memory level without a number starts
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData("--state MemoryLevel --level 7", 7)]
    [InlineData("--state memorylevel --level 1", 1)]
    [InlineData("--state MemoryLevel", 1)]
    public void A_memory_level_is_started_by_its_number(string line, int level)
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(line.Split(' '), TextWriter.Null, out var o, out var error));
        Assert.Equal("", error);
        Assert.Equal((GameSystem.State.MemoryLevel, level), (o.State, o.Level));
    }

    /// <summary>
    /// Null marks the state, seed and frame count as not given, which keeps them apart from a value
    /// that was typed.
    /// </summary>
    [Fact]
    public void Defaults_leave_the_seed_to_the_clock_and_run_without_end()
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse([], TextWriter.Null, out var o, out _));
        Assert.Null(o.State);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Equal(1f, o.Volume);
        Assert.False(o.Stats);
    }

    /// <summary>
    /// Several cases are values that a plain .NET parse would let through: an enum parse accepts
    /// "3" and a comma list, and a float parse accepts NaN, which fails no "less than" or "greater
    /// than" check. The frame count 99999999999 is a whole number but too large for an int.
    /// </summary>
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
    [InlineData("--state MemoryLevel --level 0", "--level must be a memory level from 1 to 7")]
    [InlineData("--state MemoryLevel --level 8", "--level must be a memory level from 1 to 7")]
    [InlineData("--state MemoryLevel --level two", "--level must be a whole number")]
    [InlineData("--level 2", "--level needs --state MemoryLevel")]
    [InlineData("--state EasyLevel --level 2", "--level needs --state MemoryLevel")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed", "--seed")]
    public void A_bad_command_line_is_one_line_of_error(string line, string expected)
    {
        // The line is split at single spaces, so a case here cannot hold an empty argument or one
        // with a space; those belong in Edges.
        var outcome = HostOptions.Parse(line.Split(' '), TextWriter.Null, out _, out var error);
        Assert.Equal(HostOptions.Outcome.Error, outcome);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    // the folder and the file exist; each case is one line of error naming what is wrong
    static readonly string AFolder = Path.GetTempPath();
    /// <summary>
    /// The test assembly is a file that must exist while the tests run, so nothing has to be
    /// created or removed.
    /// </summary>
    static readonly string AFile = typeof(CommandLineTests).Assembly.Location;

    /// <summary>
    /// These cases are built at run time because attributes take only constants, and the paths and
    /// the 5000-character string are not constant. An option joined to its value, as in --seed=1,
    /// counts as the same option when repeats are looked for. A repeat is reported ahead of its
    /// missing value, as the first case shows. An option name where a value is due means the value
    /// is missing.
    /// </summary>
    public static TheoryData<string[], string> Edges => new()
    {
        { ["--frames", "60", "--frames"], "--frames is given more than once" },
        { ["--seed", "1", "--seed", "2"], "--seed is given more than once" },
        { ["--seed=1", "--seed", "2"], "--seed is given more than once" },
        { ["--stats", "--stats"], "--stats is given more than once" },
        { ["--headless", "--frames", "3", "--headless"], "--headless is given more than once" },
        { ["--mute", "--mute"], "--mute is given more than once" },
        { ["--fixed-step", "--seed", "1", "--fixed-step"], "--fixed-step is given more than once" },
        { ["--log-console", "--log-console"], "--log-console is given more than once" },
        { ["--fullscreen", "--fullscreen"], "--fullscreen is given more than once" },
        { ["--headless=true", "--headless"], "--headless is given more than once" },
        { ["--frames", "--seed", "5"], "--frames needs a value before \"--seed\"" },
        { ["--seed", "--mute"], "--seed needs a value before \"--mute\"" },
        { ["--mute", "--input"], "--input needs a value" },
        { ["--data-dir", ""], "--data-dir needs a folder" },
        { ["--data-dir", "  "], "--data-dir needs a folder" },
        { ["--data-dir", AFile], "is a file; it needs a folder" },
        { ["--screenshot", "", "--frames", "3"], "--screenshot needs a file name" },
        { ["--screenshot", AFolder, "--frames", "3"], "is a folder; it needs a file name" },
        { ["--input", AFolder], "is a folder; it needs a script file" },
        { ["--state", "@x"], "Unknown state \"@x\"" },
        { ["--state", "\u001B[2J" + new string('x', 5000)], "Unknown state \"\\u001B[2J" },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Command_line_edges_are_one_clear_line_of_error(string[] args, string expected)
    {
        Assert.Equal(HostOptions.Outcome.Error, HostOptions.Parse(args, TextWriter.Null, out _, out var error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain(error, char.IsControl);
        // The state of more than 5000 characters must be cut short to fit this limit.
        Assert.True(error.Length < 300, error);
    }

    /// <summary>
    /// A leading minus does not make -5 an option, whereas --mute in the same place is refused as a
    /// value. Both = and : may join a value to its option.
    /// </summary>
    [Fact]
    public void Values_may_be_negative_numbers_or_joined_to_their_option()
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--seed", "-5", "--frames=3", "--data-dir:d"], TextWriter.Null, out var o, out var error));
        Assert.Equal("", error);
        Assert.Equal((-5, 3, "d"), (o.Seed, o.Frames, o.DataDir));
    }

    [Fact]
    public void Help_is_printed_and_ends_the_run()
    {
        var output = new StringWriter();
        Assert.Equal(HostOptions.Outcome.Exit, HostOptions.Parse(["--help"], output, out _, out _));
        // An option added to the parser has to be added to this list as well, or its absence from
        // the help goes unnoticed.
        foreach (var name in new[] { "--state", "--level", "--seed", "--frames", "--screenshot", "--data-dir", "--headless", "--fixed-step", "--input", "--mute", "--volume", "--fullscreen", "--log-console", "--stats" })
            Assert.Contains(name, output.ToString());
    }

    [Fact]
    public void Stats_print_one_block_at_the_end_of_a_headless_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            // The 3700 steps at 60 a second make 61.67 seconds of play, and run 100 frames past
            // the first 3600 so that both step time lines are printed.
            int code = Launcher.Run(["--headless", "--stats", "--frames", "3700", "--state", "EasyLevel", "--seed", "3", "--data-dir", dir], stdout, TextWriter.Null);
            Assert.Equal(0, code);
            var lines = stdout.ToString().TrimEnd().Split('\n');
            Assert.Equal("Stats:", lines[0]);
            Assert.Contains("  frames stepped: 3700", lines);
            Assert.Contains("  play seconds: 61.67", lines);
            Assert.Contains(lines, l => l.StartsWith("  bytes allocated per frame (whole run): ") && l.Contains("game thread"));
            Assert.Contains(lines, l => l.StartsWith("  GC collections") && l.Contains("gen2"));
            // the first minute and the rest are reported apart
            Assert.Contains(lines, l => l.StartsWith("  step time, frames 1-3600: median "));
            Assert.Contains(lines, l => l.StartsWith("  step time, frames 3601-3700: median "));

            // without the option nothing is printed
            var quiet = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--headless", "--frames", "5", "--data-dir", dir], quiet, TextWriter.Null));
            Assert.Equal("", quiet.ToString());
        }
        finally
        {
            // The folder may not exist if the launch failed early, and deleting it then would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Nearest rank returns a value from the list and does not interpolate: 0.5 * 200 is the 100th
    /// value, where an averaged median would be 100.5. For a single value, 0.99 rounds up to rank
    /// 1.
    /// </summary>
    [Fact]
    public void Percentiles_take_the_nearest_rank()
    {
        var sorted = Enumerable.Range(1, 200).Select(i => (float)i).ToArray();
        Assert.Equal(100f, RunStats.Rank(sorted, 0.5));
        Assert.Equal(198f, RunStats.Rank(sorted, 0.99));
        Assert.Equal(7f, RunStats.Rank([7f], 0.99));
    }
}
