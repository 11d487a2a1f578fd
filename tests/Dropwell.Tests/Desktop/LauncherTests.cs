/*
 * Runs the program through Launcher.Run with in-memory consoles and checks exit codes, messages
 * and the files left behind. Most tests go through the Run helper, with a data folder under this
 * test's own temporary folder, then read the log or the records from there. Two go below that
 * level: one opens a GameSession to save records by hand, the other asks NoDisplayReason directly.
 * The bad options, scripts and data folder tested here exit with 2 and one line on stderr, while
 * trouble with the records or the log lets the run go on.
 */
using Dropwell.Desktop;
using Dropwell.Engine.Prefs;

namespace Dropwell.Tests.Desktop;

/// <summary>Whole headless runs through the launcher, as the command line starts them.</summary>
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder here and
    /// Dispose removes it with everything in it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "dropwell-tests-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    string Script(string text)
    {
        // A new name per call lets one test write several scripts without one replacing another.
        var path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_log_and_the_seed_is_logged()
    {
        var script = Script("0 key-down Right\n0.7 key-down Up\n1.5 key-up Right\n2 pointer-down 200 600\n2.2 pointer-move 230 580\n3 pointer-up 230 580\n");
        string[] Logs(string sub)
        {
            // Each run gets its own data folder, so the second can't be changed by records or a
            // log left by the first.
            var data = Path.Combine(dir, sub);
            var (code, _, err) = Run("--headless", "--frames", "600", "--state", "EasyLevel", "--seed", "77", "--input", script, "--data-dir", data);
            Assert.True(code == 0, err);
            return File.ReadAllLines(Path.Combine(data, DataFolder.LogFileName));
        }
        var a = Logs("a");
        var b = Logs("b");
        Assert.Equal("Seed: 77", a[0]);
        // Compares whole logs from two different folders, so a time of day or a data path written
        // to the log would break this.
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData("--state Foo")]
    [InlineData("--frames x")]
    public void A_bad_option_exits_2_with_one_line(string line)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // TrimEnd takes off the final line break, so a one-line message splits into one piece and
        // a stack trace would fail.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("0 key-down Right\n1 jump", "line 2")]
    [InlineData("1 key-down Right\n0.5 key-up Right", "line 2: the time goes back")]
    [InlineData("0.5 pointer-down -3e35 300", "line 1: x must be from 0 to 1280")]
    [InlineData(null, "Cannot read input script")]
    public void A_bad_input_script_exits_2_naming_the_problem(string? text, string expected)
    {
        // A null text stands for a script that was never written; its path points at nothing.
        var path = text == null ? Path.Combine(dir, "missing.txt") : Script(text);
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--input", path, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_exits_2_before_anything_is_written()
    {
        // Script is used here just to get an ordinary file, whose path is then given as the data
        // folder. Its text must be unchanged at the end.
        var file = Script("not a folder");
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Contains("is a file; it needs a folder", Assert.Single(stderr.TrimEnd().Split('\n')));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    // records a file can hold that no run makes, or that no number format of the screens had room
    // for: the key, the level to play (and its memory level), and whether the value reads as not stored
    public static TheoryData<string, string, string, bool> OddRecords => new()
    {
        { "EasyHighScore", "1e28", "EasyLevel", false },
        { "EasyHighScore", "3.4028235e38", "EasyLevel", false },
        { "HardHighScore", "123456789012345", "HardLevel", false },
        { "EasyHighScore", "-1e30", "EasyLevel", true },
        { "EasyHighScore", "1e60", "EasyLevel", true },
        { "MemoryFastestFinish1", "-1e30", "MemoryLevel", true },
        { "MemoryFastestFinish1", "0", "MemoryLevel", true },
        { "MemoryFastestFinish1", "1e30", "MemoryLevel", false },
        { "MemoryLevelTotalDamage1", "-5", "MemoryLevel", true },
    };

    [Theory]
    [MemberData(nameof(OddRecords))]
    public void A_large_or_impossible_record_shows_and_never_stops_the_game(string key, string value, string level, bool impossible)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string records = Path.Combine(data, "records.json");
        // Puts a second record with the value 5 beside the tested one, to show later that it
        // survives. It is HardHighScore unless that is the tested key, which would then stand in
        // the file twice; in that case EasyHighScore takes its place. Both unlock flags are set
        // for the hard and memory levels.
        File.WriteAllText(records, "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{\"" + key + "\":" + value + ",\"HardHighScore\":5}}".Replace("\"HardHighScore\":5", key == "HardHighScore" ? "\"EasyHighScore\":5" : "\"HardHighScore\":5"));
        // long enough for the run to end and its end screen to show its best
        var (code, _, stderr) = Run("--headless", "--frames", "900", "--state", level, "--seed", "1", "--mute", "--data-dir", data);
        Assert.True(code == 0, stderr);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (impossible)
        {
            // said once, on the console and in the log, naming the key
            var line = Assert.Single(lines);
            Assert.Contains("\"" + key + "\"", line);
            Assert.Contains("reads as not stored", line);
            Assert.Single(File.ReadAllLines(Path.Combine(data, DataFolder.LogFileName)), l => l.Contains("\"" + key + "\""));
        }
        else Assert.Empty(lines);

        // the rest of the file is kept (records only grow), and an impossible value is not written back
        var after = new FilePreferenceStore(records);
        Assert.True(after.HasKey("HardUnlocked") && after.HasKey("MemoryUnlocked"));
        // Picks the neighbour by the same rule as the file above, so the two must change together.
        Assert.Equal(5f, after.GetFloat(key == "HardHighScore" ? "EasyHighScore" : "HardHighScore"));
        // A possible record must come back as the same float, parsed with a point as the decimal
        // mark whatever the system's language. An impossible one may be gone or replaced by a
        // result of this run, which must then be finite and not negative.
        if (!impossible) Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), after.GetFloat(key));
        else if (after.HasKey(key)) Assert.True(after.GetFloat(key) >= 0f && float.IsFinite(after.GetFloat(key)), key + " kept " + after.GetFloat(key));
    }

    [Fact]
    public void Records_that_cannot_be_saved_are_said_once_on_the_console()
    {
        // a folder where the lock of a save must go: every save of the records fails
        var data = Path.Combine(dir, "data");
        // Makes the data folder too, as CreateDirectory creates missing parents.
        Directory.CreateDirectory(Path.Combine(data, "records.json.lock"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var session = GameSession.Open(new HostOptions { Headless = true, Frames = 2, DataDir = data }, stdout, stderr, out var error);
        Assert.NotNull(session);
        using (session)
        {
            var records = session!.Scene.Prefs;
            for (int i = 0; i < 3; i++)
            {
                // The value differs in each round, so there is a change to save each time. Three
                // failed saves must still give one line.
                records.SetInt("Tries", i);
                records.Save();
            }
        }
        // The session is disposed by now, so a message from its closing would be counted as well.
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("dropwell: Preferences: records.json is not being saved", line);
        Assert.Contains("records.json.lock is a folder", line);
        // The console line has the program's name in front and the log does not, so it is cut off
        // before comparing.
        Assert.Contains(line["dropwell: ".Length..], File.ReadAllText(Path.Combine(data, DataFolder.LogFileName)));
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_log_is_left_alone_and_the_run_goes_on()
    {
        // mkfifo is a Unix command, so on Windows this test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string log = Path.Combine(data, DataFolder.LogFileName);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [log])!) mk.WaitForExit();

        // Opening a FIFO for writing waits until someone opens it for reading. The run gets a task
        // of its own and ten seconds, so that a hang becomes a failed test and not a stuck one.
        var run = Task.Run(() => Run("--headless", "--frames", "5", "--data-dir", data));
        bool done = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run;
        // Opening the reading end frees a run stuck on the writing end, so its thread can finish
        // before the assertion fails.
        if (!done) using (new FileStream(log, FileMode.Open, FileAccess.Read)) { }
        Assert.True(done, "the run hung opening its log");
        var (code, _, stderr) = await run;
        Assert.Equal(0, code);
        Assert.Contains("(dropwell.log is a FIFO, device or socket, not a file); running without a log file", stderr);
        Assert.Equal(FileKind.Special, FileChecks.KindOf(log));
    }

    public static TheoryData<string?, string?, string?, bool, DataFolder.Platform, bool> Displays => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, SDL_VIDEODRIVER, a screenshot run, the system: can a window be shown
        { ":88", null, null, false, DataFolder.Platform.Linux, true },
        { null, "wayland-0", null, false, DataFolder.Platform.Linux, true },
        { null, null, null, false, DataFolder.Platform.Linux, false },
        { "", "", null, false, DataFolder.Platform.Linux, false },
        { null, null, null, true, DataFolder.Platform.Linux, true },       // drawn offscreen on purpose
        { null, null, "offscreen", false, DataFolder.Platform.Linux, true }, // the driver chosen on purpose
        { null, null, null, false, DataFolder.Platform.Windows, true },
        { null, null, null, false, DataFolder.Platform.MacOS, true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_window_run_needs_a_display_unless_it_draws_offscreen_on_purpose(string? display, string? wayland, string? driver, bool screenshot, DataFolder.Platform platform, bool canRun)
    {
        // The variables come from a dictionary through a lookup function, so the result does not
        // depend on the machine running the tests. In the table an empty value counts the same as
        // a missing one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var options = new HostOptions { Screenshot = screenshot ? "shot.png" : null, Frames = 5 };
        var why = Launcher.NoDisplayReason(options, k => env.GetValueOrDefault(k), platform);
        // A null reason means that a window can be shown; otherwise the text must mention DISPLAY.
        Assert.Equal(canRun, why == null);
        if (why != null) Assert.Contains("DISPLAY", why);
    }
}
