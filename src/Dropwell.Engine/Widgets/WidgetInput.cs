using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Widgets;

/// <summary>
/// Delivers pointer presses to pictures, once per frame in the late step (after every widget has
/// decided in its per-frame step whether it accepts clicks). A press goes to the topmost picture
/// under it that accepts clicks; the release reports pointer-up to that same picture, and a click
/// if the release is still over it and it still accepts clicks. Touches are handled as pointers of
/// their own unless the host already turns them into primary pointer presses. In a paused scene it
/// goes on delivering, so a pause screen's buttons work.
/// </summary>
public sealed class WidgetInput : Component
{
    const int MaxFingers = 10;

    Picture? pointerTarget;
    readonly int[] fingerIds = new int[MaxFingers];
    readonly Picture?[] fingerTargets = new Picture?[MaxFingers];

    public override void OnPausedUpdate() => OnLateUpdate();

    public override void OnLateUpdate()
    {
        var input = Input;
        if (input.PointerPressed) pointerTarget = Press(input.PointerPosition);
        if (input.PointerReleased)
        {
            Release(pointerTarget, input.PointerPosition);
            pointerTarget = null;
        }

        if (input.TouchAsPointer) return;
        for (int i = 0; i < input.Touches.Count; i++)
        {
            var t = input.Touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                int slot = FreeSlot();
                var target = Press(t.Position);
                if (slot >= 0 && target != null) { fingerIds[slot] = t.FingerId; fingerTargets[slot] = target; }
            }
            else if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)
            {
                int slot = SlotOf(t.FingerId);
                if (slot < 0) continue;
                var target = fingerTargets[slot];
                fingerTargets[slot] = null;
                if (t.Phase == TouchPhase.Ended) Release(target, t.Position);
                else if (target != null && target.IsAlive) target.RaiseUp();
            }
        }
    }

    int FreeSlot()
    {
        for (int i = 0; i < MaxFingers; i++) if (fingerTargets[i] == null) return i;
        return -1;
    }

    int SlotOf(int fingerId)
    {
        for (int i = 0; i < MaxFingers; i++) if (fingerTargets[i] != null && fingerIds[i] == fingerId) return i;
        return -1;
    }

    Picture? Press(Vector2 screen)
    {
        var target = TopAt(screen);
        target?.RaiseDown();
        return target;
    }

    void Release(Picture? target, Vector2 screen)
    {
        if (target == null || !target.IsAlive) return;
        target.RaiseUp();
        if (target.AcceptsClicks && target.HitTest(ToWorld(screen))) target.RaiseClick();
    }

    Vector2 ToWorld(Vector2 screen)
    {
        var w = Scene.View.ScreenToWorld(screen);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The topmost picture at a screen point that accepts clicks (later ones win ties), or null.</summary>
    public Picture? TopAt(Vector2 screen)
    {
        var world = ToWorld(screen);
        var list = Scene.Registry<Picture>();
        Picture? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var p = (Picture?)list[i];
            if (p == null || !p.IsAlive || !p.AcceptsClicks) continue;
            int o = p.TopOrder;
            if (o < bestOrder || !p.HitTest(world)) continue;
            best = p;
            bestOrder = o;
        }
        return best;
    }
}
