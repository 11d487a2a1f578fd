using Dropwell.Engine.Animation;

namespace Dropwell.Game.Shared;

/// <summary>
/// How the picture plays with "Reduce flashing" on. Each value says why it was chosen. Brightness is
/// measured as relative luminance (linear light, 0 black to 1 white), as flash-safety guidelines do;
/// a strong change is a swing of a tenth of that or more.
/// </summary>
public static class FlashTuning
{
    /// <summary>Every grid effect at 55 % of its strength, its shape unchanged: a kill ring (0.35) still tints
    /// its blocks by about a fifth, clearly visible on the white grid, while the strongest rings (a green
    /// burst's 1.6) no longer paint their blocks solid for most of their life.</summary>
    public const float Peak = 0.55f;

    /// <summary>A large effect comes in over its first 0.7 s instead of at full strength at once, its strength
    /// growing with the square of the time: on the white grid the first steps towards a colour change the
    /// brightness most, so this brings the brightness in over a little more than half a second, the shortest
    /// change that reads as a fade rather than a jump.</summary>
    public const float FadeIn = 0.7f;

    /// <summary>A large effect that would last less than this plays over this long instead, so its fade-in
    /// is done before it fades out: a red's bounce (0.6 s) would otherwise turn back at 0.4 s, still rising,
    /// and at 1.2 s it holds its colour a moment (0.7 s to 0.8 s) before it fades.</summary>
    public const float MinLargeLife = 1.2f;

    /// <summary>An effect of this radius or more counts as large if it is strong enough (below): it can cover
    /// a quarter of the field. A green burst's first ring (6) is one; the pong ball's catch (5) is not.</summary>
    public const float LargeRadius = 6f;

    /// <summary>...and of this strength or more: enough to turn its blocks more than half way to its colour.
    /// Kill rings (0.35) and the menus' rings (0.18) are not large; a blue's ring and the bursts' are.</summary>
    public const float LargeStrength = 0.5f;

    /// <summary>A block (or the background) takes at least half a second for a swing from black to white,
    /// so nothing on screen jumps, and even the largest change reads as a fade.</summary>
    public const float FullSwingTime = 0.5f;

    /// <summary>A block's brightness may turn from rising to falling, or back, at most once every half
    /// second: at most three changes in any second.</summary>
    public const float TurnGap = 0.5f;

    /// <summary>How far a block may move back against its direction before that counts as a turn: under
    /// the 0.1 of luminance that counts as a strong change, with room for one frame's rounding.</summary>
    public const float Wobble = 0.08f;

    /// <summary>The background colour's fade (a death's flood, the win's dark, the way back to white) keeps
    /// its second but starts and ends slowly (a sine ease), instead of starting at its fastest.</summary>
    public const Ease BackgroundFade = Ease.InOutSine;

    /// <summary>The pause's dim darkens the whole field: it comes over half a second, not a fifth, and lifts
    /// over half a second after a resume instead of at once, so pausing and resuming never flashes.</summary>
    public const float PauseFade = 0.5f;
}
