using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Bosses.InflatorFight;

/// <summary>The values of the Inflator, memory level 3. Each says why it was chosen.</summary>
public static class InflatorTuning
{
    /// <summary>Small enemies of this level: the ring is hurt only by other enemies, so oranges and reds must keep
    /// coming for the player to lure into it. Power and growth stay at 1 (two on the field at first, six near the
    /// end): the bot won seed after seed in about a minute with them, and the ring's own growth is what makes the
    /// end hard. It does not wait for the first hit: if the four opening oranges killed each other before one
    /// reached the ring, a generator waiting for damage would never start and the level could be neither won nor lost.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor,
        StartWhenDamaged: false);

    /// <summary>Above every small drop this level sends (orange 1, a fresh red 4): an enemy lured into
    /// the ring always dies there, so the ring stays whole and every hit reads the same way.</summary>
    public const int ElementStrength = 6;

    /// <summary>The ring's drops are equally strong and a new one appears on top of the newest: they must never kill each other.</summary>
    public const bool ElementKillEqual = false;

    /// <summary>A violet that no small drop of this level shares: in a deuteranopia simulation (Machado 2009,
    /// full severity, ΔE76) it stays over 100 from the orange and the red and 61 from the player's grey;
    /// the nearest is the blue well (26), which this level never sends.</summary>
    public static readonly Rgba ElementColor = new(0.56f, 0.24f, 0.78f, 1f);

    /// <summary>A quarter bigger than a small drop, so the ring reads as one body, not as a crowd of enemies.</summary>
    public const float ElementScale = 1.25f;

    /// <summary>A short tail: it shows which way the ring spins without smearing the gaps between its drops.</summary>
    public const float ElementTail = 0.7f;

    /// <summary>No thin line: a drop's line keeps 2.2 s of its path, and with the ring both spinning and
    /// travelling the lines of 30 drops made a tangle of loops over half the field that hid the small drops.
    /// Without them the ring reads as one circle, and 60 drops draw 60 trails fewer.</summary>
    public const float ElementLineLength = 0f;

    /// <summary>The small drops' collider (0.34 at the element's scale): a drop that looks clear of the ring is clear of it.</summary>
    public const float ElementColliderRadius = T.ColliderRadius;

    /// <summary>None: every kill on the ring is a hit and the boss's own hurt sound marks it; the killed
    /// drop's pluck plays instead, so the player also hears what was spent.</summary>
    public const string ElementKillSound = "";

    /// <summary>The burst at the end kills 60 drops at once: each one's ring is faint and short, so together they make one wave, not a white-out.</summary>
    public const float ElementRingStrength = 0.15f, ElementRingRadius = 6f, ElementRingLife = 1.2f;

    /// <summary>The ring's outline in its own colour, faint: the player sees where "inside" ends (hits there deal half)
    /// without taking it for something that kills.</summary>
    public static readonly Rgba OutlineColor = new(0.56f, 0.24f, 0.78f, 0.5f);

    /// <summary>A faint dot at the ring's centre, a third of a drop: at the end the ring shrinks round its centre and
    /// stops about 1.6 units out, so the centre is the one safe place, and the player must be able to see it.</summary>
    public const float CentreMarkSize = 0.22f;

    /// <summary>Outline width in world units: about three pixels at 720p, thinner than a drop's tail.</summary>
    public const float OutlineWidth = 0.08f;
}
