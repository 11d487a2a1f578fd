using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Flow;

/// <summary>
/// What the player means, read from one frame's actions (the keys, the pad and the player's own
/// controls, mapped by <see cref="Controls.Map"/> before the frame) and the pad's stick: steering,
/// pressing, going back, pausing. The keyboard and the pad are equal ways to play.
/// </summary>
public static class Actions
{
    /// <summary>Enter (not Alt+Enter, which is fullscreen), Space or A, or the player's own confirm, pressed this frame.</summary>
    public static bool Confirm(InputSnapshot i) => i.GetActionDown(InputAction.Confirm);

    /// <summary>Escape or B, or the player's own back, pressed this frame.</summary>
    public static bool Back(InputSnapshot i) => i.GetActionDown(InputAction.Back);

    /// <summary>Escape, P or Start, or the player's own pause, pressed this frame: pauses a run, and resumes it.</summary>
    public static bool PauseToggle(InputSnapshot i) => i.GetActionDown(InputAction.Pause);

    /// <summary>The rewind is held: Space, A or a shoulder button, or the player's own rewind.</summary>
    public static bool Rewind(InputSnapshot i) => i.GetAction(InputAction.Rewind);

    public static bool UpHeld(InputSnapshot i) => i.GetAction(InputAction.Up);
    public static bool DownHeld(InputSnapshot i) => i.GetAction(InputAction.Down);
    public static bool LeftHeld(InputSnapshot i) => i.GetAction(InputAction.Left);
    public static bool RightHeld(InputSnapshot i) => i.GetAction(InputAction.Right);

    /// <summary>
    /// The pad's left stick with the dead zone taken out: zero inside it, then rising from 0 at its
    /// edge to 1 at full travel in the same direction, so a light push still steers gently.
    /// </summary>
    public static Vector2 Stick(InputSnapshot i)
    {
        if (!i.PadConnected) return Vector2.Zero;
        var s = i.PadStick;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) return Vector2.Zero;
        float len = s.Length();
        const float dz = ComfortTuning.PadDeadZone;
        if (len <= dz) return Vector2.Zero;
        float k = MathF.Min(1f, (len - dz) / (1f - dz));
        return s / len * k;
    }

    /// <summary>Keys, D-pad or the stick are steering this frame.</summary>
    public static bool SteeringByKeys(InputSnapshot i) =>
        UpHeld(i) || DownHeld(i) || LeftHeld(i) || RightHeld(i) || Stick(i) != Vector2.Zero;

    /// <summary>A direction pressed this frame, as a unit step (zero if none).</summary>
    public static Vector2 NavPressed(InputSnapshot i)
    {
        if (i.GetActionDown(InputAction.Up)) return new Vector2(0, 1);
        if (i.GetActionDown(InputAction.Down)) return new Vector2(0, -1);
        if (i.GetActionDown(InputAction.Left)) return new Vector2(-1, 0);
        if (i.GetActionDown(InputAction.Right)) return new Vector2(1, 0);
        return Vector2.Zero;
    }
}
