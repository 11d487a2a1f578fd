using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Flow;

/// <summary>
/// What the player means by the keys and the gamepad, read from one frame's input: steering,
/// pressing, going back, pausing. The keyboard and the pad are equal ways to play.
/// </summary>
public static class Actions
{
    /// <summary>Enter (not Alt+Enter, which is fullscreen), Space or A pressed this frame.</summary>
    public static bool Confirm(InputSnapshot i) =>
        (i.GetKeyDown(Key.Enter) && !i.GetKey(Key.LeftAlt) && !i.GetKey(Key.RightAlt))
        || i.GetKeyDown(Key.Space) || i.GetPadDown(PadButton.A);

    /// <summary>Escape or B pressed this frame.</summary>
    public static bool Back(InputSnapshot i) => i.GetKeyDown(Key.Escape) || i.GetPadDown(PadButton.B);

    /// <summary>Escape, P or Start pressed this frame: pauses a run, and resumes it.</summary>
    public static bool PauseToggle(InputSnapshot i) =>
        i.GetKeyDown(Key.Escape) || i.GetKeyDown(Key.P) || i.GetPadDown(PadButton.Start);

    /// <summary>The rewind is held: Space, A or a shoulder button.</summary>
    public static bool Rewind(InputSnapshot i) =>
        i.GetKey(Key.Space) || i.GetPad(PadButton.A) || i.GetPad(PadButton.LeftShoulder) || i.GetPad(PadButton.RightShoulder);

    public static bool UpHeld(InputSnapshot i) => i.GetKey(Key.Up) || i.GetKey(Key.W) || i.GetPad(PadButton.DPadUp);
    public static bool DownHeld(InputSnapshot i) => i.GetKey(Key.Down) || i.GetKey(Key.S) || i.GetPad(PadButton.DPadDown);
    public static bool LeftHeld(InputSnapshot i) => i.GetKey(Key.Left) || i.GetKey(Key.A) || i.GetPad(PadButton.DPadLeft);
    public static bool RightHeld(InputSnapshot i) => i.GetKey(Key.Right) || i.GetKey(Key.D) || i.GetPad(PadButton.DPadRight);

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

    /// <summary>A direction key or D-pad button pressed this frame, as a unit step (zero if none).</summary>
    public static Vector2 NavPressed(InputSnapshot i)
    {
        if (i.GetKeyDown(Key.Up) || i.GetKeyDown(Key.W) || i.GetPadDown(PadButton.DPadUp)) return new Vector2(0, 1);
        if (i.GetKeyDown(Key.Down) || i.GetKeyDown(Key.S) || i.GetPadDown(PadButton.DPadDown)) return new Vector2(0, -1);
        if (i.GetKeyDown(Key.Left) || i.GetKeyDown(Key.A) || i.GetPadDown(PadButton.DPadLeft)) return new Vector2(-1, 0);
        if (i.GetKeyDown(Key.Right) || i.GetKeyDown(Key.D) || i.GetPadDown(PadButton.DPadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }
}
