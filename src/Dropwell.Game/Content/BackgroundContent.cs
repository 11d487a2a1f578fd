using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;

namespace Dropwell.Game.Content;

/// <summary>The templates of the background grid.</summary>
public static class BackgroundContent
{
    /// <summary>
    /// Width of a block's face (the grid's pitch is 1): a thin gap of 0.06 between neighbours lets the
    /// grid read as separate blocks without breaking up a ring's gradient.
    /// </summary>
    public const float BlockFace = 0.94f;

    public static void Register(TemplateRegistry t)
    {
        t.Register(BackgroundSystem.BlockTemplate, go =>
        {
            var face = go.Add<Sprite>();
            face.Shape = Shape.Square;
            face.Size = new Vector2(BlockFace, BlockFace);
            face.Order = DrawOrder.Background;
            go.Add<BackgroundBlock>();
        });
    }
}
