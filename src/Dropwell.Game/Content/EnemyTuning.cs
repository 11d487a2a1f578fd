using Dropwell.Engine.Core;

namespace Dropwell.Game.Content;

/// <summary>
/// Tuning of the enemy drops. Each value says why it was chosen. The player it is measured against:
/// speed 9, collider 0.24, head 0.64, rewind 3 s (<see cref="PlayerTuning"/>).
/// Colours were checked in a deuteranopia simulation (Machado 2009, full severity, CIEDE2000 on
/// white): the closest pair is red–green at ΔE 18.7, orange–green 22.1, orange–red 27.6, every
/// other pair above 30; with normal vision the closest pair is red–player at 31.9.
/// </summary>
public static class EnemyTuning
{
    // ------------------------------------------------------------------ shared

    /// <summary>Collider radius at scale 1: a little under the drawn head radius (0.32), like the
    /// player's, so two drops that look apart are apart.</summary>
    public const float ColliderRadius = 0.27f;

    /// <summary>Kill ring: quick for small drops, so a chain of kills reads as ripples, not a flash. At 0.15
    /// the ring was gone from the white grid before it had spread (a 5 % tint at half its life); 0.35
    /// keeps a clear ring out to about 6 units, and a dozen overlapping rings still tint, not paint.</summary>
    public const float RingStrength = 0.35f, RingLife = 1f, RingRadius = 9f;

    // ------------------------------------------------------------------ orange

    /// <summary>Weakest drop: two oranges that meet both die, anything else beats them.</summary>
    public const int OrangeStrength = 1;
    /// <summary>Cheap kills: the game is about chains of them (each kill is worth more than the last).</summary>
    public const float OrangeScoreRate = 1f;
    /// <summary>A warm orange, the most common colour on the field.</summary>
    public static readonly Rgba OrangeColor = new(1f, 0.6f, 0.05f, 1f);
    /// <summary>Units per second: a bit over half the player's 9, so a moving player always gains on it.</summary>
    public const float OrangeSpeed = 5f;
    /// <summary>Radians per second: turning circle of radius 5/1.1 ≈ 4.5 units, so a player who cuts
    /// sideways at close range gets inside the turn, while oranges still gather round a still player.
    /// In scripted runs of an evasive player 1.1 lasted a median 75 s on the easy level against 64 s at 1.3.</summary>
    public const float OrangeTurnRate = 1.1f;
    /// <summary>Short tail: the orange's heading is read from the tail, which must stay tidy in a crowd.</summary>
    public const float OrangeTail = 0.8f;
    /// <summary>The quietest of the three plucks, since oranges die most often.</summary>
    public const string OrangeKillTag = "r";

    // ------------------------------------------------------------------ red

    /// <summary>Beats oranges; with its start bonus of 2 (strength 4) a fresh red also beats a green seed.</summary>
    public const int RedStrength = 2;
    /// <summary>Twice an orange: luring a red into something stronger is harder.</summary>
    public const float RedScoreRate = 2f;
    /// <summary>A deep crimson, kept darker than the orange so the two differ in lightness for every eye.</summary>
    public static readonly Rgba RedColor = new(0.75f, 0f, 0.1f, 1f);
    /// <summary>Two thirds of the player's speed: it crosses the field in about 3.5 s and every bounce
    /// aims at the player, so it is dangerous, but its straight line is easy to read and sidestep.</summary>
    public const float RedSpeed = 6f;
    /// <summary>A long tail shows where it came from, hence where it is going.</summary>
    public const float RedTail = 1.3f;
    /// <summary>A different pluck from the orange's, so red kills are heard apart.</summary>
    public const string RedKillTag = "g";

    // ------------------------------------------------------------------ blue

    /// <summary>Far above every small drop (a fresh red is 4): a blue kills whatever small enemy it touches.</summary>
    public const int BlueStrength = 10;
    /// <summary>A blue dies only at the end of its crossing (or to another blue), so its score is a
    /// reward for surviving the crossing, worth a green's.</summary>
    public const float BlueScoreRate = 3f;
    /// <summary>A strong mid blue: the one colour no form of red-green blindness can confuse.</summary>
    public static readonly Rgba BlueColor = new(0.13f, 0.35f, 0.9f, 1f);
    /// <summary>Drawn 1.5 times a small drop: it is a well, not a drop, and must be seen from afar.</summary>
    public const float BlueScale = 1.5f;
    /// <summary>Slow crossing (about 16 s side to side): it reshapes the field for a while rather than hunting.</summary>
    public const float BlueSpeed = 3f;
    /// <summary>Pull strength: the pull equals the player's speed at (20/9)^(1/1.3) ≈ 1.85 units, so a
    /// player outside about two units can always pull away; 30 would trap it from 2.5 units.</summary>
    public const float BlueGravity = 20f;
    /// <summary>The gulp, played at once rather than through the pluck buffer, so a blue kill stands out.</summary>
    public const string BlueKillSound = "absorb";
    /// <summary>A wider, stronger ring than a small drop's: the death of a well is an event.</summary>
    public const float BlueRingStrength = 0.6f, BlueRingRadius = 12f;
    /// <summary>Gravity ring: twice the blue's drawn size at its start, a pulse a second.</summary>
    public const float GravityRingSize = 2.2f, GravityRingFreq = 1f, GravityRingThickness = 0.06f;
    /// <summary>The squares sucked into a blue take the blue's colour: the palette's dark teal read as grey
    /// dirt beside the bright drop, not as part of the well.</summary>
    public static readonly Rgba FakeBlockColor = BlueColor;
    /// <summary>The blue's own colour, faint: the rings mark the well's reach without hiding drops under them.</summary>
    public static readonly Rgba GravityRingColor = new(0.13f, 0.35f, 0.9f, 0.35f);

    // ------------------------------------------------------------------ green

    /// <summary>The seed beats oranges and settled reds, loses to fresh reds and blues.</summary>
    public const int GreenStrength = 3;
    /// <summary>A seed killed before it bursts spares the player a flower: worth three oranges.</summary>
    public const float GreenScoreRate = 3f;
    /// <summary>A mid, slightly bluish green: far from the orange even without red-green vision.</summary>
    public static readonly Rgba GreenColor = new(0.26f, 0.65f, 0.42f, 1f);
    /// <summary>A little bigger than an orange: the seed must be picked out of a crowd at once.</summary>
    public const float GreenScale = 1.15f;
    /// <summary>The seed's flight speed (units per second); from 10 units it bursts 3 s after it appears,
    /// enough for the player to leave the aimed point by more than the burst's 5-unit reach.</summary>
    public const float GreenSpeed = 5f;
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
    public const string GreenKillTag = "w";
    /// <summary>A petal's death is small: a short faint ring.</summary>
    public const float SplitRingStrength = 0.2f, SplitRingRadius = 4f, SplitRingLife = 0.6f;
}
