using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Replays;

/// <summary>
/// Recordings kept from earlier builds (References/: each arcade level and each boss level played
/// headless from its kept script, the run played by hand in the window that the README offers, and
/// three runs that hold their own run only, each started after earlier play: an easy Retry steered
/// with the joystick, a hard run after the menus, a boss level's second Retry, pressed by key)
/// must play exactly on every build of the same simulation: to the score and time each file says.
/// A change that alters play on purpose fails this; it then raises
/// <see cref="ReplayFile.CurrentSimulation"/> and records the references again.
/// </summary>
public sealed class ReferenceReplayTests
{
    static string Folder() => Path.Combine(Path.GetDirectoryName(WindowRecordingTests.Folder())!, "..", "tests", "Dropwell.Tests", "Replays", "References");

    public static TheoryData<string> References()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder(), "*" + ReplayFile.Extension).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(References))]
    public void A_reference_recording_plays_exactly_on_this_build(string name)
    {
        string path = Path.Combine(Folder(), name);
        Assert.True(ReplayFile.TryLoad(path, withFrames: true, out var file, out var error), error);
        Assert.Equal(ReplayFile.CurrentSimulation, file.Simulation);
        Assert.Equal(name.Contains("retry") || name.Contains("after"), file.StartsMidGame);
        Play(path, file);
    }

    [Fact]
    public void The_readmes_sample_plays_as_it_is()
    {
        string path = Path.Combine(WindowRecordingTests.Folder(), "easy-window" + ReplayFile.Extension);
        Assert.True(ReplayFile.TryLoad(path, withFrames: true, out var file, out var error), error);
        Assert.NotEqual(ReplayFile.CurrentGameVersion, file.GameVersion);   // another build made it
        Play(path, file);
    }

    static void Play(string path, ReplayFile file)
    {
        using var dir = new TempDir();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(new[] { "--headless", "--replay", path, "--data-dir", dir.Path }, o, e);
        Assert.True(code == 0, $"{Path.GetFileName(path)}: exit {code}: {e}");
        Assert.Equal(ReplayText.Result(file, file.Score, file.Time), o.ToString().Trim());
    }
}
