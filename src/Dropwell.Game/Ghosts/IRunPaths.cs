using Dropwell.Game.Flow;

namespace Dropwell.Game.Ghosts;

/// <summary>
/// The paths of the runs that set each level's best, kept by the host: read when the session starts
/// (never on a frame), and written off the frame when a run sets a new best. A scene without it (a
/// replay played back, a benchmark) keeps no path and shows no ghost.
/// </summary>
public interface IRunPaths
{
    /// <summary>The version of the game's play this build runs: a new path is stamped with it, and a kept one of another is not shown.</summary>
    int Simulation { get; }

    /// <summary>The level's kept path (of whatever version), or null when it has none that could be read.</summary>
    RunPath? Best(GameSystem.State level, int memoryLevel);

    /// <summary>Keeps the path of a run that just set its level's best: in place of the last at once, on the disk soon.</summary>
    void Keep(RunPath path);
}

/// <summary>Paths kept in memory only: for tests, and for a host without a data folder.</summary>
public sealed class RunPathShelf(int simulation) : IRunPaths
{
    readonly Dictionary<string, RunPath> paths = new(StringComparer.Ordinal);

    public int Simulation => simulation;

    public RunPath? Best(GameSystem.State level, int memoryLevel) =>
        RunPath.FileName(level, memoryLevel) is { } name && paths.TryGetValue(name, out var p) ? p : null;

    public void Keep(RunPath path)
    {
        if (RunPath.FileName(path.Level, path.MemoryLevel) is { } name) paths[name] = path;
    }
}
