using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Widgets;

/// <summary>
/// A screen widget made of the renderers on its object and its children (a flat shape, a word, a
/// number…). Its <see cref="Color"/> tints every part, so fading the picture fades all of it.
/// While <see cref="AcceptsClicks"/> is on, pointer presses on its drawn bounds reach
/// <see cref="PointerDown"/>, <see cref="PointerUp"/> and <see cref="Clicked"/> (delivered by the
/// scene's <see cref="WidgetInput"/>, which the first picture creates if the scene has none).
/// </summary>
public sealed class Picture : Component
{
    readonly List<Renderer> parts = new(4);
    readonly List<Rgba> baseColors = new(4);
    Rgba tint = Rgba.White;
    bool captured;

    /// <summary>Pointer presses and releases on the picture are reported.</summary>
    public bool AcceptsClicks;

    /// <summary>The whole window counts as the picture's bounds (a tap-anywhere button).</summary>
    public bool FullWindow;

    /// <summary>Keys and pads may move the menu focus onto it while it accepts clicks (off for a picture
    /// that only senses presses, such as an area around a button).</summary>
    public bool Focusable = true;

    /// <summary>Extra margin around the drawn bounds for hits, world units.</summary>
    public float HitMargin;

    /// <summary>Pressed and released on the picture.</summary>
    public event Action<Picture>? Clicked;
    /// <summary>A pointer went down on the picture.</summary>
    public event Action<Picture>? PointerDown;
    /// <summary>The pointer that went down on the picture went up (anywhere).</summary>
    public event Action<Picture>? PointerUp;

    /// <summary>The tint: each part is drawn in its own colour times this, channel by channel.</summary>
    public Rgba Color
    {
        get => tint;
        set
        {
            tint = value;
            if (captured) ApplyTint();
        }
    }

    public override void OnStart()
    {
        if (Scene.Find<WidgetInput>() == null) Scene.Create("WidgetInput").Add<WidgetInput>();
        Capture();
    }

    /// <summary>
    /// Takes the current colours of the renderers on the object and its children as their own colours
    /// (done at the start step; call again after adding parts or changing a part's colour).
    /// </summary>
    public void Capture()
    {
        parts.Clear();
        baseColors.Clear();
        GameObject.GetAllInChildren(parts);
        for (int i = 0; i < parts.Count; i++) baseColors.Add(parts[i].Color);
        captured = true;
        ApplyTint();
    }

    /// <summary>Sets a part's own colour (the tint still applies).</summary>
    public void SetPartColor(Renderer part, Rgba c)
    {
        int i = parts.IndexOf(part);
        if (i < 0) { part.Color = c; return; }
        baseColors[i] = c;
        part.Color = Mul(c, tint);
    }

    void ApplyTint()
    {
        for (int i = 0; i < parts.Count; i++) parts[i].Color = Mul(baseColors[i], tint);
    }

    // The fades may step a little past 0 or 1; the drawn colour stays within range.
    static Rgba Mul(Rgba a, Rgba b) =>
        new(a.R * b.R, a.G * b.G, a.B * b.B, Math.Clamp(a.A * b.A, 0f, 1f));

    /// <summary>Highest drawing order among the parts (the picture on top takes a press).</summary>
    public int TopOrder
    {
        get
        {
            int o = int.MinValue;
            for (int i = 0; i < parts.Count; i++) if (parts[i].Order > o) o = parts[i].Order;
            return o;
        }
    }

    /// <summary>The drawn bounds in world units: sprites by their size, labels by their measured text.</summary>
    public WidgetRect Bounds()
    {
        var r = WidgetRect.Empty;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!p.Visible || !p.IsAlive) continue;
            var pos = p.GameObject.Position;
            var s = p.GameObject.WorldScale;
            var c = new Vector2(pos.X, pos.Y);
            if (p is Sprite sp)
                r = r.Union(WidgetRect.Around(c, new Vector2(MathF.Abs(sp.Size.X * s.X), MathF.Abs(sp.Size.Y * s.Y))));
            else if (p is Label l && l.Chars.Length > 0)
            {
                float w = StrokeFont.Measure(l.Chars, l.Size) * MathF.Abs(s.X);
                float h = StrokeFont.MeasureHeight(l.Chars, l.Size) * MathF.Abs(s.Y);
                float x0 = l.Align switch { TextAlign.Left => c.X, TextAlign.Right => c.X - w, _ => c.X - w / 2 };
                r = r.Union(new WidgetRect(x0, c.Y - h / 2, x0 + w, c.Y + h / 2));
            }
        }
        if (r.IsEmpty || HitMargin == 0) return r;
        return new WidgetRect(r.XMin - HitMargin, r.YMin - HitMargin, r.XMax + HitMargin, r.YMax + HitMargin);
    }

    /// <summary>True if the world point lies on the picture (the whole window for <see cref="FullWindow"/>).</summary>
    public bool HitTest(Vector2 world) => FullWindow || Bounds().Contains(world);

    /// <summary>A press by a key or a pad: down, up and, while it accepts clicks, a click, at once.</summary>
    public void Press()
    {
        RaiseDown();
        RaiseUp();
        if (AcceptsClicks) RaiseClick();
    }

    internal void RaiseDown() => PointerDown?.Invoke(this);
    internal void RaiseUp() => PointerUp?.Invoke(this);
    internal void RaiseClick() => Clicked?.Invoke(this);
}
