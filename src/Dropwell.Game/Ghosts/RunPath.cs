using System.Numerics;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ghosts;

/// <summary>How the run a path was taken from ended.</summary>
public enum RunEnd : byte
{
    /// <summary>The player's drop was caught.</summary>
    Caught = 1,
    /// <summary>The boss was beaten.</summary>
    Won = 2,
}

/// <summary>
/// The way the player's drop went in one run: its place by game time from the level's start to where
/// the run ended, and what the run was (its level, the game speed it was played at, and the version of
/// the game's play that made it). The last sample is where the run ended.
/// </summary>
public sealed class RunPath
{
    public GameSystem.State Level;
    public int MemoryLevel;
    /// <summary>The game speed (percent) the run was played at.</summary>
    public int GameSpeed = Shared.GameSettings.FullSpeed;
    /// <summary>The version of the game's play the run was recorded by: a path of another one is not shown.</summary>
    public int Simulation;
    public RunEnd End;
    public float[] Times = [];
    public float[] Xs = [];
    public float[] Ys = [];
    public int Count;

    /// <summary>The game time the run ended at (its last sample's).</summary>
    public float EndTime => Count > 0 ? Times[Count - 1] : 0f;

    /// <summary>Where the run ended.</summary>
    public Vector2 EndAt => Count > 0 ? new Vector2(Xs[Count - 1], Ys[Count - 1]) : Vector2.Zero;

    /// <summary>
    /// The drop's place at game time <paramref name="t"/>, between the two samples around it.
    /// <paramref name="cursor"/> remembers the last sample found, so a run played forward costs a step
    /// or two per frame; a time earlier than the cursor's searches again from the start.
    /// </summary>
    public Vector2 At(float t, ref int cursor)
    {
        if (Count == 0) return Vector2.Zero;
        if ((uint)cursor >= (uint)Count || Times[cursor] > t) cursor = 0;
        while (cursor + 1 < Count && Times[cursor + 1] <= t) cursor++;
        int i = cursor;
        if (i + 1 >= Count || t <= Times[i]) return new Vector2(Xs[i], Ys[i]);
        float span = Times[i + 1] - Times[i];
        float k = span > 0f ? (t - Times[i]) / span : 1f;
        return new Vector2(Xs[i] + (Xs[i + 1] - Xs[i]) * k, Ys[i] + (Ys[i + 1] - Ys[i]) * k);
    }

    /// <summary>The file a level's path is kept in ("easy.path", "memory-3.path"), or null for a state that is no level.</summary>
    public static string? FileName(GameSystem.State level, int memoryLevel) => level switch
    {
        GameSystem.State.EasyLevel => "easy.path",
        GameSystem.State.HardLevel => "hard.path",
        GameSystem.State.MemoryLevel when memoryLevel >= 1 && memoryLevel <= Shared.ProgressRules.MemoryLevelCount => "memory-" + memoryLevel + ".path",
        _ => null,
    };
}
