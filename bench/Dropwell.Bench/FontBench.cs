using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dropwell.Engine.Drawing;

namespace Dropwell.Bench;

/// <summary>
/// Laying out a label runs every frame for every label on screen, so it must be quick and
/// must not allocate.
/// </summary>
[MemoryDiagnoser]
public class FontBench
{
    /// <summary>A typical 20-character menu label.</summary>
    const string Label = "Music volume 80% on!";

    readonly CountingSink _sink = new();

    [Benchmark]
    public int Emit()
    {
        StrokeFont.Emit(Label, new Vector2(1, 2), 0.8f, TextAlign.Center, _sink);
        return _sink.Points;
    }

    [Benchmark]
    public float Measure() => StrokeFont.Measure(Label, 0.8f);

    sealed class CountingSink : IStrokeSink
    {
        public int Points;
        public void Polyline(ReadOnlySpan<Vector2> points) => Points += points.Length;
    }
}
