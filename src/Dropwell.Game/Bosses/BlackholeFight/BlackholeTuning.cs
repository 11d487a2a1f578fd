using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>
/// The values of the black hole, memory level 5. Each says why it was chosen. Colours checked like the
/// small drops' (Machado 2009 at full severity, CIEDE2000): against the small drops of this level the closest
/// pair is missile–red at ΔE 35.7 (normal vision), 48.6 (deuteranopia), 49.0 (protanopia); hole–player is
/// 26–29 in all three, and the hole is also twice the player's size with a ring round it.
/// </summary>
public static class BlackholeTuning
{
    /// <summary>Small enemies of this level: the defaults: the hole grows by swallowing small enemies and its missiles die on them, so both must be there.
    /// Missiles count as oranges, so the stream stays light (two to four small drops mid-fight). Measured with the
    /// level's bot: it won 20 of 20 seeds in 55–82 s, the hole peaking at 1.3–2.2 times its size; deciding only every
    /// 0.1 s and never rewinding it still won 11 of 12, every 0.2 s 8 of 12; standing still loses to the first missile at 6 s.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor);

    // ------------------------------------------------------------------ the hole

    /// <summary>Far above everything it pulls in (a fresh red is 4, a missile drop 2): whatever reaches the hole is swallowed.</summary>
    public const int BossStrength = 10;
    /// <summary>A deep violet: no small drop of this level is violet, its blue share keeps it apart from the
    /// red and orange for red-green blind eyes, and it is darker than all of them, as a hole should be.</summary>
    public static readonly Rgba BossColor = new(0.34f, 0.12f, 0.62f, 1f);
    /// <summary>Drawn at twice a small drop: at its first size it is plainly the boss, and its white wear mark
    /// inside reads at a glance; it grows and shrinks from there.</summary>
    public const float BossScale = 2f;
    /// <summary>Collider radius at scale 1, the small drops' (a little under the drawn head): it grows and shrinks with
    /// the hole's drawn size, so whatever touches the drawn hole is swallowed and nothing else is.</summary>
    public const float BossColliderRadius = T.ColliderRadius;
    /// <summary>A short tail: the hole drifts slowly along straight lines, and a long tail would smear its outline.</summary>
    public const float BossTail = 0.6f;
    /// <summary>The gulp of the blue well, played at once, so every swallow is heard over the plucks.</summary>
    public const string BossKillSound = "absorb";
    /// <summary>A wide strong ring when the hole itself goes (the end of the fight).</summary>
    public const float BossRingStrength = 0.8f, BossRingRadius = 16f, BossRingLife = 1.5f;
    /// <summary>The ring marking the hole's reach: drawn where its pull matches the player's speed, so
    /// inside it the player cannot pull away. Faint, in the hole's colour, so drops over it still read.</summary>
    public static readonly Rgba ReachColor = new(0.34f, 0.12f, 0.62f, 0.35f);
    public const float ReachThickness = 0.05f;

    // ------------------------------------------------------------------ the missiles

    /// <summary>Beats oranges (a missile ploughs through them), loses to every red (2 to 4, which also kill
    /// on a tie): reds are the small enemies "strong enough" to take a missile down for the player.</summary>
    public const int MissleStrength = 2;
    /// <summary>The two drops of one missile cross each other twice a weave: of two drops of equal strength
    /// that do not kill on a tie neither dies, so a missile never kills itself.</summary>
    public const bool MissleKillEqual = false;
    /// <summary>A bright magenta, the hole's colour lifted: it belongs to the boss, stands apart from the
    /// orange homing drops by hue and lightness, and its blue share keeps it from the red for red-green blind eyes.</summary>
    public static readonly Rgba MissleColor = new(0.86f, 0.22f, 0.78f, 1f);
    /// <summary>Each drop a little smaller than an orange: two of them side by side are the missile's shape.</summary>
    public const float MissleElemScale = 0.8f;
    /// <summary>The small drops' collider radius on a drop drawn at 0.8: a graze of a drawn missile drop is a hit, a near miss is not.</summary>
    public const float MissleColliderRadius = T.ColliderRadius;
    /// <summary>No kill sound of its own: an orange a missile ploughs through plays its own pluck, so the sound tells what died.</summary>
    public const string MissleKillSound = "";
    /// <summary>A medium tail: the weave draws a braid behind the missile, which shows its heading.</summary>
    public const float MissleTail = 1f;
    /// <summary>A missile's death is 12 damage to the boss: its drops die with a wide bright ring.</summary>
    public const float MissleRingStrength = 0.6f, MissleRingRadius = 12f, MissleRingLife = T.RingLife;
    /// <summary>The weaving drops: their own names contain "Missle", which is how the hole tells a swallowed missile.</summary>
    public const string MissleElemName = "BlackholeMissleElem";
}
