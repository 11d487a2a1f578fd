/*
 * Runs the background inside a stepping scene to check what depends on time, input and the other
 * systems: tap rings, the fade of the background colour, the opening ring and a scene without
 * templates or controller. Input and state are set first, because the system reacts to them during
 * the next host step. Times passed to Run add up within a test, so each check depends on the steps
 * made before it.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Background;

public sealed class BackgroundInSceneTests
{
    /// <summary>
    /// A shade of -1 marks a state in which no ring may appear; its strength is then not looked at.
    /// </summary>
    [Theory]
    [InlineData(State.Ending, 1f, 0.8f)]
    [InlineData(State.Title, 0f, 0.18f)]
    [InlineData(State.Menu, 0f, 0.18f)]
    [InlineData(State.EasyLevel, -1f, 0f)]
    [InlineData(State.MemoryLevel, -1f, 0f)]
    public void A_tap_makes_a_ring_outside_play(State state, float shade, float strength)
    {
        var host = TestHost.Game();
        host.Step();
        var bs = host.Scene.Find<BackgroundSystem>()!;
        // Takes the opening ring out, so that the list holds only what the tap adds.
        bs.Effect.Clear();
        host.GS.state = state;
        host.Input.PointerPressed = true;
        host.Input.PointerPosition = new Vector2(host.Input.ScreenWidth * 0.75f, host.Input.ScreenHeight * 0.25f);
        host.Step();

        var taps = bs.Effect.Where(e => e.type == BgrEffect.Type.Ring && e.radius == 24f).ToList();
        if (shade < 0) { Assert.Empty(taps); return; }
        var ring = Assert.Single(taps);
        Assert.Equal(new Rgba(shade, shade, shade, 1f), ring.color);
        Assert.Equal((strength, 2f), (ring.strength, ring.life));
        var expected = host.Scene.View.ScreenToWorld(host.Input.PointerPosition);
        Assert.Equal(new Vector2(expected.X, expected.Y), ring.pos);
        // The pointer is three quarters across and one quarter up, so the ring must lie right of
        // and below the middle. A flipped vertical axis would fail here.
        Assert.True(ring.pos.X > 0 && ring.pos.Y < 0);
    }

    [Fact]
    public void Background_colour_fades_after_a_pause_and_the_view_follows()
    {
        var host = TestHost.Game();
        host.Step();
        var bs = host.Scene.Find<BackgroundSystem>()!;
        var target = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        var seq = bs.StartCoroutine(bs.SetBgrColorCoroutine(target));
        host.Run(0.95f);
        Assert.Equal(Rgba.White, bs.bgrColor);
        host.Run(0.55f);
        // Half-way through, the ease-out has covered 1 - 0.5 * 0.5 = 0.75 of the way, so red is
        // near 1 - 0.75 * 0.8 = 0.4, where a straight line would be at 0.6.
        float mid = bs.bgrColor.R;
        Assert.True(mid < 1f && mid > 0.2f);
        // quadratic ease-out: past the straight line half-way through
        Assert.True(mid < 0.6f, mid.ToString());
        host.Run(0.6f);
        AssertClose(target, bs.bgrColor);
        host.Step();   // the view takes the colour in the grid's next step
        Assert.Equal(bs.bgrColor, host.Scene.View.ClearColor);
    }

    [Fact]
    public void Opening_ring_sweeps_the_screen_then_leaves()
    {
        var host = TestHost.Game();
        host.Step();
        var bs = host.Scene.Find<BackgroundSystem>()!;
        // 1.5 of 4 seconds is phase 0.375, which puts the crest about 42 * 0.375^1.3 = 11.7 units
        // out. The middle of a corner block is about 23.5 units away.
        host.Run(1.5f);
        var grey = GridFixture.All().Count(i => bs.GetBlockColor(i) != Rgba.White);
        Assert.InRange(grey, 100, 880);
        // the centre has been passed already; the corners are still waiting
        Assert.Equal(Rgba.White, bs.GetBlockColor(new Vec2i(22, 10)));
        Assert.Equal(Rgba.White, bs.GetBlockColor(new Vec2i(0, 0)));
        host.Run(2.6f);
        Assert.Empty(bs.Effect);
        Assert.All(GridFixture.All(), i => Assert.Equal(Rgba.White, bs.GetBlockSprite(i)!.Color));
    }

    [Fact]
    public void Without_its_block_template_or_controller_the_grid_still_composes()
    {
        // No templates are registered here, so there are no sprites, but the colours are still
        // composed. The missing template must be logged once, not once per block.
        var host = TestHost.Empty();
        var bs = host.Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        host.Input.PointerPressed = true;
        host.Step();
        host.Run(1f);
        Assert.Null(bs.GetBlockSprite(new Vec2i(0, 0)));
        Assert.Single(bs.Effect);   // the opening ring, and no tap ring without a controller
        Assert.Contains(GridFixture.All(), i => bs.GetBlockColor(i) != Rgba.White);
        Assert.Single(host.Log, l => l.Contains("Prefabs/BackgroundBlock"));
    }

    static void AssertClose(Rgba expected, Rgba actual)
    {
        // MathF.Max passes NaN on, and NaN < 1e-5 is false, so a colour that is not a number
        // fails. Alpha has to match exactly.
        float diff = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Abs(expected.B - actual.B));
        Assert.True(diff < 1e-5f && expected.A == actual.A, $"expected {expected}, got {actual}");
    }
}
