using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Records a session's runs as they are played. When the game begins to change into a level (the
/// frame a Start or a Retry is pressed), what the scene carries into that run is taken as named
/// values (<see cref="Scene.SaveCarried"/>: the clock, the random source, the sound counters and the
/// music's place, the records, the game speed), and the frames are counted from there: each frame's
/// step and the input the scene is handed. When the run ends (the game leaves the level) those
/// values and the frames since are written as the run's replay, through the
/// <see cref="ReplayLibrary"/>; a run still going when the game closes is written then. So a file
/// holds its own run, whatever came before it in the session, and its size follows the run's length.
/// A frame costs a few comparisons and a few bytes in a buffer made up front; the frame a run ends
/// on copies the recording into a file of its own and hands it over (the library's writer makes its
/// bytes and writes them off the frame).
/// </summary>
public sealed class ReplayRecorder
{
    readonly Scene scene;
    readonly ReplayLibrary library;
    readonly FrameWriter frames = new();
    readonly int seed;
    // what the coming run starts from, taken as the change into its level began
    readonly CarriedValues carried = new();
    bool started;
    int startGameSpeed = GameSettings.FullSpeed;
    readonly List<KeyValuePair<string, int>> recordInts = new();
    readonly List<KeyValuePair<string, float>> recordFloats = new();
    GameSystem? gs;
    bool inRun;
    long runStart;
    GameSystem.State runState;
    int runLevel;

    /// <summary>
    /// The replays written so far (their paths), for the host and the tests. A replay is listed once
    /// it is handed to the library; one whose write then fails leaves the list when the library says so.
    /// </summary>
    public List<string> Written { get; } = new();

    public ReplayRecorder(Scene scene, ReplayLibrary library, int seed)
    {
        this.scene = scene;
        this.library = library;
        this.seed = seed;
    }

    /// <summary>Frames recorded since the coming or current run's start was taken.</summary>
    public long Frames => frames.Frames;

    /// <summary>Records the frame about to be stepped; a change into a level under way first takes what its run starts from.</summary>
    public void Frame(float dt, InputSnapshot input)
    {
        gs ??= scene.Find<GameSystem>();
        if (!started && gs != null && gs.EnteringLevel) BeginRun();
        if (started) frames.Write(dt, input);
    }

    /// <summary>
    /// Records from the scene as it stands now, whatever it is doing (a benchmark's scene already in
    /// its level); the game's own runs begin by themselves as each change into a level begins.
    /// </summary>
    public void BeginNow()
    {
        if (!started) BeginRun();
    }

    /// <summary>The coming run starts from the scene as it stands now: the frames before it are not needed.</summary>
    void BeginRun()
    {
        started = true;
        // a game started straight into a level (the command line's --state) has not stepped yet: its
        // run starts from the game's start, which the seed alone makes again
        if (scene.Clock.Frame == 0) carried.Clear();
        else scene.SaveCarried(carried);
        startGameSpeed = scene.GetService<GameSettings>()?.GameSpeed ?? GameSettings.FullSpeed;
        frames.Restart();
        recordInts.Clear();
        recordFloats.Clear();
        // the records as they stand now: the runs before this one changed them, and a replay starts where they stood
        switch (scene.Prefs)
        {
            case FilePreferenceStore f: f.CopyEntries(recordInts, recordFloats); break;
            case MemoryPreferenceStore m: m.CopyEntries(recordInts, recordFloats); break;
        }
    }

    /// <summary>After the step: notes a run's start, and writes its replay when it ends.</summary>
    public void AfterStep()
    {
        gs ??= scene.Find<GameSystem>();
        if (gs == null) return;
        bool playing = gs.Gaming();
        if (playing && !inRun)
        {
            inRun = true;
            // the frame just stepped is the first of the level
            runStart = frames.Frames - 1;
            runState = gs.state;
            runLevel = gs.state == GameSystem.State.MemoryLevel ? gs.memoryLevelIndex : 0;
        }
        else if (!playing && inRun)
        {
            inRun = false;
            var outcome = runState == GameSystem.State.MemoryLevel && gs.bossHealth <= 0 ? RunOutcome.Won
                : gs.PlayerObj == null || !gs.PlayerObj.IsAlive ? RunOutcome.Lost
                : RunOutcome.Left;
            Write(outcome);
        }
    }

    /// <summary>The game is closing: a run still going is kept as unfinished.</summary>
    public void Finish()
    {
        if (!inRun) return;
        inRun = false;
        Write(RunOutcome.Unfinished);
    }

    void Write(RunOutcome outcome)
    {
        started = false;
        var r = new ReplayFile
        {
            Seed = seed,
            StartState = runState,
            StartLevel = runLevel,
            StartGameSpeed = startGameSpeed,
            StartValues = carried.Copy(),
            RunState = runState,
            RunMemoryLevel = runLevel,
            RunStartFrame = runStart,
            FrameCount = frames.Frames,
            Score = gs!.score,
            Time = gs.gameTime,
            Outcome = outcome,
            EndedUtc = DateTime.UtcNow,
            Frames = frames.Bytes.ToArray(),
        };
        r.RecordInts.AddRange(recordInts);
        r.RecordFloats.AddRange(recordFloats);
        var path = library.Add(r, Settled);
        if (path != null) Written.Add(path);
    }

    /// <summary>A run handed over under <paramref name="planned"/> was written as <paramref name="path"/> (null: not at all).</summary>
    void Settled(string planned, string? path)
    {
        int i = Written.IndexOf(planned);
        if (i < 0) return;
        if (path == null) Written.RemoveAt(i);
        else Written[i] = path;
    }
}
