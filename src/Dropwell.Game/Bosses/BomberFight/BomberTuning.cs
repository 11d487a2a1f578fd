using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>
/// The values of the bomber, memory level 6. Each says why it was chosen.
/// The strengths decide the contacts between the bomber's own things: the bomber and its bombs are
/// equal and neither kills an equal, so the bomber flies over its own bombs (even the one it has
/// just laid under itself) and neither of them dies or sets anything off; the particles are weaker
/// than both and kill no equal, so a stream hits the bomber again and again (each particle is
/// absorbed by it, costing it health) without ever killing it, a bomb in the way soaks up a stream,
/// and the particles of one burst, which all start on one point, never kill each other. Everything
/// of the bomber's beats an orange (1) and kills the player.
/// Colours were checked in deuteranopia, protanopia and tritanopia simulations (Machado 2009, full
/// severity, CIEDE2000, against the orange, the player's grey and the white grid): the closest pair
/// is bomber–player at ΔE 19.3 in tritanopia; in deuteranopia it is bomber–bomb at 28.4.
/// </summary>
public static class BomberTuning
{
    // ------------------------------------------------------------------ bomber

    /// <summary>Equal to its bombs (see above) and above its particles and the oranges.</summary>
    public const int BomberStrength = 3;
    /// <summary>It must not kill its equals, its own bombs, when it crosses them.</summary>
    public const bool BomberKillEqual = false;
    /// <summary>A deep indigo: far from the orange in hue for every eye and much lighter in chroma than the player's grey.</summary>
    public static readonly Rgba BomberColor = new(0.4f, 0.15f, 0.8f, 1f);
    /// <summary>Drawn twice a small drop: the boss must stand out at once beside its bombs (1.2) and the oranges, and its hollow mark must read.</summary>
    public const float BomberScale = 2f;
    /// <summary>Collider like a small drop's at that scale (0.54 units): with a particle's 0.12 it catches every lane of a stream that runs through its centre, and a stream that only grazes it still hits.</summary>
    public const float BomberCollider = T.ColliderRadius;
    /// <summary>A short tail: it moves only on diagonals, and a long one would cover the bombs it lays.</summary>
    public const float BomberTail = 0.7f;
    /// <summary>No kill sound of its own: when it absorbs a particle the particle's pluck plays, over the boss-hurt sound.</summary>
    public const string BomberKillSound = "";
    /// <summary>A few drips of its colour on the grid: where the boss goes reads even at the edge of the eye.</summary>
    public const float BomberDripFreq = 3f, BomberDripRad = 1.2f;
    /// <summary>Its death ring (at the end of the fight) is wide and strong: the boss is gone.</summary>
    public const float BomberRingStrength = 0.6f, BomberRingRadius = 14f, BomberRingLife = 1.5f;

    // ------------------------------------------------------------------ bomb

    /// <summary>Equal to the bomber, which must pass over it; above its particles, so a bomb in a stream's way shields what lies behind it.</summary>
    public const int BombStrength = 3;
    public const bool BombKillEqual = false;
    /// <summary>A strong teal: its row and column light up in it when it arms, and its particles take it on, so what hurts the boss has one colour; away from the indigo in lightness for every eye.</summary>
    public static readonly Rgba BombColor = new(0f, 0.7f, 0.8f, 1f);
    /// <summary>A little bigger than an orange: it sits still and must be seen as a thing to keep out of line with.</summary>
    public const float BombScale = 1.2f;
    public const float BombCollider = T.ColliderRadius;
    /// <summary>Bombs stand still: no tail and no line.</summary>
    public const float BombTail = 0f;
    /// <summary>The cross under the drop: arms 1.6 units long and 0.14 wide, faint, so the bomb reads as "along my row and column".</summary>
    public const float CrossArm = 1.6f, CrossWidth = 0.14f;
    public static readonly Rgba CrossColor = new(0f, 0.7f, 0.8f, 0.55f);
    /// <summary>When it kills an orange (or the player): the middle pluck.</summary>
    public const string BombKillSound = "g";
    /// <summary>A burst bomb's ring is small: the burst's streams are the event, not the ring.</summary>
    public const float BombRingStrength = 0.3f, BombRingRadius = 4f, BombRingLife = 0.6f;

    // ------------------------------------------------------------------ particle

    /// <summary>Below the bomber and its bombs, above an orange (a stream sweeps oranges away).</summary>
    public const int ParticleStrength = 2;
    /// <summary>The particles of a burst start on one point: killing equals would wipe out the whole burst there.</summary>
    public const bool ParticleKillEqual = false;
    /// <summary>A particle covers 15 units in the usual half second of grace: with it, a stream would pass through the player and the oranges harmlessly.</summary>
    public const float ParticleMinKillTime = 0f;
    /// <summary>Small, under half a drop: a stream is a band of dots, and the gaps between the lanes show.</summary>
    public const float ParticleScale = 0.45f;
    /// <summary>Collider at that scale: 0.12 units.</summary>
    public const float ParticleCollider = T.ColliderRadius;
    /// <summary>A tail of about 2 units at 30 units a second: each particle reads as a streak, and the stream's direction at a glance.</summary>
    public const float ParticleTail = 0.8f;
    /// <summary>A particle hitting the bomber or an orange plays the high pluck, through the one-per-frame buffer, since 30 may hit in half a second.</summary>
    public const string ParticleKillSound = "w";
    /// <summary>A tiny, short ring: a stream soaked up by the bomber reads as a flicker, and particles retired far outside the field draw nothing.</summary>
    public const float ParticleRingStrength = 0.25f, ParticleRingRadius = 2f, ParticleRingLife = 0.4f;

    // ------------------------------------------------------------------ small enemies

    /// <summary>Small enemies of this level: oranges only, and few (two, four once the bomber is below half health), from its
    /// first damage on: they keep the player moving, and so crossing rows and columns that set bombs off, while the
    /// streams sweep them away (a particle beats an orange). Reds, aimed at the player at every bounce, would add a
    /// second straight-line threat to a field already crossed by streams at 30 units a second. With these the
    /// level's bot won 6 of 10 seeds in 69 to 119 s, and 3 of 6 when it only dodged: the dying comes from
    /// the streams, the bomber and the oranges, not from a clock.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor, GenerateRed: false);
}
