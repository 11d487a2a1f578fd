/*
 * Checks how pointer and touch input becomes Picture events, and how a Picture's bounds and tint
 * relate to the Sprite or Label on its object. Tests place a few objects in an empty scene and
 * step once before any input or measuring. The input tests then change h.Input and step a frame
 * for each change. Events from all watched pictures go into one log, compared as a joined string,
 * so their order counts as well as their number.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Ui;

public class WidgetInputTests
{
    /// <summary>
    /// One instance watches several pictures, which makes the order of events between them visible.
    /// </summary>
    sealed class Events
    {
        public readonly List<string> log = new();
        public void Watch(Picture p)
        {
            p.PointerDown += x => log.Add("down " + x.GameObject.Name);
            p.PointerUp += x => log.Add("up " + x.GameObject.Name);
            p.Clicked += x => log.Add("click " + x.GameObject.Name);
        }
    }

    /// <summary>
    /// The Sprite supplies the area and the drawing order, and the Picture on the same object makes
    /// it clickable. Position and size are in world units, and a higher order lies on top.
    /// </summary>
    static Picture Box(TestHost h, string name, Vector2 pos, Vector2 size, int order, bool accepts = true)
    {
        var go = h.Scene.Create(name, new Vector3(pos, 0));
        var s = go.Add<Sprite>();
        s.Shape = Shape.RoundedBox;
        s.Size = size;
        s.Order = order;
        var p = go.Add<Picture>();
        p.AcceptsClicks = accepts;
        return p;
    }

    /// <summary>
    /// Runs one frame with the pointer at a world point. Both flags are written each time, so a
    /// press does not linger into the next frame, and press and release can be at different points.
    /// </summary>
    static void Pointer(TestHost h, Vector2 world, bool press, bool release)
    {
        var s = h.Scene.View.WorldToScreen(new Vector3(world, 0));
        h.Input.PointerPosition = new Vector2(s.X, s.Y);
        h.Input.PointerPressed = press;
        h.Input.PointerReleased = release;
        h.Step();
    }

    // press point, release point, what is reported
    public static TheoryData<Vector2, Vector2, string> Presses => new()
    {
        { new(0, 0), new(0, 0), "down Top|up Top|click Top" },          // the top picture takes the press
        { new(-1.8f, 0), new(-1.8f, 0), "down Under|up Under|click Under" }, // only the lower one is there
        { new(0, 0), new(6, 6), "down Top|up Top" },                     // released elsewhere: no click
        { new(6, 6), new(0, 0), "" },                                    // pressed on nothing
        { new(1.8f, 0), new(1.8f, 0), "down Under|up Under|click Under" },   // the dead picture does not block
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Presses_reach_the_topmost_picture_that_takes_clicks(Vector2 down, Vector2 up, string expected)
    {
        var h = TestHost.Empty();
        var ev = new Events();
        // In x, Under covers -2 to 2, Top -1 to 1 and Dead 1.3 to 2.3. So -1.8 hits Under alone, 0
        // hits Under and Top, and 1.8 hits Under and Dead, where Dead has the highest order but
        // takes no clicks.
        ev.Watch(Box(h, "Under", new(0, 0), new(4, 2), 100));
        ev.Watch(Box(h, "Top", new(0, 0), new(2, 2), 101));
        ev.Watch(Box(h, "Dead", new(1.8f, 0), new(1, 1), 200, accepts: false));
        h.Step();
        Pointer(h, down, true, false);
        Pointer(h, up, false, true);
        Assert.Equal(expected, string.Join("|", ev.log));
    }

    [Fact]
    public void A_picture_that_stops_taking_clicks_while_held_reports_up_but_no_click()
    {
        var h = TestHost.Empty();
        var ev = new Events();
        var p = Box(h, "B", Vector2.Zero, new(2, 2), 0);
        ev.Watch(p);
        h.Step();
        Pointer(h, Vector2.Zero, true, false);
        // Switched off between press and release: the pressed picture still gets its up, so a
        // handler can undo its down, but a click needs acceptance at the release too.
        p.AcceptsClicks = false;
        Pointer(h, Vector2.Zero, false, true);
        Assert.Equal("down B|up B", string.Join("|", ev.log));
    }

    [Fact]
    public void Label_bounds_follow_the_measured_text_and_the_scale()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("Word", new Vector3(2, 1, 0));
        // Measure knows nothing of the object's scale, so the expected width and height below are
        // doubled.
        go.LocalScale = new Vector3(2, 2, 1);
        var l = go.Add<Label>();
        l.Text = "Back";
        l.Size = 0.5f;
        l.Align = TextAlign.Left;
        var p = go.Add<Picture>();
        h.Step();
        var r = p.Bounds();
        // With left alignment the text starts at the object's x of 2, while vertically it is
        // centred on the object's y of 1.
        Assert.Equal(2f, r.XMin, 4);
        Assert.Equal(StrokeFont.Measure("Back", 0.5f) * 2, r.Width, 4);
        Assert.Equal(StrokeFont.MeasureHeight("Back", 0.5f) * 2, r.Height, 4);
        Assert.Equal(1f, r.Centre.Y, 4);
    }

    [Fact]
    public void Touches_press_pictures_when_the_host_does_not_turn_them_into_pointer_presses()
    {
        var h = TestHost.Empty();
        var ev = new Events();
        ev.Watch(Box(h, "A", new(-5, 0), new(2, 2), 0));
        ev.Watch(Box(h, "B", new(5, 0), new(2, 2), 0));
        // With this off, the pictures have to follow the touches themselves, each finger with its
        // own pressed picture.
        h.Input.TouchAsPointer = false;
        h.Step();
        Vector2 S(float x) { var s = h.Scene.View.WorldToScreen(new Vector3(x, 0, 0)); return new(s.X, s.Y); }
        h.Touch(S(-5), TouchPhase.Began, finger: 3);
        h.Touch(S(5), TouchPhase.Began, finger: 4);
        h.Step();
        h.Touch(S(5), TouchPhase.Ended, finger: 4);
        // A cancelled touch gives up without click. Finger 4 is lifted first and clicks B although
        // finger 3 still holds A.
        h.Touch(S(-5), TouchPhase.Canceled, finger: 3);
        h.Step();
        Assert.Equal("down A|down B|up B|click B|up A", string.Join("|", ev.log));
    }

    [Fact]
    public void Tint_multiplies_every_part_and_keeps_the_drawn_alpha_in_range()
    {
        var h = TestHost.Empty();
        var p = Box(h, "B", Vector2.Zero, new(2, 2), 0);
        var sprite = p.GameObject.Get<Sprite>()!;
        sprite.Color = new Engine.Core.Rgba(0.5f, 1f, 0.2f, 1f);
        // A child of the picture's object, to show that the tint reaches parts below it as well as
        // the sprite beside it.
        var child = h.Scene.Create("Text", default, p.GameObject);
        var label = child.Add<Label>();
        label.Color = new Engine.Core.Rgba(0.2f, 0.2f, 0.2f, 1f);
        h.Step();
        p.Color = new Engine.Core.Rgba(1, 1, 1, 0.5f);
        // Read without a step in between, so setting the tint must take effect at once. Each
        // channel is multiplied: alpha 1 times 0.5 gives 0.5, and the white tint leaves the
        // colours as they were.
        Assert.Equal(new Engine.Core.Rgba(0.5f, 1f, 0.2f, 0.5f), sprite.Color);
        Assert.Equal(0.5f, label.Color.A);
        // Fades can step below zero, as the menu tests allow, and the drawn alpha must then stop
        // at 0.
        p.Color = new Engine.Core.Rgba(1, 1, 1, -0.02f);
        Assert.Equal(0f, label.Color.A);
    }
}
