using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the pong boss, memory level 2. Each says why it was chosen.</summary>
public static class PongTuning
{
    /// <summary>Small enemies of this level: oranges only, and few at first: the rallies are the fight; homing oranges keep the player moving between the paddles (they retire after 13 s in this level).</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor, GenerateRed: false);
}
