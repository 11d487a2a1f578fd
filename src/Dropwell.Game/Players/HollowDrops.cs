using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Players;

/// <summary>
/// The hollow drop: a smaller white drop without the thin line, drawn just over a coloured drop so
/// the pair reads as a ring. Boss parts show their wear with it; the rewind mark is one.
/// </summary>
public static class HollowDrops
{
    /// <summary>
    /// Makes the white drop under <paramref name="parent"/>, in <paramref name="color"/> (white, with the
    /// alpha the owner starts it at), with the owner's tail length, two drawing orders over a drop of
    /// the same template, at <paramref name="scale"/>. Returns the object (null if the template is
    /// missing); <paramref name="graphics"/> is its drop graphics, and when that is missing the object
    /// is left as the template made it.
    /// </summary>
    public static GameObject? Make(Scene scene, GameObject parent, Rgba color, float tailLength, Vector3 scale, out DropGraphics? graphics)
    {
        var drop = scene.Instantiate(PlayerTemplates.DropGraphicsFor(tailLength, 0f), parent);
        graphics = drop?.Get<DropGraphics>();
        if (drop == null || graphics == null) return drop;
        graphics.basicColor = color;
        graphics.tailLength = tailLength;
        graphics.lineWidth = 0;
        graphics.lineLength = 0;
        var head = drop.Get<Sprite>();
        if (head != null) head.Order += 2;
        var tail = drop.FindChild("Tail")?.Get<Trail>();
        if (tail != null) tail.Order += 2;
        drop.LocalScale = scale;
        return drop;
    }
}
