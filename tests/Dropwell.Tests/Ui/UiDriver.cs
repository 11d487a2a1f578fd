using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Ui;

/// <summary>Scripted mouse and keys for driving the screens of a test game (1280×720 screen).</summary>
static class UiDriver
{
    public static GameObject Obj(this TestHost h, string name) =>
        h.Scene.FindByName(name) ?? throw new InvalidOperationException("No object " + name);

    /// <summary>Presses the primary pointer at a world point for one frame, releases it the next.</summary>
    public static void ClickAt(this TestHost h, Vector2 world)
    {
        var s = h.Scene.View.WorldToScreen(new Vector3(world, 0));
        h.Input.PointerPosition = new Vector2(s.X, s.Y);
        h.Input.PointerPressed = true;
        h.Input.PointerHeld = true;
        h.Step();
        h.Input.PointerHeld = false;
        h.Input.PointerReleased = true;
        h.Step();
    }

    /// <summary>Clicks the middle of a named widget's drawn bounds.</summary>
    public static void Click(this TestHost h, string name)
    {
        var pic = h.Obj(name).Get<Picture>()!;
        h.ClickAt(pic.FullWindow ? Vector2.Zero : pic.Bounds().Centre);
    }

    public static void Press(this TestHost h, Key k)
    {
        h.Hold(k);
        h.Step();
        h.Release(k);
    }

    /// <summary>Enters a state and lets its widgets fade in fully.</summary>
    public static void Show(this TestHost h, GameSystem.State s, int memoryLevel = 0)
    {
        h.EnterState(s, memoryLevel);
        h.Run(h.GS.stateChangeTime + 0.1f);
    }

    public static bool WaitFor(this TestHost h, GameSystem.State s, float seconds = 5f) => h.RunUntil(() => h.GS.state == s, seconds);

    public static TestHost Unlocked(this TestHost h)
    {
        h.Prefs.SetInt("HardUnlocked", 1);
        h.Prefs.SetInt("MemoryUnlocked", 1);
        return h;
    }
}
