using Dropwell.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaPad = Microsoft.Xna.Framework.Input.GamePad;

namespace Dropwell.Desktop.Input;

/// <summary>
/// The window library's gamepads as the game's one pad: the pad in use while it stays plugged in,
/// else the first one plugged in, looked for again every frame, so a pad can be plugged in or pulled
/// out at any time. The stick is read raw: the game takes out its own dead zone.
/// </summary>
public sealed class PadReader
{
    int current = -1;

    public PadState Read()
    {
        if (current >= 0)
        {
            var s = XnaPad.GetState(current, GamePadDeadZone.None);
            if (s.IsConnected) return Map(s);
            current = -1;
        }
        int n = XnaPad.MaximumGamePadCount;
        for (int i = 0; i < n; i++)
        {
            var s = XnaPad.GetState(i, GamePadDeadZone.None);
            if (!s.IsConnected) continue;
            current = i;
            return Map(s);
        }
        return PadState.None;
    }

    static readonly (Buttons xna, PadButton game)[] table =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
        (Buttons.LeftStick, PadButton.LeftStick), (Buttons.RightStick, PadButton.RightStick),
        (Buttons.LeftTrigger, PadButton.LeftTrigger), (Buttons.RightTrigger, PadButton.RightTrigger),
    };

    /// <summary>One pad's state by the game's names: its left stick (y up, as the library gives it) and buttons.</summary>
    public static PadState Map(in GamePadState s)
    {
        if (!s.IsConnected) return PadState.None;
        var p = new PadState { Connected = true };
        var stick = s.ThumbSticks.Left;
        p.Stick = new System.Numerics.Vector2(stick.X, stick.Y);
        for (int i = 0; i < table.Length; i++)
            if (s.IsButtonDown(table[i].xna)) p.Set(table[i].game, true);
        return p;
    }
}
