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
/// pictures so a widget's fade tints all of it.
/// </summary>
public static class ScreenKit
{
    public const string Click = "click";
    public const string ClickBack = "click_back";

    static Vector3 V(Vector2 p) => new(p.X, p.Y, 0);

    /// <summary>An object with a picture at a world position.</summary>
    public static GameObject PictureObject(Scene scene, string name, Vector2 pos)
    {
        var go = scene.Create(name, V(pos));
        go.Add<Picture>();
        return go;
    }

    /// <summary>A word on a child of <paramref name="parent"/> (drawn over the parent's box).</summary>
    public static Label Word(Scene scene, GameObject parent, string text, float size, Rgba color,
        TextAlign align = TextAlign.Center, Vector2 offset = default)
    {
        var child = scene.Create(parent.Name + "Text", default, parent);
        child.LocalPosition = V(offset);
        var l = child.Add<Label>();
        l.Text = text;
        l.Size = size;
        l.Color = color;
        l.Align = align;
        l.Order = DrawOrder.Ui + 1;
        return l;
    }

    /// <summary>A flat rounded box on the object itself.</summary>
    public static Sprite Box(GameObject go, Vector2 size, Rgba color)
    {
        var s = go.Add<Sprite>();
        s.Shape = Shape.RoundedBox;
        s.Size = size;
        s.Thickness = UiTuning.Corner;
        s.Color = color;
        s.Order = DrawOrder.Ui;
        return s;
    }

    /// <summary>A menu button: a box with its word, leading from one state to another.</summary>
    public static UIButton Button(Scene scene, string name, Vector2 pos, string text, GameSystem.State cur,
        GameSystem.State to, ButtonStyle style = ButtonStyle.Secondary, bool small = false)
    {
        var go = PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        bool primary = style == ButtonStyle.Primary;
        Box(go, small ? UiTuning.SmallButtonSize : UiTuning.ButtonSize, primary ? UiTuning.Accent : UiTuning.Secondary);
        Word(scene, go, text, small ? UiTuning.SmallButtonText : UiTuning.ButtonText, primary ? UiTuning.OnAccent : UiTuning.Ink);
        go.Add<PressLook>();
        var b = go.Add<UIButton>();
        b.curState = cur;
        b.toState = to;
        b.audio = Click;
        return b;
    }

    /// <summary>The corner button that goes back a screen: Escape presses it too.</summary>
    public static UIButton Back(Scene scene, string name, GameSystem.State cur, GameSystem.State to, string text = "Back")
    {
        var b = Button(scene, name, UiTuning.BackPos, text, cur, to, ButtonStyle.Secondary, small: true);
        b.isReturn = true;
        b.audio = ClickBack;
        return b;
    }

    /// <summary>A word or line of text shown in one state.</summary>
    public static UIText Text(Scene scene, string name, Vector2 pos, string text, float size, GameSystem.State cur,
        Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var go = PictureObject(scene, name, pos);
        Word(scene, go, text, size, color ?? UiTuning.Ink, align);
        var t = go.Add<UIText>();
        t.curState = cur;
        return t;
    }

    /// <summary>The heading of a menu screen.</summary>
    public static UIText Heading(Scene scene, string name, string text, GameSystem.State cur) =>
        Text(scene, name, new Vector2(0, UiTuning.HeadingY), text, UiTuning.Heading, cur);

    /// <summary>A bare label (no picture): the live and record numbers fade it themselves.</summary>
    public static Label NumberLabel(Scene scene, string name, Vector2 pos, float size, Rgba color, TextAlign align = TextAlign.Center)
    {
        var go = scene.Create(name, V(pos));
        var l = go.Add<Label>();
        l.Size = size;
        l.Color = color;
        l.Align = align;
        l.Order = DrawOrder.Ui + 1;
        return l;
    }

    public static ScoreText Live(Scene scene, string name, Vector2 pos, float size, ScoreText.Type type, Rgba color,
        TextAlign align, params GameSystem.State[] states)
    {
        var l = NumberLabel(scene, name, pos, size, color, align);
        var s = l.GameObject.Add<ScoreText>();
        s.type = type;
        s.statesAvaliable.AddRange(states);
        return s;
    }

    /// <summary>A line under a screen's buttons saying what opens the locked one; it shows only while it is locked.</summary>
    public static void Hint(Scene scene, string name, float y, string text, GameSystem.State s, UIText.LockHint hint) =>
        Text(scene, name, new Vector2(0, y), text, UiTuning.Hint, s).lockHint = hint;
}
