using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Ui;

/// <summary>
/// While a screen waits for a key or button to bind, the keys and buttons are that screen's: the
/// menus' focus and the Back buttons leave them alone, and so they do in the frame the wait ends,
/// whichever of them steps first, so the press that binds (or Escape, which cancels) does nothing else.
/// </summary>
public sealed class InputClaim : Component
{
    bool held;
    long releasedIn = -1;

    /// <summary>A screen has the keys and buttons in this frame.</summary>
    public bool Taken => held || releasedIn == Scene.Clock.Frame;

    public void Take() => held = true;

    /// <summary>The wait is over; the keys are the menus' again from the next frame.</summary>
    public void Release()
    {
        if (!held) return;
        held = false;
        releasedIn = Scene.Clock.Frame;
    }
}
