using System.Globalization;
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Players;

/// <summary>
/// The on-screen joystick of touch play. A finger that goes down on the left half of the screen
/// puts the plate under it; dragging pushes the stick off the plate's centre, and the offset, at
/// most <see cref="radius"/>, is published in <see cref="axis"/> scaled to length 0..1. With no
/// finger on the left half the plate rests at <see cref="defaultPos"/>. The joystick is shown only
/// in the playing states, but it steers in every state; while keys or a pad steer it fades out with
/// the rewind button (<see cref="ControlsLook"/>).
/// </summary>
public sealed class JoyStickController : Component
{
    public GameObject? Plate;
    public GameObject? Stick;
    public Vector3 defaultPos = new(-12f, -6f, 0f);
    public float radius = 2f;
    public Vector2 axis;
    float sensi = 2f;
    bool touching;
    Vector3 platePos;
    Vector3 curVec;
    GameSystem? GS;
    Rgba c;
    float alpha;
    Sprite? plateSprite;
    Sprite? stickSprite;
    ControlsLook? look;
    float shownLook = 1f;

    /// <summary>The stick's accumulated offset from the plate's centre, world units, not clamped.</summary>
    public Vector3 CurVec => curVec;
    public Vector3 PlatePos => platePos;
    public float Alpha => alpha;
    public bool Touching => touching;

    public override void OnStart()
    {
        touching = false;
        curVec = Vector3.Zero;
        platePos = defaultPos;
        GS = Find<GameSystem>();
        plateSprite = Plate?.Get<Sprite>();
        stickSprite = Stick?.Get<Sprite>();
        look = GameObject.GetInParent<ControlsLook>();
        shownLook = look?.Visibility ?? 1f;
        c = (plateSprite?.Color ?? Rgba.Clear).WithAlpha(alpha);
        ApplyColor();
    }

    public override void OnUpdate()
    {
        var input = Input;
        var view = Scene.View;
        float h = input.ScreenHeight;
        float half = 0.5f * input.ScreenWidth;
        touching = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            // the left half drives the joystick, its middle line included
            if (touch.Position.X > half) continue;
            if (touch.Phase == TouchPhase.Began)
            {
                touching = true;
                platePos = view.ScreenToWorld(touch.Position);
                platePos.Z = 0;
                curVec = Vector3.Zero;
                Log(FormatPos(platePos));
            }
            else if (touch.Phase == TouchPhase.Moved || touch.Phase == TouchPhase.Stationary)
            {
                touching = true;
                // a drag of H/40 pixels moves the stick one world unit
                if (h > 0) curVec += new Vector3(touch.DeltaPosition * (sensi * 20f / h), 0f);
            }
        }
        // whatever a device reported, the plate and the stick stay at real places
        if (!touching || !IsFinite(platePos))
        {
            curVec = Vector3.Zero;
            platePos = defaultPos;
        }
        else if (!IsFinite(curVec)) curVec = Vector3.Zero;

        float d = DeltaTime;
        if (look != null && look.Visibility != shownLook)
        {
            shownLook = look.Visibility;
            ApplyColor();
        }
        if (GS != null && GS.Gaming())
        {
            // once fully shown the colours are left alone
            if (alpha < 1f)
            {
                alpha += d;
                ApplyColor();
            }
        }
        else
        {
            // no floor: a long stay in the menus takes as long again to show on return
            alpha -= d;
            ApplyColor();
        }

        var stick = curVec.ClampLength(radius);
        if (Plate != null && Plate.IsAlive) Plate.Position = platePos;
        if (Stick != null && Stick.IsAlive) Stick.Position = platePos + stick;
        axis = radius > 0 ? new Vector2(stick.X, stick.Y) / radius : Vector2.Zero;
    }

    void ApplyColor()
    {
        c.A = alpha * shownLook;
        if (plateSprite != null) plateSprite.Color = c;
        if (stickSprite != null) stickSprite.Color = c;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static string FormatPos(Vector3 p) => string.Create(CultureInfo.InvariantCulture,
        $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");
}
