using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Records a session's runs as they are played. When the game starts to change into a level (the
/// frame a Start or Retry is pressed, say), the scene as it stands then is saved
/// (<see cref="SceneState"/>: the clock, the random source, the sound counters, the records, what
/// is still fading from the run before) and the frames are counted from there: each frame's step and
/// the input the scene is handed. When the run ends (the game leaves the level) that start and the
/// frames since are written as the run's replay, through the <see cref="ReplayLibrary"/>; a run still
/// going when the game closes is written then. So a file holds its own run, whatever came before it
/// in the session. A frame costs a few comparisons and a few bytes in a buffer made up front; the
/// frame a run ends on copies the recording into a file of its own and hands it over (the library's
/// writer makes its bytes and writes them off the frame).
/// </summary>
public sealed class ReplayRecorder
{
    readonly Scene scene;
    readonly ReplayLibrary library;
    readonly FrameWriter frames = new();
    readonly int seed;
    readonly List<KeyValuePair<string, int>> recordInts = new();
    readonly List<KeyValuePair<string, float>> recordFloats = new();
    GameSystem? gs;
    // the scene the coming run starts from, saved when the change into its level began
    Chunks? start;
    // the game speed setting then (the run reads it when its level starts)
    int startSpeed = GameSettings.FullSpeed;
    // and the speed the run read when its level started (the same unless the setting changed meanwhile)
    int runSpeed;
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
        saver = NewSaver();
        Task.Run(Warm);
    }

    /// <summary>
    /// A throwaway save, on another thread as the session starts, of a game of its own beginning to
    /// change into a level, as the first run's start will be: the saver makes the writers of the types
    /// such a scene holds (its components, its sequences and their closures) and the saving code is
    /// compiled, so the first run's start costs its frame little more than the later ones do (what it
    /// still meets first: the menus' own widgets). The game's own scene is not read: the other thread
    /// touches nothing the frame does but the saver's tables, which are made for it.
    /// </summary>
    void Warm()
    {
        var warm = GameContent.CreateScene(seed, null, new MemoryPreferenceStore());
        warm.Drawn = false;
        GameContent.StartIn(warm, GameSystem.State.EasyLevel);
        var input = new InputSnapshot { ScreenWidth = 1280, ScreenHeight = 720 };
        for (int i = 0; i < 2; i++) warm.Step(1f / 60f, input);
        saver.Capture(warm);
    }

    readonly SceneSaver saver;

    static SceneSaver NewSaver() => new(typeof(GameSystem).Assembly, keepService: s => s is GameSettings);

    /// <summary>What a replay rebuilds its run's start from: the scene's state, bar the player's own settings.</summary>
    public static Chunks SaveStart(Scene scene) => NewSaver().Capture(scene);

    public long Frames => frames.Frames;

    /// <summary>Records the frame about to be stepped; a change into a level under way first saves the scene its run starts from.</summary>
    public void Frame(float dt, InputSnapshot input)
    {
        gs ??= scene.Find<GameSystem>();
        if (start == null && gs != null && gs.EnteringLevel) BeginRecording();
        frames.Write(dt, input);
    }

    /// <summary>The frames so far are not needed any more: the coming run starts from the scene as it is now.</summary>
    void BeginRecording()
    {
        start = saver.Capture(scene);
        startSpeed = scene.GetService<GameSettings>()?.GameSpeed ?? GameSettings.FullSpeed;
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
            runSpeed = gs.RunSpeed;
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
            StartScene = start ?? Chunks.Empty,
            StartGameSpeed = startSpeed,
            RunGameSpeed = runSpeed,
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
        start = null;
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
