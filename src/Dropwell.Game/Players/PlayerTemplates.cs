using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Players;

/// <summary>The templates of the player's subsystem: the player, the drop graphics, the control set.</summary>
public static class PlayerTemplates
{
    public static readonly TemplateKey Player = new("Prefabs/Player");
    public static readonly TemplateKey DropGraphics = new("Prefabs/DropGraphics");
    /// <summary>
    /// The same drop made without the trails it would throw away at its start (a zero tail or line
    /// length): an instance then keeps every part it was made with, so it is reused when it ends
    /// instead of being made anew. Their objects are named as the full drop's are.
    /// </summary>
    public static readonly TemplateKey DropGraphicsTailOnly = new("Prefabs/TailOnly/DropGraphics");
    public static readonly TemplateKey DropGraphicsLineOnly = new("Prefabs/LineOnly/DropGraphics");
    public static readonly TemplateKey DropGraphicsBare = new("Prefabs/Bare/DropGraphics");

    /// <summary>The drop graphics with a tail and a line as their lengths ask for them.</summary>
    public static TemplateKey DropGraphicsFor(float tailLength, float lineLength) =>
        (tailLength != 0, lineLength != 0) switch
        {
            (true, true) => DropGraphics,
            (true, false) => DropGraphicsTailOnly,
            (false, true) => DropGraphicsLineOnly,
            _ => DropGraphicsBare,
        };
    public static readonly TemplateKey ControllerSet = new("Prefabs/ControllerSet");

    public static void Register(TemplateRegistry t)
    {
        // every drop of every enemy has one, made and faded out many times a second
        t.Register(DropGraphics, go => BuildDropGraphics(go), recycled: true);
        t.Register(DropGraphicsTailOnly, go => BuildDropGraphics(go, line: false), recycled: true);
        t.Register(DropGraphicsLineOnly, go => BuildDropGraphics(go, tail: false), recycled: true);
        t.Register(DropGraphicsBare, go => BuildDropGraphics(go, tail: false, line: false), recycled: true);
        t.Register(Player, BuildPlayer);
        t.Register(ControllerSet, BuildControllerSet);
    }

    static void BuildDropGraphics(GameObject go, bool tail = true, bool line = true)
    {
        var scene = go.Scene;
        Disc(go, Shape.Circle, PlayerTuning.HeadSize, Rgba.Clear, DrawOrder.DropHead);

        if (tail)
        {
            var tailObj = scene.AddChild(go, "Tail");
            var t = tailObj.Add<Trail>();
            t.Order = DrawOrder.DropTail;
            t.Color = Rgba.Clear;
            t.Material.SetColor(MaterialParam.Color, Rgba.Clear);
            t.StartWidth = 1f;
            t.EndWidth = 0f;
            t.EndAlpha = 1f;
        }

        if (line)
        {
            var lineObj = scene.AddChild(go, "Line");
            var l = lineObj.Add<Trail>();
            l.Order = DrawOrder.DropLine;
            l.Gradient = Gradient.Solid(Rgba.Clear, l.Gradient);
            l.StartWidth = PlayerTuning.LineBaseWidth;
            // the points of a line of the usual length at 60 Hz, made with the drop
            l.MakeRoom(PlayerTuning.LinePoints);
            l.EndWidth = 0f;
            l.EndAlpha = 0f;
        }

        go.Add<DropGraphics>();
    }

    static void BuildPlayer(GameObject go)
    {
        go.Tag = "Player";
        var p = go.Add<Player>();
        p.speed = PlayerTuning.Speed;
        p.rewindTime = PlayerTuning.RewindTime;
        var col = go.Add<Collider>();
        col.Radius = PlayerTuning.ColliderRadius;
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
        mark.orderOffset = PlayerTuning.RewindMarkOrderOffset;
        var outer = go.Scene.AddChild(go, "DropGraphics");
        BuildDropGraphics(outer, line: false);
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
        Disc(plate, Shape.Ring, PlayerTuning.PlateDiameter, PlayerTuning.JoystickTint, DrawOrder.Controls).Thickness =
            PlayerTuning.PlateRingThickness;
        var stick = scene.AddChild(joy, "Stick", PlayerTuning.JoystickRest);
        Disc(stick, Shape.Circle, PlayerTuning.StickDiameter, PlayerTuning.JoystickTint, DrawOrder.Controls + 1);
        jsc.Plate = plate;
        jsc.Stick = stick;

        var btn = scene.AddChild(go, "RewindBtn", PlayerTuning.RewindButtonPos);
        Disc(btn, Shape.Circle, PlayerTuning.RewindButtonDiameter, PlayerTuning.RewindButtonColor, DrawOrder.Controls);
        var rb = btn.Add<RewindBtn>();
        rb.iconColor = PlayerTuning.RewindIconColor;
        BuildRewindIcon(scene.AddChild(btn, "Icon"), rb);

        go.Add<ControlsLook>();
        var anchor = go.Add<ControlAnchor>();
        anchor.joystick = jsc;
        anchor.button = btn;
        anchor.rest = PlayerTuning.JoystickRest;
        anchor.sideInset = PlayerTuning.ControlsSideInset;
    }

    /// <summary>
    /// The rewind sign: two chevrons pointing left ("back"), centred on the button.
    /// </summary>
    static void BuildRewindIcon(GameObject go, RewindBtn rb)
    {
        float h = PlayerTuning.RewindIconSize;
        for (int i = 0; i < 2; i++)
        {
            var chevron = go.Add<Line>();
            chevron.LocalSpace = true;
            chevron.Width = PlayerTuning.RewindIconWidth;
            chevron.Color = Rgba.Clear;
            chevron.Order = DrawOrder.Controls + 2;
            // the two tips sit 0.9 h apart, the pair centred on the disc
            float tip = (i == 0 ? -0.75f : 0.15f) * h;
            chevron.Points.Add(new Vector2(tip + 0.6f * h, 0.6f * h));
            chevron.Points.Add(new Vector2(tip, 0f));
            chevron.Points.Add(new Vector2(tip + 0.6f * h, -0.6f * h));
            rb.icon.Add(chevron);
        }
    }

    /// <summary>A round sprite (disc or ring) of this diameter, colour and drawing order on an object.</summary>
    static Sprite Disc(GameObject go, Shape shape, float diameter, Rgba color, int order)
    {
        var sp = go.Add<Sprite>();
        sp.Shape = shape;
        sp.Size = new(diameter, diameter);
        sp.Color = color;
        sp.Order = order;
        return sp;
    }
}
