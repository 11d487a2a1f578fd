using Dropwell.Tests.Support;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Game.Flow;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Replays;

/// <summary>
/// docs/replays/easy-window.dwr is a run played by hand in the real window (under Xvfb, no
/// --fixed-step: the window's own frame clock), with easy-window.log the log that session wrote.
/// Replayed headless it must play the same frames: the same log up to the run's end and the score
/// the file and the records stored. The file is kept as material, like the scripted runs beside it:
/// a change to the game's play makes it a run of another game, and it is recorded again.
/// </summary>
public sealed class WindowRecordingTests
{
    public static string Folder() => Path.Combine(Repo.Root, "docs", "replays");

    /// <summary>The recording, stamped as this build's: the file names the build it was made with, which a test build never is.</summary>
    public static string ThisBuildsCopy(TempDir dir)
    {
        var r = ReplayFile.Read(new MemoryStream(File.ReadAllBytes(Path.Combine(Folder(), "easy-window.dwr"))));
        r.GameVersion = ReplayFile.CurrentGameVersion;
        string path = dir.File("easy-window" + ReplayFile.Extension);
        r.Save(path);
        return path;
    }

    [Fact]
    public void A_run_played_in_the_window_replays_headless_to_its_log_and_score()
    {
        using var dir = new TempDir();
        string path = ThisBuildsCopy(dir);
        Assert.True(ReplayLibrary.TryOpen(path, out var r, out var error), error);
        Assert.Equal((GameSystem.State.EasyLevel, RunOutcome.Lost), (r.RunState, r.Outcome));

        // the steps are the window's: varying from frame to frame, none of them 1/60 s exactly
        var reader = new FrameReader(r.Frames, r.RecordsActions);
        var input = new InputSnapshot();
        var steps = new HashSet<float>();
        long frames = 0, keyFrames = 0;
        while (reader.Next(input, out float dt))
        {
            frames++;
            steps.Add(dt);
            if (input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKey(Key.Up) || input.GetKey(Key.Down)) keyFrames++;
        }
        Assert.Equal(r.FrameCount, frames);
        Assert.True(steps.Count > 100, $"only {steps.Count} different steps");
        Assert.DoesNotContain(GameSession.FixedDt, steps);
        Assert.True(keyFrames > frames / 2, "the run was steered with the arrow keys");

        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(["--headless", "--replay", path, "--data-dir", dir.File("replayed")], o, e);
        Assert.True(code == 0, e.ToString());
        Assert.Equal("Replay of the easy level: score 265, time 25.5 s" + Environment.NewLine, o.ToString());
        Assert.Equal(264.99033f, r.Score);

        string window = File.ReadAllText(Path.Combine(Folder(), "easy-window.log"));
        string replayed = File.ReadAllText(Path.Combine(dir.File("replayed"), DataFolder.LogFileName));
        Assert.Contains("KillPlay", replayed);
        // the window's session went on to the menus after the run (the replay ends with the run)
        Assert.StartsWith(replayed, window);
        Assert.True(replayed.Length > window.Length / 2);
    }
}
