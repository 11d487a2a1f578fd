/*
 * Checks the game speed from the stored setting to the clocks, labels and records it affects.
 * Whole sessions are opened on a settings file and stepped by hand to compare play time with real
 * time; a TestHost serves for the menus, end screens and record tables. The speed has to be set
 * before a level is entered, because the run is played and recorded at that speed. Settings and
 * records sit in separate stores here: the settings in one the test makes, the records in the
 * host's Prefs.
 */
using Dropwell.Desktop;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Ending;
using Dropwell.Game.Ui.Records;
using Dropwell.Tests.Records;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Flow;

/// <summary>
/// The game speed: a run plays slowed, its sounds and music keep real time, the menus are never
/// slowed, and a best set below full speed keeps its speed and shows it.
/// </summary>
public sealed class GameSpeedTests
{
    static void WriteSettings(string dir, int speed)
    {
        // The file is written by hand and has to be there before Open, which points the session at
        // the same folder.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.SettingsFileName), "{\"version\":1,\"ints\":{\"GameSpeed\":" + speed + "},\"floats\":{}}");
    }

    static GameSession Open(string dir, params string[] args)
    {
        // Goes through the real command line parser, so the extra arguments are read as the
        // program reads them. A session that fails to open throws with its error text instead of
        // returning null.
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse([.. args, "--headless", "--mute", "--data-dir", dir], TextWriter.Null, out var options, out var error));
        return GameSession.Open(options, TextWriter.Null, TextWriter.Null, out error) ?? throw new InvalidOperationException(error);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(70)]
    [InlineData(50)]
    public void A_run_plays_slowed_by_the_speed_while_its_sounds_and_music_keep_real_time_and_the_end_screen_is_not_slowed(int speed)
    {
        using var dir = new TempDir();
        WriteSettings(dir.Path, speed);
        using var session = Open(dir.Path, "--state", "EasyLevel", "--seed", "5");
        var gs = session.Scene.Find<GameSystem>()!;
        var clock = session.Scene.Clock;
        void Step() => session.Step(GameSession.FixedDt, 1280, 720);
        // Steps until the run's piece is sounding, so that the starting values below are taken
        // with both clocks and the music running.
        AudioSource? piano;
        while ((piano = Piano(session.Scene)) == null) Step();
        Assert.Equal(speed, gs.RunSpeed);
        float played0 = piano.PlaybackTime, time0 = gs.gameTime;
        double play0 = clock.TimeExact, real0 = clock.RealTimeExact;

        for (int i = 0; i < 180; i++) Step(); // three real seconds
        float k = speed / 100f;
        // At speed 70 the 180 frames make 2.1 seconds of play time, while the real clock below
        // still gains 3.
        Assert.Equal(3.0 * k, clock.TimeExact - play0, 3);
        Assert.Equal(3.0, clock.RealTimeExact - real0, 3);
        // the level's clock and its score count game time; the piece plays on at its own pitch
        Assert.Equal(3f * k, gs.gameTime - time0, 3);
        Assert.Equal(3f, piano.PlaybackTime - played0, 3);

        // a wait of play time takes longer in frames, one of real time does not
        int playFrames = FramesUntil(session, Wait.Seconds(1f)), realFrames = FramesUntil(session, Wait.RealSeconds(1f));
        // Speed 70 gives 60 / 0.7 = 85.7, so 86 frames; speed 50 gives 120. Taking off 0.01 keeps
        // a quotient that rounding left just above a whole number from costing a frame more.
        Assert.Equal((int)MathF.Ceiling(60f / k - 0.01f), playFrames);
        Assert.Equal(60, realFrames);

        // the end of the run and the screens after it step in real time again
        gs.PlayerDie();
        while (gs.state != State.Ending) Step();
        // One whole frame in Ending, so that the scale is read after the new state has had a step.
        Step();
        Assert.Equal(1f, gs.StepScale);
        double before = clock.TimeExact;
        Step();
        Assert.Equal(GameSession.FixedDt, clock.TimeExact - before, 6);
    }

    /// <summary>The theme's piece now playing, if any.</summary>
    static AudioSource? Piano(Scene scene)
    {
        var sources = new List<AudioSource>();
        scene.FindAll(sources);
        // Gives null while no piano source plays, which keeps the caller stepping, and throws if
        // two play at once.
        return sources.SingleOrDefault(s => s.GameObject.Name.Contains("piano") && s.IsPlaying);
    }

    /// <summary>
    /// Starts a sequence that yields the wait once and counts the session steps until it goes on,
    /// the step in which it does so included.
    /// </summary>
    static int FramesUntil(GameSession session, Wait wait)
    {
        bool done = false;
        IEnumerator<Wait> Once() { yield return wait; done = true; }
        session.Scene.Sequences.Start(session.Scene.Create("waiter"), Once());
        int n = 0;
        while (!done) { session.Step(GameSession.FixedDt, 1280, 720); n++; }
        return n;
    }

    /// <summary>
    /// A speed that is not on offer falls back to 100 and is not moved to the nearest choice: 40
    /// does not become 50, nor 75 a neighbouring ten. With null nothing is stored at all.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(100, 100)]
    [InlineData(90, 90)]
    [InlineData(70, 70)]
    [InlineData(50, 50)]
    [InlineData(40, 100)]
    [InlineData(110, 100)]
    [InlineData(75, 100)]
    [InlineData(0, 100)]
    [InlineData(-70, 100)]
    public void A_stored_speed_no_player_can_choose_reads_as_full_speed(int? stored, int expected)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } v) store.SetInt(GameSettings.GameSpeedKey, v);
        Assert.Equal(expected, new GameSettings(store).GameSpeed);
        // a speed stored as a float is not one the game wrote either
        store.SetFloat(GameSettings.GameSpeedKey, 70f);
        // As an int 70 would be accepted, so it is the stored type that makes this read 100.
        Assert.Equal(100, new GameSettings(store).GameSpeed);
    }

    [Fact]
    public void The_speed_row_steps_in_tens_between_50_and_100_and_is_stored()
    {
        var store = new MemoryPreferenceStore();
        var h = TestHost.Game();
        // Puts settings over the test's own store in place, so that what the row writes can be
        // read back.
        h.Scene.SetService(new GameSettings(store));
        h.Show(State.Settings);
        // Runs a frame before reading, which gives the label time to follow the last click.
        string Shown() { h.Step(); return h.Obj("SettingsGameSpeedValue").Get<Label>()!.Text; }
        Assert.Equal("100%", Shown());
        h.Click("SettingsGameSpeedUp");
        Assert.Equal("100%", Shown());
        for (int i = 0; i < 3; i++) h.Click("SettingsGameSpeedDown");
        Assert.Equal("70%", Shown());
        Assert.Equal(70, store.GetInt(GameSettings.GameSpeedKey, 0));
        // From 70 two clicks reach 50 and the other two must change nothing.
        for (int i = 0; i < 4; i++) h.Click("SettingsGameSpeedDown");
        Assert.Equal("50%", Shown());
        h.Click("SettingsGameSpeedUp");
        // Fresh settings over the same store show that the click was saved and not just held in
        // memory.
        Assert.Equal(60, new GameSettings(store).GameSpeed);
        // the menus never run slowed
        Assert.Equal(1f, h.GS.StepScale);
    }

    [Theory]
    [InlineData(100, "")]
    [InlineData(90, "at 90 %")]
    [InlineData(50, "at 50 %")]
    public void The_mark_names_a_speed_below_100(int speed, string mark)
    {
        Span<char> s = stackalloc char[SpeedMarkText.MaxChars];
        // Write returns the number of characters it wrote, and the slice keeps just those; at 100
        // that is zero and the mark is empty.
        Assert.Equal(mark, s[..SpeedMarkText.Write(speed, s)].ToString());
    }

    /// <summary>A game whose settings are at <paramref name="speed"/>, a level entered, and the run ended with <paramref name="score"/>.</summary>
    static void PlayArcade(TestHost h, GameSettings settings, int speed, State level, float score)
    {
        // Comes before the level is entered, since the run keeps the speed it starts with.
        settings.GameSpeed = speed;
        h.EnterState(level);
        // No frame runs between this and the death, so the record can be compared with the exact
        // score.
        h.GS.score = score;
        h.GS.PlayerDie();
        h.WaitFor(State.Ending);
        h.Run(1f);
    }

    [Fact]
    public void A_best_set_below_full_speed_is_kept_with_its_speed_and_marked_until_a_better_run_replaces_it()
    {
        var h = TestHost.Game();
        var settings = new GameSettings(new MemoryPreferenceStore());
        h.Scene.SetService(settings);
        string Text(string name) => h.Obj(name).Get<Label>()!.Text;

        PlayArcade(h, settings, 70, State.EasyLevel, 1600f);
        // it is the level's best and still unlocks what it earns
        Assert.Equal((1600f, 70, true, true), (h.GS.GetEasyHighScore(), h.GS.GetRecordSpeed(State.EasyLevel, 0), h.GS.hardUnlocking, h.GS.newRecord));
        Assert.Equal("best 1600 at 70 %", Text("EndingBest"));
        h.Show(State.ArcadeHighScores);
        Assert.Equal(("1600", "at 70 %", ""), (Text("HighScoreEasy"), Text("HighScoreEasySpeed"), Text("HighScoreHardSpeed")));

        // a better run at full speed takes the best and its mark away
        PlayArcade(h, settings, 100, State.EasyLevel, 1700f);
        Assert.Equal("best 1700", Text("EndingBest"));
        // Full speed is stored as no key at all: the reader answers 100 and the old 70 must be
        // gone from Prefs.
        Assert.Equal(100, h.GS.GetRecordSpeed(State.EasyLevel, 0));
        Assert.False(h.Prefs.HasKey("EasyHighScoreSpeed"));
        // a slower run that is no better leaves the best as it was
        PlayArcade(h, settings, 50, State.EasyLevel, 900f);
        Assert.Equal("best 1700", Text("EndingBest"));
    }

    [Fact]
    public void A_fastest_finish_set_below_full_speed_is_marked_and_a_stored_speed_no_one_can_choose_is_not()
    {
        // Three cases ready before the game is built: level 2 has a finish with a valid speed,
        // level 3 a finish with 65, which is not on offer, and level 4 a speed without a finish.
        // Only the first of them may show a mark.
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("MemoryFastestFinish2", 80f);
        prefs.SetInt("MemoryFastestFinishSpeed2", 60);
        prefs.SetFloat("MemoryFastestFinish3", 70f);
        prefs.SetInt("MemoryFastestFinishSpeed3", 65);
        prefs.SetInt("MemoryFastestFinishSpeed4", 50); // beside no finish
        var h = TestHost.Game(prefs: prefs).Unlocked();
        var settings = new GameSettings(new MemoryPreferenceStore()) { GameSpeed = 80 };
        h.Scene.SetService(settings);
        string Text(string name) => h.Obj(name).Get<Label>()!.Text;

        h.EnterState(State.MemoryLevel, 1);
        // The clock is set and the boss beaten with no frame in between, so the finish is exactly
        // 95.5.
        h.GS.gameTime = 95.5f;
        h.GS.DamageBoss(h.GS.maxBossHealth);
        h.WaitFor(State.MemoryWinning);
        Assert.Equal((95.5f, 80), (h.GS.GetMemoryFastestFinish(1), h.GS.GetRecordSpeed(State.MemoryLevel, 1)));

        h.Run(3f);
        Assert.Equal("at 80 %", Text("WinningSpeed"));
        h.Show(State.MemoryFastestFinishes);
        Assert.Equal(("at 80 %", "at 60 %", "", ""), (Text("FastestSpeed1"), Text("FastestSpeed2"), Text("FastestSpeed3"), Text("FastestSpeed4")));
        Assert.Equal("", Text("FastestSpeed5"));
    }

    [Fact]
    public void The_end_screen_of_a_boss_level_marks_its_fastest_finish()
    {
        var text = TestHost.Empty().Scene.Create("best").Add<Label>();
        BestText.Show(text, State.MemoryLevel, 63.5f, 70);
        Assert.Equal("fastest 63.5 at 70 %", text.Text);
        // Without a finish the text is empty, whatever speed is passed along.
        BestText.Show(text, State.MemoryLevel, GameSystem.NoFinish, 70);
        Assert.Equal("", text.Text);
    }
}
