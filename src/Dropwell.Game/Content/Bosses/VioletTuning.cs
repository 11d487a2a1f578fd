using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of the violet twins, memory level 7 (its spawner is "Prefabs/Enemies/Memory/VioletGenerator"). Each says why it was chosen.</summary>
public static class VioletTuning
{
    /// <summary>Small enemies of this level: oranges only: the twins home in like oranges, and more homing drops make the player weave so the twins meet; reds would kill the twins' replacements at random.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: T.OrangeColor, RedColor: T.RedColor, GenerateRed: false);
}
