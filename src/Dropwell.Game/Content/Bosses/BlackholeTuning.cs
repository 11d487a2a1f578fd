using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the black hole, memory level 5. Each says why it was chosen.</summary>
public static class BlackholeTuning
{
    /// <summary>Small enemies of this level: the defaults: the hole grows by swallowing small enemies and its missiles die on them, so both must be there.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor);
}
