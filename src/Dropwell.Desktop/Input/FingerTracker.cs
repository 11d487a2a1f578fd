using System.Numerics;

namespace Dropwell.Desktop.Input;

/// <summary>What the touch screen reported: a finger went down, moved or lifted, or its emulated mouse pressed or let go;
/// or a real mouse's left button went down (a tap on a touchpad presses and lets go within a millisecond); or a key
/// went down (<see cref="FingerEvent.Device"/> holds the game's <see cref="Dropwell.Engine.Input.Key"/>), which a quick
/// tap may let go of before the keyboard is next read.</summary>
public enum FingerEventKind { Down, Move, Up, EmulatedMouseDown, EmulatedMouseUp, MouseDown, KeyDown }

/// <summary>
/// One report from the touch screen. <see cref="Device"/> and <see cref="Finger"/> together name
/// the finger (finger ids are only unique on their device); X and Y are the finger's place in the
/// window, 0..1 from the top-left corner, and may lie outside that range when the finger has slid
/// out of the window.
/// </summary>
public readonly struct FingerEvent
{
    public readonly FingerEventKind Kind;
    public readonly long Device;
    public readonly long Finger;
    public readonly float X, Y;

    public FingerEvent(FingerEventKind kind, long device, long finger, float x, float y)
    {
        Kind = kind; Device = device; Finger = finger; X = x; Y = y;
    }
}

/// <summary>
/// The touch screen's fingers, each as a touch of its own. Reports come in through
/// <see cref="Post"/> from whatever thread the window library reports them on; once a frame
/// <see cref="Fill"/> hands everything reported since the last frame over to the devices: every
/// finger down gets a small id of its own for as long as it stays down, goes through pressed,
/// moved and released, and is placed in window pixels. A finger that goes down and lifts within
/// one frame is still seen pressed in that frame and released in the next, so a quick tap is never
/// lost. Nothing is allocated after construction, on either side.
/// </summary>
public sealed class FingerTracker
{
    /// <summary>No hand has more fingers on the screen; more are left out until one lifts.</summary>
    public const int MaxFingers = 10;
    /// <summary>Reports kept between two frames; a frame several seconds long may lose moves, never a down or a lift.</summary>
    public const int Capacity = 1024;
    // room kept for downs and lifts once moves have filled the rest
    const int Reserve = 64;

    readonly object gate = new();
    FingerEvent[] incoming = new FingerEvent[Capacity];
    FingerEvent[] taken = new FingerEvent[Capacity];
    int incomingCount;
    bool emulatedHeld, emulatedPressed, mousePressed;

    // the fingers down, by id (the slot's index); order lists the ids as they went down
    readonly long[] device = new long[MaxFingers];
    readonly long[] finger = new long[MaxFingers];
    readonly Vector2[] at = new Vector2[MaxFingers];
    readonly bool[] inUse = new bool[MaxFingers];
    readonly bool[] shown = new bool[MaxFingers];
    readonly bool[] lifted = new bool[MaxFingers];
    readonly int[] order = new int[MaxFingers];
    int count;

    /// <summary>Reports that did not fit between two frames (moves only; see <see cref="Capacity"/>).</summary>
    public long Dropped { get; private set; }

    /// <summary>Fingers down now, as the next <see cref="Fill"/> will report them.</summary>
    public int FingersDown => count;

    /// <summary>Takes one report; safe from any thread. False when it did not fit (a move in a very long frame).</summary>
    public bool Post(in FingerEvent e)
    {
        lock (gate)
        {
            // a finger that keeps moving in a long frame updates its last move rather than queueing more
            if (e.Kind == FingerEventKind.Move && incomingCount > 0)
            {
                ref var last = ref incoming[incomingCount - 1];
                if (last.Kind == FingerEventKind.Move && last.Device == e.Device && last.Finger == e.Finger)
                {
                    last = e;
                    return true;
                }
            }
            int room = e.Kind == FingerEventKind.Move ? Capacity - Reserve : Capacity;
            if (incomingCount >= room)
            {
                Dropped++;
                return false;
            }
            incoming[incomingCount++] = e;
            return true;
        }
    }

    /// <summary>
    /// Hands the reports since the last frame over to <paramref name="dev"/>: its touches become the
    /// fingers down in a window of <paramref name="width"/> × <paramref name="height"/> pixels
    /// (origin top-left), and <see cref="DeviceState.MouseFromTouch"/> says whether the mouse's button
    /// is held by the touch screen's emulation. With <paramref name="cancel"/> (the window lost the
    /// input focus, and with it the promise of seeing the fingers lift) every finger down is reported
    /// cancelled and forgotten.
    /// </summary>
    public void Fill(DeviceState dev, float width, float height, bool cancel = false)
    {
        int n;
        lock (gate)
        {
            (incoming, taken) = (taken, incoming);
            n = incomingCount;
            incomingCount = 0;
        }
        emulatedPressed = false;
        mousePressed = false;
        Array.Clear(dev.KeysPressedSinceLastFrame);
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref taken[i];
            if (e.Kind == FingerEventKind.KeyDown)
            {
                if (e.Device > 0 && e.Device < dev.KeysPressedSinceLastFrame.Length) dev.KeysPressedSinceLastFrame[e.Device] = true;
            }
            else Apply(in e);
        }

        dev.Touches.Clear();
        dev.MouseFromTouch = emulatedHeld || emulatedPressed;
        dev.MousePressedSinceLastFrame = mousePressed;
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            int id = order[k];
            var p = new Vector2(at[id].X * width, at[id].Y * height);
            RawTouchState state;
            bool gone = false;
            if (!shown[id])
            {
                if (cancel) { inUse[id] = false; continue; } // never reported: nothing to take back
                shown[id] = true;
                state = RawTouchState.Pressed;
            }
            else if (cancel) { state = RawTouchState.Canceled; gone = true; }
            else if (lifted[id]) { state = RawTouchState.Released; gone = true; }
            else state = RawTouchState.Moved;
            dev.Touches.Add(new RawTouch { Id = id, Position = p, State = state });
            if (gone) inUse[id] = false;
            else order[kept++] = id;
        }
        count = kept;
    }

    void Apply(in FingerEvent e)
    {
        switch (e.Kind)
        {
            case FingerEventKind.Down:
                {
                    int again = Find(e.Device, e.Finger);
                    if (again >= 0)
                    {
                        at[again] = new Vector2(e.X, e.Y); // a second down for a finger already down: a move
                        break;
                    }
                    int id = FreeId();
                    if (id < 0) break; // an eleventh finger waits until one lifts (and is then never seen)
                    inUse[id] = true;
                    shown[id] = false;
                    lifted[id] = false;
                    device[id] = e.Device;
                    finger[id] = e.Finger;
                    at[id] = new Vector2(e.X, e.Y);
                    order[count++] = id;
                    break;
                }
            case FingerEventKind.Move:
            case FingerEventKind.Up:
                {
                    // a finger never seen going down (it went down before the window was listening,
                    // or was cancelled since) is no touch
                    int id = Find(e.Device, e.Finger);
                    if (id < 0) break;
                    at[id] = new Vector2(e.X, e.Y);
                    if (e.Kind == FingerEventKind.Up) lifted[id] = true;
                    break;
                }
            case FingerEventKind.EmulatedMouseDown:
                emulatedHeld = true;
                emulatedPressed = true;
                break;
            case FingerEventKind.EmulatedMouseUp:
                emulatedHeld = false;
                break;
            case FingerEventKind.MouseDown:
                mousePressed = true;
                break;
        }
    }

    /// <summary>The id of this finger while it is down and not yet lifted, or −1.</summary>
    int Find(long dev, long fing)
    {
        for (int k = 0; k < count; k++)
        {
            int id = order[k];
            if (!lifted[id] && device[id] == dev && finger[id] == fing) return id;
        }
        return -1;
    }

    int FreeId()
    {
        for (int i = 0; i < MaxFingers; i++) if (!inUse[i]) return i;
        return -1;
    }
}
