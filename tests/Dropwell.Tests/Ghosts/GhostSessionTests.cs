/*
 * Plays whole sessions headless, from command line options to the files they leave, to check that
 * the ghost stays out of the log and the replay. Fresh prepares a data folder and Play runs one
 * input script in it, counting the frames that showed the ghost. The win must come first, because
 * it writes the path and the records that the losing runs start from. The second test then plays a
 * recorded loss back in the same folder and expects no ghost.
 */
using Dropwell.Desktop;
using Dropwell.Desktop.Ghosts;
using Dropwell.Desktop.Replays;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;
using Dropwell.Tests.Records;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Ghosts;

/// <summary>
/// The kept memory level 1 win and loss played headless as the command line plays them: the win keeps
/// its path beside its record, and the loss played next races it, or not, with the same log and the
/// same replay either way.
/// </summary>
public sealed class GhostSessionTests
{
    static string Script(string name) => Path.Combine(Repo.Root, "docs", "memory", name + ".input.txt");

    /// <summary>Plays a kept script of level 1 headless in a data folder; how many frames showed the ghost, and the replay written.</summary>
    static (int GhostFrames, string Replay) Play(string dataDir, string script)
    {
        // The seed and level are the same for each run, so two plays of one script differ only by
        // what their data folders hold. The options must parse to Run before a session can be
        // opened.
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(
            ["--headless", "--data-dir", dataDir, "--state", "MemoryLevel", "--level", "1", "--seed", "4", "--frames", "7000", "--input", Script(script)],
            TextWriter.Null, out var options, out _));
        int ghostFrames = 0;
        string replay;
        // The session is disposed at the end of this block, before the method returns, so callers
        // read the log, records and path only once it has closed.
        using (var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error))
        {
            var ghost = session.Scene.Find<BestRunGhost>()!;
            while (!session.Done)
            {
                session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
                // Read after the step, so it counts what that frame showed.
                if (ghost.Showing) ghostFrames++;
            }
            replay = session.Recorder!.Written.Last();
        }
        return (ghostFrames, replay);
    }

    static void Fresh(string dir, string? settings = null)
    {
        Directory.CreateDirectory(dir);
        // Starts with both unlocks set and no times stored, so the first win in the folder is a
        // best.
        File.WriteAllText(Path.Combine(dir, "records.json"), """{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}""");
        if (settings != null) File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
    }

    [Fact]
    public void After_the_kept_win_the_loss_races_its_ghost_and_logs_and_replays_as_it_does_with_it_off_or_no_path_kept()
    {
        using var root = new TempDir();
        string win = Path.Combine(root.Path, "win");
        Fresh(win);
        // Nothing has been kept in this folder yet, so the win has no ghost to race.
        Assert.Equal(0, Play(win, "level1-win").GhostFrames);
        string kept = Path.Combine(win, RunPathFolder.FolderName, "memory-1.path");
        Assert.True(File.Exists(kept));
        Assert.Equal(PathRead.Read, RunPathFile.TryRead(File.ReadAllBytes(kept), out var path, out _));
        Assert.Equal((RunEnd.Won, ReplayFile.CurrentSimulation), (path!.End, path.Simulation));
        Assert.Contains("MemorySplit25Level1", File.ReadAllText(Path.Combine(win, "records.json")));

        // the same records each time; the ghost on, off, or on with no path kept
        var runs = new Dictionary<string, (int Frames, string Log, ReplayFile Replay)>();
        foreach (var (name, on, withPath) in new[] { ("on", true, true), ("off", false, true), ("none", true, false) })
        {
            string dir = Path.Combine(root.Path, name);
            Fresh(dir, "{\"version\":1,\"ints\":{\"Ghost\":" + (on ? 1 : 0) + "},\"floats\":{}}");
            // Replaces the records Fresh has just written with the win's. All three losses then
            // race the same best, and only the ghost's setting and path differ.
            File.Copy(Path.Combine(win, "records.json"), Path.Combine(dir, "records.json"), overwrite: true);
            if (withPath)
            {
                Directory.CreateDirectory(Path.Combine(dir, RunPathFolder.FolderName));
                File.Copy(kept, Path.Combine(dir, RunPathFolder.FolderName, "memory-1.path"));
            }
            var (frames, replay) = Play(dir, "level1-lose");
            Assert.True(ReplayFile.TryLoad(replay, withFrames: true, out var r, out var error), error);
            runs[name] = (frames, File.ReadAllText(Path.Combine(dir, DataFolder.LogFileName)), r);
        }

        // the loss lasts some 30 s and more: the ghost raced it all along
        Assert.True(runs["on"].Frames > 60 * 30, runs["on"].Frames + " frames with the ghost");
        // Counts cannot be negative, so a sum of zero means that neither run showed the ghost.
        Assert.Equal(0, runs["off"].Frames + runs["none"].Frames);
        foreach (var other in new[] { "off", "none" })
        {
            // The log is compared as whole text and the replay frame by frame, so a single extra
            // line or changed input would fail.
            Assert.Equal(runs[other].Log, runs["on"].Log);
            Assert.Equal(runs[other].Replay.Frames, runs["on"].Replay.Frames);
            Assert.Equal((runs[other].Replay.Outcome, runs[other].Replay.Time, runs[other].Replay.Score), (runs["on"].Replay.Outcome, runs["on"].Replay.Time, runs["on"].Replay.Score));
        }
    }

    [Fact]
    public void A_replay_played_back_shows_no_ghost_though_its_level_has_one()
    {
        using var root = new TempDir();
        Fresh(root.Path);
        Play(root.Path, "level1-win");
        // The win's path is in the folder by now, so this loss has a ghost available, and so does
        // its replay.
        var (_, replay) = Play(root.Path, "level1-lose");
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--headless", "--data-dir", root.Path, "--replay", replay], TextWriter.Null, out var options, out _));
        using var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        var ghost = session.Scene.Find<BestRunGhost>()!;
        // The check runs after each step, so a ghost showing for a single frame is enough to fail.
        while (!session.Done)
        {
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            Assert.False(ghost.Showing);
        }
        // Confirms that the replay played to its end, and that the loop did not stop for some
        // other reason.
        Assert.True(session.ReplayEnded);
    }
}
