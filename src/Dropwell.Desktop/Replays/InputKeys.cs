using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Replays;

/// <summary>The number of keys the snapshot holds (every <see cref="Key"/>).</summary>
public static class InputKeys
{
    public static readonly int Count = InputSnapshot.KeyCount;
}
