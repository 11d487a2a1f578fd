using Dropwell.Desktop.Input;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop;

/// <summary>
/// One run of the game, whatever shows it: the scene, its log (file and console), the scripted or
/// real input, and the per-frame step both hosts share, so a headless run and a fixed-step window
/// run with the same seed and script play exactly the same frames.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FixedDt = 1f / 60f;
    /// <summary>A longer stall (a dragged window, a breakpoint) plays as a third of a second, not as a jump.</summary>
    public const float MaxDt = 1f / 3f;
    public const string RecordsFileName = "records.json";
    public const string SettingsFileName = "settings.json";

    readonly StreamWriter? logFile;

    public Scene Scene { get; }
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
    /// that pauses can resume (the play clock stands while paused). Until a pause it is the play time.
    /// </summary>
    public double RunTime { get; private set; }
    /// <summary>The figures of --stats, or null without it.</summary>
    public RunStats? Stats { get; }
    /// <summary>Records every run for the replays (null while a replay plays).</summary>
    public ReplayRecorder? Recorder { get; }
    /// <summary>The kept runs beside the records (null while a replay plays).</summary>
    public ReplayLibrary? Replays { get; }
    /// <summary>The recording this session plays, or null for a game played.</summary>
    public ReplayFile? Replay { get; }
    /// <summary>True once every frame of <see cref="Replay"/> has been played.</summary>
    public bool ReplayEnded { get; private set; }
    readonly FrameReader? replayFrames;
    readonly InputSnapshot replayInput = new();

    GameSession(HostOptions options, InputScript? script, ReplayFile? replay, string dataDir, StreamWriter? logFile, TextWriter? console, TextWriter stderr)
    {
        Options = options;
        DataDir = dataDir;
        this.logFile = logFile;
        Replay = replay;
        Seed = replay?.Seed ?? options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7fffffff);

        var log = new Log();
        if (logFile != null) log.AddSink(new TextWriterLogSink(logFile));
        if (console != null) log.AddSink(new TextWriterLogSink(console));
        log.Write("Seed: " + Seed);

        // records and settings are two files of their own in the data folder, each written atomically;
        // what keeps them from being saved (or a file left alone) is said on the console too, once
        void Warn(string line) => stderr.WriteLine("dropwell: " + line);
        // a replay starts from the records its game started with, and writes nothing to the player's
        // records or settings: what it plays changes copies in memory only
        IPreferenceStore records = replay != null ? replay.StartRecords() : new FilePreferenceStore(Path.Combine(dataDir, RecordsFileName), log, Warn);
        Scene = GameContent.CreateScene(Seed, log, records);
        IPreferenceStore settings = new FilePreferenceStore(Path.Combine(dataDir, SettingsFileName), replay != null ? null : log, replay != null ? null : Warn);
        if (replay != null) settings = new OverlayPreferenceStore(settings);
        Scene.SetService(new GameSettings(settings));
        Scene.Mix.Master = options.Volume;
        Scene.Mix.Muted = options.Mute;
        Scene.Drawn = !options.Headless;
        if (script != null) Script = new ScriptPlayback(script);
        if (options.Stats) Stats = new RunStats(options.Frames);
        var startState = replay != null ? replay.StartState : options.State;
        int startLevel = replay != null ? replay.StartLevel : options.Level ?? 0;
        if (replay != null) replayFrames = new FrameReader(replay.Frames);
        else
        {
            Replays = new ReplayLibrary(dataDir, Warn);
            Scene.SetService<IReplayLibrary>(Replays);
            Recorder = new ReplayRecorder(Scene, Replays, Seed, startState, startLevel);
        }
        if (startState is { } st) GameContent.StartIn(Scene, st, startLevel);
    }

    /// <summary>A session that plays a checked recording in a window, beside the game it was asked from: no log file, nothing written.</summary>
    public static GameSession ForWatching(ReplayFile replay, HostOptions live, string dataDir)
    {
        var options = new HostOptions { Mute = live.Mute, Volume = live.Volume, ReplayFile = "" };
        return new GameSession(options, null, replay, dataDir, null, null, TextWriter.Null);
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
        try
        {
            Directory.CreateDirectory(dir);
            // opening a FIFO to write waits for a reader: only a plain file (or none yet) is opened
            string logPath = Path.Combine(dir, DataFolder.LogFileName);
            var kind = FileChecks.KindOf(logPath);
            if (kind is FileKind.Folder or FileKind.Special)
                throw new IOException(DataFolder.LogFileName + " is " + FileChecks.Describe(kind) + ", not a file");
            file = new StreamWriter(logPath, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"dropwell: Cannot write to the data folder {SafeText.Escape(dir)} ({SafeText.Clip(e.Message, 300)}); running without a log file.");
        }
        return new GameSession(options, script, replay, dir, file, options.LogConsole ? stdout : null, stderr);
    }

    /// <summary>
    /// Steps one frame: the script (if any) sets the devices, the feeder turns them into the frame's
    /// input, and the scene steps. <paramref name="width"/> × <paramref name="height"/> is the back buffer in pixels.
    /// </summary>
    public void Step(float dt, float width, float height)
    {
        if (replayFrames != null)
        {
            // a replay's frames have their own steps and input: the recorded ones
            if (!replayFrames.Next(replayInput, out float recorded))
            {
                ReplayEnded = true;
                return;
            }
            StepScene(recorded, replayInput);
            return;
        }
        Script?.Apply(RunTime + dt, Devices, width, height);
        var input = Feeder.Fill(Devices, width, height);
        Recorder?.Frame(dt, input);
        StepScene(dt, input);
        Recorder?.AfterStep();
    }

    void StepScene(float dt, InputSnapshot input)
    {
        LastDt = dt;
        if (Stats != null)
        {
            long begin = Stats.BeginStep();
            Scene.Step(dt, input);
            Stats.EndStep(begin, dt);
        }
        else Scene.Step(dt, input);
        RunTime += dt;
        FramesStepped++;
    }

    /// <summary>True once --frames frames have been stepped, the game asked to quit, or a replay has played its last frame.</summary>
    public bool Done => Scene.QuitRequested || ReplayEnded || Options.Frames is { } n && FramesStepped >= n;

    /// <summary>Ends the session: a run still going is kept as an unfinished replay.</summary>
    public void Dispose()
    {
        Recorder?.Finish();
        logFile?.Dispose();
    }
}
