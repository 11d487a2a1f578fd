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

    public readonly List<Touch> touches = new(4);

    public float screenWidth = 1280;
    public float screenHeight = 720;

    /// <summary>Primary pointer (mouse) position, pixels.</summary>
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;

    /// <summary>Touches also count as presses of the primary pointer (the host honours this).</summary>
    public bool touchAsPointer = true;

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
        pointerPressed = false;
        pointerReleased = false;
        touches.Clear();
    }

    public void CopyFrom(InputSnapshot o)
    {
        Array.Copy(o.held, held, KeyCount);
        Array.Copy(o.pressed, pressed, KeyCount);
        touches.Clear();
        touches.AddRange(o.touches);
        screenWidth = o.screenWidth; screenHeight = o.screenHeight;
        pointerPosition = o.pointerPosition; pointerHeld = o.pointerHeld;
        pointerPressed = o.pointerPressed; pointerReleased = o.pointerReleased;
        touchAsPointer = o.touchAsPointer;
    }
}
