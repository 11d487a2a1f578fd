using Dropwell.Engine.Core;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Enemies.Blues;

/// <summary>Tuning of the blue, the slow gravity well, and its rings and squares. Each value says why it was chosen.</summary>
public static class BlueTuning
{
    /// <summary>Far above every small drop (a fresh red is 4): a blue kills whatever small enemy it touches.</summary>
    public const int Strength = 10;

    /// <summary>A blue dies only at the end of its crossing (or to another blue), so its score is a
    /// reward for surviving the crossing, worth a green's.</summary>
    public const float ScoreRate = 3f;

    /// <summary>Drawn 1.5 times a small drop: it is a well, not a drop, and must be seen from afar.</summary>
    public const float Scale = 1.5f;

    /// <summary>Slow crossing (about 16 s side to side): it reshapes the field for a while rather than hunting.</summary>
    public const float Speed = 3f;

    /// <summary>Pull strength: the pull equals the player's speed at (20/9)^(1/1.3) ≈ 1.85 units, so a
    /// player outside about two units can always pull away; 30 would trap it from 2.5 units.</summary>
    public const float Gravity = 20f;

    /// <summary>The gulp, played at once rather than through the pluck buffer, so a blue kill stands out.</summary>
    public const string KillSound = "absorb";

    /// <summary>A wider, stronger ring than a small drop's: the death of a well is an event.</summary>
    public const float RingStrength = 0.6f, RingRadius = 12f;

    /// <summary>Gravity ring: twice the blue's drawn size at its start, a pulse a second.</summary>
    public const float GravityRingSize = 2.2f, GravityRingFreq = 1f, GravityRingThickness = 0.06f;

    /// <summary>The squares sucked into a blue take the blue's colour: the palette's dark teal read as grey
    /// dirt beside the bright drop, not as part of the well.</summary>
    public static readonly Rgba FakeBlockColor = EnemyColors.BlueColor;

    /// <summary>The blue's own colour, faint: the rings mark the well's reach without hiding drops under them.</summary>
    public static readonly Rgba GravityRingColor = new(0.13f, 0.35f, 0.9f, 0.35f);
}
