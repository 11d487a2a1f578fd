using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Ui;
using Dropwell.Tests.Records;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Desktop;

/// <summary>
/// A session's writes on a slow disk: the frames of play never wait for one, except the first frame
/// out of a level, which has the run's records on the disk before it returns; a volume press and a
/// run's replay are written off the frame, and closing the session writes whatever still waits.
/// </summary>
public sealed class SessionWriteTests : IDisposable
{
    readonly TempDir dir = new();
    readonly ManualResetEventSlim go = new();

    public void Dispose()
    {
        go.Set();
        dir.Dispose();
    }

    string Data => dir.File("data");

    GameSession Open(params string[] args)
    {
        Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse([.. args, "--headless", "--mute", "--data-dir", Data], TextWriter.Null, out var options, out var error));
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out error);
        Assert.True(session != null, error);
        return session!;
    }

    static void Step(GameSession s) => s.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);

    /// <summary>
    /// A disk that takes no write until <see cref="go"/> is set (at most half a minute, so a broken
    /// test cannot hang), and then <paramref name="slowFor"/> milliseconds more.
    /// </summary>
    void Stall(GameSession s, int slowFor = 0) => s.Writer!.Enqueue(() =>
    {
        go.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(slowFor);
        return null;
    });

    /// <summary>Calls <paramref name="then"/> when a line starting with <paramref name="start"/> is logged.</summary>
    sealed class WhenLogged(string start, Action then) : ILogSink
    {
        public void Write(string line)
        {
            if (line.StartsWith(start, StringComparison.Ordinal)) then();
        }
    }

    string RecordsPath => Path.Combine(Data, GameSession.RecordsFileName);

    static float OnDisk(string path, string key) => new FilePreferenceStore(path).GetFloat(key, -1f);

    [Fact]
    public void The_first_frame_out_of_a_level_returns_with_the_runs_record_on_the_disk_however_slow_the_disk()
    {
        using var session = Open("--state", "EasyLevel", "--seed", "3");
        var gs = session.Scene.Find<GameSystem>()!;
        for (int i = 0; i < 120; i++) Step(session);
        Assert.True(gs.Gaming());

        // the disk starts to answer only once the run's end is showing (the ending's sound starts on
        // the first frame out of the level, inside its step), and a tenth of a second later at that
        bool releasedByTheEnd = false;
        session.Scene.Log.AddSink(new WhenLogged("Play: ending", () => { releasedByTheEnd = true; go.Set(); }));
        Stall(session, slowFor: 100);
        gs.PlayerObj!.Get<Player>()!.Kill();
        float record = gs.GetEasyHighScore();
        Assert.True(record > 0f);

        // the half second the level goes on for is played without waiting for the disk
        int frames = 0;
        while (gs.Gaming() && frames < 600)
        {
            Assert.False(File.Exists(RecordsPath));
            Step(session);
            frames++;
        }
        Assert.InRange(frames, 29, 32);
        Assert.True(releasedByTheEnd, "the stalled disk was let go by something else than the run's end");
        // the frame that left the level came back only with the record written: a kill from here on keeps it
        Assert.Equal(record, OnDisk(RecordsPath, "EasyHighScore"));
    }

    [Fact]
    public void A_volume_press_and_a_runs_replay_are_written_off_the_frame_and_closing_writes_them()
    {
        var session = Open("--state", "EasyLevel", "--seed", "5");
        var gs = session.Scene.Find<GameSystem>()!;
        for (int i = 0; i < 90; i++) Step(session);
        gs.PlayerObj!.Get<Player>()!.Kill();
        // the records go first; everything after them waits behind a disk that does not answer
        Stall(session);
        while (gs.Gaming()) Step(session);
        Assert.Equal(gs.GetEasyHighScore(), OnDisk(RecordsPath, "EasyHighScore"));

        string replay = Assert.Single(session.Recorder!.Written);
        Assert.False(File.Exists(replay));
        var settings = session.Scene.GetService<GameSettings>()!;
        settings.MusicVolume = 0.3f;
        settings.EffectsVolume = 0.6f;
        for (int i = 0; i < 10; i++) Step(session);
        Assert.False(File.Exists(Path.Combine(Data, GameSession.SettingsFileName)));
        Assert.False(File.Exists(replay));

        // closing the game waits for the disk and writes everything that was waiting
        var letGo = Task.Delay(100).ContinueWith(_ => go.Set());
        session.Dispose();
        Assert.True(ReplayFile.TryLoad(replay, true, out var r, out var error), error);
        Assert.Equal((GameSystem.State.EasyLevel, RunOutcome.Lost), (r.RunState, r.Outcome));
        string settingsPath = Path.Combine(Data, GameSession.SettingsFileName);
        Assert.Equal(0.3f, OnDisk(settingsPath, GameSettings.MusicKey));
        Assert.Equal(0.6f, OnDisk(settingsPath, GameSettings.EffectsKey));
        letGo.Wait();
    }

    [Fact]
    public void A_headless_run_logs_a_failed_save_at_the_same_frame_on_a_fast_disk_and_a_slow_one()
    {
        string Play(int delay)
        {
            // one folder for both runs (the failure's line names it), made afresh for each
            if (Directory.Exists(Data)) Directory.Delete(Data, true);
            // a folder where the records' lock must go: their save fails, and says so
            Directory.CreateDirectory(Path.Combine(Data, GameSession.RecordsFileName + ".lock"));
            Assert.Equal(HostOptions.Outcome.Run, HostOptions.Parse(["--state", "EasyLevel", "--seed", "3", "--headless", "--mute", "--data-dir", Data], TextWriter.Null, out var options, out _));
            var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out _)!;
            var gs = session.Scene.Find<GameSystem>()!;
            for (int i = 0; i < 120; i++) Step(session);
            session.Writer!.Enqueue(() => { Thread.Sleep(delay); return null; });
            gs.PlayerObj!.Get<Player>()!.Kill();
            for (int i = 0; i < 400; i++)
            {
                Step(session);
                session.Scene.Log.Write("frame " + i);
            }
            session.Dispose();
            return File.ReadAllText(Path.Combine(Data, DataFolder.LogFileName));
        }
        // the slow disk takes 40 ms before the records' write: a fast one has failed it frames earlier
        string fast = Play(0), slow = Play(40);
        Assert.Contains("Preferences: records.json is not being saved", slow);
        Assert.Equal(fast, slow);
    }

    [Fact]
    public void A_record_screen_asking_about_a_run_still_being_written_waits_for_it()
    {
        using var session = Open("--state", "EasyLevel", "--seed", "5");
        var gs = session.Scene.Find<GameSystem>()!;
        for (int i = 0; i < 90; i++) Step(session);
        gs.PlayerObj!.Get<Player>()!.Kill();
        Stall(session);
        while (gs.Gaming()) Step(session);
        Assert.False(File.Exists(Assert.Single(session.Recorder!.Written)));

        // the Watch button beside the new best asks while the run's file is held up on the disk:
        // it is bright (kept) however long the disk took, so the screen looks the same on any disk
        var letGo = Task.Delay(100).ContinueWith(_ => go.Set());
        Assert.True(session.Replays!.Has(GameSystem.State.EasyLevel, 0, gs.GetEasyHighScore()));
        Assert.True(go.IsSet);
        Assert.True(File.Exists(session.Recorder.Written[0]));
        letGo.Wait();
    }
}
