/*
 * Checks both halves of the best run's ghost: a run that sets a record hands its path to the
 * shelf, and a later attempt of that level draws the path by game time. Each test gives the scene
 * a RunPathShelf as its IRunPaths service, which stands between the two halves, so a test can read
 * what a run kept or put a prepared path there before the level is entered. Others check that the
 * setting and the path's simulation number decide what shows, and that the ghost changes nothing
 * in the run.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;
using Dropwell.Game.Shared;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ghosts;

/// <summary>The best run's ghost in the game: what a run keeps of its path, and how a later attempt shows it.</summary>
public class BestRunGhostTests
{
    /// <summary>
    /// The number the shelves are built with. A path carrying the same number may be raced; one
    /// with a lower number brings up the note instead.
    /// </summary>
    const int Simulation = 1;

    static TestHost Game(RunPathShelf shelf, bool ghost = true, int seed = 1)
    {
        var h = TestHost.Game(seed).Unlocked();
        // The shelf and the setting are put in place before a level is entered, so the attempt
        // starts with both.
        h.Scene.SetService<IRunPaths>(shelf);
        SettingsKeeper.Resolve(h.Scene).Ghost = ghost;
        return h;
    }

    static BestRunGhost Ghost(TestHost h) => h.Scene.Find<BestRunGhost>()!;

    /// <summary>A kept path of memory level 1: from the centre straight right, 3 units a second for two seconds, then caught.</summary>
    static RunPath Line(int simulation = Simulation)
    {
        var p = RunPathFileTests.Path(1, simulation, RunEnd.Caught, samples: 41);
        // Rewrites the helper's samples in place, leaving their times alone. At 3 units a second
        // the path reaches x = 6 after 2 s, where the end mark is expected.
        for (int i = 0; i < p.Count; i++) { p.Xs[i] = 3f * p.Times[i]; p.Ys[i] = 0f; }
        return p;
    }

    [Fact]
    public void A_finish_that_sets_the_best_keeps_the_path_its_drop_took_up_to_where_it_won()
    {
        var shelf = new RunPathShelf(Simulation);
        var h = Game(shelf);
        h.EnterState(State.MemoryLevel, 1);
        var seen = new List<(float T, Vector3 At)>();
        h.Hold(Key.Right);
        // Time and place are read after each step, so they are the pairs a player would have seen
        // in that frame.
        for (int i = 0; i < 50; i++) { h.Step(); seen.Add((h.GS.gameTime, h.GS.PlayerPos())); }
        h.Release(Key.Right);
        h.Hold(Key.Up);
        for (int i = 0; i < 40; i++) { h.Step(); seen.Add((h.GS.gameTime, h.GS.PlayerPos())); }
        var endAt = h.GS.PlayerPos();
        float endTime = h.GS.gameTime;
        // The path is kept within this call: no step follows before the shelf is read, which is
        // why the end time and place can be compared exactly.
        h.GS.DamageBoss(h.GS.maxBossHealth);

        var path = shelf.Best(State.MemoryLevel, 1);
        Assert.NotNull(path);
        Assert.Equal((RunEnd.Won, 1, Simulation, GameSettings.FullSpeed), (path!.End, path.MemoryLevel, path.Simulation, path.GameSpeed));
        Assert.Equal(endTime, path.EndTime);
        Assert.Equal(new Vector2(endAt.X, endAt.Y), path.EndAt);
        // between its samples the path keeps to the drop within a sixth of its head, through the turn
        // (a frame's lag at the drop's full speed would be half as much again)
        int cursor = 0;
        // The cursor is carried from one lookup to the next, which fits because the frames are
        // visited in order of time.
        foreach (var (t, at) in seen)
            Assert.True(Vector2.Distance(path.At(t, ref cursor), new Vector2(at.X, at.Y)) < 0.1f, $"at {t}: {path.At(t, ref cursor)} for {at}");
        Assert.True(path.Count < seen.Count, "sampled less often than the frames");
    }

    [Theory]
    [InlineData(State.EasyLevel, "EasyHighScore")]
    [InlineData(State.HardLevel, "HardHighScore")]
    public void An_arcade_run_that_sets_the_high_score_keeps_its_path_to_where_it_was_caught(State level, string key)
    {
        var shelf = new RunPathShelf(Simulation);
        var h = Game(shelf);
        // Half a second of play scores about 5 points, enough to beat a stored 1.
        h.Prefs.SetFloat(key, 1f);
        h.EnterState(level);
        h.Hold(Key.Left);
        h.Run(0.5f);
        var at = h.GS.PlayerPos();
        float time = h.GS.gameTime;
        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        var path = shelf.Best(level, 0);
        Assert.NotNull(path);
        // Arcade levels have no memory level number, so 0 is used both to look up the path and
        // within it.
        Assert.Equal((RunEnd.Caught, level, 0), (path!.End, path.Level, path.MemoryLevel));
        Assert.Equal((time, new Vector2(at.X, at.Y)), (path.EndTime, path.EndAt));
        Assert.True(at.X < -2f, "the drop went left");
    }

    [Fact]
    public void A_run_that_does_not_set_the_best_keeps_no_path()
    {
        var shelf = new RunPathShelf(Simulation);
        var h = Game(shelf);
        // The boss falls after about 1 s, slower than the stored 0.5 s, so the finish counts but
        // is no best.
        h.Prefs.SetFloat("MemoryFastestFinish1", 0.5f);
        h.EnterState(State.MemoryLevel, 1);
        h.Run(1f);
        h.GS.DamageBoss(h.GS.maxBossHealth);
        Assert.Null(shelf.Best(State.MemoryLevel, 1));
    }

    [Fact]
    public void A_later_attempt_shows_the_path_by_game_time_and_a_fading_mark_where_it_ended()
    {
        var shelf = new RunPathShelf(Simulation);
        var path = Line();
        shelf.Keep(path);
        var h = Game(shelf);
        var ghost = Ghost(h);
        var drop = h.Obj("BestRunGhostDrop");
        h.EnterState(State.MemoryLevel, 1);
        int shown = 0;
        // Stops a little over a frame short of the end, so that no step inside the loop can carry
        // the time past it and hide the ghost.
        while (h.GS.gameTime < path.EndTime - 0.02f)
        {
            h.Step();
            Assert.True(ghost.Showing);
            // A fresh cursor makes this lookup independent of the ghost's own. The game time is
            // read after the step, so a ghost one frame behind would fail.
            int c = 0;
            var want = path.At(h.GS.gameTime, ref c);
            Assert.Equal(want.X, drop.Position.X, 3);
            Assert.Equal(0f, drop.Position.Y, 3);
            var color = drop.Get<Sprite>()!.Color;
            Assert.Equal(GhostTuning.Color.WithAlpha(GhostTuning.DropAlpha), color);
            shown++;
        }
        // Two seconds are about 120 frames; this makes sure the loop really ran.
        Assert.True(shown > 100);
        // Crosses the path's end, where the moving drop gives way to the mark.
        h.Run(0.1f);
        Assert.False(ghost.Showing);
        Assert.True(ghost.Marking);
        Assert.Equal(new Vector3(6f, 0f, 0f), h.Obj("BestRunGhostEnd").Position);
        h.Run(GhostTuning.MarkSeconds);
        Assert.False(ghost.Marking);
    }

    /// <summary>
    /// The setting is decided first: when it is off, an older path brings up neither ghost nor
    /// note.
    /// </summary>
    public static TheoryData<string, bool, int, bool, bool> Cases => new()
    {
        // what, the setting, the path's simulation, the ghost shows, the note shows
        { "on, this version's path", true, Simulation, true, false },
        { "off", false, Simulation, false, false },
        { "on, an older version's path", true, Simulation - 1, false, true },
        { "off, an older version's path", false, Simulation - 1, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_setting_and_the_paths_version_decide_whether_the_ghost_shows(string what, bool setting, int simulation, bool shows, bool notes)
    {
        var shelf = new RunPathShelf(Simulation);
        shelf.Keep(Line(simulation));
        var h = Game(shelf, setting);
        h.EnterState(State.MemoryLevel, 1);
        h.Run(0.5f);
        // Compared as one condition so that a failure names the case.
        Assert.True(shows == Ghost(h).Showing, what);
        var note = h.Obj("BestRunGhostNote").Get<Label>()!;
        Assert.True(notes == note.Visible, what);
        if (!notes) return;
        Assert.Equal(GhostTuning.OtherVersionLine, note.Text);
        // said once: the next attempt of the level shows neither
        h.Run(GhostTuning.NoteSeconds);
        Assert.False(note.Visible);
        // The player has to die and the ending be reached before the level can be entered again as
        // a new attempt.
        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        Assert.True(h.WaitFor(State.Ending));
        h.EnterState(State.MemoryLevel, 1);
        h.Run(0.5f);
        Assert.False(note.Visible);
        Assert.False(Ghost(h).Showing);
    }

    /// <summary>Plays memory level 1 steering in a square until caught or 20 s: the log and the drop's way, frame by frame.</summary>
    static (List<string> Log, List<Vector3> Way, float Time) Play(TestHost h)
    {
        h.EnterState(State.MemoryLevel, 1);
        var way = new List<Vector3>();
        Key[] keys = [Key.Right, Key.Up, Key.Left, Key.Down];
        for (int f = 0; f < 60 * 20 && h.GS.state == State.MemoryLevel; f++)
        {
            // Each key is held for 45 frames: 0 to 44 right, 45 to 89 up, then left and down, and
            // right again from 180. The others are released first, so only one direction is down
            // at a time.
            var k = keys[f / 45 % 4];
            foreach (var other in keys) if (other != k) h.Release(other);
            h.Hold(k);
            h.Step();
            way.Add(h.GS.PlayerPos());
        }
        return (h.Log, way, h.GS.gameTime);
    }

    [Fact]
    public void A_run_plays_and_logs_the_same_with_the_ghost_on_or_off()
    {
        var path = Line();
        // Each game has a shelf of its own, so nothing kept by the first run can reach the second.
        var on = new RunPathShelf(Simulation);
        on.Keep(path);
        var off = new RunPathShelf(Simulation);
        off.Keep(path);
        var withGhost = Game(on, ghost: true, seed: 9);
        var a = Play(withGhost);
        // Without this the comparison could pass merely because no ghost had raced.
        bool seen = Ghost(withGhost).Path != null;
        var b = Play(Game(off, ghost: false, seed: 9));
        Assert.True(seen, "the ghost raced in the first run");
        Assert.NotEmpty(a.Log);
        Assert.Equal(a.Log, b.Log);
        // Positions and times are compared exactly, since with one seed and the same keys even the
        // smallest difference would mean the ghost had touched the run.
        Assert.Equal(a.Way, b.Way);
        Assert.Equal(a.Time, b.Time);
    }

    [Fact]
    public void Frames_with_the_ghost_racing_allocate_nothing()
    {
        var shelf = new RunPathShelf(Simulation);
        // Many samples, so that the path does not run out while the frames are measured.
        var path = RunPathFileTests.Path(1, samples: 4000);
        shelf.Keep(path);
        var h = Game(shelf);
        h.EnterState(State.MemoryLevel, 1);
        // Lets the level's start pass before measuring; the next check makes sure the ghost is
        // racing by then.
        h.Run(1f);
        Assert.True(Ghost(h).Showing);
        Assert.Equal(0, Allocation.Fewest(() => h.Steps(30)));
    }
}
