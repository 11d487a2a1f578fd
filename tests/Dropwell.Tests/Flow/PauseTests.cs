/*
 * Checks that a pause stops all a run is made of and that the run then goes on as if it had not
 * been paused. Playing brings a seeded easy run to the point where enemies are present, the tests
 * pause and resume it by key, pad, mouse or loss of focus, and Snapshot turns the moving state
 * into text for comparison. Two tests work without it: one reads the mixer's samples around a
 * pause, the other plays a scripted session twice. Input goes through the host, and a change made
 * directly on h.Input needs a step to be seen.
 */
using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Enemies;
using Dropwell.Game.Players;
using Dropwell.Game.Ui;
using Dropwell.Tests.Records;
using Dropwell.Tests.Support;
using Dropwell.Tests.Ui;
using Dropwell.Game.Ui.Pause;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Flow;

public class PauseTests
{
    /// <summary>An easy run two seconds in, the player steering right, with the first enemies coming in.</summary>
    static TestHost Playing(int seed = 3)
    {
        var h = TestHost.Game(seed);
        h.EnterState(State.EasyLevel);
        // Right is still held when the host is returned, so a pause has a live input to hold back.
        h.Hold(Key.Right);
        h.Run(2f);
        // With no enemy in the scene, a snapshot would say little about whether play stands still.
        Assert.True(h.Scene.Find<EnemyController>() != null);
        return h;
    }

    static PauseScreen Pause(TestHost h) => h.Scene.Find<PauseScreen>()!;

    /// <summary>Everything that moves with play: clocks, score, drops, sequences' effects, sounds, music layers.</summary>
    static string Snapshot(TestHost h)
    {
        // The numbers with R are written in round-trip form, so a drift too small to see in
        // rounded text still makes two snapshots differ. Objects are listed in the order FindAll
        // gives them, which makes that order part of the comparison.
        var s = h.Scene;
        var parts = new List<string>
        {
            $"clock {s.Clock.TimeExact:R} frame {s.Clock.Frame}",
            $"game {h.GS.gameTime:R} score {h.GS.score:R} tension {h.GS.tension:R}",
        };
        var objs = new List<EnemyController>();
        s.FindAll(objs);
        parts.Add("enemies " + objs.Count);
        foreach (var e in objs) parts.Add($"e {e.GameObject.Position}");
        parts.Add($"player {s.Find<Player>()!.Position}");
        var sounds = new List<AudioSource>();
        s.FindAll(sounds);
        foreach (var a in sounds) parts.Add($"{a.Clip?.Name} {a.IsPlaying} {a.PlaybackTime:R} {a.Volume:R}");
        var trails = new List<Dropwell.Engine.Drawing.Trail>();
        s.FindAll(trails);
        foreach (var t in trails) parts.Add($"trail {t.GameObject.Position}");
        return string.Join('\n', parts);
    }

    [Fact]
    public void Escape_freezes_every_clock_and_escape_again_goes_on_without_a_jump()
    {
        var h = Playing();
        h.Press(Key.Escape);                       // the pause takes hold from the next frame
        Assert.True(h.Scene.Paused);
        var before = Snapshot(h);
        Assert.Contains("Paused", h.Log);
        h.Run(5f);                                 // the right arrow is still held: nothing moves
        Assert.Equal(before, Snapshot(h));
        Assert.True(Pause(h).Showing);
        Assert.Equal(1f, Pause(h).dim!.Color.A / Pause(h).dimAlpha, 3);   // the dim has faded in

        double t0 = h.Scene.Clock.TimeExact;
        float g0 = h.GS.gameTime;
        h.Press(Key.P);                            // P resumes as well
        Assert.False(h.Scene.Paused);
        h.Step();
        // The first frame after five paused seconds moves the clock by a single Dt: the time spent
        // paused is not caught up.
        Assert.Equal(TestHost.Dt, h.Scene.Clock.TimeExact - t0, 5);
        Assert.Equal(TestHost.Dt, h.GS.gameTime - g0, 4);
        Assert.False(Pause(h).dim!.Visible);
        Assert.False(h.Obj("PauseResume").Get<Picture>()!.AcceptsClicks);
    }

    /// <summary>
    /// With the setting on, 0.2 of the 0.5 seconds gives a dim of 0.4, and 0.25 seconds after
    /// resuming half of it is left. Without it the dim is full by the first check and gone by the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0.4f, 0.5f)]
    public void With_reduced_flashing_the_dim_comes_and_lifts_over_half_a_second(bool reduce, float after, float lifting)
    {
        var h = Playing();
        SettingsKeeper.Resolve(h.Scene).ReduceFlashing = reduce;
        h.Press(Key.Escape);
        h.Run(0.2f);
        var pause = Pause(h);
        Assert.Equal(after, pause.dim!.Color.A / pause.dimAlpha, 1);
        h.Run(1f);
        Assert.Equal(1f, pause.dim.Color.A / pause.dimAlpha, 3);
        h.Press(Key.P);
        Assert.False(h.Scene.Paused);
        // The key press has already taken one frame, so this makes 0.25 seconds since the resume.
        h.Run(0.25f - TestHost.Dt);
        // A hidden dim counts as 0, whatever alpha its colour still holds.
        Assert.Equal(lifting, pause.dim.Visible ? pause.dim.Color.A / pause.dimAlpha : 0f, 1);
        h.Run(0.3f);
        Assert.False(pause.dim.Visible);
    }

    [Fact]
    public void A_paused_run_plays_on_exactly_as_one_never_paused()
    {
        static string Play(bool pause)
        {
            // Both runs need the same seed and the same steering, or they would differ for reasons
            // other than the pause.
            var h = Playing(seed: 5);
            if (pause)
            {
                h.Press(Key.Escape);
                h.Run(2f);
                h.Input.SetPad(PadButton.Start, true, true);   // Start resumes too
                h.Step();
                h.Input.SetPad(PadButton.Start, false, false);
            }
            else h.Step();                                      // the frame the key press took
            // Steering changes after the pause, so new input must also act on the same frame of
            // play in both runs.
            h.Release(Key.Right);
            h.Hold(Key.Up);
            h.Run(1.5f);
            // The frame number and the two pause messages are left out; the remaining log lines
            // must match in text and order.
            return Snapshot(h).Replace(" frame " + h.Scene.Clock.Frame, "") + "\n" +
                   string.Join('\n', h.Log.Where(l => l != "Paused" && l != "Resumed"));
        }
        Assert.Equal(Play(false), Play(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void End_run_ends_it_as_a_death_with_the_end_screen_and_the_record(bool byKeys)
    {
        var h = Playing();
        h.Press(Key.Escape);
        h.Run(0.5f);
        // Taken while the score stands still. The store has no earlier best, so this very value
        // must become the record.
        float score = h.GS.score;
        if (byKeys)
        {
            h.Press(Key.Down);                     // the first key shows the focus on Resume
            // The second press moves on from Resume to End run; the focus is checked before Enter
            // acts on it.
            h.Press(Key.Down);
            Assert.Equal("PauseEndRun", h.Scene.Find<MenuFocus>()!.Focused?.GameObject.Name);
            h.Press(Key.Enter);
        }
        else h.Click("PauseEndRun");
        Assert.False(h.Scene.Paused);
        Assert.Contains("Run ended", h.Log);
        Assert.True(h.WaitFor(State.Ending));
        Assert.Equal(score, h.Prefs.GetFloat("EasyHighScore", 0f), 3);
        Assert.Equal(State.EasyLevel, h.GS.lastGameState);
        Assert.Contains("Play: ending", h.Log);
    }

    /// <summary>
    /// Both keys press Resume, but Space also rewinds. If play went on while it was down, the same
    /// press would rewind the player, so the pause holds until it is let go. Enter resumes at once.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Resume_pressed_with_a_key_waits_for_a_rewind_key_to_be_let_go(Key key)
    {
        var h = Playing();
        var player = h.Scene.Find<Player>()!;
        float rewound = player.LastRewindTime;
        h.Press(Key.Escape);
        h.Run(0.5f);
        h.Hold(key);
        h.Step();
        h.Run(0.5f);                                // still held
        Assert.Equal(key == Key.Space, h.Scene.Paused);
        h.Release(key);
        h.Step();
        Assert.False(h.Scene.Paused);
        h.Run(0.5f);
        // Half a second of play later the last rewind is still the one from before the pause.
        Assert.Equal(rewound, player.LastRewindTime);
    }

    [Fact]
    public void Resume_by_mouse_and_b_on_the_pad_go_on()
    {
        var h = Playing();
        h.Press(Key.Escape);
        h.Run(0.5f);
        h.Click("PauseResume");
        Assert.False(h.Scene.Paused);
        h.Step();
        h.Input.SetPad(PadButton.Start, true, true);
        h.Step();
        h.Input.SetPad(PadButton.Start, false, false);
        h.Run(0.5f);
        // Start has to have paused the run first, or the check after B would pass without B doing
        // anything.
        Assert.True(h.Scene.Paused);
        h.Input.SetPad(PadButton.B, true, true);
        h.Step();
        h.Input.SetPad(PadButton.B, false, false);
        Assert.False(h.Scene.Paused);
    }

    [Fact]
    public void Losing_the_focus_pauses_once_per_loss()
    {
        var h = Playing();
        // FocusLost is a state that stays true, not a single event. The pause must come from its
        // change to true, otherwise the run resumed with Escape below would be paused again on the
        // next frame.
        h.Input.FocusLost = true;
        h.Step();
        Assert.True(h.Scene.Paused);
        h.Run(1f);
        h.Press(Key.Escape);                        // resumed while the window is still behind another
        h.Run(0.5f);
        Assert.False(h.Scene.Paused);
        // One step with the focus back makes the next loss a new one, which pauses again.
        h.Input.FocusLost = false;
        h.Step();
        h.Input.FocusLost = true;
        h.Step();
        Assert.True(h.Scene.Paused);
    }

    [Fact]
    public void Only_a_run_in_play_pauses()
    {
        var h = TestHost.Game();
        h.Show(State.Arcade);
        h.Press(Key.Escape);                        // in the menus Escape goes back
        Assert.False(h.Scene.Paused);
        Assert.True(h.WaitFor(State.Menu));
        h.Input.FocusLost = true;
        h.Run(0.5f);
        Assert.False(h.Scene.Paused);
        // Cleared before the level starts, so that a lost focus cannot be what pauses it.
        h.Input.FocusLost = false;

        h.EnterState(State.EasyLevel);
        h.GS.PlayerDie();                           // the level is being left: too late to pause
        h.Press(Key.Escape);
        Assert.False(h.Scene.Paused);
        Assert.True(h.WaitFor(State.Ending));
    }

    [Fact]
    public void A_paused_mix_fades_out_then_stays_silent_and_picks_up_where_it_stopped()
    {
        var host = TestHost.Empty();
        // Two seconds of a ramp from 0.1 to 0.5: the value of a sample tells its place in the
        // clip, and as it does not touch zero, silence in the buffer must come from the pause.
        int n = 44100 * 2;
        var clip = new AudioClip("ramp", Enumerable.Range(0, n).Select(i => 0.1f + i / (float)n * 0.4f).ToArray(), 44100);
        var src = host.Scene.Create("s").Add<AudioSource>();
        src.Clip = clip;
        // Hard left puts the sound in the even entries of the buffer, where left and right
        // alternate. With a Headroom of 1 the ramp can be compared unscaled.
        src.Pan = -1;
        src.Play();
        var m = new SourceMixer { Headroom = 1 };
        for (int i = 0; i < 20; i++) { host.Step(); m.Mix(host.Scene); }
        float at = src.PlaybackTime;

        host.Scene.Paused = true;
        host.Step();
        // 735 frames are one sixtieth of a second at 44100 Hz, as long as one game step.
        int frames = m.MixFrames(host.Scene, 735);
        Assert.True(MathF.Abs(m.Buffer[0]) > 0.05f);              // the fade starts from the sound...
        // Frame 300 lies 6.8 milliseconds into the block.
        Assert.Equal(0f, m.Buffer[2 * 300]);                      // ...and is over within a few milliseconds
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            frames = m.MixFrames(host.Scene, 735);
            Assert.True(m.Buffer.Take(2 * frames).All(v => v == 0f));
        }
        // The 30 silent blocks must not have used up any of the clip.
        Assert.Equal(at, src.PlaybackTime);

        host.Scene.Paused = false;
        host.Step();
        m.Mix(host.Scene);
        host.Step();
        frames = m.Mix(host.Scene);
        // the sound goes on from where the pause found it (a block and its fade later), not from further on
        float expected = 0.1f + (at + 2 * TestHost.Dt) / 2f * 0.4f;
        // With at = 0.333 the expected value is 0.1 + 0.367 / 2 * 0.4 = 0.173. The ramp climbs 0.2
        // a second, so the tolerance of 0.003 is 15 milliseconds, less than one frame; counting
        // the 30 paused frames as played would be off by 0.1.
        Assert.Equal(expected, m.Buffer[2 * (frames - 1)], 0.003f);
    }

    [Fact]
    public void A_script_pauses_and_resumes_the_same_way_every_time()
    {
        using var dir = new TempDir();
        // A script line is a time in seconds of run time, an action and a key.
        string script = Path.Combine(dir.Path, "pause.txt");
        // paused from 3 s of run time to 5 s: the run then plays on for 2 s of play
        File.WriteAllText(script, "0.5 key-down Left\n3 key-down Escape\n3.05 key-up Escape\n5 key-down P\n5.05 key-up P\n");
        (string log, double play, float score) Run()
        {
            // Each run has its own data folder, so the first leaves no record, setting or log for
            // the second to find.
            using var data = new TempDir();
            var options = new HostOptions { Headless = true, State = State.EasyLevel, Seed = 4, Frames = 420, InputFile = script, DataDir = data.Path };
            var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out var err);
            Assert.True(session != null, err);
            while (!session!.Done) session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            // 420 frames at 60 a second: run time goes on counting through the pause, unlike the
            // play clock read next.
            Assert.Equal(7.0, session.RunTime, 3);
            double play = session.Scene.Clock.TimeExact;
            float score = session.Scene.Find<Dropwell.Game.Flow.GameSystem>()!.score;
            // The session is closed before its log is read and before the data folder is removed.
            session.Dispose();
            return (File.ReadAllText(Path.Combine(data.Path, DataFolder.LogFileName)), play, score);
        }
        var a = Run();
        var b = Run();
        // Compares the whole log text, the play time and the score, with no tolerance.
        Assert.Equal(a, b);
        Assert.Contains("Paused", a.log);
        Assert.Contains("Resumed", a.log);
        Assert.InRange(a.play, 4.9, 5.1);          // seven seconds of run, two of them paused
    }
}
