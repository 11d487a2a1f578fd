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
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    public readonly List<Touch> Touches = new(4);

    public float ScreenWidth = 1280;
    public float ScreenHeight = 720;

    /// <summary>Primary pointer (mouse) position, pixels.</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;

    /// <summary>Touches also count as presses of the primary pointer (the host honours this).</summary>
    public bool TouchAsPointer = true;

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => pressed[(int)k];

    public void SetKey(Key k, bool isHeld, bool wasPressed)
    {
        held[(int)k] = isHeld;
        pressed[(int)k] = wasPressed;
    }

    /// <summary>Clears the this-frame flags (pressed / released, touch list) before the next frame is filled.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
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
    }
}
