using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The values of Big Red, memory level 1. Each says why it was chosen.</summary>
public static class BigRedTuning
{
    /// <summary>Small enemies of this level: none: the boss sheds its own oranges and reds, and they are what hurts it; more from outside would only crowd its pattern.</summary>
    public static readonly MemoryGeneratorSettings? Generator = null;
}
