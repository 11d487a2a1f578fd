using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Bosses.BigRedFight;

/// <summary>The values of Big Red, memory level 1. Each says why it was chosen.</summary>
public static class BigRedTuning
{
    /// <summary>Small enemies of this level: none: the boss sheds its own oranges and reds, and they are what hurts it;
    /// more from outside would only crowd its pattern. Without them the fight is already won by play and only by play:
    /// a bot that merely dodges beat it on 20 seeds of 20 in 62–111 s, while a drop that stands still is caught within 7 s.</summary>
    public static readonly MemoryGeneratorSettings? Generator = null;

    /// <summary>The first phase: the orange phase, whose heading starts at +x, so from its place left of the
    /// field it glides in, slows, circles once and steers at the player; starting with a red phase out there,
    /// every leg would end 0.2 s after it began and the whole phase would be spent outside the field.</summary>
    public const BigRed.State StartState = BigRed.State.Orange;

    /// <summary>Drawn 2.2 times a small drop: a boss, never mistaken for its offspring whatever colours one sees,
    /// yet small enough that a player can pass it with a body length to spare.</summary>
    public const float Scale = 2.2f;
    /// <summary>A small drop's collider, scaled with the drawing (0.59 units): what looks apart is apart.</summary>
    public const float ColliderRadius = T.ColliderRadius;
    /// <summary>Far above every small drop (a fresh red is 4): whatever touches it dies, so a hit reads at once.</summary>
    public const int Strength = 20;
    /// <summary>A deep crimson: far from both offspring colours (the light warm orange of its reds, the cold grey-violet
    /// of its oranges) and from the player's dark grey for every eye: ΔE76 at least 31 in simulations of full
    /// deuteranopia, protanopia and tritanopia (Machado 2009), 56 with normal vision; its size and white centre do the rest.</summary>
    public static readonly Rgba Color = new(0.72f, 0.02f, 0.08f, 1f);
    /// <summary>A slightly heavier line than a small drop's, in keeping with its size.</summary>
    public const float LineWidth = 1.4f;
    /// <summary>Drips of its colour on the grid, a few a second, so the boss's path shows on the background.</summary>
    public const float DripFreq = 6f, DripRad = 1.6f;
    /// <summary>Its end ring: wide and slow, the level's last event.</summary>
    public const float RingStrength = 0.8f, RingLife = 2f, RingRadius = 24f;
    /// <summary>No kill sound of its own: a hit is heard as the boss's hurt sound, and every kill plays the victim's own pluck.</summary>
    public const string KillSound = "";
}
