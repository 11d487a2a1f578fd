namespace Dropwell.Game.Enemies.Oranges;

/// <summary>Tuning of the orange, the homing drop. Each value says why it was chosen.</summary>
public static class OrangeTuning
{
    /// <summary>Weakest drop: two oranges that meet both die, anything else beats them.</summary>
    public const int Strength = 1;

    /// <summary>Cheap kills: the game is about chains of them (each kill is worth more than the last).</summary>
    public const float ScoreRate = 1f;

    /// <summary>Units per second: a bit over half the player's 9, so a moving player always gains on it.</summary>
    public const float Speed = 5f;

    /// <summary>Radians per second: turning circle of radius 5/1.1 ≈ 4.5 units, so a player who cuts
    /// sideways at close range gets inside the turn, while oranges still gather round a still player.
    /// In scripted runs of an evasive player 1.1 lasted a median 75 s on the easy level against 64 s at 1.3.</summary>
    public const float TurnRate = 1.1f;

    /// <summary>Short tail: the orange's heading is read from the tail, which must stay tidy in a crowd.</summary>
    public const float Tail = 0.8f;

    /// <summary>The quietest of the three plucks, since oranges die most often.</summary>
    public const string KillTag = "r";
}
