using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Tests.Records;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Replays;

/// <summary>
/// A run's replay holds that run only: the scene it starts from is saved in the file when the game
/// begins to change into the level, and a replay builds it again on a fresh game. A long session of
/// runs after menus, retries and the ending screens shows it by construction: at each run's start the
/// scene rebuilt from the file is the live one, field for field, and playing the file goes through the
/// same scene, frame for frame, to the same log lines.
/// </summary>
[Collection(Dropwell.Tests.SceneCore.WholeRuns.Name)]
public sealed class OneRunReplayTests
{
    /// <summary>What the live session was at a run's start and after each of its frames.</summary>
    internal sealed class LiveRun
    {
        public string Start = "";
        /// <summary>What the scene keeps beside its objects: the clock, the random source, the numbering of objects.</summary>
        public object Beside = "";
        public readonly List<ulong> Frames = new();
    }

    /// <summary>
    /// Title → Arcade → Easy (steered with the keys until caught), Retry (the joystick, until caught),
    /// Menu → Arcade → Hard (left alone), Menu → Memory → level 1 (left alone), then Retry from its
    /// ending: five runs, each after what the earlier ones left (sound counters, records, the tension,
    /// sounds still playing, a pool of spent objects).
    /// </summary>
    internal static (List<string> Files, List<LiveRun> Runs, string Log) PlaySession(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameSession.RecordsFileName), """{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}""");
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--seed", "23", "--data-dir", dataDir, "--mute", "--headless"], TextWriter.Null, out var options, out _));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out _)!;
        var gs = session.Scene.Find<GameSystem>()!;
        var dev = session.Devices;
        var walk = new SceneWalk();
        var runs = new List<LiveRun>();
        LiveRun? current = null;
        uint clock = 17;
        int frames = 0;

        void Step()
        {
            // the recorder saves the run's start at the beginning of this step, before the scene moves
            if (current == null && gs.EnteringLevel) runs.Add(current = new LiveRun { Start = walk.Describe(session.Scene), Beside = Beside(session.Scene) });
            int written = session.Recorder!.Written.Count;
            clock = clock * 1664525u + 1013904223u;
            session.Step((float)((166_667 + (int)(clock >> 20) - 2048) / 1e7), 1280, 720);
            frames++;
            if (current == null) return;
            current.Frames.Add(walk.Hash(session.Scene));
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
            Wait(3f);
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
        Click(UiTuning.EndLeftButton.X, UiTuning.EndLeftButton.Y);   // Retry
        dev.Mouse = new Vector2(250, 500);
        UntilOver(() => { turn++; dev.MouseDown = true; dev.Mouse = new Vector2(250 + 60 * MathF.Cos(turn * 0.03f), 500 + 60 * MathF.Sin(turn * 0.03f)); });
        Click(UiTuning.EndRightButton.X, UiTuning.EndRightButton.Y); // Menu
        Wait(1.5f);
        Click(0, Row(0));               // Arcade
        Wait(1.5f);
        Click(0, Row(1));               // Hard
        UntilOver(() => { });
        Click(UiTuning.EndRightButton.X, UiTuning.EndRightButton.Y); // Menu
        Wait(1.5f);
        Click(0, Row(1));               // Memory
        Wait(1.5f);
        Click(-12f, 0);                 // level 1
        UntilOver(() => { });
        Click(UiTuning.EndLeftButton.X, UiTuning.EndLeftButton.Y);   // Retry
        UntilOver(() => { });
        var files = session.Recorder!.Written.ToList();
        session.Dispose();
        return (files, runs, File.ReadAllText(Path.Combine(dataDir, DataFolder.LogFileName)));
    }

    [Fact]
    public void Each_runs_file_rebuilds_the_live_scene_at_its_start_and_plays_the_run_frame_for_frame_at_a_size_of_its_own()
    {
        using var dir = new TempDir();
        var (files, runs, played) = PlaySession(dir.File("played"));
        Assert.Equal(5, files.Count);
        Assert.Equal(files.Count, runs.Count);
        var walk = new SceneWalk();
        for (int i = 0; i < files.Count; i++)
        {
            Assert.True(ReplayFile.TryLoad(files[i], withFrames: true, out var file, out var error), error);
            Assert.Null(file.CheckStart());
            Assert.Equal(runs[i].Frames.Count, file.FrameCount);

            // the start: a fresh game given the file's header is the live scene at that moment
            var fresh = GameContent.CreateScene(file.Seed, null, file.StartRecords());
            SceneState.Restore(fresh, file.StartScene, typeof(GameSystem).Assembly);
            if (FirstDifference(runs[i].Start, walk.Describe(fresh)) is { } diff) Assert.Fail($"run {i + 1} starts from another scene: {diff}");
            Assert.Equal(runs[i].Beside, Beside(fresh));

            // the run: the file played from there goes through the live scenes and logs the live lines
            string again = dir.File("again" + i);
            Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--replay", files[i], "--data-dir", again, "--headless"], TextWriter.Null, out var options, out _));
            var replay = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out error);
            Assert.True(replay != null, error);
            for (int f = 0; ; f++)
            {
                replay.Step(0f, 0f, 0f);
                if (replay.ReplayEnded) { Assert.Equal(runs[i].Frames.Count, f); break; }
                Assert.True(runs[i].Frames[f] == walk.Hash(replay.Scene), $"run {i + 1} goes another way at its frame {f}");
            }
            var gs = replay.Scene.Find<GameSystem>()!;
            Assert.Equal((file.Score, file.Time), (gs.score, gs.gameTime));
            replay.Dispose();
            OneRunLogs.AssertIsPartOf(played, File.ReadAllText(Path.Combine(again, DataFolder.LogFileName)), endsIt: false);
        }

        // the two boss runs (the same level left alone, the second after four other runs) take about
        // the same bytes a frame: a file's size follows its run, not what came before it in the session
        double PerFrame(int i) => (double)new FileInfo(files[i]).Length / runs[i].Frames.Count;
        Assert.True(PerFrame(4) < PerFrame(3) * 1.5, $"{PerFrame(3):0.0} and {PerFrame(4):0.0} bytes a frame");
    }

    static object Beside(Scene s) => (s.Clock.TimeExact, s.Clock.RealTimeExact, s.Clock.DeltaTime, s.Clock.RealDeltaTime, s.Clock.Frame, s.Random.State, s.Random.Draws, s.NextId);

    /// <summary>The first line two scene descriptions differ in, down to its first differing field; null when they are the same.</summary>
    static string? FirstDifference(string live, string rebuilt)
    {
        var a = live.Split('\n');
        var b = rebuilt.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(nothing)", y = i < b.Length ? b[i] : "(nothing)";
            if (x == y) continue;
            string owner = i > 0 ? a[Math.Min(i, a.Length) - 1] : "";
            for (int k = i; k >= 0 && k < a.Length; k--)
                if (a[k].StartsWith("object ", StringComparison.Ordinal) || a[k].StartsWith("sequence ", StringComparison.Ordinal)) { owner = a[k]; break; }
            var fx = x.Split(' ');
            var fy = y.Split(' ');
            for (int f = 0; f < Math.Max(fx.Length, fy.Length); f++)
            {
                string p = f < fx.Length ? fx[f] : "(nothing)", q = f < fy.Length ? fy[f] : "(nothing)";
                if (p != q) return $"under \"{Clip(owner)}\", line \"{Clip(x)}\": live {Clip(p)}, rebuilt {Clip(q)}";
            }
        }
        return null;
    }

    static string Clip(string s) => s.Length > 160 ? s[..160] + "…" : s;
}
