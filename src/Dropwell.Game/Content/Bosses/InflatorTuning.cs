using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the Inflator, memory level 3. Each says why it was chosen.</summary>
public static class InflatorTuning
{
    /// <summary>Small enemies of this level: the defaults: the ring is hurt only by other enemies, so oranges and reds must keep coming for the player to lure into it.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor);
}
