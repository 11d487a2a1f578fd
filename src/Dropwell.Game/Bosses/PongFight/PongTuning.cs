using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>The values of the pong boss, memory level 2. Each says why it was chosen.</summary>
public static class PongTuning
{
    /// <summary>Small enemies of this level: oranges only, and few at first: the rallies are the fight; homing oranges keep the player moving between the paddles (they retire after 13 s in this level).
    /// Two at a time until the boss is at half health, four after; the balls and paddles kill any orange they meet.
    /// Reds are left out: a red's bounce aims at the player like a ball and would make the field unreadable.
    /// With these values the level's bot (bench/Dropwell.Bench/Bots/PongBot.cs) won every one of 20 runs, in 67 to 103 s.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 0.5f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor, GenerateRed: false);

    // ------------------------------------------------------------------ the boss's colour

    /// <summary>A deep blue-violet for the paddles and the first and third balls: the one hue of the
    /// level that no red-green blindness confuses with the oranges or the green second ball, and much
    /// darker than both, so it reads apart by lightness too. Its closest neighbour is the charcoal
    /// player (CIEDE2000 about 31 with normal vision and with red-green blindness, 22 with tritanopia),
    /// which cannot reach the paddles' line: the field ends 0.8 units short of it.</summary>
    public static readonly Rgba BossColor = new(0.33f, 0.22f, 0.8f, 1f);

    // ------------------------------------------------------------------ balls

    /// <summary>Far above every small drop (a fresh red is 4): a ball clears the oranges in its way
    /// and nothing but the manager ends it.</summary>
    public const int BallStrength = 10;
    /// <summary>Balls and paddle drops are equally strong and neither kills an equal: a ball is sent
    /// back by a paddle, never killed by it, and two balls of a rally fly through each other.</summary>
    public const bool BallKillEqual = false;
    /// <summary>Drawn 1.4 times a small drop: the ball is the boss's weapon and must be told from an
    /// orange at a glance, by size as well as by colour. The second ball's green, which the fight sets,
    /// is next to the orange for red-green blind eyes (CIEDE2000 4.9 in a full deuteranopia simulation,
    /// 7.1 protanopia; the blue-violet is 30 or more from every other colour of the level for every
    /// eye): that ball is told apart by its size and by its white centre, the boss's wear, which it
    /// always shows, since it first comes when the boss has lost 40.</summary>
    public const float BallScale = 1.4f;
    /// <summary>A long tail: a ball crosses the field in about two seconds, and the tail shows where it
    /// is going before it gets there.</summary>
    public const float BallTail = 1.6f;
    /// <summary>The initial speed, overwritten when the rally is set up; the first rally's speed, so a
    /// ball made outside a rally moves as one would.</summary>
    public const float BallSpeed = 9.5f;
    /// <summary>A ball's kill plays the paddle's pluck: the sound of the ball the player has heard
    /// at every rebound.</summary>
    public const string BallKillTag = "w";
    /// <summary>A ball that leaves the field is a point won: a wide, strong ring at the edge where it went out.</summary>
    public const float BallRingStrength = 0.6f, BallRingRadius = 12f, BallRingLife = 1.2f;

    // ------------------------------------------------------------------ paddles

    /// <summary>As strong as a ball, and no kill of equals (see <see cref="BallKillEqual"/>).</summary>
    public const int PaddleStrength = BallStrength;
    public const bool PaddleKillEqual = false;
    /// <summary>Drops in a paddle and their spacing (centre to centre, world units): five drops 0.62
    /// apart make a bar whose touching reach is about 3.8 units, a quarter of the field's height, so a
    /// ball sent steeply past its middle gets by.</summary>
    public const int PaddleDrops = 5;
    public const float PaddleSpacing = 0.62f;
    /// <summary>Paddle drops are a little bigger than small drops, so the bar reads as a solid wall.</summary>
    public const float PaddleDropScale = 1.2f;
    /// <summary>Collider radius of a paddle drop at scale 1 (0.3 world units at its scale): a little under the
    /// drawn head, like every drop's, and small enough that neighbouring drops of a bar (0.62 apart) never
    /// touch each other, so a bar takes part in no contacts of its own; a ball (0.38) still cannot slip
    /// between two drops.</summary>
    public const float PaddleColliderRadius = 0.25f;
    /// <summary>No tail and no line: the bar slides along its own length, and tails would only smear it.</summary>
    public const float PaddleTail = 0f, PaddleLine = 0f;
    /// <summary>Paddle drops kill oranges that stray to the edge: the red-pluck, heard apart from the ball's.</summary>
    public const string PaddleKillTag = "g";
    /// <summary>A paddle's drops all die together when a rally ends: small faint rings, so the five of
    /// them read as one flash along the edge, not a flood.</summary>
    public const float PaddleRingStrength = 0.3f, PaddleRingRadius = 5f, PaddleRingLife = 0.8f;
}
