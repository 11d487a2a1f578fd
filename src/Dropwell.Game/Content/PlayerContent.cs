using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scene;
using Dropwell.Game.Player;

namespace Dropwell.Game.Content;

/// <summary>The templates of the player's subsystem: the player, the drop graphics, the control set.</summary>
public static class PlayerContent
{
    public static void Register(TemplateRegistry t)
    {
        t.Register("Prefabs/DropGraphics", BuildDropGraphics);
        t.Register("Prefabs/Player", BuildPlayer);
        t.Register("Prefabs/ControllerSet", BuildControllerSet);
    }

    static void BuildDropGraphics(GameObject go)
    {
        var scene = go.Scene;
        var head = go.Add<Sprite>();
        head.shape = Shape.Circle;
        head.size = new(PlayerTuning.HeadSize, PlayerTuning.HeadSize);
        head.color = Rgba.Clear;
        head.order = DrawOrder.DropHead;

        var tailObj = scene.AddChild(go, "Tail");
        var tail = tailObj.Add<Trail>();
        tail.order = DrawOrder.DropTail;
        tail.color = Rgba.Clear;
        tail.Material.SetColor("_Color", Rgba.Clear);
        tail.startWidth = 1f;
        tail.endWidth = 0f;
        tail.endAlpha = 1f;

        var lineObj = scene.AddChild(go, "Line");
        var line = lineObj.Add<Trail>();
        line.order = DrawOrder.DropLine;
        line.gradient = Gradient.Solid(Rgba.Clear);
        line.startWidth = PlayerTuning.LineBaseWidth;
        line.endWidth = 0f;
        line.endAlpha = 0f;

        go.Add<DropGraphics>();
    }

    static void BuildPlayer(GameObject go)
    {
        go.tag = "Player";
        var p = go.Add<Player.Player>();
        p.speed = PlayerTuning.Speed;
        p.rewindTime = PlayerTuning.RewindTime;
        var col = go.Add<Collider>();
        col.radius = PlayerTuning.ColliderRadius;
        BuildRewindMark(go.Scene.AddChild(go, "RewindMark"), PlayerTuning.RewindMarkColor);
    }

    /// <summary>
    /// A rewind mark under its owner: the mark and its outer drop, which draws no line (a line would
    /// keep the mark's full path on screen whatever the mark's opacity). The mark makes its white
    /// inner drop itself.
    /// </summary>
    public static void BuildRewindMark(GameObject go, Rgba color)
    {
        var mark = go.Add<RewindMark>();
        mark.color = color;
        var outer = go.Scene.AddChild(go, "DropGraphics");
        BuildDropGraphics(outer);
        var dg = outer.Get<DropGraphics>()!;
        dg.lineLength = 0f;
        dg.lineWidth = 0f;
    }

    /// <summary>
    /// The level's on-screen controls: the joystick (plate ring and knob) low on the left and the
    /// rewind button low on the right. Everything starts transparent; the components fade it in.
    /// </summary>
    static void BuildControllerSet(GameObject go)
    {
        var scene = go.Scene;

        var joy = scene.AddChild(go, "JoyStick");
        var jsc = joy.Add<JoyStickController>();
        jsc.defaultPos = PlayerTuning.JoystickRest;
        var plate = scene.AddChild(joy, "Plate", PlayerTuning.JoystickRest);
        var plateSprite = plate.Add<Sprite>();
        plateSprite.shape = Shape.Ring;
        plateSprite.size = new(PlayerTuning.PlateDiameter, PlayerTuning.PlateDiameter);
        plateSprite.thickness = PlayerTuning.PlateRingThickness;
        plateSprite.color = PlayerTuning.JoystickTint;
        plateSprite.order = DrawOrder.Controls;
        var stick = scene.AddChild(joy, "Stick", PlayerTuning.JoystickRest);
        var stickSprite = stick.Add<Sprite>();
        stickSprite.shape = Shape.Circle;
        stickSprite.size = new(PlayerTuning.StickDiameter, PlayerTuning.StickDiameter);
        stickSprite.color = PlayerTuning.JoystickTint;
        stickSprite.order = DrawOrder.Controls + 1;
        jsc.Plate = plate;
        jsc.Stick = stick;

        var btn = scene.AddChild(go, "RewindBtn", PlayerTuning.RewindButtonPos);
        var disc = btn.Add<Sprite>();
        disc.shape = Shape.Circle;
        disc.size = new(PlayerTuning.RewindButtonDiameter, PlayerTuning.RewindButtonDiameter);
        disc.color = PlayerTuning.RewindButtonColor;
        disc.order = DrawOrder.Controls;
        var rb = btn.Add<RewindBtn>();
        rb.iconColor = PlayerTuning.RewindIconColor;
        BuildRewindIcon(scene.AddChild(btn, "Icon"), rb);
    }

    /// <summary>
    /// A turning-back arrow: an arc of 300° running anticlockwise from just left of the top round to
    /// just right of it, with its head at the end pointing on along the turn.
    /// </summary>
    static void BuildRewindIcon(GameObject go, RewindBtn rb)
    {
        float r = PlayerTuning.RewindIconRadius;
        var arc = go.Add<Line>();
        arc.local = true;
        arc.width = PlayerTuning.RewindIconWidth;
        arc.color = Rgba.Clear;
        arc.order = DrawOrder.Controls + 2;
        const int Segments = 24;
        float from = MathF.PI * 2f / 3f, sweep = MathF.PI * 5f / 3f;
        for (int i = 0; i <= Segments; i++)
        {
            float a = from + sweep * i / Segments;
            arc.points.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        float end = from + sweep;
        var tip = new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var side = new Vector2(-along.Y, along.X);
        float head = r * 0.55f;
        var arrow = go.Add<Line>();
        arrow.local = true;
        arrow.width = PlayerTuning.RewindIconWidth;
        arrow.color = Rgba.Clear;
        arrow.order = DrawOrder.Controls + 2;
        arrow.points.Add(tip - along * head + side * head * 0.8f);
        arrow.points.Add(tip + along * head * 0.35f);
        arrow.points.Add(tip - along * head - side * head * 0.8f);
        rb.icon.Add(arc);
        rb.icon.Add(arrow);
    }
}
