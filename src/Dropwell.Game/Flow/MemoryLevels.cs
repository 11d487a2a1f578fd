using System.Numerics;

namespace Dropwell.Game.Flow;

/// <summary>
/// The set-up of each memory level: which templates make its boss, where, and whether small
/// enemies retire themselves after a while (the levels whose boss is not hurt by them).
/// </summary>
public static class MemoryLevels
{
    public const int Count = 7;

    /// <summary>One object a level creates when it starts.</summary>
    public readonly record struct Spawn(string Key, Vector3 Position);

    /// <summary>A level's objects in creation order, and its rule for small enemies.</summary>
    public sealed record Level(bool AutoKillEnemy, params Spawn[] Spawns);

    static readonly Level[] Table =
    {
        new(false, new Spawn("Prefabs/Enemies/Memory/BigRed", new Vector3(-22, 0, 0))),
        new(true, new Spawn("Prefabs/Enemies/Memory/PongManager", new Vector3(0, 0, 0))),
        new(false, new Spawn("Prefabs/Enemies/Memory/Inflator", new Vector3(-36, 6, 0))),
        new(true, new Spawn("Prefabs/Enemies/Memory/Snake", new Vector3(-24, 6, 0))),
        new(false, new Spawn("Prefabs/Enemies/Memory/BlackholeBoss", new Vector3(-24, 0, 0))),
        new(true, new Spawn("Prefabs/Enemies/Memory/Bomber", new Vector3(-31, 6, 0))),
        new(false,
            new Spawn("Prefabs/Enemies/Memory/Violet", new Vector3(-52, 0, 0)),
            new Spawn("Prefabs/Enemies/Memory/Violet", new Vector3(52, 0, 0)),
            new Spawn("Prefabs/Enemies/Memory/VioletGenerator", new Vector3(0, 0, 0))),
    };

    /// <summary>Level 1..7, or null for an index outside the table (a level without a boss).</summary>
    public static Level? Get(int index) => index >= 1 && index <= Count ? Table[index - 1] : null;

    /// <summary>
    /// Creates the current level's objects. A level outside 1..7 creates nothing: its boss keeps its
    /// full health and the attempt can only end with the player's death. A template that does not
    /// exist yet creates nothing and is logged once by the scene.
    /// </summary>
    public static void Prepare(GameSystem gs)
    {
        gs.autoKillEnemy = false;
        var level = Get(gs.memoryLevelIndex);
        if (level == null) return;
        foreach (var s in level.Spawns) gs.Scene.Instantiate(s.Key, s.Position);
        if (level.AutoKillEnemy) gs.autoKillEnemy = true;
    }
}
