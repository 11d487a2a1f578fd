using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Bosses.SnakeFight;

/// <summary>
/// The values of the snake, memory level 4. Each says why it was chosen. The body is a chain of
/// heads that touch their neighbours all the time, so every head has the same strength and none
/// kills an equal: heads never kill each other, only the snake's own bite cuts the body.
/// </summary>
public static class SnakeTuning
{
    /// <summary>Units per second along the path: the class's own value. A little over a quarter of the
    /// player's 9, so the player can always run round the leader to steer its next turn.</summary>
    public const float Speed = 2.5f;
    /// <summary>Path distance between heads: half a unit rather than the class's 0.37, so the first body of
    /// 20 spans 10 units and a loop of about 2.3 units a side closes on it; at 0.37 the loop had to stay
    /// under 1.9 a side, which left the player inside it 0.2 units from the walls of the coil. Heads still
    /// overlap as drawn (0.74 across) and touch their neighbours (colliders 0.31 each), so the body
    /// reads as one chain.</summary>
    public const float HeadSpacing = 0.5f;
    /// <summary>Heads at the start (and the growth limits 15 and 40): the class's own value, a body of
    /// 10 units at the spacing below, growing to 20; forty heads keep the contacts and drawing cheap.</summary>
    public const int BasicHeadCount = 20;

    /// <summary>The leader, half a unit ahead of the front head, is drawn as a small ring of the body's
    /// colour: it marks which end bites and where the body turns next, and being hollow it never
    /// reads as a head that could hurt.</summary>
    public const float LeaderMarkSize = 0.42f, LeaderMarkThickness = 0.35f;

    /// <summary>Above every small drop of this level (an orange is 1, a fresh red 4): a small enemy
    /// that runs into the body dies and never breaks the chain in the middle.</summary>
    public const int HeadStrength = 8;
    /// <summary>Equal heads kill no equal: neighbours in constant contact leave each other alone.</summary>
    public const bool HeadKillEqual = false;
    /// <summary>Kills score nothing in a memory level; the body is worth nothing anyway.</summary>
    public const float HeadScoreRate = 0f;
    /// <summary>A deep blue-violet, on the blue-yellow axis that red-green colour blindness keeps. In the
    /// simulations of the small drops' colours (Machado 2009, full severity, CIEDE2000) it stands
    /// ΔE 76 from the orange and 62 from the red with deuteranopia, 70 and 53 with protanopia, 56 and
    /// 54 with tritanopia, and 32, 33, 23 from the charcoal player (32.7 with normal vision).</summary>
    public static readonly Rgba HeadColor = new(0.33f, 0.22f, 0.85f, 1f);
    /// <summary>A little bigger than a small drop, so the body stands out as the boss.</summary>
    public const float HeadScale = 1.15f;
    /// <summary>A short tail: the heads follow each other on the same path, and a long tail would only
    /// smear the gaps between them.</summary>
    public const float HeadTail = 0.5f;
    /// <summary>A faint thin line behind each head draws the path just laid, so the player sees the
    /// coil tighten; a short one keeps forty of them from drawing over the field.</summary>
    public const float HeadLineWidth = 1f, HeadLineLength = 0.35f;
    /// <summary>Collider radius at scale 1, like a small drop's: with the scale about 0.31, a little
    /// under the drawn head (0.37), so a head that looks clear of the player is clear.</summary>
    public const float HeadColliderRadius = T.ColliderRadius;
    /// <summary>The gulp: the snake swallows a small drop that runs into it, heard apart from the plucks
    /// of small drops killing each other.</summary>
    public const string HeadKillSound = "absorb";
    /// <summary>A cut head leaves a ring like a small drop's, a little wider: a bite cuts many at once
    /// and the rings add up to one wave along the cut part.</summary>
    public const float HeadRingStrength = T.RingStrength, HeadRingLife = T.RingLife, HeadRingRadius = 10f;

    /// <summary>Small enemies of this level: the lead's light stream, kept: the snake is hurt only by its
    /// own bite, and small enemies only add pressure (they retire after their life time here). At these
    /// values the spawner keeps at least two on the field (four once the boss is below half its health), and
    /// the oranges that chase the player into the coil are swallowed by the body (seen in the kept won
    /// run): pressure that makes the player move, not a second fight.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor);
}
