using BenchmarkDotNet.Attributes;
using Dropwell.Desktop.Input;

namespace Dropwell.Bench;

/// <summary>
/// The touch screen's cost per frame: every finger moves four times between two frames (a screen
/// reporting at 240 Hz), each report posted as the window's SDL watch posts it, then handed over
/// and turned into the frame's touches. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TouchBench
{
    readonly FingerTracker fingers = new();
    readonly DeviceState dev = new();
    readonly InputFeeder feeder = new();
    float x;

    [Params(2, 10)]
    public int Fingers;

    [GlobalSetup]
    public void Setup()
    {
        for (int f = 0; f < Fingers; f++) fingers.Post(new FingerEvent(FingerEventKind.Down, 1, f, 0.05f + 0.09f * f, 0.5f));
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        for (int r = 0; r < 4; r++)
        {
            x = x > 0.4f ? 0f : x + 0.001f;
            for (int f = 0; f < Fingers; f++) fingers.Post(new FingerEvent(FingerEventKind.Move, 1, f, 0.05f + 0.09f * f, 0.3f + x));
        }
        fingers.Fill(dev, 1280, 720);
        feeder.Fill(dev, 1280, 720);
    }
}
