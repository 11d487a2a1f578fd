using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Replays;

/// <summary>
/// A run's replay holds that run only: what the scene carries into it from the play before (the
/// clock, the random source, the sound counters, the music's place, the records) is taken as named
/// values when the game begins to change into the level, and a fresh game given them plays the run.
/// A long session of runs after menus, retries and end screens shows it: every run's file plays, frame
/// for frame, through the same clock, random draws, objects made and scores as the live session, to
/// the live session's own log lines.
/// </summary>
[Collection(Dropwell.Tests.SceneCore.WholeRuns.Name)]
public sealed class OneRunReplayTests
{
    /// <summary>What play is at the end of a frame: the clock, the random source, the objects made, the score and time, where the made objects are.</summary>
    static (double, double, (uint, uint, uint, uint), long, int, GameSystem.State, float, float, float, ulong) Play(Scene s, GameSystem gs, int firstId)
    {
        ulong h = 14695981039346656037UL;
        var objects = s.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go == null || !go.IsAlive || go.Id < firstId) continue;
            var p = go.Position;
            h = (h ^ (ulong)go.Id) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.X)) * 1099511628211UL;
            h = (h ^ BitConverter.SingleToUInt32Bits(p.Y)) * 1099511628211UL;
        }
        return (s.Clock.TimeExact, s.Clock.RealTimeExact, s.Random.State, s.Random.Draws, s.NextId, gs.state, gs.score, gs.gameTime, gs.bossHealth, h);
    }

    sealed class LiveRun
    {
        public int FirstId;
        public readonly List<object> Frames = new();
    }

    /// <summary>
    /// Title → Arcade → Easy (steered with the keys until caught), Retry (the joystick, until caught),
    /// Menu → Arcade → Hard (left alone), Menu → Memory → level 1 (left alone), then Retry from its
    /// ending, Retry again by key, Retry once more and Restart it from the pause screen: eight runs,
    /// each after what the earlier ones left (sound counters, records, the tension, a piece of music
    /// still playing, pools of spent objects).
    /// </summary>
    static (List<string> Files, List<LiveRun> Runs, string Log) PlaySession(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameSession.RecordsFileName), """{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}""");
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--seed", "23", "--data-dir", dataDir, "--mute", "--headless"], TextWriter.Null, out var options, out _));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out _)!;
        var gs = session.Scene.Find<GameSystem>()!;
        var dev = session.Devices;
        var runs = new List<LiveRun>();
        LiveRun? current = null;
        uint clock = 17;

        void Step()
        {
            // the recorder takes the run's start at the beginning of this step, before the scene moves
            if (current == null && gs.EnteringLevel) runs.Add(current = new LiveRun { FirstId = session.Scene.NextId });
            int written = session.Recorder!.Written.Count;
            clock = clock * 1664525u + 1013904223u;
            session.Step((float)((166_667 + (int)(clock >> 20) - 2048) / 1e7), 1280, 720);
            if (current == null) return;
            current.Frames.Add(Play(session.Scene, gs, current.FirstId));
            if (session.Recorder.Written.Count > written) current = null;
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
        void UntilOver(Action each)
        {
            Assert.True(gs.WaitForLevel(Step));
            for (int n = 0; gs.Gaming() && n < 60 * 240; n++) { each(); Step(); }
            dev.ClearKeys();
            dev.MouseDown = false;
            Assert.False(gs.Gaming(), "a run did not end");
        }
        float Row(int i) => 3.4f - i * UiTuning.ButtonSpacing;

        Wait(1f);
        Click(0, 0);                    // the title
        Wait(1.5f);
        Click(0, Row(0));               // Arcade
        Wait(1.5f);
        Click(0, Row(0));               // Easy
        int turn = 0;
        UntilOver(() => { turn++; dev.ClearKeys(); dev.Keys[(int)(Key.Left + turn / 40 % 4)] = true; });
        Wait(2.5f);
        Click(UiTuning.EndLeftButton.X, UiTuning.EndLeftButton.Y);   // Retry
        dev.Mouse = new Vector2(250, 500);
        UntilOver(() => { turn++; dev.MouseDown = true; dev.Mouse = new Vector2(250 + 60 * MathF.Cos(turn * 0.03f), 500 + 60 * MathF.Sin(turn * 0.03f)); });
        Wait(2.5f);
        Click(UiTuning.EndRightButton.X, UiTuning.EndRightButton.Y); // Menu
        Wait(1.5f);
        Click(0, Row(0));               // Arcade
        Wait(1.5f);
        Click(0, Row(1));               // Hard
        UntilOver(() => { });
        Wait(2.5f);
        Click(UiTuning.EndRightButton.X, UiTuning.EndRightButton.Y); // Menu
        Wait(1.5f);
        Click(0, Row(1));               // Memory
        Wait(1.5f);
        Click(-12f, 0);                 // level 1
        UntilOver(() => { });
        Wait(2.5f);
        Click(UiTuning.EndLeftButton.X, UiTuning.EndLeftButton.Y);   // Retry
        UntilOver(() => { });
        Wait(2.5f);
        dev.Keys[(int)Key.Enter] = true; // Retry by key, held into the change
        Step();
        Wait(0.3f);
        dev.ClearKeys();
        UntilOver(() => { });
        Wait(2.5f);
        Click(UiTuning.EndLeftButton.X, UiTuning.EndLeftButton.Y);   // Retry, then Restart from the pause screen
        Assert.True(gs.WaitForLevel(Step));
        Wait(2f);
        void Press(Key k) { dev.Keys[(int)k] = true; Step(); dev.Keys[(int)k] = false; Wait(0.3f); }
        Press(Key.Escape);
        Assert.True(session.Scene.Paused);
        Press(Key.Down);                // the first key shows the focus, on Resume
        Press(Key.Right);               // Restart
        Press(Key.Enter);
        for (int i = 0; i < 120 && gs.Gaming(); i++) Step();
        UntilOver(() => { });
        var files = session.Recorder!.Written.ToList();
        session.Dispose();
        return (files, runs, File.ReadAllText(Path.Combine(dataDir, DataFolder.LogFileName)));
    }

    [Fact]
    public void Each_runs_file_plays_its_run_as_the_session_played_it_at_a_size_of_its_own()
    {
        using var dir = new TempDir();
        var (files, runs, played) = PlaySession(dir.File("played"));
        Assert.Equal(8, files.Count);
        Assert.Equal(files.Count, runs.Count);
        for (int i = 0; i < files.Count; i++)
        {
            Assert.True(ReplayFile.TryLoad(files[i], withFrames: true, out var file, out var error), error);
            Assert.True(file.StartsMidGame);
            Assert.Equal(runs[i].Frames.Count, file.FrameCount);

            string again = dir.File("again" + i);
            Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--replay", files[i], "--data-dir", again, "--headless"], TextWriter.Null, out var options, out _));
            var replay = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out error);
            Assert.True(replay != null, error);
            var gs = replay.Scene.Find<GameSystem>()!;
            for (int f = 0; ; f++)
            {
                replay.Step(0f, 0f, 0f);
                if (replay.ReplayEnded) { Assert.Equal(runs[i].Frames.Count, f); break; }
                var now = Play(replay.Scene, gs, runs[i].FirstId);
                if (!runs[i].Frames[f].Equals(now)) Assert.Fail($"run {i + 1} goes another way at its frame {f}: live {runs[i].Frames[f]}, replayed {now}");
            }
            Assert.Equal((file.Score, file.Time), (gs.score, gs.gameTime));
            replay.Dispose();
            OneRunLogs.AssertIsPartOf(played, File.ReadAllText(Path.Combine(again, DataFolder.LogFileName)));
        }

        // the boss runs (the same level left alone, after other runs) take about the same bytes a
        // frame: a file's size follows its run, not what came before it in the session
        double PerFrame(int i) => (double)new FileInfo(files[i]).Length / runs[i].Frames.Count;
        Assert.True(PerFrame(4) < PerFrame(3) * 1.5 && PerFrame(5) < PerFrame(3) * 1.5, $"{PerFrame(3):0.0}, {PerFrame(4):0.0} and {PerFrame(5):0.0} bytes a frame");
    }
}

static class OneRunLogs
{
    /// <summary>
    /// A run's replay logs the seed's line, then the session's own lines from the frame its change
    /// into the level began on, and none of the earlier ones: a part of the played log, at its end
    /// when the session stopped with that run.
    /// </summary>
    public static void AssertIsPartOf(string played, string replayed, bool endsIt = false)
    {
        int cut = replayed.IndexOf('\n');
        Assert.True(cut > 0, "the replay logged nothing");
        Assert.Equal(played[..(played.IndexOf('\n') + 1)], replayed[..(cut + 1)]);
        string run = replayed[(cut + 1)..];
        Assert.Contains("Try: ", run);
        if (endsIt) Assert.EndsWith(run, played);
        else Assert.Contains(run, played);
        Assert.True(run.Length < played.Length - cut - 1, "the replay played the whole session");
    }
}
