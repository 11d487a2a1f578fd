namespace Dropwell.Game.Enemies;

/// <summary>
/// What every small enemy drop shares. Each value says why it was chosen. The player it is measured
/// against: speed 9, collider 0.24, head 0.64, rewind 3 s (see the player's tuning). The drops' own
/// values sit with each drop; their colours are the shared <c>EnemyColors</c>.
/// </summary>
public static class EnemyTuning
{
    /// <summary>Collider radius at scale 1: a little under the drawn head radius (0.32), like the
    /// player's, so two drops that look apart are apart.</summary>
    public const float ColliderRadius = 0.27f;

    /// <summary>Kill ring: quick for small drops, so a chain of kills reads as ripples, not a flash. At 0.15
    /// the ring was gone from the white grid before it had spread (a 5 % tint at half its life); 0.35
    /// keeps a clear ring out to about 6 units, and a dozen overlapping rings still tint, not paint.</summary>
    public const float RingStrength = 0.35f, RingLife = 1f, RingRadius = 9f;
}
