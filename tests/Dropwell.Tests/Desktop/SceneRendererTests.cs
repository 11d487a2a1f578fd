using System.Numerics;
using Dropwell.Desktop.Rendering;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Tests.Support;
using Microsoft.Xna.Framework.Graphics;

namespace Dropwell.Tests.Desktop;

/// <summary>The triangles the host draws, checked by what they cover rather than how they are cut.</summary>
public class SceneRendererTests
{
    readonly TestHost host = TestHost.Empty();
    readonly List<VertexPositionColor> drawn = new();
    readonly List<VertexPositionColorTexture> quads = new();
    // which kind each batch was, in the order handed over: 's' shapes, 'q' quads
    readonly List<char> kinds = new();
    int batches;

    Scene Scene => host.Scene;

    /// <summary>Builds a frame; returns its triangles as a plain list, three vertices each.</summary>
    List<VertexPositionColor> Build(int capacityVertices = 1 << 17, GlyphAtlas? atlas = null)
    {
        drawn.Clear();
        quads.Clear();
        kinds.Clear();
        batches = 0;
        var builder = new GeometryBuilder(capacityVertices)
        {
            Flush = (v, vn, idx, n) =>
            {
                batches++;
                kinds.Add('s');
                for (int i = 0; i < n; i++)
                {
                    Assert.InRange(idx[i], 0, vn - 1);
                    drawn.Add(v[idx[i]]);
                }
            },
            FlushQuads = (v, vn, idx, n) =>
            {
                kinds.Add('q');
                Assert.Equal(vn / 4 * 6, n);
                for (int i = 0; i < vn; i++) quads.Add(v[i]);
            },
        };
        new SceneRenderer(builder, atlas).Build(Scene);
        return drawn;
    }

    /// <summary>Area covered, each triangle weighted by its mean alpha (exact for linear alpha across it).</summary>
    static float Coverage(List<VertexPositionColor> v, Func<Vector2, bool>? where = null)
    {
        // Overlapping triangles are added twice, so an area that matches the formula also shows
        // that nothing was drawn over itself.
        double sum = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // The filter looks at the triangle's centre, so a triangle counts as a whole or not at
            // all.
            if (where != null && !where(new Vector2(a.X + b.X + c.X, a.Y + b.Y + c.Y) / 3)) continue;
            // Half the cross product of two sides is the area; Abs makes the winding order
            // irrelevant.
            double area = Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5;
            // Alpha runs from 0 to 255, so three opaque corners give 765 / 765 = 1, and two opaque
            // corners with one clear give 2/3.
            sum += area * (v[i].Color.A + v[i + 1].Color.A + v[i + 2].Color.A) / (3 * 255.0);
        }
        return (float)sum;
    }

    /// <summary>
    /// The size is given before scaling: a 3 × 2 sprite at scale 2 covers 6 × 4.
    /// </summary>
    Sprite AddSprite(Shape shape, Vector3 pos, Vector2 size, Rgba color, int order = 0, float thickness = 0.15f, float scale = 1f)
    {
        var go = Scene.Create("s", pos);
        go.LocalScale = new Vector3(scale, scale, 1);
        var s = go.Add<Sprite>();
        s.Shape = shape; s.Size = size; s.Color = color; s.Order = order; s.Thickness = thickness;
        return s;
    }

    /// <summary>
    /// The ellipse has half axes 2 and 1, halved by the scale to 1 and 0.5. A quarter of the ring's
    /// radius 2 leaves a hole of radius 1.5, hence 4 − 2.25. Rounding corners of radius r takes (4
    /// − π)r² off a box: r is 0.5 in the first box row, and in the last it is cut from 5 to 1.
    /// </summary>
    public static TheoryData<Shape, float, float, float, float, float> Shapes => new()
    {
        // shape, width, height, thickness, scale, expected area
        { Shape.Circle, 4, 4, 0, 1, MathF.PI * 4 },
        { Shape.Circle, 4, 2, 0, 0.5f, MathF.PI * 1 * 0.5f },          // an ellipse, scaled down
        { Shape.Square, 3, 2, 0, 2, 24 },
        { Shape.Ring, 4, 4, 0.25f, 1, MathF.PI * (4 - 2.25f) },      // radius 2, outline a quarter of it
        { Shape.RoundedBox, 4, 2, 0.5f, 1, 8 - (4 - MathF.PI) * 0.25f },
        { Shape.RoundedBox, 4, 2, 5f, 1, 4 - (4 - MathF.PI) * 1f + 4 }, // corner radius clamps to half the height
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_covers_its_area(Shape shape, float w, float h, float thickness, float scale, float expected)
    {
        AddSprite(shape, new Vector3(1, -2, 0), new Vector2(w, h), Rgba.Black, thickness: thickness, scale: scale);
        var v = Build();
        // One percent leaves room for curves cut into straight pieces and for the soft rim.
        Assert.Equal(expected, Coverage(v), expected * 0.01f);
    }

    [Fact]
    public void A_disc_has_a_soft_edge_one_pixel_wide()
    {
        AddSprite(Shape.Circle, new Vector3(3, 1, 0), new Vector2(4, 4), Rgba.Black);
        var v = Build();
        // The size of one screen pixel in world units, the unit the vertex positions use.
        float pixel = SceneRenderer.PixelSize(Scene.View);
        foreach (var p in v)
        {
            float d = Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(3, 1));
            // The disc's radius is 2 and the soft edge straddles it, so it may reach half a pixel
            // further out.
            Assert.True(d <= 2 + pixel * 0.5f + 1e-4f, $"vertex at {d} outside the rim");
            if (d > 2 + 1e-4f) Assert.Equal(0, p.Color.A);   // the outer fringe fades to nothing
            if (p.Color.A == 255) Assert.True(d <= 2);
        }
        // Without this a hard-edged disc would pass too, as the loop only limits vertices that
        // exist.
        Assert.Contains(v, p => p.Color.A == 0);
    }

    [Fact]
    public void Draws_by_order_then_creation_with_screen_widgets_last_and_skips_what_does_not_show()
    {
        // The lowest order of all, so its place at the end can come only from ScreenSpace.
        var widget = AddSprite(Shape.Square, default, Vector2.One, new Rgba(0, 0, 1), order: -500);
        widget.ScreenSpace = true;
        AddSprite(Shape.Square, default, Vector2.One, new Rgba(1, 0, 0), order: 5);
        AddSprite(Shape.Square, default, Vector2.One, new Rgba(0, 1, 0), order: 1);
        AddSprite(Shape.Square, default, Vector2.One, new Rgba(1, 1, 0), order: 1);
        // This sprite, the clear one and the destroyed one are white, a colour missing from the
        // expected list, so any of them showing would fail the test.
        AddSprite(Shape.Square, default, Vector2.One, new Rgba(1, 1, 1), order: 0).Visible = false;
        AddSprite(Shape.Square, default, Vector2.One, new Rgba(1, 1, 1, 0), order: 0);
        var gone = AddSprite(Shape.Square, default, Vector2.One, new Rgba(1, 1, 1), order: 0);
        Scene.Destroy(gone.GameObject);
        host.Step();

        var order = new List<(byte, byte, byte)>();
        // Runs of one colour collapse into one entry, which leaves the drawing order. A sprite
        // drawn in two separate parts would show up twice.
        foreach (var p in Build())
        {
            var c = (p.Color.R, p.Color.G, p.Color.B);
            if (order.Count == 0 || order[^1] != c) order.Add(c);
        }
        // Green and yellow share order 1 and keep their creation order, red follows with order 5,
        // and the blue widget comes last.
        Assert.Equal(new[] { ((byte)0, (byte)255, (byte)0), ((byte)255, (byte)255, (byte)0), ((byte)255, (byte)0, (byte)0), ((byte)0, (byte)0, (byte)255) }, order);
    }

    [Fact]
    public void Squares_of_the_clear_colour_on_bare_ground_behind_everything_are_left_out()
    {
        // the view clears to white: a white block on bare ground changes nothing
        AddSprite(Shape.Square, new Vector3(0.5f, 0.5f, 0), new Vector2(0.9f, 0.9f), Rgba.White, order: -100);
        var lit = AddSprite(Shape.Square, new Vector3(1.5f, 0.5f, 0), new Vector2(0.9f, 0.9f), new Rgba(1, 0, 0), order: -100);
        // white again, over the red one's ground: drawn; a green one off the screen: left out
        AddSprite(Shape.Square, new Vector3(1.5f, 0.5f, 0), new Vector2(0.4f, 0.4f), Rgba.White, order: -100);
        AddSprite(Shape.Square, new Vector3(100f, 0.5f, 0), new Vector2(0.9f, 0.9f), new Rgba(0, 1, 0), order: -100);
        AddSprite(Shape.Circle, Vector3.Zero, Vector2.One, Rgba.Black, order: 0);
        // once something else has been drawn, a white square is drawn whatever lies under it
        AddSprite(Shape.Square, new Vector3(-5.5f, 0.5f, 0), new Vector2(0.9f, 0.9f), Rgba.White, order: 5);
        host.Step();

        var squares = Build().Where(p => p.Color.A == 255 && (p.Color.R, p.Color.G, p.Color.B) != (0, 0, 0)).ToList();
        Assert.Equal(new[] { (255, 0, 0), (255, 255, 255), (255, 255, 255) },
            squares.Chunk(6).Select(q => ((int)q[0].Color.R, (int)q[0].Color.G, (int)q[0].Color.B)));
        Assert.Equal(-5.5f - 0.45f, squares.Min(p => p.Position.X), 1e-4f);

        // with the red one white as well, both whites of the first group lie on bare ground
        lit.Color = Rgba.White;
        Assert.Equal(1, Build().Count(p => p.Color.A == 255 && p.Color.R == 255 && p.Color.G == 255) / 6);
    }

    [Fact]
    public void Full_buffers_are_handed_over_in_whole_pieces_and_an_empty_frame_draws_nothing()
    {
        Build();
        Assert.Equal(0, batches);

        // discs, and a long stroke that has to continue across batches
        for (int i = 0; i < 50; i++) AddSprite(Shape.Circle, new Vector3(i * 0.1f, 0, 0), new Vector2(3, 3), Rgba.Black);
        var trail = MovingTrail(t => t.EndAlpha = 1);
        var line = Scene.Create("line").Add<Line>();
        for (int i = 0; i < 400; i++) line.Points.Add(new Vector2(i * 0.05f, MathF.Sin(i * 0.1f)));
        line.Color = Rgba.Black;

        var small = Coverage(Build(capacityVertices: 600));
        Assert.True(batches > 10);
        Assert.Equal(0, drawn.Count % 3);
        var whole = Coverage(Build());
        Assert.Equal(1, batches);
        Assert.Equal(whole, small, whole * 1e-4f);

        // the smallest batch still holds the largest piece: a ring of the most segments
        AddSprite(Shape.Ring, Vector3.Zero, new Vector2(40, 40), Rgba.Black, thickness: 0.1f);
        var tiny = Coverage(Build(capacityVertices: 1));
        Assert.Equal(Coverage(Build()), tiny, tiny * 1e-4f);
    }

    /// <summary>A trail whose object has moved from x = −4 to 0 along y = 0, one point per frame.</summary>
    Trail MovingTrail(Action<Trail> setup)
    {
        var go = Scene.Create("drop", new Vector3(-4, 0, 0));
        var t = go.Add<Trail>();
        // Far longer than the 41 frames of movement, so no point of the trail expires before the
        // test looks at it.
        t.Lifetime = 100;
        // The multiplier applies to both widths: the head is 1 × 0.5 = 0.5 wide and the end is 0.
        t.StartWidth = 1; t.EndWidth = 0; t.WidthMultiplier = 0.5f;
        t.Color = Rgba.Black;
        // Runs after the defaults and before the first frame, so a test can override any of them.
        setup(t);
        // Counts to 40 inclusive, because −4 + 40 × 0.1 = 0 puts the head at the origin.
        for (int i = 0; i <= 40; i++)
        {
            go.LocalPosition = new Vector3(-4 + i * 0.1f, 0, 0);
            host.Step();
        }
        return t;
    }

    [Fact]
    public void A_trail_tapers_from_its_head_width_to_its_end_with_a_round_head()
    {
        MovingTrail(t => t.EndAlpha = 1);
        var v = Build();
        // a triangle 4 long and 0.5 wide at the head, plus a half disc of radius 0.25 ahead of it
        Assert.Equal(4 * 0.5f / 2 + MathF.PI * 0.25f * 0.25f / 2, Coverage(v), 0.02f);
        // The head's half disc has radius 0.25, and the soft edge may add a little to that.
        Assert.True(v.Max(p => p.Position.X) is > 0.24f and < 0.27f);
        Assert.True(v.Min(p => p.Position.X) > -4.02f);
    }

    [Fact]
    public void A_straight_trail_is_built_from_a_few_long_pieces_and_a_bent_one_keeps_its_bend()
    {
        var straight = MovingTrail(t => t.EndAlpha = 1);
        // 41 points a frame apart; the pieces that go straight on at a linear width are merged
        int triangles = Build().Count / 3;
        Assert.InRange(triangles, 1, 6 * 5 + 30); // a few pieces and the round head

        straight.Visible = false;
        var go = Scene.Create("bent", new Vector3(2, 0, 0));
        var bent = go.Add<Trail>();
        bent.Lifetime = 100; bent.StartWidth = 0.2f; bent.EndWidth = 0.2f; bent.EndAlpha = 1; bent.Color = Rgba.Black;
        for (int i = 0; i <= 40; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 80);
            go.LocalPosition = new Vector3(2 * cos, 2 * sin, 0);
            host.Step();
        }
        var v = Build();
        // every vertex of the band within its width of the quarter circle of radius 2
        Assert.All(v, p => Assert.InRange(new Vector2(p.Position.X, p.Position.Y).Length(), 2 - 0.1f - 0.03f, 2 + 0.1f + 0.03f));
        Assert.Equal(MathF.PI * 0.2f + MathF.PI * 0.01f / 2, Coverage(v), 0.01f);
    }

    [Theory]
    [InlineData("gradient", 0, 0, 255)]
    [InlineData("material", 0, 255, 0)]
    [InlineData("color", 255, 0, 0)]
    public void A_trail_takes_its_gradient_else_its_material_colour_else_its_colour_and_fades_to_its_end_alpha(string source, byte r, byte g, byte b)
    {
        MovingTrail(t =>
        {
            t.Color = new Rgba(1, 0, 0);
            t.EndAlpha = 0;
            // The gradient row sets the material colour as well, so the sources compete: blue must
            // beat green and red, and in the material row green must beat red.
            if (source != "color") t.Material.SetColor("_Color", new Rgba(0, 1, 0));
            if (source == "gradient") t.Gradient = Gradient.Solid(new Rgba(0, 0, 1));
        });
        var v = Build();
        // Clear vertices are skipped because the soft rim ahead of the head has alpha 0 and would
        // be picked as the foremost.
        var head = v.Where(p => p.Color.A > 0).MaxBy(p => p.Position.X);
        Assert.Equal((r, g, b, (byte)255), (head.Color.R, head.Color.G, head.Color.B, head.Color.A));
        // The oldest end lies at x = −4, where EndAlpha 0 must have taken effect; 1 in 255 is
        // allowed for rounding.
        Assert.All(v.Where(p => p.Position.X < -3.99f), p => Assert.True(p.Color.A <= 1));
    }

    [Fact]
    public void Lines_follow_their_object_when_local()
    {
        var go = Scene.Create("line", new Vector3(5, 5, 0));
        var line = go.Add<Line>();
        line.Points.Add(new Vector2(0, 0));
        line.Points.Add(new Vector2(2, 0));
        line.Width = 0.2f;
        line.Color = Rgba.Black;
        line.LocalSpace = true;
        var v = Build();
        // a 2 × 0.2 band with round caps, nothing drawn twice
        Assert.Equal(2 * 0.2f + MathF.PI * 0.01f, Coverage(v), 0.01f);
        Assert.All(v, p => Assert.InRange(p.Position.X, 4.85f, 7.15f));
    }

    Label AddLabel(string text, Vector3 pos, Rgba color, int order = 0)
    {
        var l = Scene.Create("label", pos).Add<Label>();
        l.Text = text;
        l.Color = color;
        l.Order = order;
        return l;
    }

    [Fact]
    public void A_label_is_a_quad_a_glyph_on_the_pixel_grid_in_its_colour_in_order_with_the_shapes()
    {
        AddSprite(Shape.Square, Vector3.Zero, Vector2.One, Rgba.Black, order: 0);
        var label = AddLabel("A b.", new Vector3(0.013f, 2.007f, 0), new Rgba(0.2f, 0.4f, 0.6f, 0.5f), order: 1);
        AddSprite(Shape.Square, Vector3.Zero, Vector2.One, Rgba.Black, order: 2);
        var v = Build();

        Assert.Equal("sqs", new string(kinds.ToArray()));
        Assert.Equal(3 * 4, quads.Count); // the space has no ink: no quad
        Assert.Equal(12, v.Count);        // the two squares
        Assert.All(quads, q => Assert.Equal((51, 102, 153, 127), (q.Color.R, q.Color.G, q.Color.B, q.Color.A)));
        // every corner on a pixel corner of the 1280 × 720 view, the glyphs within the text's box
        float pixel = SceneRenderer.PixelSize(Scene.View), hw = Scene.View.HalfWidth, hh = Scene.View.HalfHeight;
        foreach (var q in quads)
        {
            Assert.Equal(0, MathF.Abs((q.Position.X + hw) / pixel - MathF.Round((q.Position.X + hw) / pixel)), 0.01f);
            Assert.Equal(0, MathF.Abs((hh - q.Position.Y) / pixel - MathF.Round((hh - q.Position.Y) / pixel)), 0.01f);
        }
        var (min, max) = StrokeFont.Bounds("A b.", new Vector2(0.013f, 2.007f), 1f, TextAlign.Center, label.Weight);
        // (a glyph moves by up to half a pixel onto the grid)
        Assert.InRange(quads.Min(q => q.Position.X), min.X - 4 * pixel, min.X + pixel / 2);
        Assert.InRange(quads.Max(q => q.Position.X), max.X - pixel / 2, max.X + 4 * pixel);
        Assert.InRange(quads.Min(q => q.Position.Y), min.Y - 4 * pixel, min.Y + pixel / 2);
        Assert.InRange(quads.Max(q => q.Position.Y), max.Y - pixel / 2, max.Y + 4 * pixel);

        label.Text = "";
        Build();
        Assert.Empty(quads);
    }

    [Fact]
    public void A_label_draws_the_characters_of_its_buffer_as_it_would_draw_the_same_string()
    {
        var label = AddLabel("1234.5", new Vector3(1, 2, 0), new Rgba(0.2f, 0.2f, 0.2f));
        Build();
        var fromString = quads.ToList();
        label.SetChars("1234.5");
        Build();
        Assert.Equal(fromString, quads);
        // a shorter text in the same buffer draws only its own characters
        label.SetChars("12");
        Build();
        var shorter = quads.ToList();
        label.Text = "12";
        Build();
        Assert.Equal(shorter, quads);
        label.SetChars("");
        Build();
        Assert.Empty(quads);
    }

    [Fact]
    public void Text_is_drawn_from_pictures_made_once_and_a_full_atlas_starts_again()
    {
        AddLabel("Staff", new Vector3(0, 2, 0), Rgba.Black);
        var atlas = new GlyphAtlas();
        Build(atlas: atlas);
        int drawnOnce = atlas.CellsDrawn;
        Assert.Equal(4, drawnOnce); // S t a f: the second f is the first one's picture
        var first = quads.ToList();
        Build(atlas: atlas);
        Assert.Equal(drawnOnce, atlas.CellsDrawn);
        Assert.Equal(first, quads);

        // an atlas with room for a few glyphs: it is emptied on the way and every glyph still drawn
        var small = new GlyphAtlas(128, 64);
        AddLabel("WXYZ wxyz MNOP", new Vector3(0, -2, 0), Rgba.Black);
        Build(atlas: small);
        Assert.Equal((5 + 12) * 4, quads.Count);
        Assert.True(small.CellsDrawn >= 16);
        Assert.True(kinds.Count(k => k == 'q') > 1);
    }

    [Theory]
    [InlineData(2f, -1f)]   // turning left: the gap to fill is below the corner
    [InlineData(-2f, 1f)]   // turning right: above it
    public void A_bend_is_filled_round_on_its_outer_side(float endY, float outerSide)
    {
        var line = Scene.Create("line").Add<Line>();
        // Both bands are 2 long and meet at (2, 0) in a right angle; the sign of endY picks the
        // side the line turns to.
        line.Points.AddRange([new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, endY)]);
        line.Width = 0.2f;
        line.Color = new Rgba(0, 0, 0, 0.5f);
        // Two bands of 2 × 0.2 make 0.8, less the 0.1 × 0.1 square they share inside the corner.
        // Two half-disc caps and a quarter-disc join add 1.25 discs of radius 0.1. Alpha 0.5
        // halves it all, so the join alone comes to about 0.0039.
        var v = Build();
        // the corner beyond both bands holds a quarter disc of the half width
        Assert.Equal(MathF.PI * 0.01f / 4 * 0.5f, Coverage(v, c => c.X > 2 && c.Y * outerSide > 0), 0.0005f);
        // two bands sharing their inner corner, two half-disc caps and a quarter-disc join: nothing drawn twice
        Assert.Equal((0.8f - 0.01f + MathF.PI * 0.01f * 1.25f) * 0.5f, Coverage(v), 0.004f); // arcs are polygons: a little under
    }
}
