using System.Numerics;

namespace Dropwell.Engine.Input;

/// <summary>
/// Everything the game may know about input in one frame. Screen coordinates are pixels with the
/// origin at the bottom-left and y up. The host fills one per frame (tests script them).
/// </summary>
public sealed class InputSnapshot
{
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];
    /// <summary>The number of keys a snapshot holds (every <see cref="Key"/>).</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    readonly bool[] padHeld = new bool[PadButtonCount];
    readonly bool[] padPressed = new bool[PadButtonCount];
    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    // one bit per InputAction: held, and went down this frame
    uint actionsHeld, actionsPressed;

    public readonly List<Touch> Touches = new(4);

    public float ScreenWidth = 1280;
    public float ScreenHeight = 720;

    /// <summary>Primary pointer (mouse) position, pixels.</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>A gamepad is plugged in this frame.</summary>
    public bool PadConnected;
    /// <summary>The gamepad's left stick, each axis -1..1 with y up, as the pad reports it (no dead zone applied).</summary>
    public Vector2 PadStick;

    /// <summary>The window has lost the focus or is minimised (never set headless).</summary>
    public bool FocusLost;

    /// <summary>Touches also count as presses of the primary pointer (the host honours this).</summary>
    public bool TouchAsPointer = true;

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => pressed[(int)k];

    public bool GetPad(PadButton b) => padHeld[(int)b];
    public bool GetPadDown(PadButton b) => padPressed[(int)b];

    /// <summary>An action is held: one of its keys or buttons is (filled in by the host's controls).</summary>
    public bool GetAction(InputAction a) => (actionsHeld & 1u << (int)a) != 0;
    /// <summary>An action went down this frame: one of its keys or buttons was pressed.</summary>
    public bool GetActionDown(InputAction a) => (actionsPressed & 1u << (int)a) != 0;

    /// <summary>The actions held and pressed, one bit per <see cref="InputAction"/> (for recordings).</summary>
    public uint ActionsHeld => actionsHeld;
    public uint ActionsPressed => actionsPressed;

    public void SetActions(uint held, uint pressed)
    {
        actionsHeld = held;
        actionsPressed = pressed;
    }

    public void SetPad(PadButton b, bool isHeld, bool wasPressed)
    {
        padHeld[(int)b] = isHeld;
        padPressed[(int)b] = wasPressed;
    }

    public void SetKey(Key k, bool isHeld, bool wasPressed)
    {
        held[(int)k] = isHeld;
        pressed[(int)k] = wasPressed;
    }

    /// <summary>Clears the this-frame flags (pressed / released, touch list) before the next frame is filled.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(padPressed);
        actionsPressed = 0;
        PointerPressed = false;
        PointerReleased = false;
        Touches.Clear();
    }

    public void CopyFrom(InputSnapshot o)
    {
        Array.Copy(o.held, held, KeyCount);
        Array.Copy(o.pressed, pressed, KeyCount);
        Touches.Clear();
        Touches.AddRange(o.Touches);
        ScreenWidth = o.ScreenWidth; ScreenHeight = o.ScreenHeight;
        PointerPosition = o.PointerPosition; PointerHeld = o.PointerHeld;
        PointerPressed = o.PointerPressed; PointerReleased = o.PointerReleased;
        TouchAsPointer = o.TouchAsPointer;
        Array.Copy(o.padHeld, padHeld, PadButtonCount);
        Array.Copy(o.padPressed, padPressed, PadButtonCount);
        PadConnected = o.PadConnected; PadStick = o.PadStick; FocusLost = o.FocusLost;
        actionsHeld = o.actionsHeld; actionsPressed = o.actionsPressed;
    }
}
