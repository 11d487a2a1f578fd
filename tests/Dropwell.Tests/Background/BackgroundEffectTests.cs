/*
 * Checks what BackgroundSystem makes of its list of effects: the colour each block gets, which
 * blocks an effect may touch, and when an effect enters and leaves the list. A typical test builds
 * a GridFixture, adds effects whose start time puts them at a chosen phase at GridFixture.Now,
 * calls Compose and reads blocks back through Lit or the indexer. On the default black background
 * Lit reads the red channel, so for a white effect it equals the pull on the block. The later
 * tests call CalcColor with later times to follow retirement and the reuse of one grid over many
 * frames.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using T = Dropwell.Game.Background.BgrEffect.Type;
using BS = Dropwell.Game.Background.BackgroundSystem;

namespace Dropwell.Tests.Background;

public sealed class BackgroundEffectTests
{
    /// <summary>
    /// White, pure red and pure blue pass through the saturation in the BgrEffect constructor
    /// unchanged, so tests can compare composed blocks with these constants exactly.
    /// </summary>
    static readonly Rgba White = Rgba.White;
    static readonly Rgba Red = new(1f, 0f, 0f, 1f);
    static readonly Rgba Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Zero is the value that gets an effect dropped, in strength or in life. A negative strength
    /// is still accepted, so a check for strength &lt;= 0 in AddEffect would fail the last two
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(-0.3f, 1f, true)]
    [InlineData(0.5f, -2f, true)]
    public void Effects_without_strength_or_life_are_dropped(float strength, float life, bool kept)
    {
        var g = new GridFixture();
        g.BS.AddEffect(new BgrEffect(0f, T.Ring, White, strength, 10f, life, Vector2.Zero, 0, 1));
        Assert.Equal(kept ? 1 : 0, g.BS.Effect.Count);
    }

    /// <summary>
    /// The rows fit strength * min(phase / 0.2, (1 - phase) / 0.5), clamped to 0..1. At strength 2
    /// and phase 0.8 that is 2 * 0.4 = 0.8, and at phase 0.1 it is 2 * 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0.5f)]
    [InlineData(1f, 0.2f, 1f)]
    [InlineData(1f, 0.35f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 0.75f, 0.5f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 0.1f, 1f)]      // above 1 the pull is clamped, so the flash holds longer
    [InlineData(2f, 0.8f, 0.8f)]
    [InlineData(-1f, 0.3f, 0f)]     // a negative pull leaves the block alone
    public void Single_flashes_one_block(float strength, float phase, float expected)
    {
        var g = new GridFixture();
        g.Add(g.At(phase, T.Single, White, strength, 0f, new Vector2(3.2f, -4.7f)));
        g.Compose();
        // floor(3.2) + 22 = 25 and floor(-4.7) + 10 = 5, so the block is (25, 5). The count below
        // shows that no neighbour is touched.
        var b = BS.BlockIndex(new Vector2(3.2f, -4.7f));
        Assert.Equal(expected, g.Lit(b.X, b.Y), 5);
        Assert.Equal(expected > 0 ? 1 : 0, GridFixture.All().Count(i => g.Lit(i.X, i.Y) > 0));
    }

    [Fact]
    public void Ring_crest_to_the_right_of_the_centre()
    {
        var g = new GridFixture();
        // The crest radius follows radius * phase^1.3, here 24 * 0.406. The centre is placed
        // exactly R to the left of the middle of block (30, 10), at (-1.247, 0.5), so the crest
        // runs through that middle.
        float R = 24f * MathF.Pow(0.5f, 1.3f);
        Assert.Equal(9.747f, R, 3);
        var block = new Vec2i(30, 10);
        var centre = BS.BlockCenterPos(block) - new Vector2(R, 0f);
        g.Add(g.At(0.5f, T.Ring, White, 1f, 24f, centre));
        g.Compose();
        // F = 0.25; the side samples lie off the crest, so a little less than that
        Assert.Equal(0.236f, g.Lit(block.X, block.Y), 3);
        // deep inside the hole and far outside nothing is lit
        var inside = BS.BlockIndex(centre);
        Assert.Equal(0f, g.Lit(inside.X, inside.Y));
        // The middle of block (43, 0) is about 24.9 from the centre, far beyond the crest at
        // 9.747.
        Assert.Equal(0f, g.Lit(43, 0));
    }

    [Fact]
    public void Focus_starts_invisible_and_ends_as_a_spot()
    {
        var g = new GridFixture();
        var p = new Vector2(0.5f, 0.5f);   // centre of block (22, 10)
        var e = g.Add(g.At(0f, T.Focus, White, 1f, 8f, p));
        g.Compose();
        Assert.All(GridFixture.All(), i => Assert.Equal(0f, g.Lit(i.X, i.Y)));

        // With a life of 1 this moves the phase from 0 to 1. It has to go through Live, because e
        // is a copy and writing to it would not reach the grid.
        g.BS.Live(e).startTime = GridFixture.Now - 1f;   // the live record, changed in place
        g.Compose();
        // Seen from the middle of block (22, 10), the side block lies at distance 1, the corner at
        // 1.41 and the blocks expected to stay dark at 2.
        float centre = g.Lit(22, 10), side = g.Lit(23, 10), corner = g.Lit(23, 11);
        Assert.True(centre > side && side > corner && corner > 0, $"{centre} {side} {corner}");
        Assert.Equal(0f, g.Lit(24, 10));
        Assert.Equal(0f, g.Lit(22, 12));
    }

    /// <summary>
    /// Each entry pairs an effect in mid-life with the blocks it may light. The two cross kinds
    /// centre on the nearest block corner, so their arms are two blocks wide: (-3.7, 2.2) goes to
    /// the corner (-4, 2), which has columns 17 and 18 and rows 11 and 12 on its sides.
    /// </summary>
    public static TheoryData<string, BgrEffect, Func<Vec2i, bool>> Masks => new()
    {
        { "memory ring of level 2", new BgrEffect(GridFixture.Now - 0.32f, T.MemRing, White, 1f, 40f, 1f, Vector2.Zero, 2, 1),
            i => i.X >= 12 && i.X <= 15 && (i.Y <= 6 || i.Y >= 13) },
        { "cross ring off the block corner", new BgrEffect(GridFixture.Now - 0.4f, T.CrossCircle, White, 1f, 30f, 1f, new Vector2(0.3f, 0.3f), 0, 1),
            i => i.X is 21 or 22 || i.Y is 9 or 10 },
        { "inner ring", new BgrEffect(GridFixture.Now - 0.5f, T.InnerRing, White, 1f, 30f, 1f, new Vector2(-9f, 5f), 0, 1), BS.InBoundary },
        { "outer ring", new BgrEffect(GridFixture.Now - 0.5f, T.OuterRing, White, 1f, 30f, 1f, new Vector2(-9f, 5f), 0, 1), i => !BS.InBoundary(i) },
        { "border circle", new BgrEffect(GridFixture.Now - 0.3f, T.BoundaryCircle, White, 1f, 6f, 1f, new Vector2(12f, 3f), 0, 1), BS.OnBoundary },
        { "outside disc", new BgrEffect(GridFixture.Now - 0.3f, T.OutSide, White, 1f, 6f, 1f, new Vector2(12f, 3f), 0, 1), i => !BS.InBoundary(i) },
        { "border wave", new BgrEffect(GridFixture.Now - 0.3f, T.Boundary, White, 1f, 6f, 1f, new Vector2(12f, 3f), 0, 1), BS.OnBoundary },
        { "cross bomb", new BgrEffect(GridFixture.Now - 0.2f, T.CrossBomb, White, 1f, 8f, 1f, new Vector2(-3.7f, 2.2f), 0, 1),
            i => i.X is 17 or 18 || i.Y is 11 or 12 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Effects_draw_only_where_they_belong(string what, BgrEffect e, Func<Vec2i, bool> allowed)
    {
        var g = new GridFixture();
        g.Add(e);
        g.Compose();
        var lit = GridFixture.All().Where(i => g.Lit(i.X, i.Y) > 0).ToList();
        // Without this check an effect that drew nothing would pass, since Assert.All accepts an
        // empty list.
        Assert.True(lit.Count > 0, what + " lit nothing");
        Assert.All(lit, i => Assert.True(allowed(i), $"{what} lit {i}"));
    }

    [Fact]
    public void MemRing_strip_is_fully_reachable()
    {
        // a big ring late in its life covers every block of its strip, and nothing else
        var g = new GridFixture();
        g.Add(g.At(0.5f, T.MemRing, White, 1f, 60f, new Vector2(-8f, 0f), memIndex: 2));
        g.Compose();
        var lit = GridFixture.All().Where(i => g.Lit(i.X, i.Y) > 0).ToHashSet();
        var strip = GridFixture.All().Where(i => i.X >= 12 && i.X <= 15 && (i.Y <= 6 || i.Y >= 13)).ToHashSet();
        Assert.Subset(strip, lit);
    }

    /// <summary>
    /// The two effects share phase, strength and colour and differ in position and radius, so the
    /// exact comparison fails as soon as either of those enters the formula.
    /// </summary>
    [Fact]
    public void Boundary_ignores_position_and_radius()
    {
        var a = new GridFixture();
        var b = new GridFixture();
        a.Add(a.At(0.4f, T.Boundary, White, 0.42f, 12f, new Vector2(9f, -6f)));
        b.Add(b.At(0.4f, T.Boundary, White, 0.42f, 3f, new Vector2(-2f, 7f)));
        a.Compose();
        b.Compose();
        Assert.True(a.BS.BlockColors.SequenceEqual(b.BS.BlockColors));
        // the gap travels: the middles of top and bottom are reached first
        Assert.True(a.Lit(21, 18) < a.Lit(9, 1));
    }

    /// <summary>
    /// At phase 0.3 a Single of strength 1 pulls fully, so the second one replaces the first
    /// completely and the block must equal its colour exactly, whichever order they were added in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Later_effects_are_drawn_over_earlier_ones(bool blueLast)
    {
        var g = new GridFixture(White);
        var p = new Vector2(1.5f, 1.5f);
        var red = g.At(0.3f, T.Single, Red, 1f, 0f, p);
        var blue = g.At(0.3f, T.Single, Blue, 1f, 0f, p);
        g.Add(blueLast ? red : blue);
        g.Add(blueLast ? blue : red);
        g.Compose();
        var b = BS.BlockIndex(p);
        Assert.Equal(blueLast ? Blue : Red, g[b.X, b.Y]);

        // a half pull lands between the colour composed so far and its own
        g.BS.Effect.Clear();
        g.Add(g.At(0.3f, T.Single, Red, 1f, 0f, p));
        // Phase 0.1 gives a pull of 0.5, so the block goes halfway from red (1, 0, 0) to blue (0,
        // 0, 1). Red and blue are rounded because the phase comes from a float subtraction.
        g.Add(g.At(0.1f, T.Single, Blue, 1f, 0f, p));
        g.Compose();
        var mix = g[b.X, b.Y];
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (MathF.Round(mix.R, 4), mix.G, MathF.Round(mix.B, 4), mix.A));
    }

    /// <summary>
    /// A phase of exactly 1 still belongs to the life, and retirement needs more than 1. At Now +
    /// 0.6 the phases are 1.6, 1.1 and 0.8, so the first two go, in list order. An effect of an
    /// undefined type ages and retires like the others.
    /// </summary>
    [Fact]
    public void Effects_retire_after_their_phase_passes_one()
    {
        var g = new GridFixture();
        var e = g.Add(new BgrEffect(GridFixture.Now - 1f, T.Ring, White, 1f, 10f, 1f, Vector2.Zero, 0, 1));
        var unknown = g.Add(new BgrEffect(GridFixture.Now - 0.5f, (T)42, White, 1f, 10f, 1f, Vector2.Zero, 0, 2));
        var later = g.Add(new BgrEffect(GridFixture.Now - 0.2f, T.Single, White, 1f, 0f, 1f, Vector2.Zero, 0, 3));
        g.Compose();
        Assert.Equal(1f, g.BS.Live(e).phase);
        Assert.Equal(new[] { e, unknown, later }, g.BS.Effect);

        g.BS.CalcColor(GridFixture.Now + 0.6f);
        Assert.Equal(new[] { e, unknown }, g.BS.DeleteList);
        Assert.Equal(new[] { later }, g.BS.Effect);
        Assert.All(GridFixture.All().Where(i => i != new Vec2i(22, 10)), i => Assert.Equal(0f, g.Lit(i.X, i.Y)));
    }

    /// <summary>
    /// Dividing by a life of NaN gives a NaN phase, and NaN &gt; 1 is false, so a plain test for
    /// phase &gt; 1 would keep the effect forever. AddEffect takes it in, and the first composition
    /// must move it to DeleteList.
    /// </summary>
    [Fact]
    public void An_effect_whose_life_is_not_a_number_leaves_at_once()
    {
        var g = new GridFixture();
        var broken = g.Add(new BgrEffect(GridFixture.Now, T.Ring, White, 1f, 10f, float.NaN, Vector2.Zero, 0, 1));
        var kept = g.Add(g.At(0.5f, T.Ring, White, 1f, 10f, Vector2.Zero));
        g.Compose();
        Assert.Equal(new[] { broken }, g.BS.DeleteList);
        Assert.Equal(new[] { kept }, g.BS.Effect);
    }

    [Fact]
    public void An_effect_made_before_it_is_added_is_already_into_its_life()
    {
        var g = new GridFixture();
        var e = g.BS.MakeEffect(T.Ring, White, 1f, 10f, 1f, Vector2.Zero);
        // MakeEffect stamps the start time, AddEffect does not renew it. The 0.3 s run in between
        // are therefore already spent when CalcColor reads the scene clock.
        g.Host.Run(0.3f);
        g.BS.AddEffect(e);
        g.BS.CalcColor();
        Assert.Equal(0.3f, g.BS.Live(e).phase, 3);
    }

    /// <summary>
    /// A BgrEffect held by a caller is a copy that identifies its record in the grid. At gives each
    /// effect a new last argument, and that number alone tells a from same.
    /// </summary>
    [Fact]
    public void A_kept_copy_reaches_its_live_record_until_it_retires()
    {
        var g = new GridFixture();
        var a = g.Add(g.At(0.2f, T.Single, White, 1f, 0f, new Vector2(-5.5f, 2.5f)));
        var same = g.At(0.2f, T.Single, White, 1f, 0f, new Vector2(-5.5f, 2.5f));   // equal fields, another effect
        g.Add(same);
        var dropped = g.Add(g.At(0.2f, T.Single, White, 0f, 0f, Vector2.Zero));
        g.Compose();

        // the copies stay the effects they were made as, whatever the live records' phase
        Assert.Equal(new[] { a, same }, g.BS.Effect);
        Assert.NotEqual(a, same);
        Assert.Equal(0f, a.phase);
        Assert.Equal(0.2f, g.BS.Live(a).phase, 5);

        // a change through the copy's live record is drawn, and it moves only that record
        g.BS.Live(a).pos = new Vector2(8.5f, -3.5f);
        g.Compose();
        var moved = BS.BlockIndex(new Vector2(8.5f, -3.5f));
        Assert.True(g.Lit(moved.X, moved.Y) > 0);
        Assert.Equal(new Vector2(-5.5f, 2.5f), g.BS.Live(same).pos);

        Assert.False(g.BS.IsLive(dropped));
        Assert.Throws<InvalidOperationException>(() => g.BS.Live(dropped).phase);
        g.BS.CalcColor(GridFixture.Now + 0.9f);
        Assert.False(g.BS.IsLive(a));
        // Both phases have reached 1.1. The copy a still equals its retired record although that
        // record's position and phase have changed, so equality must not depend on them.
        Assert.Equal(new[] { a, same }, g.BS.DeleteList);
        Assert.Empty(g.BS.Effect);
    }

    /// <summary>
    /// The largest channel stays and the others move away from it: 0.5 becomes 0.25, an HSV
    /// saturation of 0.75 instead of 0.5. The given alpha of 0.2 is stored as 1.
    /// </summary>
    [Fact]
    public void Effect_colours_are_stored_saturated()
    {
        var e = new BgrEffect(0f, T.Ring, new Rgba(1f, 0.5f, 0.5f, 0.2f), 1f, 1f, 1f, Vector2.Zero, 0, 1);
        Assert.Equal(1f, e.color.R, 5);
        Assert.Equal(0.25f, e.color.G, 5);
        Assert.Equal(1f, e.color.A);
    }

    [Fact]
    public void Block_sprites_show_the_composed_colours()
    {
        var g = new GridFixture(new Rgba(0.1f, 0.2f, 0.3f, 1f));
        g.Add(g.At(0.5f, T.Ring, Red, 0.9f, 20f, new Vector2(2f, -1f)));
        g.Add(g.At(0.3f, T.CrossBomb, Blue, 1f, 6f, new Vector2(-5f, 3f)));
        g.Compose();
        foreach (var i in GridFixture.All()) Assert.Equal(g[i.X, i.Y], g.BS.GetBlockSprite(i)!.Color);
        // Guards against a grid that stayed at the background colour, where the comparison above
        // would prove little.
        Assert.Contains(GridFixture.All(), i => g[i.X, i.Y] != g.BS.bgrColor);
    }

    /// <summary>
    /// A grid lives on from frame to frame while effects come, move on and retire, the background colour
    /// changes and an outside pull lands between frames: after every composition each block and its
    /// sprite hold exactly what a grid composing the same effects for the first time holds.
    /// </summary>
    [Fact]
    public void Frame_after_frame_every_block_and_sprite_shows_what_a_fresh_composition_gives()
    {
        var g = new GridFixture(new Rgba(0.1f, 0.2f, 0.3f, 1f));
        var kinds = Enum.GetValues<T>();
        for (int f = 0; f < 90; f++)
        {
            float now = GridFixture.Now + f / 60f;
            if (f % 4 == 0)
            {
                var centre = new Vector2((f * 7.3f) % 40f - 20f, (f * 3.1f) % 18f - 9f);
                // Lives run from 0.3 to 0.7 s and the loop covers 1.5 s, so effects retire while
                // others arrive. Strengths of 0.4, 0.8 and 1.2 include one that is clamped.
                g.BS.AddEffect(new BgrEffect(now, kinds[f / 4 % kinds.Length], f % 8 == 0 ? Red : Blue, 0.4f + f % 3 * 0.4f, 2f + f % 9, 0.3f + f % 5 * 0.1f, centre, 2, 1));
            }
            if (f == 40) g.BS.bgrColor = new Rgba(0.7f, 0.6f, 0.5f, 1f);
            // This colours a block directly, without an entry in Effect, so the next CalcColor
            // must wipe it out.
            if (f == 55) g.BS.SingleEffect(new Vec2i(3, 4), Red, 0.6f);
            g.BS.CalcColor(now);

            var fresh = new GridFixture(g.BS.bgrColor);
            // Copied after g has composed, so retired effects are already gone, and in list order,
            // which decides what is drawn on top.
            foreach (var e in g.BS.Effect) fresh.BS.Effect.Add(e);
            fresh.BS.CalcColor(now);
            foreach (var i in GridFixture.All())
            {
                Assert.Equal(fresh[i.X, i.Y], g[i.X, i.Y]);
                Assert.Equal(fresh[i.X, i.Y], g.BS.GetBlockSprite(i)!.Color);
            }
        }
    }

    /// <summary>
    /// Squaring 1e30 overflows a float to infinity, and a NaN centre makes each distance NaN.
    /// Composition must neither throw on such centres nor let a non-finite value reach a block.
    /// </summary>
    [Fact]
    public void Centres_far_off_screen_and_not_a_number_are_harmless()
    {
        var g = new GridFixture();
        g.Add(g.At(0.5f, T.Ring, White, 1f, 1e30f, new Vector2(1e30f, -1e30f)));
        g.Add(g.At(0.5f, T.Circle, White, 1f, 5f, new Vector2(float.NaN, 0f)));
        g.Add(g.At(0.5f, T.CrossBomb, White, 1f, 5f, new Vector2(-500f, 800f)));
        g.Add(g.At(0.5f, T.Single, White, 1f, 5f, new Vector2(float.PositiveInfinity, 0f)));
        g.Compose();
        Assert.All(GridFixture.All(), i => Assert.True(float.IsFinite(g.Lit(i.X, i.Y))));
    }
}
