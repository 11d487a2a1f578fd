using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// Builders for the widgets of the screens: flat rounded boxes and stroke-font words, grouped into
/// pictures so a widget's fade tints all of it. Every place and size is given for both text sizes
/// (<see cref="BySize{T}"/>; a plain value is the same in both), and each widget's <see cref="Resizable"/>
/// takes the one in force.
/// </summary>
public static class ScreenKit
{
    public const string Click = "click";
    public const string ClickBack = "click_back";

    static Vector3 V(Vector2 p) => new(p.X, p.Y, 0);

    /// <summary>An object with a picture at a world position.</summary>
    public static GameObject PictureObject(Scene scene, string name, BySize<Vector2> pos)
    {
        var go = Placed(scene, name, pos);
        go.Add<Picture>();
        return go;
    }

    /// <summary>An object at its place for each text size.</summary>
    static GameObject Placed(Scene scene, string name, BySize<Vector2> pos)
    {
        var go = scene.Create(name, V(pos.Normal));
        var r = go.Add<Resizable>();
        r.at = pos;
        r.placed = true;
        return go;
    }

    /// <summary>A word on a child of <paramref name="parent"/> (drawn over the parent's box). Like every word
    /// of the screens it is 1.4 times its size with large text, unless it is given a large size of its own.</summary>
    public static Label Word(Scene scene, GameObject parent, string text, float size, Rgba color,
        TextAlign align = TextAlign.Center, Vector2 offset = default, string? largeText = null, float? largeSize = null)
    {
        var child = scene.Create(parent.Name + "Text", default, parent);
        child.LocalPosition = V(offset);
        var l = child.Add<Label>();
        l.Text = text;
        l.Size = size;
        l.Color = color;
        l.Align = align;
        l.Order = DrawOrder.Ui + 1;
        Resizable.Of(parent).AddLabel(l, Grows(size, largeSize), largeText == null ? default : new BySize<string?>(text, largeText));
        return l;
    }

    /// <summary>A word's sizes: 1.4 times as large with large text, or the large size given.</summary>
    public static BySize<float> Grows(float size, float? largeSize = null) => new(size, largeSize ?? size * UiTuning.LargeTextScale);

    /// <summary>A flat rounded box on the object itself.</summary>
    public static Sprite Box(GameObject go, BySize<Vector2> size, Rgba color)
    {
        var s = go.Add<Sprite>();
        s.Shape = Shape.RoundedBox;
        s.Size = size.Normal;
        s.Thickness = UiTuning.Corner;
        s.Color = color;
        s.Order = DrawOrder.Ui;
        Resizable.Of(go).AddBox(s, size);
        return s;
    }

    /// <summary>A menu button: a box with its word, leading from one state to another.</summary>
    public static UIButton Button(Scene scene, string name, BySize<Vector2> pos, string text, GameSystem.State cur,
        GameSystem.State to, ButtonStyle style = ButtonStyle.Secondary, bool small = false, BySize<Vector2>? box = null)
    {
        var go = PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        bool primary = style == ButtonStyle.Primary;
        Box(go, box ?? (small ? UiTuning.SmallButtonBox : UiTuning.ButtonBox), primary ? UiTuning.Accent : UiTuning.Secondary);
        Word(scene, go, text, small ? UiTuning.SmallButtonText : UiTuning.ButtonText, primary ? UiTuning.OnAccent : UiTuning.Ink);
        go.Add<PressLook>();
        var b = go.Add<UIButton>();
        b.curState = cur;
        b.toState = to;
        b.audio = Click;
        return b;
    }

    /// <summary>The corner button that goes back a screen: Escape presses it too.</summary>
    public static UIButton Back(Scene scene, string name, GameSystem.State cur, GameSystem.State to, string text = "Back",
        BySize<Vector2>? at = null)
    {
        var b = Button(scene, name, at ?? UiTuning.BackAt, text, cur, to, ButtonStyle.Secondary, small: true);
        b.isReturn = true;
        b.audio = ClickBack;
        return b;
    }

    /// <summary>A word or line of text shown in one state.</summary>
    public static UIText Text(Scene scene, string name, BySize<Vector2> pos, string text, float size, GameSystem.State cur,
        Rgba? color = null, TextAlign align = TextAlign.Center, string? largeText = null, float? largeSize = null)
    {
        var go = PictureObject(scene, name, pos);
        Word(scene, go, text, size, color ?? UiTuning.Ink, align, default, largeText, largeSize);
        var t = go.Add<UIText>();
        t.curState = cur;
        return t;
    }

    /// <summary>The heading of a menu screen.</summary>
    public static UIText Heading(Scene scene, string name, string text, GameSystem.State cur) =>
        Text(scene, name, new BySize<Vector2>(new Vector2(0, UiTuning.HeadingAt.Normal), new Vector2(0, UiTuning.HeadingAt.Large)), text, UiTuning.Heading, cur);

    /// <summary>A bare label (no picture): the live and record numbers fade it themselves.</summary>
    public static Label NumberLabel(Scene scene, string name, BySize<Vector2> pos, float size, Rgba color, TextAlign align = TextAlign.Center)
    {
        var go = Placed(scene, name, pos);
        var l = go.Add<Label>();
        l.Size = size;
        l.Color = color;
        l.Align = align;
        l.Order = DrawOrder.Ui + 1;
        go.Get<Resizable>()!.AddLabel(l, Grows(size));
        return l;
    }

    public static ScoreText Live(Scene scene, string name, BySize<Vector2> pos, float size, ScoreText.Type type, Rgba color,
        TextAlign align, params GameSystem.State[] states)
    {
        var l = NumberLabel(scene, name, pos, size, color, align);
        var s = l.GameObject.Add<ScoreText>();
        s.type = type;
        s.statesAvaliable.AddRange(states);
        return s;
    }

    /// <summary>A line under a screen's buttons saying what opens the locked one; it shows only while it is locked.</summary>
    public static void Hint(Scene scene, string name, BySize<float> y, string text, GameSystem.State s, UIText.LockHint hint,
        string? largeText = null) =>
        Text(scene, name, new BySize<Vector2>(new Vector2(0, y.Normal), new Vector2(0, y.Large)), text, UiTuning.Hint, s,
            null, TextAlign.Center, largeText).lockHint = hint;
}
