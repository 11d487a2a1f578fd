using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Game.Players;

/// <summary>Tuning of the player's drop. Each value says why it was chosen.</summary>
public static class PlayerTuning
{
    /// <summary>World units per second. Crosses the 23-unit field in about 2.5 s: fast enough to
    /// outrun an orange's turn, slow enough that steering between drops stays precise.</summary>
    public const float Speed = 9f;

    /// <summary>Seconds of history a rewind jumps back, and the wait between rewinds. Three seconds is
    /// far enough to escape a closing trap, and rare enough that a rewind is a decision.</summary>
    public const float RewindTime = 3f;

    /// <summary>Collider radius, world units: a little smaller than the drawn head (0.32), so a
    /// graze that looks like a miss is a miss.</summary>
    public const float ColliderRadius = 0.24f;

    /// <summary>Head diameter of a drop at scale 1, world units; matches the tail's width (0.62).</summary>
    public const float HeadSize = 0.64f;

    /// <summary>The line trail's base width before the drop's line width multiplier (0.024 × lineWidth):
    /// four times thicker so the line reads at 720p as a 3-pixel stroke.</summary>
    /// <summary>A line of length 1 keeps 2.2 s of points: 135 at 60 Hz.</summary>
    public const int LinePoints = 135;

    public const float LineBaseWidth = 4f;

    /// <summary>The joystick plate's resting place, low on the left where the left thumb lies, just
    /// outside the field's edge (−11.68) so the resting plate never covers play.</summary>
    public static readonly Vector3 JoystickRest = new(-12f, -6f, 0f);

    /// <summary>In a window narrower than 16:9 the controls move in to keep this much room to the side
    /// edge: the plate's radius (2.75) and half a unit, so the whole ring stays on screen at 4:3.</summary>
    public const float ControlsSideInset = 3.3f;

    /// <summary>The rewind mark is drawn this far back: under every drop's line, tail and head (its own
    /// white centre still over its own colour), so while its owner stands still on the mark the owner
    /// stays a solid drop instead of looking hollow.</summary>
    public const int RewindMarkOrderOffset = -40;

    /// <summary>The joystick's tint: a mid grey. It stands out from the white and light grey blocks of
    /// the grid at full opacity, and stays clearly lighter than the charcoal player drop, so the eye
    /// never mistakes the stick for the player.</summary>
    public static readonly Rgba JoystickTint = new(0.45f, 0.45f, 0.47f, 0f);

    /// <summary>Outer diameter of the plate's ring, world units: the stick's travel (radius 2) plus half
    /// the knob, so the knob at full deflection just touches the ring.</summary>
    public const float PlateDiameter = 5.5f;

    /// <summary>The plate ring's width as a fraction of its radius: about 0.16 world units, a thin
    /// 6-pixel outline at 720p that frames the knob without hiding the grid under it.</summary>
    public const float PlateRingThickness = 0.06f;

    /// <summary>Diameter of the knob, world units: about the size of a fingertip on a phone.</summary>
    public const float StickDiameter = 1.5f;

    /// <summary>The rewind button rests low on the right, where the right thumb lies, mirroring the
    /// joystick and just outside the field's edge (11.68).</summary>
    public static readonly Vector3 RewindButtonPos = new(12f, -6f, 0f);

    /// <summary>Diameter of the rewind button's disc, world units: large enough to read its opacity
    /// (the recharge) at a glance from the corner of the eye.</summary>
    public const float RewindButtonDiameter = 2.6f;

    /// <summary>The button's disc is charcoal, the player's own colour, because it is the player's own
    /// move; its alpha is driven by the recharge, so the template gives it 0 to start hidden.</summary>
    public static readonly Rgba RewindButtonColor = new(0.2f, 0.2f, 0.2f, 0f);

    /// <summary>The rewind sign (two chevrons pointing back) is white on the charcoal disc: the
    /// strongest contrast the flat palette has.</summary>
    public static readonly Rgba RewindIconColor = Rgba.White;

    /// <summary>The sign's scale and stroke width, world units: the chevrons span about half the disc,
    /// the stroke is about 6 pixels at 720p, bold enough to read at a glance.</summary>
    public const float RewindIconSize = 0.62f, RewindIconWidth = 0.17f;

    /// <summary>Outer colour of the player's rewind mark. The mark's outer drop never shows above 21 %
    /// opacity, so it takes black, the darkest colour, to make the faint hollow ring stand out from
    /// the white and light grey blocks; it stays a neutral shade like the player's own charcoal.</summary>
    public static readonly Rgba RewindMarkColor = new(0f, 0f, 0f, 1f);
}
