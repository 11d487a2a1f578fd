/*
 * Runs the launcher with command line arguments and checks the exit code, the captured output and
 * the log file it leaves. Run captures both output streams, and Script writes an input script into
 * the test's own folder. The constructor makes that folder and Dispose removes it with everything
 * the runs wrote.
 */
using Dropwell.Desktop;

namespace Dropwell.Tests.Desktop;

/// <summary>Whole headless runs through the launcher, as the command line starts them.</summary>
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder.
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
            // Each run gets its own data folder, so the second log can't overwrite or extend the
            // first before they are compared.
            var data = Path.Combine(dir, sub);
            var (code, _, err) = Run("--headless", "--frames", "600", "--state", "EasyLevel", "--seed", "77", "--input", script, "--data-dir", data);
            // The launcher's error text becomes the failure message.
            Assert.True(code == 0, err);
            return File.ReadAllLines(Path.Combine(data, DataFolder.LogFileName));
        }
        var a = Logs("a");
        var b = Logs("b");
        Assert.Equal("Seed: 77", a[0]);
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData("--state Foo")]
    [InlineData("--frames x")]
    public void A_bad_option_exits_2_with_one_line(string line)
    {
        // Splitting at the space gives the option and its value as two arguments, as a shell
        // would.
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // TrimEnd drops the final line break, which would otherwise count as a second line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("0 key-down Right\n1 jump", "line 2")]
    [InlineData(null, "Cannot read input script")]
    public void A_bad_input_script_exits_2_naming_the_problem(string? text, string expected)
    {
        // A null text stands for a script file that was never written.
        var path = text == null ? Path.Combine(dir, "missing.txt") : Script(text);
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--input", path, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }
}
