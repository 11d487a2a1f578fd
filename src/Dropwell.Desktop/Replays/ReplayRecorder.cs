using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Records a session as it is played: each frame's step and the input the scene is handed, from the
/// first frame on. When a run ends (the game leaves the level) the recording so far is written as
/// that run's replay, through the <see cref="ReplayLibrary"/>; a run still going when the game closes
/// is written then. A frame costs a few comparisons and a few bytes in a buffer made up front; the
/// frame a run ends on copies the recording into a file of its own and hands it over (the library's
/// writer makes its bytes and writes them off the frame).
/// </summary>
public sealed class ReplayRecorder
{
    readonly Scene scene;
    readonly ReplayLibrary library;
    readonly FrameWriter frames = new();
    readonly int seed;
    readonly GameSystem.State? startState;
    readonly int startLevel;
    readonly int startGameSpeed;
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

    public ReplayRecorder(Scene scene, ReplayLibrary library, int seed, GameSystem.State? startState, int startLevel, int startGameSpeed = GameSettings.FullSpeed)
    {
        this.startGameSpeed = startGameSpeed;
        this.scene = scene;
        this.library = library;
        this.seed = seed;
        this.startState = startState;
        this.startLevel = startLevel;
        // the records as the game found them: the runs before this one in the session change them, and a replay starts where they started
        switch (scene.Prefs)
        {
            case FilePreferenceStore f: f.CopyEntries(recordInts, recordFloats); break;
            case MemoryPreferenceStore m: m.CopyEntries(recordInts, recordFloats); break;
        }
    }

    public long Frames => frames.Frames;

    /// <summary>Records the frame about to be stepped.</summary>
    public void Frame(float dt, InputSnapshot input) => frames.Write(dt, input);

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
        var r = new ReplayFile
        {
            Seed = seed,
            StartState = startState,
            StartLevel = startLevel,
            StartGameSpeed = startGameSpeed,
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
