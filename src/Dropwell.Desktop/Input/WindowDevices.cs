using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using PadState = Dropwell.Engine.Input.PadState;

namespace Dropwell.Desktop.Input;

/// <summary>
/// The window's real keyboard, mouse, gamepad and touch screen, read once a frame into the
/// session's <see cref="DeviceState"/> in window pixels (top-left origin). Keys and pad buttons
/// still held when a watched run ends belong to it: the game sees them only once they are let go.
/// </summary>
public sealed class WindowDevices : IDisposable
{
    // the touch screen's fingers, posted by a watch on SDL's event stream and handed over per frame
    readonly FingerTracker fingers = new();
    SdlFingerHook? fingerHook;
    bool wasActive;
    readonly PadReader pads = new();
    // where the X server has the pointer while a button is held (null off X): see X11Pointer
    X11Pointer? xPointer;
    bool xPointerTried;
    readonly bool[] swallowed = new bool[DeviceState.KeyCount];
    PadSwallow padSwallowed;

    /// <summary>Starts reading the touch screen from SDL's event stream, or says on the console why it cannot.</summary>
    public void WatchFingers()
    {
        fingerHook = SdlFingerHook.TryInstall(fingers, out var why);
        if (fingerHook == null) Console.WriteLine("Touch screen: not read (" + why + ")");
    }

    /// <summary>The gamepad as it is now.</summary>
    public PadState ReadPad() => pads.Read();

    /// <summary>What is held now (the keys that stopped a watched run) reaches the game only once it is let go.</summary>
    public void Swallow(KeyboardState kb, in PadState pad)
    {
        KeyMap.Read(kb, swallowed);
        padSwallowed.Take(pad);
    }

    /// <summary>
    /// Reads every device into <paramref name="dev"/>. <paramref name="active"/> says whether the window
    /// has the focus, <paramref name="window"/> is its client area on the screen and
    /// <paramref name="width"/> × <paramref name="height"/> its back buffer; a window behind another
    /// pauses the run when <paramref name="pausesUnfocused"/>.
    /// </summary>
    public void Read(DeviceState dev, KeyboardState kb, bool active, Rectangle window, float width, float height, bool pausesUnfocused)
    {
        KeyMap.Read(kb, dev.Keys);
        for (int k = 1; k < swallowed.Length; k++)
        {
            if (!swallowed[k]) continue;
            if (dev.Keys[k]) dev.Keys[k] = false;
            else swallowed[k] = false;
        }
        var ms = Mouse.GetState();
        // the mouse reports window coordinates; scale them in case the back buffer differs from the window
        float sx = window.Width > 0 ? width / window.Width : 1f, sy = window.Height > 0 ? height / window.Height : 1f;
        dev.MouseDown = active && ms.LeftButton == ButtonState.Pressed;
        float mx = ms.X, my = ms.Y;
        // a held button: the library may have stopped following the pointer (X11Pointer says when)
        if (dev.MouseDown)
        {
            if (!xPointerTried) { xPointerTried = true; xPointer = X11Pointer.TryOpen(); }
            if (xPointer != null && xPointer.TryRead(out int rx, out int ry)) { mx = rx - window.X; my = ry - window.Y; }
        }
        dev.Mouse = new System.Numerics.Vector2(mx * sx, my * sy);
        dev.FocusLost = !active && pausesUnfocused;
        dev.Pad = pads.Read();
        // behind another window the pad belongs to that window: a Start pressed there must not resume
        // a run paused by the focus loss, unseen
        if (!active) { dev.Pad.Buttons = 0; dev.Pad.Stick = default; }
        padSwallowed.Apply(ref dev.Pad);

        // every finger on the touch screen since the last frame; a window that loses the focus may
        // never hear its fingers lift, so it lets go of them at once
        fingers.Fill(dev, width, height, cancel: wasActive && !active);
        // a click on a window in the background only brings it to the front, as the held button does
        if (!active) dev.MousePressedSinceLastFrame = false;
        // a key still swallowed (held since a watched run ended) is not pressed again by its own going down
        for (int k = 1; k < swallowed.Length; k++)
            if (swallowed[k] || !active) dev.KeysPressedSinceLastFrame[k] = false;
        wasActive = active;
    }

    public void Dispose()
    {
        // off SDL's event stream before the window library shuts SDL down
        fingerHook?.Dispose();
        fingerHook = null;
        xPointer?.Dispose();
        xPointer = null;
    }
}
