using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Bench;

/// <summary>
/// What recording a run costs a frame, and that it allocates nothing.
/// <list type="bullet">
/// <item><see cref="RecordBusyFrame"/>: one frame into the recording, the busiest input there is:
/// a new step every frame (the window's clock), the joystick dragged to a new place every frame, a
/// key going down or up every 20 frames. The stream starts over in its buffer now and then, as a
/// run's recording never needs to (its buffer is made for several minutes and doubles beyond).</item>
/// <item><see cref="CrowdedHardFrame"/> and <see cref="CrowdedHardFrameRecorded"/>: the whole crowded
/// hard level of <see cref="FrameBench"/> stepped with that input, without and with the recorder
/// (its frame and its look at the run after the step), as the desktop host steps it.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    const float Dt = 1f / 60f;
    readonly FrameWriter writer = new(4 << 20);
    readonly InputSnapshot input = new();
    Scene hard = null!;
    ReplayRecorder recorder = null!;
    string folder = "";
    long frame;

    /// <summary>The next frame's input and step: all of it new every frame.</summary>
    float Busy()
    {
        frame++;
        input.BeginFrame();
        float a = frame * 0.05f;
        var p = new Vector2(250 + 60 * MathF.Cos(a), 220 + 60 * MathF.Sin(a));
        var last = input.PointerPosition;
        input.PointerPosition = p;
        input.PointerHeld = true;
        input.Touches.Add(new Touch { FingerId = 0, Position = p, DeltaPosition = p - last, Phase = TouchPhase.Moved });
        bool left = frame / 20 % 2 == 0;
        input.SetKey(Key.Left, left, left && frame % 20 == 0);
        Dropwell.Game.Shared.Controls.Map(input, null);
        // about 60 Hz in whole 100 ns ticks, a few tenths of a millisecond either way
        long ticks = 166_667 + (long)((frame * 2654435761u) % 4096) - 2048;
        return (float)((double)ticks / TimeSpan.TicksPerSecond);
    }

    [GlobalSetup(Target = nameof(RecordBusyFrame))]
    public void SetupWriter()
    {
        for (int i = 0; i < 1000; i++) writer.Write(Busy(), input);
    }

    [Benchmark]
    public void RecordBusyFrame()
    {
        if (writer.Frames >= 100_000) writer.Restart();
        writer.Write(Busy(), input);
    }

    [GlobalSetup(Targets = [nameof(CrowdedHardFrame), nameof(CrowdedHardFrameRecorded)])]
    public void SetupHard()
    {
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        AudioClips.Preload(clips);
        hard = FrameBench.BuildCrowdedHardLevel(1, clips);
        folder = Path.Combine(Path.GetTempPath(), "dropwell-replaybench-" + Environment.ProcessId);
        recorder = new ReplayRecorder(hard, new ReplayLibrary(folder), 1);
        recorder.BeginNow();
        for (int i = 0; i < 600; i++)
        {
            float dt = Busy();
            recorder.Frame(dt, input);
            hard.Step(dt, input);
            recorder.AfterStep();
        }
    }

    [GlobalCleanup(Targets = [nameof(CrowdedHardFrame), nameof(CrowdedHardFrameRecorded)])]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void CrowdedHardFrame() => hard.Step(Busy(), input);

    [Benchmark]
    public void CrowdedHardFrameRecorded()
    {
        float dt = Busy();
        recorder.Frame(dt, input);
        hard.Step(dt, input);
        recorder.AfterStep();
    }
}
