using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the snake, memory level 4. Each says why it was chosen.</summary>
public static class SnakeTuning
{
    /// <summary>Small enemies of this level: a light stream: the snake is hurt by its own bite, small enemies only add pressure (they retire after their life time in this level).</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor);
}
