using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Game.Flow;
using Dropwell.Tests.Records;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Replays;

/// <summary>
/// Runs played as the window plays them (real, varying frame times; the devices read each frame),
/// recorded, and replayed headless through the command line: the same log, the same score and time.
/// </summary>
public sealed class ReplayRunTests
{
    static (int Code, string Out, string Err) Launch(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>A window's frame clock: about 60 Hz in whole 100 ns ticks, a few tenths of a millisecond either way, now and then a stall.</summary>
    sealed class WindowClock(uint state)
    {
        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            long ticks = 166_667 + (int)(state >> 20) - 2048;
            if ((state & 0x3FF) == 7) ticks = 6_000_000; // a stall of 0.6 s, clamped as the window clamps it
            return (float)Math.Min((double)ticks / TimeSpan.TicksPerSecond, GameSession.MaxDt);
        }
    }

    /// <summary>
    /// Plays from the title: a click through Arcade and Easy, steering in circles with the keys until
    /// caught, Retry, then a second run with the mouse's joystick until caught again. Stops right after
    /// the second run's replay is written. Returns the session's data folder.
    /// </summary>
    static (string Replay, string FirstReplay, GameSession Session) PlayTwoRuns(string dataDir, int seed)
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--seed", seed.ToString(), "--data-dir", dataDir, "--mute"], TextWriter.Null, out var options, out var err));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out err)!;
        Assert.NotNull(session);
        var gs = session.Scene.Find<GameSystem>()!;
        var clock = new WindowClock((uint)seed);
        var dev = session.Devices;
        var view = session.Scene.View;
        long frame = 0;
        void Click(Vector2 world)
        {
            var p = view.WorldToScreen(new Vector3(world, 0));
            dev.Mouse = new Vector2(p.X, 720 - p.Y);
            dev.MouseDown = true;
            Step();
            dev.MouseDown = false;
            Step();
        }
        void Step()
        {
            session.Step(clock.Next(), 1280, 720);
            frame++;
        }
        void Wait(float seconds) { double end = session.Scene.Clock.TimeExact + seconds; while (session.Scene.Clock.TimeExact < end) Step(); }

        Wait(1f);
        Click(Vector2.Zero); // the title: anywhere
        Wait(1.5f);
        Click(new Vector2(0, 3.4f)); // Arcade
        Wait(1.5f);
        Click(new Vector2(0, 3.4f)); // Easy
        int turn = 0;
        while (gs.state != GameSystem.State.Ending && frame < 60 * 600)
        {
            var keys = dev.Keys;
            turn++;
            keys[(int)Dropwell.Engine.Input.Key.Left] = turn / 40 % 4 == 0;
            keys[(int)Dropwell.Engine.Input.Key.Up] = turn / 40 % 4 == 1;
            keys[(int)Dropwell.Engine.Input.Key.Right] = turn / 40 % 4 == 2;
            keys[(int)Dropwell.Engine.Input.Key.Down] = turn / 40 % 4 == 3;
            keys[(int)Dropwell.Engine.Input.Key.Space] = turn % 200 == 0;
            Step();
        }
        dev.ClearKeys();
        Assert.Equal(GameSystem.State.Ending, gs.state);
        Assert.Single(session.Recorder!.Written);
        string first = session.Recorder.Written[0];
        Wait(2.5f);
        Click(UiTuningRetry());
        Assert.True(gs.WaitForLevel(Step));
        // the joystick: drag in a slow circle on the left half
        dev.Mouse = new Vector2(250, 500);
        dev.MouseDown = true;
        int n = 0;
        while (session.Recorder.Written.Count < 2 && frame < 60 * 1200)
        {
            n++;
            dev.Mouse = new Vector2(250 + 60 * MathF.Cos(n * 0.03f), 500 + 60 * MathF.Sin(n * 0.03f));
            Step();
        }
        Assert.Equal(2, session.Recorder.Written.Count);
        return (session.Recorder.Written[1], first, session);
    }

    static Vector2 UiTuningRetry() => Dropwell.Game.Shared.UiTuning.EndLeftButton;

    [Fact]
    public void A_second_run_played_with_varying_frame_times_replays_headless_to_the_same_log_score_and_time()
    {
        using var dir = new TempDir();
        var (replay, first, session) = PlayTwoRuns(dir.File("played"), 31);
        var gs = session.Scene.Find<GameSystem>()!;
        float score = gs.score, time = gs.gameTime;
        session.Dispose();
        var played = File.ReadAllText(Path.Combine(dir.File("played"), DataFolder.LogFileName));

        Assert.True(ReplayFile.TryLoad(replay, true, out var file, out var error), error);
        Assert.Equal((GameSystem.State.EasyLevel, RunOutcome.Lost), (file.RunState, file.Outcome));
        Assert.Equal((score, time), (file.Score, file.Time));
        Assert.True(file.RunStartFrame > 0 && file.RunStartFrame < file.FrameCount);

        var (code, stdout, stderr) = Launch("--headless", "--replay", replay, "--data-dir", dir.File("replayed"));
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        Assert.Contains(ReplayText.Numbers(file, score, time), stdout);
        var replayed = File.ReadAllText(Path.Combine(dir.File("replayed"), DataFolder.LogFileName));
        Assert.Contains("KillPlay", played);
        OneRunLogs.AssertIsPartOf(played, replayed, endsIt: true);
        // a replay writes no records, settings or replays of its own
        Assert.False(Directory.Exists(Path.Combine(dir.File("replayed"), ReplayLibrary.FolderName)));
        Assert.False(File.Exists(Path.Combine(dir.File("replayed"), GameSession.RecordsFileName)));

        // the first run's replay stops at its own end, with its own result
        (code, stdout, stderr) = Launch("--headless", "--replay", first, "--data-dir", dir.File("first"));
        Assert.True(code == 0, stderr);
        Assert.True(ReplayFile.TryLoad(first, false, out var f1, out _));
        Assert.Contains(ReplayText.Numbers(f1, f1.Score, f1.Time), stdout);
        OneRunLogs.AssertIsPartOf(played, File.ReadAllText(Path.Combine(dir.File("first"), DataFolder.LogFileName)), endsIt: false);
    }

    [Fact]
    public void A_run_left_going_when_the_game_closes_is_kept_whole_as_unfinished()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Launch("--headless", "--state", "HardLevel", "--seed", "4", "--frames", "300", "--data-dir", dir.Path).Code);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, ReplayLibrary.FolderName)));
        Assert.True(ReplayFile.TryLoad(file, true, out var r, out var error), error);
        Assert.Equal((RunOutcome.Unfinished, 300L, GameSystem.State.HardLevel), (r.Outcome, r.FrameCount, r.RunState));
        var played = File.ReadAllText(Path.Combine(dir.Path, DataFolder.LogFileName));
        var (code, _, stderr) = Launch("--headless", "--replay", file, "--data-dir", dir.File("again"));
        Assert.True(code == 0, stderr);
        Assert.Equal(played, File.ReadAllText(Path.Combine(dir.File("again"), DataFolder.LogFileName)));
    }
}

static class LevelWaits
{
    /// <summary>Steps until the game is in a level again (a retry), at most ten seconds of frames.</summary>
    public static bool WaitForLevel(this GameSystem gs, Action step)
    {
        for (int i = 0; i < 600 && !gs.Gaming(); i++) step();
        return gs.Gaming();
    }
}

public sealed class MemoryReplayTests
{
    [Fact]
    public void A_won_memory_level_is_kept_as_its_fastest_finish_and_replays_to_the_same_time()
    {
        using var dir = new TempDir();
        string script = Path.Combine(Dropwell.Tests.Memory.MemoryRuns.Folder()!, "level1-win.input.txt");
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--state", "MemoryLevel", "--level", "1", "--seed", "4", "--input", script,
            "--frames", "30000", "--data-dir", dir.File("played")], o, e));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir.File("played"), ReplayLibrary.FolderName)));
        Assert.True(ReplayFile.TryLoad(file, false, out var r, out var error), error);
        Assert.Equal((GameSystem.State.MemoryLevel, 1, RunOutcome.Won), (r.RunState, r.RunMemoryLevel, r.Outcome));

        // the record screen's finish is the file's time, bit for bit: its Watch button finds the run
        var records = new Dropwell.Engine.Prefs.FilePreferenceStore(Path.Combine(dir.File("played"), GameSession.RecordsFileName));
        float finish = records.GetFloat("MemoryFastestFinish1", -1f);
        Assert.Equal(finish, r.Time);
        Assert.True(new ReplayLibrary(dir.File("played")).Has(GameSystem.State.MemoryLevel, 1, finish));

        o = new StringWriter();
        e = new StringWriter();
        Assert.True(Launcher.Run(["--headless", "--replay", file, "--data-dir", dir.File("again")], o, e) == 0, e.ToString());
        Assert.Contains(ReplayText.Numbers(r, r.Score, finish), o.ToString());
        Assert.StartsWith(File.ReadAllText(Path.Combine(dir.File("again"), DataFolder.LogFileName)),
            File.ReadAllText(Path.Combine(dir.File("played"), DataFolder.LogFileName)));
    }
}

public sealed class SlowedMemoryLevelTests
{
    /// <summary>
    /// <c>docs/memory/slowed/level1-win-at-50.input.txt</c>, played with the game speed at 50 %: the
    /// boss is beaten, the run took twice its play time in real frames (its last half second
    /// included), the finish is kept with its speed, and the replay plays to the same time on a game
    /// set at 100 %.
    /// </summary>
    [Fact]
    public void A_memory_level_won_at_50_percent_takes_twice_as_long_in_real_time_and_replays_exactly()
    {
        using var dir = new TempDir();
        string played = dir.File("played"), again = dir.File("again");
        Directory.CreateDirectory(played);
        File.WriteAllText(Path.Combine(played, GameSession.SettingsFileName), "{\"version\":1,\"ints\":{\"GameSpeed\":50},\"floats\":{}}");
        string script = Path.Combine(Dropwell.Tests.Memory.MemoryRuns.Folder()!, "slowed", "level1-win-at-50.input.txt");
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(Launcher.Run(["--headless", "--state", "MemoryLevel", "--level", "1", "--seed", "1", "--input", script,
            "--frames", "30000", "--data-dir", played], o, e) == 0, e.ToString());
        var file = Assert.Single(Directory.GetFiles(Path.Combine(played, ReplayLibrary.FolderName)));
        Assert.True(ReplayFile.TryLoad(file, false, out var r, out var error), error);
        Assert.Equal((RunOutcome.Won, 50), (r.Outcome, r.StartGameSpeed));
        double realSeconds = (r.FrameCount - r.RunStartFrame) * (double)GameSession.FixedDt;
        Assert.Equal(2 * (r.Time + 0.5), realSeconds, 1);

        var records = new Dropwell.Engine.Prefs.FilePreferenceStore(Path.Combine(played, GameSession.RecordsFileName));
        Assert.Equal((r.Time, 50), (records.GetFloat("MemoryFastestFinish1", -1f), records.GetInt("MemoryFastestFinishSpeed1", 0)));

        o = new StringWriter();
        e = new StringWriter();
        Assert.True(Launcher.Run(["--headless", "--replay", file, "--data-dir", again], o, e) == 0, e.ToString());
        Assert.Contains(ReplayText.Numbers(r, r.Score, r.Time), o.ToString());
        Assert.StartsWith(File.ReadAllText(Path.Combine(again, DataFolder.LogFileName)), File.ReadAllText(Path.Combine(played, DataFolder.LogFileName)));
    }
}

public sealed class WatchInPlayTests
{
    /// <summary>
    /// A session in which a run is watched between two runs: the Watch press, the waiting game and
    /// the Escape that stopped the watching leave no trace in the second run's replay, which plays
    /// the same log as the session that recorded it (whose scene had the Watch button, and the
    /// replay's has none).
    /// </summary>
    [Fact]
    public void Watching_a_run_between_two_runs_leaves_the_second_runs_replay_exact()
    {
        using var dir = new TempDir();
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--state", "EasyLevel", "--seed", "11", "--data-dir", dir.File("played"), "--mute"], TextWriter.Null, out var options, out _));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out _)!;
        var watched = new List<ReplayFile>();
        session.Replays!.Play = watched.Add;
        var gs = session.Scene.Find<GameSystem>()!;
        var dev = session.Devices;
        uint state = 5;
        void Step()
        {
            state = state * 1664525u + 1013904223u;
            session.Step((float)((166_667 + (int)(state >> 20) - 2048) / 1e7), 1280, 720);
        }
        void Wait(float s) { for (int i = 0; i < (int)(s * 60); i++) Step(); }
        void Click(float x, float y)
        {
            var p = session.Scene.View.WorldToScreen(new Vector3(x, y, 0));
            dev.Mouse = new Vector2(p.X, 720 - p.Y);
            dev.MouseDown = true;
            Step();
            dev.MouseDown = false;
            Step();
        }
        void PlayUntilCaught(int turnEvery)
        {
            for (int turn = 0; gs.Gaming() && turn < 60 * 300; turn++)
            {
                dev.ClearKeys();
                dev.Keys[(int)(Dropwell.Engine.Input.Key.Left + turn / turnEvery % 4)] = true;
                Step();
            }
            dev.ClearKeys();
        }

        Assert.True(gs.WaitForLevel(Step));
        PlayUntilCaught(40);
        Assert.Single(session.Recorder!.Written);
        Wait(3f);
        Click(Dropwell.Game.Shared.UiTuning.EndRightButton.X, Dropwell.Game.Shared.UiTuning.EndRightButton.Y); // Menu
        Wait(2f);
        Click(0, 3.4f); // Arcade
        Wait(2f);
        Click(0, 3.4f - 2 * Dropwell.Game.Shared.UiTuning.ButtonSpacing); // High scores
        Wait(2f);
        Assert.Equal(GameSystem.State.ArcadeHighScores, gs.state);
        Click(-Dropwell.Game.Shared.UiTuning.ScoreColumnX, Dropwell.Game.Shared.UiTuning.WatchUnderScoreY); // Watch
        // the file is read and checked off the frame; the run starts once the writer's thread has done it
        Assert.Empty(watched);
        session.Writer!.WaitIdle();
        Assert.Single(watched);
        // the window's host swallows the Escape that stops the watching: the game sees none
        Wait(1f);
        // the keys move the menus' focus over the buttons, Watch among them, and Enter presses one
        void Press(Dropwell.Engine.Input.Key k)
        {
            dev.Keys[(int)k] = true;
            Step();
            dev.Keys[(int)k] = false;
            Wait(0.2f);
        }
        Press(Dropwell.Engine.Input.Key.Down);
        Press(Dropwell.Engine.Input.Key.Up);
        Press(Dropwell.Engine.Input.Key.Right);
        Press(Dropwell.Engine.Input.Key.Enter);
        Wait(2f);
        if (gs.state == GameSystem.State.ArcadeHighScores)
        {
            Click(Dropwell.Game.Shared.UiTuning.BackPos.X, Dropwell.Game.Shared.UiTuning.BackPos.Y); // Back to Arcade
            Wait(2f);
        }
        Assert.Equal(GameSystem.State.Arcade, gs.state);
        Click(0, 3.4f); // Easy
        Assert.True(gs.WaitForLevel(Step));
        PlayUntilCaught(25);
        Assert.Equal(2, session.Recorder.Written.Count);
        session.Dispose();

        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(Launcher.Run(["--headless", "--replay", session.Recorder.Written[1], "--data-dir", dir.File("again")], o, e) == 0, e.ToString());
        string played = File.ReadAllText(Path.Combine(dir.File("played"), DataFolder.LogFileName));
        string replayed = File.ReadAllText(Path.Combine(dir.File("again"), DataFolder.LogFileName));
        // the second run's file holds that run only: its replay logs the session's last lines
        OneRunLogs.AssertIsPartOf(played, replayed, endsIt: true);
        Assert.True(ReplayFile.TryLoad(session.Recorder.Written[1], false, out var second, out _));
        Assert.Contains(ReplayText.Numbers(second, second.Score, second.Time), o.ToString());
    }
}

public sealed class SlowedReplayTests
{
    /// <summary>
    /// A game started at 80 % whose player steps the speed down to 70 % in Settings, then plays an
    /// easy run with a window's varying frame times: the run's play time is 70 % of the real time it
    /// took, its best keeps its speed, and its replay plays the same log at the same pace on a game
    /// whose own setting is 100 %.
    /// </summary>
    [Fact]
    public void A_run_at_70_percent_replays_exactly_at_its_own_speed_whatever_the_setting_of_the_game_that_plays_it()
    {
        using var dir = new TempDir();
        string played = dir.File("played"), again = dir.File("again");
        Directory.CreateDirectory(played);
        Directory.CreateDirectory(again);
        File.WriteAllText(Path.Combine(played, GameSession.SettingsFileName), "{\"version\":1,\"ints\":{\"GameSpeed\":80},\"floats\":{}}");
        File.WriteAllText(Path.Combine(again, GameSession.SettingsFileName), "{\"version\":1,\"ints\":{\"GameSpeed\":100},\"floats\":{}}");
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--state", "Settings", "--seed", "23", "--data-dir", played, "--mute"], TextWriter.Null, out var options, out _));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out _)!;
        var gs = session.Scene.Find<GameSystem>()!;
        var dev = session.Devices;
        uint state = 9;
        double realInRun = 0;
        void Step()
        {
            state = state * 1664525u + 1013904223u;
            float dt = (float)((166_667 + (int)(state >> 20) - 2048) / 1e7);
            bool counting = gs.Gaming() && !gs.EndingDelay;
            session.Step(dt, 1280, 720);
            if (counting) realInRun += dt;
        }
        void Wait(float s) { for (int i = 0; i < (int)(s * 60); i++) Step(); }
        void Click(string name)
        {
            var c = session.Scene.FindByName(name)!.Get<Dropwell.Engine.Widgets.Picture>()!.Bounds().Centre;
            var p = session.Scene.View.WorldToScreen(new Vector3(c, 0));
            dev.Mouse = new Vector2(p.X, 720 - p.Y);
            dev.MouseDown = true;
            Step();
            dev.MouseDown = false;
            Step();
            Wait(1.5f);
        }

        Wait(1.5f);
        Click("SettingsGameSpeedDown");
        Click("SettingsBack");
        Click("MenuArcade");
        Click("ArcadeEasy");
        for (int turn = 0; gs.Gaming() && turn < 60 * 300; turn++)
        {
            dev.ClearKeys();
            dev.Keys[(int)(Dropwell.Engine.Input.Key.Left + turn / 30 % 4)] = true;
            Step();
        }
        dev.ClearKeys();
        Wait(1f);
        var written = Assert.Single(session.Recorder!.Written);
        float score = gs.score, time = gs.gameTime;
        Assert.Equal(70, gs.RunSpeed);
        Assert.Equal(0.7 * realInRun, time, 2);
        session.Dispose();
        var records = new Dropwell.Engine.Prefs.FilePreferenceStore(Path.Combine(played, GameSession.RecordsFileName));
        Assert.Equal((score, 70), (records.GetFloat("EasyHighScore", 0f), records.GetInt("EasyHighScoreSpeed", 0)));

        Assert.True(ReplayFile.TryLoad(written, true, out var file, out var error), error);
        // the file starts where its run began, with the setting as it stood then
        Assert.Equal((70, score, time), (file.StartGameSpeed, file.Score, file.Time));
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(Launcher.Run(["--headless", "--replay", written, "--data-dir", again], o, e) == 0, e.ToString());
        Assert.Contains(ReplayText.Numbers(file, score, time), o.ToString());
        OneRunLogs.AssertIsPartOf(File.ReadAllText(Path.Combine(played, DataFolder.LogFileName)), File.ReadAllText(Path.Combine(again, DataFolder.LogFileName)), endsIt: true);
        // the replay changed nothing of the setting of the game that played it
        Assert.Equal(100, new GameSettings(new Dropwell.Engine.Prefs.FilePreferenceStore(Path.Combine(again, GameSession.SettingsFileName))).GameSpeed);
    }
}
