using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the bomber, memory level 6. Each says why it was chosen.</summary>
public static class BomberTuning
{
    /// <summary>Small enemies of this level: oranges only, few: only the bomber's own particles hurt it, and reds would set off its bombs' lanes at random.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor, GenerateRed: false);
}
