using Dropwell.Desktop.Replays;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;
using Dropwell.Tests.Records;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using Dropwell.Game.Content;

namespace Dropwell.Tests.Replays;

/// <summary>
/// The record screens' Watch buttons: one beside each best, dimmed while its run is not kept; a
/// press asks the host for exactly that run and changes nothing in the game; a run that cannot be
/// played is a line on the screen. And the "replay" mark of a watched scene.
/// </summary>
public sealed class WatchScreenTests
{
    sealed class Kept : IReplayLibrary
    {
        public readonly List<(GameSystem.State, int, float)> Runs = new();
        public readonly List<(GameSystem.State, int, float)> Asked = new();
        public string Refusal = "";
        public bool Has(GameSystem.State level, int memoryLevel, float result) => Runs.Contains((level, memoryLevel, result));
        public void Watch(GameSystem.State level, int memoryLevel, float result)
        {
            Asked.Add((level, memoryLevel, result));
            if (Refusal.Length == 0) return;
            Message = Refusal;
            MessageCount++;
        }
        public string Message { get; private set; } = "";
        public int MessageCount { get; private set; }
    }

    static TestHost Game(IReplayLibrary? library)
    {
        var h = TestHost.Game().Unlocked();
        h.Prefs.SetFloat("EasyHighScore", 812.25f);
        h.Prefs.SetFloat("HardHighScore", 340.5f);
        h.Prefs.SetFloat("MemoryFastestFinish2", 71.5f);
        h.Prefs.SetFloat("MemoryFastestFinish3", 90.25f);
        if (library != null) h.Scene.SetService(library);
        h.Step();
        return h;
    }

    static bool Clickable(TestHost h, string name) => h.Obj(name).Get<Picture>()!.AcceptsClicks;

    static float Tint(TestHost h, string name) => h.Obj(name).Get<Picture>()!.Color.A;

    [Fact]
    public void A_watch_button_is_beside_every_best_bright_when_its_run_is_kept_and_asks_for_that_run()
    {
        var kept = new Kept();
        kept.Runs.Add((GameSystem.State.EasyLevel, 0, 812.25f));
        kept.Runs.Add((GameSystem.State.HardLevel, 0, 340.4f)); // a run of another score: not the record's
        kept.Runs.Add((GameSystem.State.MemoryLevel, 2, 71.5f));
        var h = Game(kept);

        h.Show(GameSystem.State.ArcadeHighScores);
        Assert.True(Clickable(h, "HighScoreEasyWatch") && Clickable(h, "HighScoreHardWatch"));
        Assert.Equal(1f, Tint(h, "HighScoreEasyWatch"), 2);
        Assert.Equal(UIButton.LockedFactor, Tint(h, "HighScoreHardWatch"), 2);
        h.Click("HighScoreEasyWatch");
        h.Click("HighScoreHardWatch");
        Assert.Equal([(GameSystem.State.EasyLevel, 0, 812.25f), (GameSystem.State.HardLevel, 0, 340.5f)], kept.Asked);
        Assert.Equal(GameSystem.State.ArcadeHighScores, h.GS.state);

        // a run kept while the screen is up brightens its button
        kept.Runs.Add((GameSystem.State.HardLevel, 0, 340.5f));
        h.Step();
        Assert.Equal(1f, Tint(h, "HighScoreHardWatch"), 2);

        h.Show(GameSystem.State.MemoryFastestFinishes);
        for (int level = 1; level <= MemoryLevels.Count; level++)
            Assert.Equal(level is 2 or 3, Clickable(h, "FastestWatch" + level));
        Assert.Equal(1f, Tint(h, "FastestWatch2"), 2);
        Assert.Equal(UIButton.LockedFactor, Tint(h, "FastestWatch3"), 2);
        Assert.False(Clickable(h, "HighScoreEasyWatch"));
        h.Click("FastestWatch2");
        Assert.Equal((GameSystem.State.MemoryLevel, 2, 71.5f), kept.Asked[^1]);
        Assert.Equal(GameSystem.State.MemoryFastestFinishes, h.GS.state);

        // without the host's kept runs (a replayed session) the screen has the same buttons, all dimmed:
        // the keys' focus goes over the same ones, so a replay plays the same
        var bare = Game(null);
        bare.Show(GameSystem.State.ArcadeHighScores);
        Assert.True(Clickable(bare, "HighScoreEasyWatch") && Clickable(bare, "HighScoreHardWatch"));
        Assert.Equal(UIButton.LockedFactor, Tint(bare, "HighScoreEasyWatch"), 2);
        bare.Click("HighScoreEasyWatch");
        Assert.Equal(GameSystem.State.ArcadeHighScores, bare.GS.state);
    }

    [Fact]
    public void A_kept_run_that_turns_out_damaged_is_one_line_on_the_screen_until_it_is_left()
    {
        using var dir = new TempDir();
        // the run of the window's recording, kept as this build's, then cut short on the disk
        Directory.CreateDirectory(Path.Combine(dir.Path, ReplayLibrary.FolderName));
        string kept = WindowRecordingTests.ThisBuildsCopy(dir);
        string path = Path.Combine(dir.Path, ReplayLibrary.FolderName, Path.GetFileName(kept));
        File.Move(kept, path);
        var library = new ReplayLibrary(dir.Path);
        Assert.True(ReplayFile.TryLoad(path, false, out var info, out _));
        Assert.True(library.Has(GameSystem.State.EasyLevel, 0, info.Score));
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length - 40)]);

        var played = new List<ReplayFile>();
        library.Play = played.Add;
        var h = TestHost.Game().Unlocked();
        h.Prefs.SetFloat("EasyHighScore", info.Score);
        h.Scene.SetService<IReplayLibrary>(library);
        h.Step();
        h.Show(GameSystem.State.ArcadeHighScores);
        var line = h.Obj("HighScoresReplayMessage").Get<Label>()!;
        Assert.Equal(0f, line.Color.A);

        h.Click("HighScoreEasyWatch");
        h.Run(0.6f);
        Assert.Empty(played);
        Assert.Equal("This run cannot be played: it is cut off (its frames end too soon).", line.Text);
        Assert.True(line.Color.A > 0.9f);
        Assert.Equal(GameSystem.State.ArcadeHighScores, h.GS.state);

        // the screen left and come back to: the line has gone with it
        h.Show(GameSystem.State.Arcade);
        h.Show(GameSystem.State.ArcadeHighScores);
        Assert.Equal(0f, line.Color.A);
    }

    sealed class Watched(int speed) : IReplayView
    {
        public int Speed { get; set; } = speed;
    }

    [Fact]
    public void A_watched_scene_says_replay_and_its_speed_and_a_played_one_says_nothing()
    {
        var view = new Watched(1);
        var h = TestHost.Game();
        h.Scene.SetService<IReplayView>(view);
        h.Step();
        var mark = h.Obj("ReplayMark").Get<Label>()!;
        Assert.Equal("replay   (Tab x2, Esc stops)", mark.Text);
        view.Speed = 2;
        h.Step();
        Assert.Equal("replay x2   (Tab x4, Esc stops)", mark.Text);
        view.Speed = 4;
        h.Step();
        Assert.Equal("replay x4   (Tab x1, Esc stops)", mark.Text);
        // on screen, above the field, whatever the window's shape
        var v = h.Scene.View;
        Assert.InRange(mark.GameObject.Position.Y, 9f, v.HalfHeight);

        var live = TestHost.Game();
        live.Step();
        Assert.Equal("", live.Obj("ReplayMark").Get<Label>()!.Text);
    }
}
