using System.Numerics;
using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into a <see cref="DeviceState"/>: before each frame,
/// every event whose time the frame's run time (play time, paused frames included) has reached is applied. Pointer events move and
/// press the mouse, so they drive the pointer and the mouse's touch exactly like the real mouse.
/// A key (or the pointer button) that changed in this frame keeps its new state for the whole
/// frame: an event that would undo it waits for the next frame, so a press shorter than a
/// frame is still seen (and every later event waits with it, keeping the script's order).
/// </summary>
public sealed class ScriptPlayback
{
    // play times are sums of float steps: allow for their rounding when comparing with the script
    const double Epsilon = 1e-6;

    readonly InputScript script;
    readonly bool[] changed = new bool[DeviceState.KeyCount];
    int next;

    public ScriptPlayback(InputScript script) => this.script = script;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => next >= script.Events.Count;

    /// <summary>
    /// Applies the events due by <paramref name="playTime"/> (the run time of the frame about to be
    /// stepped). Positions are scaled from the script's reference window to <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public void Apply(double playTime, DeviceState dev, float width, float height)
    {
        Array.Clear(changed);
        bool pointerChanged = false;
        var events = script.Events;
        while (next < events.Count)
        {
            var e = events[next];
            if (e.Time > playTime + Epsilon) break;
            switch (e.Kind)
            {
                case InputScript.EventKind.KeyDown:
                case InputScript.EventKind.KeyUp:
                    {
                        bool down = e.Kind == InputScript.EventKind.KeyDown;
                        int k = (int)e.Key;
                        if (dev.Keys[k] != down)
                        {
                            if (changed[k]) return;
                            changed[k] = true;
                            dev.Keys[k] = down;
                        }
                        break;
                    }
                default:
                    {
                        bool? button = e.Kind switch
                        {
                            InputScript.EventKind.PointerDown => true,
                            InputScript.EventKind.PointerUp => false,
                            _ => null,
                        };
                        if (button is { } b && dev.MouseDown != b)
                        {
                            if (pointerChanged) return;
                            pointerChanged = true;
                            dev.MouseDown = b;
                        }
                        dev.Mouse = new Vector2(
                            e.Position.X * width / InputScript.ReferenceWidth,
                            e.Position.Y * height / InputScript.ReferenceHeight);
                        break;
                    }
            }
            next++;
        }
    }
}
