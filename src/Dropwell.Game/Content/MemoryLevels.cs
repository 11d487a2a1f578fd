using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Bosses.VioletFight;

namespace Dropwell.Game.Content;

/// <summary>
/// The memory levels in order, each boss's own row: which templates make its boss, where, and whether
/// small enemies retire themselves after a while (the levels whose boss is not hurt by them).
/// </summary>
public static class MemoryLevels
{
    public const int Count = ProgressRules.MemoryLevelCount;

    /// <summary>Each level's boss, level 1 first: its row and what registers its templates, written once.</summary>
    static readonly (MemoryLevel Level, Action<TemplateRegistry> Register)[] Bosses =
    {
        (BigRedTemplates.Level, BigRedTemplates.Register),
        (PongTemplates.Level, PongTemplates.Register),
        (InflatorTemplates.Level, InflatorTemplates.Register),
        (SnakeTemplates.Level, SnakeTemplates.Register),
        (BlackholeTemplates.Level, BlackholeTemplates.Register),
        (BomberTemplates.Level, BomberTemplates.Register),
        (VioletTemplates.Level, VioletTemplates.Register),
    };

    static readonly MemoryLevel[] Table = Array.ConvertAll(Bosses, b => b.Level);

    /// <summary>Registers every boss's templates, level 1's first.</summary>
    public static void RegisterBosses(TemplateRegistry t)
    {
        foreach (var b in Bosses) b.Register(t);
    }

    /// <summary>Every level, level 1 first.</summary>
    public static IReadOnlyList<MemoryLevel> All => Table;

    /// <summary>Level 1..Count, or null for an index outside the table (a level without a boss).</summary>
    public static MemoryLevel? Get(int index) => index >= 1 && index <= Count ? Table[index - 1] : null;
}
