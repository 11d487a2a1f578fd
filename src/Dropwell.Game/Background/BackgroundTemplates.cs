/*
 * Registers under one key the recipe for a block of the background grid: a square sprite in the
 * background draw order, plus its BackgroundBlock component.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Background;

/// <summary>The templates of the background grid.</summary>
public static class BackgroundTemplates
{
    public static readonly TemplateKey Block = new("Prefabs/BackgroundBlock");

    public static void Register(TemplateRegistry t)
    {
        t.Register(Block, go =>
        {
            var face = go.Add<Sprite>();
            face.Shape = Shape.Square;
            // Width and height are both 0.94 against a pitch of 1, so the gap is 0.06 along both
            // axes; at 1 it would close.
            face.Size = new Vector2(BackgroundTuning.BlockFace, BackgroundTuning.BlockFace);
            face.Order = DrawOrder.Background;
            go.Add<BackgroundBlock>();
        });
    }
}
