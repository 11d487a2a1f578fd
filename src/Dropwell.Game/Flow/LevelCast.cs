using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Flow;

/// <summary>One object a level creates when it starts.</summary>
public readonly record struct Spawn(TemplateKey Key, Vector3 Position);

/// <summary>
/// How many instances of a recycled template a level holds at once at its busiest: made ahead as
/// the level starts, so that its busiest moment makes none.
/// </summary>
public readonly record struct Busiest(TemplateKey Key, int Count);

/// <summary>A memory level's objects in creation order, and its rule for small enemies.</summary>
public sealed record MemoryLevel(bool AutoKillEnemy, params Spawn[] Spawns)
{
    /// <summary>What the level holds at once at its busiest, made ahead while it begins (see <see cref="Busiest"/>).</summary>
    public Busiest[] AtBusiest { get; init; } = [];

    /// <summary>The boss's own colour, which its health bar and its edge markers wear.</summary>
    public Rgba BossColor { get; init; } = Rgba.Black;
}

/// <summary>
/// What the levels are made of: the templates the controller makes when a level starts, and each
/// memory level's set-up (level 1 first). The game's composition root hands it to the controller;
/// a controller without one makes nothing.
/// </summary>
public sealed class LevelCast
{
    public required TemplateKey Generator { get; init; }
    public required TemplateKey Player { get; init; }
    public required TemplateKey ControllerSet { get; init; }
    public required IReadOnlyList<MemoryLevel> MemoryLevels { get; init; }

    /// <summary>Level 1..n, or null for an index outside the table (a level without a boss).</summary>
    public MemoryLevel? Memory(int index) => index >= 1 && index <= MemoryLevels.Count ? MemoryLevels[index - 1] : null;
}
