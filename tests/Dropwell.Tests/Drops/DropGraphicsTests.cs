/*
 * Checks how a drop's head, tail and line look over its life, from fading in to drifting off and
 * destroying itself. Make builds a scene with the drop as a child of an owner; each test then
 * steps the host and reads colours, trail sizes or recorded points. Settings meant for the start
 * have to go in through Make's callback, before the first step, while the tail's shader values
 * appear only after PreparePicture.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Drops;

public class DropGraphicsTests
{
    /// <summary>
    /// The callback runs once the drop exists but before any step, so its values are the ones the
    /// drop starts with.
    /// </summary>
    static (TestHost h, GameObject owner, DropGraphics dg) Make(Action<DropGraphics>? before = null)
    {
        var h = TestHost.Empty();
        // The prefab is asked for by path below, so the templates have to be registered first.
        PlayerTemplates.Register(h.Scene.Templates);
        var owner = h.Scene.Create("owner", new Vector3(1, 2, 0));
        var drop = h.Scene.Instantiate("Prefabs/DropGraphics", owner)!;
        var dg = drop.Get<DropGraphics>()!;
        before?.Invoke(dg);
        return (h, owner, dg);
    }

    [Fact]
    public void Colour_set_before_the_start_shows_from_the_first_frame_and_fades_in()
    {
        var (h, _, dg) = Make(d => d.basicColor = new Rgba(1, 0, 0, 0.5f));
        Assert.Equal(Rgba.Clear, dg.GameObject.Get<Sprite>()!.Color);   // stored only
        h.Step();
        var head = dg.Head!;
        // One step brings the fade to Dt, a rate of one per second, and the colour's own alpha of
        // 0.5 scales it.
        Assert.Equal(0.5f * TestHost.Dt, head.Color.A, 4);
        h.Run(1.1f);
        Assert.True(dg.FadeRate <= 0);
        Assert.Equal(0.5f, head.Color.A, 1);
        // the line's opacity follows only the fade
        Assert.Equal(1f, dg.LineTrail!.Gradient!.Evaluate(0).A, 1);
    }

    [Theory]
    [InlineData(3f, 4f, 1f)]
    [InlineData(6f, 8f, 1.25f)]
    public void Fade_detaches_drifts_and_speeds_up_for_fast_kills(float vx, float vy, float expectedSpeed)
    {
        var (h, owner, dg) = Make(d => d.basicColor = Rgba.Black);
        // Longer than the one-second fade in, so the fade out starts from full opacity.
        h.Run(1.2f);
        var start = dg.GameObject.Position;
        dg.Fade(new Vector2(vx, vy));
        Assert.Null(dg.GameObject.Parent);
        // The owner sits at (1, 2), so a detach that kept the local position instead of the world
        // one would show here.
        Assert.Equal(start, dg.GameObject.Position);
        Assert.Equal(expectedSpeed, dg.fadeSpeed, 4);
        h.Step();
        Assert.Equal(start.X + vx * TestHost.Dt, dg.GameObject.Position.X, 4);
        // fades out three times as fast as it faded in, then destroys itself
        float life = 1f / (3f * expectedSpeed);
        // At speed 1 the life is 1/3 s, at 1.25 about 0.27 s; the extra 0.05 s gives the steps
        // room to pass the end.
        h.Run(life + 0.05f);
        Assert.False(dg.GameObject.IsAlive);
        Assert.True(owner.IsAlive);
    }

    [Fact]
    public void Zero_lengths_remove_the_trails_for_good()
    {
        var (h, _, dg) = Make(d => { d.tailLength = 0; d.lineLength = 0; });
        h.Steps(2);
        Assert.Null(dg.GameObject.FindChild("Tail"));
        Assert.Null(dg.GameObject.FindChild("Line"));
        dg.tailLength = 2f;                       // nothing to change any more
        h.Step();
        Assert.Null(dg.TailTrail);
    }

    [Fact]
    public void Tail_time_and_widths_scale_with_the_drop_but_line_time_does_not()
    {
        var (h, owner, dg) = Make(d => { d.tailLength = 1f; d.lineLength = 1f; d.lineWidth = 2f; });
        // Only the owner is scaled; the drop gets the factor 2 through its parent.
        owner.LocalScale = new Vector3(2, 2, 1);
        h.Steps(2);
        Assert.Equal(0.36f, dg.TailTrail!.Lifetime, 4);
        Assert.Equal(1.24f, dg.TailTrail.WidthMultiplier, 4);
        Assert.Equal(2.2f, dg.LineTrail!.Lifetime, 4);
        // Line width setting 2, times 0.024, times the scale 2, gives 0.096.
        Assert.Equal(2f * 0.024f * 2f, dg.LineTrail.WidthMultiplier, 4);
        h.Scene.PreparePicture();
        Assert.Equal(h.Scene.View.ScreenHeight * 0.016f * 2f, dg.TailTrail.Material.GetFloat("_Rad"), 3);
    }

    [Fact]
    public void Tail_shader_values_are_the_drop_where_the_picture_finds_it()
    {
        var (h, owner, dg) = Make(d => { d.tailLength = 1f; });
        h.Steps(2);
        var m = dg.TailTrail!.Material;
        // the steps alone leave them for the picture
        Assert.False(m.HasFloat(MaterialParam.CenPosX));
        // Moved after the last step, so the values can match only if PreparePicture reads the
        // position itself.
        owner.Position = new Vector3(3, -2, 0);
        h.Scene.PreparePicture();
        var view = h.Scene.View;
        var sp = view.WorldToScreen(new Vector3(3, -2, 0));
        Assert.Equal(sp.X, m.GetFloat(MaterialParam.CenPosX), 3);
        // The shader's Y counts from the opposite edge to WorldToScreen's, hence the subtraction
        // from the height.
        Assert.Equal(view.ScreenHeight - sp.Y, m.GetFloat(MaterialParam.CenPosY), 3);
        Assert.Equal(view.ScreenHeight * 0.016f, m.GetFloat(MaterialParam.Rad), 3);
    }

    [Fact]
    public void Both_trails_record_where_the_drop_is_each_frame()
    {
        var (h, owner, dg) = Make(d => { d.tailLength = 1f; d.lineLength = 1f; });
        h.Step();
        var seen = new List<Vector2>();
        for (int i = 0; i < 5; i++)
        {
            // The same move each time puts the points on one straight line, and the trails must
            // still record all five.
            owner.Position += new Vector3(0.5f, -0.25f, 0);
            h.Step();
            var p = dg.GameObject.Position;
            seen.Add(new Vector2(p.X, p.Y));
        }
        foreach (var t in new[] { dg.TailTrail!, dg.LineTrail! })
        {
            var pts = Enumerable.Range(0, t.PointCount).Select(t.Point).ToList();
            // Points from the first step come before those in seen, so only the newest five are
            // compared, exactly and in order.
            Assert.Equal(seen, pts.Skip(pts.Count - seen.Count));
        }
    }
}
