namespace Dropwell.Game.Enemies.Reds;

/// <summary>Tuning of the red, the drop that flies straight and bounces at the player. Each value says why it was chosen.</summary>
public static class RedTuning
{
    /// <summary>Beats oranges; with its start bonus of 2 (strength 4) a fresh red also beats a green seed.</summary>
    public const int Strength = 2;

    /// <summary>Twice an orange: luring a red into something stronger is harder.</summary>
    public const float ScoreRate = 2f;

    /// <summary>Two thirds of the player's speed: it crosses the field in about 3.5 s and every bounce
    /// aims at the player, so it is dangerous, but its straight line is easy to read and sidestep.</summary>
    public const float Speed = 6f;

    /// <summary>A long tail shows where it came from, hence where it is going.</summary>
    public const float Tail = 1.3f;

    /// <summary>A different pluck from the orange's, so red kills are heard apart.</summary>
    public const string KillTag = "g";
}
