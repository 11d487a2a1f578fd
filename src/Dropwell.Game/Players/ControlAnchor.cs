using System.Numerics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Players;

/// <summary>
/// Keeps the on-screen controls where the thumbs are whatever the window's shape: the joystick's
/// resting place low on the left and the rewind button low on the right. In a wide window they sit
/// at their resting spots; a narrower or taller window pulls them in from the sides and down to the
/// same height above the bottom edge, so neither is ever cut off by the window's edge.
/// </summary>
public sealed class ControlAnchor : Component
{
    public JoyStickController? joystick;
    public GameObject? button;
    /// <summary>Where the joystick rests in a wide window; the button mirrors it on the right.</summary>
    public Vector3 rest = new(-12f, -6f, 0f);
    /// <summary>The least distance from a control's centre to the window's side edge.</summary>
    public float sideInset = 3.3f;

    public override void OnStart() => Place();

    public override void OnUpdate() => Place();

    void Place()
    {
        var p = Anchor(Scene.View.HalfWidth, Scene.View.HalfHeight, rest, sideInset);
        if (joystick != null) joystick.defaultPos = p;
        if (button != null && button.IsAlive) button.Position = new Vector3(-p.X, p.Y, 0f);
    }

    /// <summary>
    /// The joystick's resting place in a view of the given half extents: no further out than
    /// <paramref name="rest"/>, at least <paramref name="sideInset"/> from the side, and as high above
    /// the bottom edge as <paramref name="rest"/> is above the bottom of a 20-unit-high view.
    /// </summary>
    public static Vector3 Anchor(float halfWidth, float halfHeight, Vector3 rest, float sideInset)
    {
        float x = -MathF.Min(-rest.X, MathF.Max(0f, halfWidth - sideInset));
        float y = -halfHeight + (rest.Y + 10f);
        return new Vector3(x, y, 0f);
    }
}
