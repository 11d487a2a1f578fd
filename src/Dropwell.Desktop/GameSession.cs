using Dropwell.Desktop.Ghosts;
using Dropwell.Desktop.Input;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Ghosts;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop;

/// <summary>
/// One run of the game, whatever shows it: the scene, its log (file and console), the scripted or
/// real input, and the per-frame step both hosts share, so a headless run and a fixed-step window
/// run with the same seed and script play exactly the same frames.
/// <para>
/// The session's file writes (records, settings, replays, the best runs' paths) go through its <see cref="Writer"/>, a
/// thread of its own, so no frame waits on the disk; what came of them is taken in at the start of
/// each frame in the window, and headless only at the waits, so that a headless run logs the same
/// on any disk. The one wait is for the records: the first frame out of a level (the end of the run
/// starts to show on it) waits until the records its end saved are on the disk, so a game killed
/// from then on still has them. They were handed over half a second of play earlier, when the
/// player was caught or the boss beaten, so the wait is nothing unless the disk took that long.
/// Disposing the session writes everything still waiting before it returns.
/// </para>
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FixedDt = 1f / 60f;
    /// <summary>A longer stall (a dragged window, a breakpoint) plays as a third of a second, not as a jump.</summary>
    public const float MaxDt = 1f / 3f;
    public const string RecordsFileName = "records.json";
    public const string SettingsFileName = "settings.json";

    readonly StreamWriter? logFile;
    readonly TextWriter stderr;
    // the records' store when they are kept in a file (not while a replay plays)
    readonly FilePreferenceStore? recordsFile;
    GameSystem? gameSystem;
    // the records' last save whose write a frame out of a level has waited for
    long recordsWaited;

    public Scene Scene { get; }
    /// <summary>The player's settings, their own controls among them.</summary>
    public GameSettings Settings { get; }
    public HostOptions Options { get; }
    public DeviceState Devices { get; } = new();
    public InputFeeder Feeder { get; } = new();
    public ScriptPlayback? Script { get; }
    public string DataDir { get; }
    public int Seed { get; }
    public long FramesStepped { get; private set; }
    /// <summary>The step of the last frame stepped (a replay's own, recorded one).</summary>
    public float LastDt { get; private set; }
    /// <summary>
    /// Seconds stepped so far, paused frames included: the clock of the input script, so a script
    /// that pauses can resume (the play clock stands while paused). Until a pause it is the play time:
    /// at a game speed below 100 % a script's seconds in a run are seconds of play, so the same
    /// script steers the same way at any speed and takes longer in frames.
    /// </summary>
    public double RunTime { get; private set; }
    /// <summary>The figures of --stats, or null without it.</summary>
    public RunStats? Stats { get; }
    /// <summary>Records every run for the replays (null while a replay plays).</summary>
    public ReplayRecorder? Recorder { get; }
    /// <summary>The kept runs beside the records (null while a replay plays).</summary>
    public ReplayLibrary? Replays { get; }
    /// <summary>The thread that writes the records, settings and replays off the frame (null while a replay plays: it writes nothing).</summary>
    public BackgroundWriter? Writer { get; }
    /// <summary>The recording this session plays, or null for a game played.</summary>
    public ReplayFile? Replay { get; }
    /// <summary>True once every frame of <see cref="Replay"/> has been played.</summary>
    public bool ReplayEnded { get; private set; }
    readonly FrameReader? replayFrames;
    readonly InputSnapshot replayInput = new();

    GameSession(HostOptions options, InputScript? script, ReplayFile? replay, string dataDir, StreamWriter? logFile, string? logPath, TextWriter? console, TextWriter stderr)
    {
        Options = options;
        DataDir = dataDir;
        this.logFile = logFile;
        this.stderr = stderr;
        Replay = replay;
        Seed = replay?.Seed ?? options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7fffffff);

        var log = new Log();
        // a log that cannot be written (a full disk) is said once on the console, and the game goes on
        if (logFile != null) log.AddSink(new TextWriterLogSink(logFile, "The log file " + logPath, Warn));
        if (console != null) log.AddSink(new TextWriterLogSink(console, "The console's log", Warn));
        log.Write("Seed: " + Seed);

        // records and settings are two files of their own in the data folder, each written atomically;
        // what keeps them from being saved (or a file left alone) is said on the console too, once.
        // A replay starts from the records its game started with, and writes nothing to the player's
        // records or settings: what it plays changes copies in memory only
        IPreferenceStore records;
        if (replay != null) records = replay.StartRecords();
        else
        {
            Writer = options.WriteOnFrame ? null : new BackgroundWriter();
            // another game on the same folder may save too: each save merges with the file, as the records' rules say
            records = recordsFile = new FilePreferenceStore(Path.Combine(dataDir, RecordsFileName), log, Warn, GameSystem.RecordRules) { Writer = Writer };
        }
        Scene = GameContent.CreateScene(Seed, log, records);
        IPreferenceStore settings = replay != null
            ? new OverlayPreferenceStore(new FilePreferenceStore(Path.Combine(dataDir, SettingsFileName)))
            // a volume pressed three times quickly writes the file once or twice: the latest contents win
            : new FilePreferenceStore(Path.Combine(dataDir, SettingsFileName), log, Warn) { Writer = Writer, CoalesceWrites = true };
        // a replay plays at the game speed its game was started with (what its own settings clicks change from there)
        if (replay != null) settings.SetInt(GameSettings.GameSpeedKey, replay.StartGameSpeed);
        Settings = new GameSettings(settings);
        Scene.SetService(Settings);
        Scene.Mix.Master = options.Volume;
        Scene.Mix.Muted = options.Mute;
        Scene.Drawn = !options.Headless;
        if (script != null) Script = new ScriptPlayback(script);
        if (options.Stats) Stats = new RunStats(options.Frames);
        var startState = replay != null ? replay.StartState : options.State;
        int startLevel = replay != null ? replay.StartLevel : options.Level ?? 0;
        if (replay != null) replayFrames = new FrameReader(replay.Frames, replay.RecordsActions);
        else
        {
            var onDisk = recordsFile!;
            Replays = new ReplayLibrary(dataDir, Warn, Writer) { Records = () => onDisk.FloatsOnDisk };
            Scene.SetService<IReplayLibrary>(Replays);
            Recorder = new ReplayRecorder(Scene, Replays, Seed);
            // the best runs' paths, read now and never on a frame; a replay has none, so it shows no ghost
            Scene.SetService<IRunPaths>(new RunPathFolder(Path.Combine(dataDir, RunPathFolder.FolderName), ReplayFile.CurrentSimulation, Writer, Warn));
        }
        // a run's replay makes the game its run started in again as its first frame begins, once the
        // host has given the scene its services (the viewer's own, the window's display)
        if (replay is { StartsMidGame: true }) startPending = true;
        else if (startState is { } st) GameContent.StartIn(Scene, st, startLevel);
    }

    bool startPending;

    /// <summary>
    /// The game a run's replay starts from: what the scene carried into the run from the play before
    /// it (see <see cref="Scene.RestoreCarried"/>), then the change into the run's level, begun as
    /// the recorded game began it.
    /// </summary>
    void StartMidGame()
    {
        startPending = false;
        Scene.RestoreCarried(Replay!.StartValues);
        if (Replay.StartState is { } st) GameContent.StartIn(Scene, st, Replay.StartLevel);
    }

    /// <summary>A line for the console's error stream; one that cannot be written is let go.</summary>
    void Warn(string line)
    {
        try
        {
            stderr.WriteLine("dropwell: " + line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    /// <summary>A session that plays a checked recording in a window, beside the game it was asked from: no log file, nothing written.</summary>
    public static GameSession ForWatching(ReplayFile replay, HostOptions live, string dataDir)
    {
        var options = new HostOptions { Mute = live.Mute, Volume = live.Volume, ReplayFile = "" };
        return new GameSession(options, null, replay, dataDir, null, null, null, TextWriter.Null);
    }

    /// <summary>
    /// Opens the data folder, the log and the input script. A script that cannot be read is an
    /// error (one line, null result); a data folder that cannot be written loses the log file, and
    /// the records say at their first save that they are not being saved.
    /// </summary>
    public static GameSession? Open(HostOptions options, TextWriter stdout, TextWriter stderr, out string error)
    {
        error = "";
        InputScript? script = null;
        if (options.InputFile != null && !InputScript.TryLoad(options.InputFile, out script, out error)) return null;
        ReplayFile? replay = null;
        if (options.ReplayFile != null && !ReplayLibrary.TryOpen(options.ReplayFile, out replay, out error))
        {
            error = "Cannot play the replay " + SafeText.Quote(options.ReplayFile, 200) + ": " + error + ".";
            return null;
        }

        string dir = DataFolder.Resolve(options.DataDir);
        StreamWriter? file = null;
        string logPath = Path.Combine(dir, DataFolder.LogFileName);
        try
        {
            Directory.CreateDirectory(dir);
            // opening a FIFO to write waits for a reader: only a plain file (or none yet) is opened
            var kind = FileChecks.KindOf(logPath);
            if (kind is FileKind.Folder or FileKind.Special)
                throw new IOException(DataFolder.LogFileName + " is " + FileChecks.Describe(kind) + ", not a file");
            file = new StreamWriter(logPath, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"dropwell: Cannot write to the data folder {SafeText.Escape(dir)} ({SafeText.Clip(e.Message, 300)}); running without a log file.");
        }
        return new GameSession(options, script, replay, dir, file, SafeText.Escape(logPath), options.LogConsole ? stdout : null, stderr);
    }

    /// <summary>
    /// Steps one frame: the script (if any) sets the devices, the feeder turns them into the frame's
    /// input, and the scene steps. <paramref name="width"/> × <paramref name="height"/> is the back buffer in pixels.
    /// </summary>
    public void Step(float dt, float width, float height)
    {
        // what the writes done since the last frame have to say (a failure's line), on this thread.
        // Headless, only the waits below take it in (each up to the write it waited for), so the
        // log is the same, line for line and frame for frame, whatever the disk's speed
        if (!Options.Headless) Writer?.Deliver();
        if (replayFrames != null)
        {
            if (startPending) StartMidGame();
            // a replay's frames have their own steps and input: the recorded ones
            if (!replayFrames.Next(replayInput, out float recorded))
            {
                ReplayEnded = true;
                return;
            }
            StepScene(recorded, replayInput);
            return;
        }
        Script?.Apply(RunTime + dt * StepScale(), Devices, width, height);
        var input = Feeder.Fill(Devices, width, height);
        // the keys and buttons become the actions the game reads, the player's own among them, before
        // the frame is recorded: a recording keeps the actions, so it plays the same whatever keys are bound then
        Controls.Map(input, Settings.OwnControls);
        // the real step is recorded: a replay slows its run again as this one was slowed
        Recorder?.Frame(dt, input);
        StepScene(dt, input);
        Recorder?.AfterStep();
        WaitForRecordsAtRunEnd();
    }

    /// <summary>
    /// Once the game is out of a level (a run's end starts to show) the records saved at its end must
    /// be on the disk: this frame waits for their write if it is still going. The write was handed
    /// over when the run was decided, half a second of play before, so it is almost always done.
    /// </summary>
    void WaitForRecordsAtRunEnd()
    {
        if (recordsFile == null || recordsFile.LastWrite == recordsWaited) return;
        gameSystem ??= Scene.Find<GameSystem>();
        if (gameSystem != null && gameSystem.Gaming()) return;
        // returns at once when the write is done (as it almost always is), and takes in what came of it
        recordsWaited = recordsFile.LastWrite;
        recordsFile.WaitForWrites();
    }

    /// <summary>
    /// What part of the frame's real time the scene plays: the run's game speed while a run is on and
    /// not paused, else all of it. Decided by the state the last frame left, so a replay (which
    /// records the real steps) slows exactly the frames its game slowed.
    /// </summary>
    float StepScale()
    {
        if (Scene.Paused) return 1f;
        gameSystem ??= Scene.Find<GameSystem>();
        return gameSystem?.StepScale ?? 1f;
    }

    /// <param name="dt">The frame's real step; the scene plays it slowed by the game speed (never longer).</param>
    void StepScene(float dt, InputSnapshot input)
    {
        LastDt = dt;
        float play = dt * StepScale();
        if (Stats != null)
        {
            long begin = Stats.BeginStep();
            Scene.Step(play, dt, input);
            Stats.EndStep(begin, play);
        }
        else Scene.Step(play, dt, input);
        RunTime += play;
        FramesStepped++;
    }

    /// <summary>True once --frames frames have been stepped, the game asked to quit, or a replay has played its last frame.</summary>
    public bool Done => Scene.QuitRequested || ReplayEnded || Options.Frames is { } n && FramesStepped >= n;

    /// <summary>
    /// Ends the session: a run still going is kept as an unfinished replay, and every write still
    /// waiting is done (and what came of it logged) before the log closes.
    /// </summary>
    public void Dispose()
    {
        Recorder?.Finish();
        Writer?.Dispose();
        try
        {
            logFile?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // the log's last lines could not be written (said already, when the first one failed)
        }
    }
}
