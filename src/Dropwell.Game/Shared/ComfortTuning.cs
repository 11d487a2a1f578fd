namespace Dropwell.Game.Shared;

/// <summary>Tuning of pause, gamepad and keyboard comfort. Each value says why it was chosen.</summary>
public static class ComfortTuning
{
    /// <summary>Stick travel ignored around the centre: worn pads rest up to about 0.15 off centre,
    /// so a resting thumb never creeps the drop.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>Stick travel that counts as one step in a menu: well past the dead zone, so only a
    /// deliberate push moves the focus.</summary>
    public const float PadMenuPush = 0.6f;

    /// <summary>The stick must fall back under this before it steps again: a held push steps once.</summary>
    public const float PadMenuRelease = 0.35f;

    /// <summary>Seconds the on-screen controls take to fade out once keys or a pad steer: quick
    /// enough to clear the corners in the first moments, slow enough not to flicker.</summary>
    public const float ControlsFadeOut = 0.5f;

    /// <summary>Seconds they take to come back on a touch or click: at once would flash, longer
    /// would leave a thumb searching for the plate.</summary>
    public const float ControlsFadeIn = 0.25f;

    /// <summary>Seconds the pause screen takes to dim the field and show its buttons: a quick fade
    /// that still reads as the game stopping rather than a cut.</summary>
    public const float PauseFade = 0.2f;

    /// <summary>How dark the dimmed field is under the pause screen: still clearly visible, so the
    /// player can plan the next move, but plainly not live.</summary>
    public const float PauseDim = 0.55f;

    /// <summary>The pause screen draws over the field, its controls and the menus' layer, so nothing
    /// of the run shows undimmed; the focus ring goes over it.</summary>
    public const int PauseOrder = DrawOrder.Ui + 10, FocusOrder = DrawOrder.Ui + 20;

    /// <summary>The pause screen's heading and its rows of buttons, around the middle and clear of
    /// the first runs' help lines above it (down to y 4.2), which stay readable under the dim.</summary>
    public const float PauseHeadingY = 1.4f, PauseResumeY = -1.3f;

    /// <summary>Resume and Restart share the first row, this far either side of the middle: the end screen's
    /// spacing of its two buttons, so the pair sits where Retry and Menu will.</summary>
    public const float PauseRowX = 4.8f;

    /// <summary>How long the controls screen waits for the key or button to bind: long enough to find a
    /// key without hurry, short enough that a screen left waiting does not keep the keys for long.</summary>
    public const float BindWait = 6f;
}
