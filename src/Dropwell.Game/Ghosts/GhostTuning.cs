using Dropwell.Engine.Core;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ghosts;

/// <summary>The best run's ghost and its path: how often the path is sampled, how the ghost looks.</summary>
public static class GhostTuning
{
    /// <summary>Seconds of game time between two samples of a run's path: the drop's steering is smoothed over 0.16 s, so a line between samples keeps its curves.</summary>
    public const float SampleInterval = 0.05f;
    /// <summary>
    /// Samples a run's recorder holds, made with it. A run longer than they last (about seven minutes at
    /// the interval) keeps every other sample and samples half as often from then on, again and again,
    /// so any run fits in them.
    /// </summary>
    public const int RecorderRoom = 8192;

    /// <summary>The ghost is the player's drop head, in the player's colour at this opacity.</summary>
    public const float DropAlpha = 0.3f;
    public const float DropSize = PlayerTuning.HeadSize;
    /// <summary>Under every live drop's line (and over the marks painted on the field).</summary>
    public const int Order = DrawOrder.DropLine - 5;
    /// <summary>Out of a level the ghost fades out over this long.</summary>
    public const float FadeOut = 0.4f;

    /// <summary>Where the best run ended, a ring that widens to <see cref="MarkGrowth"/> times the drop and fades over <see cref="MarkSeconds"/>.</summary>
    public const float MarkSeconds = 1.6f, MarkGrowth = 3f, MarkAlpha = 0.5f, MarkThickness = 0.2f;

    public static Rgba Color => StandardColors.COLORPLAYER;

    /// <summary>The line that says a kept path is of another version, high in the field (where the first runs' help goes) at the level's start.</summary>
    public const string OtherVersionLine = "no ghost: your best run is from another version";
    public const float NoteY = 6.4f, NoteSize = 0.45f, NoteSeconds = 4f;
}
