namespace Dropwell.Game.Enemies.Greens;

/// <summary>Tuning of the green, the seed that bursts into a flower of petals. Each value says why it was chosen.</summary>
public static class GreenTuning
{
    /// <summary>The seed beats oranges and settled reds, loses to fresh reds and blues.</summary>
    public const int Strength = 3;

    /// <summary>A seed killed before it bursts spares the player a flower: worth three oranges.</summary>
    public const float ScoreRate = 3f;

    /// <summary>A little bigger than an orange: the seed must be picked out of a crowd at once.</summary>
    public const float Scale = 1.15f;

    /// <summary>The seed's flight speed (units per second); from 10 units it bursts 3 s after it appears,
    /// enough for the player to leave the aimed point by more than the burst's 5-unit reach.</summary>
    public const float Speed = 5f;

    /// <summary>A petal beats oranges (so the flower clears them) and loses to reds; petals of one
    /// flower never kill each other (they all start at the burst point).</summary>
    public const int SplitStrength = 2;

    public const bool SplitKillEqual = false;

    /// <summary>A petal killed by a red or blue scores like an orange.</summary>
    public const float SplitScoreRate = 1f;

    /// <summary>Petals are small: half a drop, so a wave of 18 still leaves gaps to slip through.</summary>
    public const float SplitScale = 0.55f;

    /// <summary>Short tails: petals swing in curves, and long tails would hide the gaps between them.</summary>
    public const float SplitTail = 0.6f;

    /// <summary>The third pluck: green kills are heard apart from orange and red ones.</summary>
    public const string KillTag = "w";

    /// <summary>A petal's death is small: a short faint ring.</summary>
    public const float SplitRingStrength = 0.2f, SplitRingRadius = 4f, SplitRingLife = 0.6f;
}
