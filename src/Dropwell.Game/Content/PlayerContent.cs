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
    }

    static void BuildControllerSet(GameObject go)
    {
    }
}
