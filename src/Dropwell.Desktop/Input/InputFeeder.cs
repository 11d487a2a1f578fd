using System.Numerics;
using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Input;

/// <summary>
/// Turns each frame's device state into the game's <see cref="InputSnapshot"/>: keys held and
/// pressed this frame, the mouse as the primary pointer AND as one touch (so the touch controls
/// play with a mouse) while no finger is on the touch screen, every real finger as a touch of its
/// own, and the screen size. Screen points are flipped to the game's convention: origin
/// bottom-left, y up.
/// The snapshot lives as long as the feeder, so the game's <see cref="InputSnapshot.TouchAsPointer"/>
/// keeps its value from frame to frame; real touches press the pointer only while it is true.
/// Nothing from outside reaches the game unchecked: the window's size is kept to a real size
/// (the last good one when a device reports none), and the mouse and every touch are kept inside
/// the window, so no position the game derives from them can overflow or become NaN. The gamepad's
/// stick is kept to −1..1 a side (a broken reading rests), and a pad pulled out lets go of every
/// button, so nothing stays held.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>The finger id of the mouse's touch; real touches get 1, 2, … after it.</summary>
    public const int MouseFinger = 0;
    const int MaxTracked = 16;
    /// <summary>No real window is larger than this many pixels a side.</summary>
    public const float MaxSide = 32768f;

    readonly bool[] lastKeys = new bool[DeviceState.KeyCount];
    readonly bool[] lastPad = new bool[InputSnapshot.PadButtonCount];
    Vector2 lastMouse;
    bool lastMouseDown;
    bool mouseLeftOut;
    int pointerTouchId = -1;
    // last known screen position of each real touch id (small, fixed: no allocation per frame)
    readonly int[] trackedIds = new int[MaxTracked];
    readonly Vector2[] trackedPos = new Vector2[MaxTracked];
    readonly bool[] trackedSeen = new bool[MaxTracked];
    int trackedCount;
    float goodWidth = 1280f, goodHeight = 720f;

    public InputSnapshot Snapshot { get; } = new();

    /// <summary>Fills <see cref="Snapshot"/> for the next frame from <paramref name="dev"/> in a window of this size (pixels).</summary>
    public InputSnapshot Fill(DeviceState dev, float width, float height)
    {
        var s = Snapshot;
        s.BeginFrame();
        // a minimised or not yet shown window may report no size at all: keep the last real one
        if (float.IsFinite(width) && width >= 1f) goodWidth = MathF.Min(width, MaxSide);
        if (float.IsFinite(height) && height >= 1f) goodHeight = MathF.Min(height, MaxSide);
        width = goodWidth;
        height = goodHeight;
        s.ScreenWidth = width;
        s.ScreenHeight = height;
        s.FocusLost = dev.FocusLost;

        // a key tapped and let go between two frames is held for this one frame and let go in the
        // next, as a click is, so "went down this frame" still sees it
        var keys = dev.Keys;
        var tapped = dev.KeysPressedSinceLastFrame;
        for (int k = 1; k < keys.Length; k++)
        {
            bool on = keys[k] || tapped[k];
            s.SetKey((Key)k, on, on && !lastKeys[k]);
            lastKeys[k] = on;
        }

        FillPad(dev.Pad, s);

        // the mouse: the primary pointer, and one touch while its button is down. A touch screen
        // presses the mouse for its first finger too; that finger is already a touch of its own, so
        // while any finger is down, or for a press the touch screen made, the mouse's button counts
        // for nothing until it is let go. A real mouse held when a finger comes down lets go of its
        // touch (cancelled) and of the pointer: from then on the cursor follows the finger.
        var dm = Inside(dev.Mouse, width, height);
        var m = new Vector2(dm.X, height - dm.Y);
        bool fingers = dev.Touches.Count > 0;
        // a click that pressed and let go between two frames (a touchpad's tap) is held for this one
        // frame and let go in the next, like a tap on the touch screen
        bool held = dev.MouseDown || dev.MousePressedSinceLastFrame;
        if (!held) mouseLeftOut = false;
        else if (fingers || dev.MouseFromTouch) mouseLeftOut = true;
        bool down = held && !mouseLeftOut;
        bool pressed = down && !lastMouseDown;
        bool released = !down && lastMouseDown;
        // where a cancelled mouse touch was last (the window may have changed size since)
        var was = Vector2.Clamp(lastMouse, Vector2.Zero, new Vector2(width, height));
        if (pressed)
            s.Touches.Add(new Touch { FingerId = MouseFinger, Position = m, Phase = TouchPhase.Began });
        else if (down)
            s.Touches.Add(new Touch { FingerId = MouseFinger, Position = m, DeltaPosition = m - lastMouse, Phase = m != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary });
        else if (released && dev.MouseDown)
            s.Touches.Add(new Touch { FingerId = MouseFinger, Position = was, Phase = TouchPhase.Canceled });
        else if (released)
            s.Touches.Add(new Touch { FingerId = MouseFinger, Position = m, DeltaPosition = m - lastMouse, Phase = TouchPhase.Ended });
        s.PointerPosition = released && dev.MouseDown ? was : m;
        s.PointerHeld = down;
        s.PointerPressed = pressed;
        s.PointerReleased = released;
        lastMouse = m;
        lastMouseDown = down;

        FillTouches(dev, height, s, down || released);
        return s;
    }

    void FillPad(in PadState pad, InputSnapshot s)
    {
        s.PadConnected = pad.Connected;
        s.PadStick = pad.Connected ? new Vector2(Axis(pad.Stick.X), Axis(pad.Stick.Y)) : Vector2.Zero;
        for (int b = 0; b < lastPad.Length; b++)
        {
            bool held = pad.Connected && pad.IsDown((PadButton)b);
            s.SetPad((PadButton)b, held, held && !lastPad[b]);
            lastPad[b] = held;
        }
    }

    static float Axis(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    void FillTouches(DeviceState dev, float height, InputSnapshot s, bool mouseBusy)
    {
        bool asPointer = s.TouchAsPointer && !mouseBusy;
        Array.Clear(trackedSeen);
        for (int i = 0; i < dev.Touches.Count; i++)
        {
            var rt = dev.Touches[i];
            var rp = Inside(rt.Position, s.ScreenWidth, height);
            var p = new Vector2(rp.X, height - rp.Y);
            int slot = Slot(rt.Id);
            Vector2 delta = slot >= 0 ? p - trackedPos[slot] : Vector2.Zero;
            TouchPhase phase;
            switch (rt.State)
            {
                case RawTouchState.Pressed:
                    phase = TouchPhase.Began;
                    delta = Vector2.Zero;
                    Track(rt.Id, p);
                    break;
                case RawTouchState.Moved:
                    phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                    Track(rt.Id, p);
                    break;
                case RawTouchState.Canceled:
                    phase = TouchPhase.Canceled;
                    Untrack(rt.Id);
                    break;
                default:
                    phase = TouchPhase.Ended;
                    Untrack(rt.Id);
                    break;
            }
            s.Touches.Add(new Touch { FingerId = rt.Id + 1, Position = p, DeltaPosition = delta, Phase = phase });

            // a touch also drives the pointer when the game asks for it, unless the mouse already does
            if (!asPointer) continue;
            if (phase == TouchPhase.Began && pointerTouchId < 0)
            {
                pointerTouchId = rt.Id;
                s.PointerPressed = true;
                s.PointerHeld = true;
                s.PointerPosition = p;
            }
            else if (rt.Id == pointerTouchId)
            {
                s.PointerPosition = p;
                if (phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    s.PointerHeld = false;
                    s.PointerReleased = true;
                    pointerTouchId = -1;
                }
                else s.PointerHeld = true;
            }
        }
        // a held touch the device no longer reports has gone without a release: forget it
        for (int i = trackedCount - 1; i >= 0; i--)
            if (!trackedSeen[i]) Untrack(trackedIds[i]);

        // the touch that drove the pointer is gone, or stopped counting as the pointer: let go of
        // it, so the pointer is never left held
        if (pointerTouchId >= 0 && (!asPointer || Slot(pointerTouchId) < 0))
        {
            if (!mouseBusy) s.PointerReleased = true;
            pointerTouchId = -1;
        }
    }

    /// <summary>A device point kept inside a window of this size: a point past an edge is on the edge, a NaN on the origin.</summary>
    public static Vector2 Inside(Vector2 p, float width, float height) =>
        new(float.IsNaN(p.X) ? 0f : Math.Clamp(p.X, 0f, width), float.IsNaN(p.Y) ? 0f : Math.Clamp(p.Y, 0f, height));

    int Slot(int id)
    {
        for (int i = 0; i < trackedCount; i++) if (trackedIds[i] == id) return i;
        return -1;
    }

    void Track(int id, Vector2 p)
    {
        int slot = Slot(id);
        if (slot < 0)
        {
            if (trackedCount == MaxTracked) return;
            slot = trackedCount++;
            trackedIds[slot] = id;
        }
        trackedPos[slot] = p;
        trackedSeen[slot] = true;
    }

    void Untrack(int id)
    {
        int slot = Slot(id);
        if (slot < 0) return;
        trackedCount--;
        trackedIds[slot] = trackedIds[trackedCount];
        trackedPos[slot] = trackedPos[trackedCount];
        trackedSeen[slot] = trackedSeen[trackedCount];
    }
}
