namespace Dropwell.Game.Content;

/// <summary>Tuning of the player's drop. Each value says why it was chosen.</summary>
public static class PlayerTuning
{
    /// <summary>World units per second. Crosses the 23-unit field in about 2.5 s: fast enough to
    /// outrun an orange's turn, slow enough that steering between drops stays precise.</summary>
    public const float Speed = 9f;

    /// <summary>Seconds of history a rewind jumps back, and the wait between rewinds. Three seconds is
    /// far enough to escape a closing trap, and rare enough that a rewind is a decision.</summary>
    public const float RewindTime = 3f;

    /// <summary>Collider radius, world units: a little smaller than the drawn head (0.32), so a
    /// graze that looks like a miss is a miss.</summary>
    public const float ColliderRadius = 0.24f;

    /// <summary>Head diameter of a drop at scale 1, world units; matches the tail's width (0.62).</summary>
    public const float HeadSize = 0.64f;

    /// <summary>The line trail's base width before the drop's line width multiplier (0.024 × lineWidth):
    /// four times thicker so the line reads at 720p as a 3-pixel stroke.</summary>
    public const float LineBaseWidth = 4f;
}
