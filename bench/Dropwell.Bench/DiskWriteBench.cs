using BenchmarkDotNet.Attributes;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;

namespace Dropwell.Bench;

/// <summary>
/// What the frames that save cost the game's thread, with the writes done on the frame (as the game
/// once did, and still does for a store or a library without a writer) and handed to the session's
/// writer thread. The files go to a folder under the system's temp folder: on a real disk, with
/// real flushes (a folder in memory would flush nothing and measure nothing).
/// <list type="bullet">
/// <item><see cref="VolumePress"/>: one press of a volume button: the setting changed and settings.json
/// saved, and the frame's delivery of what the writer finished.</item>
/// <item><see cref="RecordsSaved"/>: the frame the player is caught on with a new best: records.json saved.</item>
/// <item><see cref="RunLeft"/>: the first frame out of the level: the run's recording copied (half a
/// minute of busy input) and kept in a folder of twenty-odd replays (the file written and the folder
/// pruned), and the wait for the records' write, done by then as it is in play.</item>
/// </list>
/// A run's end comes seconds after the last, so each of those two is measured alone, the writer idle
/// before it; volume presses follow each other as fast as the benchmark calls them, so the writer's
/// settings write is replaced while it waits (the latest wins), as it is when a player holds the button.
/// </summary>
[MemoryDiagnoser]
public class DiskWriteBench
{
    [Params(false, true)]
    public bool Queued;

    string folder = "";
    BackgroundWriter writer = null;
    GameSettings settings = null;
    FilePreferenceStore settingsFile = null;
    FilePreferenceStore records = null;
    ReplayLibrary library = null;
    byte[] recording = [];
    ReplayFile next = null;
    int presses, runs;

    void Open(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), "dropwell-diskwritebench-" + Environment.ProcessId + "-" + name + (Queued ? "-queued" : "-on-frame"));
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        writer = Queued ? new BackgroundWriter() : null;
    }

    [GlobalSetup(Target = nameof(VolumePress))]
    public void SetupVolume()
    {
        Open("volume");
        settingsFile = new FilePreferenceStore(Path.Combine(folder, "settings.json")) { Writer = writer, CoalesceWrites = true };
        settings = new GameSettings(settingsFile);
    }

    [Benchmark]
    public void VolumePress()
    {
        settings.MusicVolume = (++presses & 1) == 0 ? 0.7f : 0.8f;
        writer?.Deliver();
    }

    [GlobalSetup(Targets = [nameof(RecordsSaved), nameof(RunLeft)])]
    public void SetupRunEnd()
    {
        Open("runend");
        records = new FilePreferenceStore(Path.Combine(folder, "records.json")) { Writer = writer };
        records.SetInt("HardUnlocked", 1);
        records.Save();
        library = new ReplayLibrary(folder, null, writer);
        // half a minute of the busiest input there is: a new step every frame, the joystick dragged, a key now and then
        var frames = new FrameWriter();
        var input = new InputSnapshot();
        for (int f = 0; f < 1800; f++)
        {
            input.BeginFrame();
            input.PointerPosition = new System.Numerics.Vector2(250 + 60 * MathF.Cos(f * 0.05f), 220 + 60 * MathF.Sin(f * 0.05f));
            input.PointerHeld = true;
            input.SetKey(Key.Left, f / 20 % 2 == 0, f % 20 == 0);
            frames.Write((166_667 + (f * 2654435761u) % 4096 - 2048) / 1e7f, input);
        }
        recording = frames.Bytes.ToArray();
        // a folder as a player's is after an evening: the last twenty runs kept
        for (int i = 0; i < 24; i++) library.Add(Run());
        writer?.WaitIdle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    ReplayFile Run() => new()
    {
        RunState = GameSystem.State.EasyLevel,
        Score = 100 + runs % 7,
        Time = 30,
        Outcome = RunOutcome.Lost,
        EndedUtc = new DateTime(2027, 1, 1, 20, 0, 0, DateTimeKind.Utc).AddSeconds(30 * ++runs),
        FrameCount = 1800,
        Frames = recording,
    };

    /// <summary>The run before has been written (a run's end comes seconds after the last), and the next one is ready.</summary>
    [IterationSetup(Targets = [nameof(RecordsSaved), nameof(RunLeft)])]
    public void BetweenRuns()
    {
        writer?.WaitIdle();
        next = Run();
        // what the frame out of the level finds: the records saved at the catch, and written by then
        records.SetFloat("EasyHighScore", 1000 + runs);
        records.Save();
        writer?.WaitIdle();
        records.SetFloat("EasyHighScore", 2000 + runs);
    }

    [Benchmark, InvocationCount(1), IterationCount(30)]
    public void RecordsSaved()
    {
        records.Save();
        writer?.Deliver();
    }

    [Benchmark, InvocationCount(1), IterationCount(30)]
    public void RunLeft()
    {
        // the recorder's copy of the run, then what the library does on the frame
        next.Frames = recording.ToArray();
        library.Add(next);
        records.WaitForWrites();
        writer?.Deliver();
    }
}
