/*
 * Pins how world positions map to the 44 by 20 blocks of the grid and how those blocks divide into
 * field, border and the rest of the screen. Most tests call the static helpers of BackgroundSystem
 * directly. The last one steps a whole game once and checks the blocks and the first effect it
 * finds there.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using Dropwell.Game.Shared;
using BS = Dropwell.Game.Background.BackgroundSystem;

namespace Dropwell.Tests.Background;

public sealed class BackgroundGeometryTests
{
    /// <summary>
    /// The index is floor(x) + 22 and floor(y) + 10, so a block owns its left and lower edges.
    /// Truncating instead would put -0.0001 into block 22 rather than 21. Points off the grid are
    /// not clamped: (-23, 11) gives (-1, 21), and callers need InScreen to tell.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 22, 10)]
    [InlineData(-22f, -10f, 0, 0)]
    [InlineData(21.5f, 9.5f, 43, 19)]
    [InlineData(22f, 0f, 44, 10)]          // the right edge belongs to the next (missing) block
    [InlineData(-0.0001f, -0.0001f, 21, 9)]
    [InlineData(-23f, 11f, -1, 21)]
    public void BlockIndex_floors_to_the_block_holding_the_point(float px, float py, int x, int y)
    {
        Assert.Equal(new Vec2i(x, y), BS.BlockIndex(new Vector2(px, py)));
    }

    [Fact]
    public void Block_centres_map_back_to_their_block()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), BS.BlockCenterPos(new Vec2i(22, 10)));
        foreach (var i in GridFixture.All()) Assert.Equal(i, BS.BlockIndex(BS.BlockCenterPos(i)));
        Assert.False(BS.InScreen(new Vec2i(44, 10)));
    }

    /// <summary>
    /// The field is columns 10 to 33 and rows 2 to 17, and the border is the ring one block wide
    /// around it. Field and border exclude each other.
    /// </summary>
    [Theory]
    [InlineData(10, 2, true, false, true)]
    [InlineData(33, 17, true, false, true)]
    [InlineData(34, 17, false, true, true)]
    [InlineData(9, 1, false, true, true)]
    [InlineData(34, 18, false, true, true)]
    [InlineData(8, 5, false, false, true)]
    [InlineData(20, 0, false, false, true)]
    [InlineData(-1, 5, false, false, false)]
    [InlineData(43, 20, false, false, false)]
    public void Field_border_and_screen(int x, int y, bool inBoundary, bool onBoundary, bool inScreen)
    {
        var i = new Vec2i(x, y);
        Assert.Equal(inBoundary, BS.InBoundary(i));
        Assert.Equal(onBoundary, BS.OnBoundary(i));
        Assert.Equal(inScreen, BS.InScreen(i));
    }

    /// <summary>
    /// The border is the 26 by 18 rectangle less the field: 468 - 384 = 84.
    /// </summary>
    [Fact]
    public void Field_has_384_blocks_and_its_border_84()
    {
        Assert.Equal(24 * 16, GridFixture.All().Count(BS.InBoundary));
        Assert.Equal(84, GridFixture.All().Count(BS.OnBoundary));
    }

    [Fact]
    public void Grid_is_built_once_under_the_system_and_starts_with_the_opening_ring()
    {
        var host = Support.TestHost.Game();
        host.Step();
        var bs = host.Scene.Find<BS>()!;
        var blocks = bs.GameObject.Children.Where(c => c.Get<BackgroundBlock>() != null).ToList();
        // 44 * 20 blocks; building the grid twice would double the count.
        Assert.Equal(880, blocks.Count);
        foreach (var i in GridFixture.All())
        {
            var sprite = bs.GetBlockSprite(i)!;
            Assert.Equal(Dropwell.Engine.Drawing.Shape.Square, sprite.Shape);
            Assert.Equal(Dropwell.Game.Shared.DrawOrder.Background, sprite.Order);
            // Blocks sit one unit apart, so a size below 1 leaves a gap between neighbours.
            Assert.True(sprite.Size.X is > 0.85f and < 1f);
            var p = sprite.GameObject.Position;
            Assert.Equal(BS.BlockCenterPos(i), new Vector2(p.X, p.Y));
        }

        var ring = Assert.Single(bs.Effect);
        Assert.Equal(BgrEffect.Type.Ring, ring.type);
        Assert.Equal((0.8f, 42f, 4f, Vector2.Zero), (ring.strength, ring.radius, ring.life, ring.pos));
        // Grey has no saturation to raise, so 0.8 is stored unchanged.
        Assert.Equal(new Rgba(0.8f, 0.8f, 0.8f, 1f), ring.color);
    }
}
