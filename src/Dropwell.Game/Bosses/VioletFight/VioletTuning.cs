using Dropwell.Engine.Core;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Bosses.VioletFight;

/// <summary>The values of the violet twins, memory level 7 (its spawner is VioletTemplates.Generator). Each says why it was chosen.</summary>
public static class VioletTuning
{
    /// <summary>Small enemies of this level: oranges only, from two at full health to six near the end: the twins
    /// home in like oranges, and more homing drops make the player weave so the twins meet; reds, fast and
    /// straight, would crowd the narrow gap the player slips out of as the twins close. Kept as first chosen:
    /// the level bot (bench Bots/VioletBot.cs) wins 11 seeds of 12 in 58–70 s with it, and its one loss
    /// comes mid-fight, so the crowd presses without deciding the fight; the twins, stronger, clear oranges
    /// in their way.</summary>
    public static readonly MemoryGeneratorSettings? Generator = new(Power: 1f, GrowthPower: 1f, OrangeColor: EnemyColors.OrangeColor, RedColor: EnemyColors.RedColor, GenerateRed: false);

    /// <summary>Units per second: quicker than an orange (5), still well under the player's 9, so a
    /// twin coming back from its far home point reaches the field in a few seconds and the player
    /// can always pull away from both.</summary>
    public const float Speed = 6f;

    /// <summary>Radians per second: a turning circle of about 4 units, a little tighter than an
    /// orange's, so a twin that overshoots the player comes round in time to meet its sister.</summary>
    public const float TurnRate = 1.5f;

    /// <summary>A saturated violet, far from the level's oranges for every eye: CIEDE2000 on white 65.6, and
    /// 71.2 in a deuteranopia simulation (Machado 2009, full severity); 34 from the charcoal player. Only
    /// the arcade's blue comes near it for red-green blind eyes, and no blue is spawned here.</summary>
    public static readonly Rgba Color = new(0.55f, 0.2f, 0.9f, 1f);

    /// <summary>Drawn 1.4 times a small drop: the twins read as the boss by size alone, whatever one's colour vision.</summary>
    public const float Scale = 1.4f;

    /// <summary>Stronger than everything this level spawns (oranges 1): a twin ploughs through the
    /// small drops and only ever ends at its sister or the level's end, so the fight cannot be lost
    /// for want of a twin.</summary>
    public const int Strength = 6;

    /// <summary>Off: two twins of equal strength would otherwise kill each other through the common
    /// contact rule, without their own reaction deciding it.</summary>
    public const bool KillEqual = false;

    /// <summary>A long tail: it shows which way a twin is turning, which is what the player reads to make them meet.</summary>
    public const float Tail = 1.2f;

    /// <summary>The third pluck: nothing else of this level plays it, so a twin's kills are heard apart from the oranges'.</summary>
    public const string KillTag = "w";

    /// <summary>A wide kill ring, stronger than a small drop's: a twin's end is an event of the fight; at 0.6 it washed out the faint rainbow trail of the rewind beside it.</summary>
    public const float RingStrength = 0.45f, RingRadius = 12f, RingLife = 1f;

    /// <summary>The rewind mark in the twin's own colour, so each mark is read as a violet's, never the player's black one.</summary>
    public static readonly Rgba MarkColor = Color;
}
