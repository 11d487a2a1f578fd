using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;

namespace Dropwell.Engine.Widgets;

/// <summary>
/// A screen widget made of the renderers on its object and its children (a flat shape, a word, a
/// number…). Its <see cref="color"/> tints every part, so fading the picture fades all of it.
/// While <see cref="acceptsClicks"/> is on, pointer presses on its drawn bounds reach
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
    public bool acceptsClicks;

    /// <summary>The whole window counts as the picture's bounds (a tap-anywhere button).</summary>
    public bool fullWindow;

    /// <summary>Extra margin around the drawn bounds for hits, world units.</summary>
    public float hitMargin;

    /// <summary>Pressed and released on the picture.</summary>
    public event Action<Picture>? Clicked;
    /// <summary>A pointer went down on the picture.</summary>
    public event Action<Picture>? PointerDown;
    /// <summary>The pointer that went down on the picture went up (anywhere).</summary>
    public event Action<Picture>? PointerUp;

    /// <summary>The tint: each part is drawn in its own colour times this, channel by channel.</summary>
    public Rgba color
    {
        get => tint;
        set
        {
            tint = value;
            if (captured) ApplyTint();
        }
    }

    public IReadOnlyList<Renderer> Parts => parts;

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
        gameObject.GetAllInChildren(parts);
        for (int i = 0; i < parts.Count; i++) baseColors.Add(parts[i].color);
        captured = true;
        ApplyTint();
    }

    /// <summary>Sets a part's own colour (the tint still applies).</summary>
    public void SetPartColor(Renderer part, Rgba c)
    {
        int i = parts.IndexOf(part);
        if (i < 0) { part.color = c; return; }
        baseColors[i] = c;
        part.color = Mul(c, tint);
    }

    void ApplyTint()
    {
        for (int i = 0; i < parts.Count; i++) parts[i].color = Mul(baseColors[i], tint);
    }

    // The fades may step a little past 0 or 1; the drawn colour stays within range.
    static Rgba Mul(Rgba a, Rgba b) =>
        new(a.r * b.r, a.g * b.g, a.b * b.b, Math.Clamp(a.a * b.a, 0f, 1f));

    /// <summary>Highest drawing order among the parts (the picture on top takes a press).</summary>
    public int TopOrder
    {
        get
        {
            int o = int.MinValue;
            for (int i = 0; i < parts.Count; i++) if (parts[i].order > o) o = parts[i].order;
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
            if (!p.visible || !p.IsAlive) continue;
            var pos = p.gameObject.position;
            var s = p.gameObject.worldScale;
            var c = new Vector2(pos.X, pos.Y);
            if (p is Sprite sp)
                r = r.Union(WidgetRect.Around(c, new Vector2(MathF.Abs(sp.size.X * s.X), MathF.Abs(sp.size.Y * s.Y))));
            else if (p is Label l && l.Chars.Length > 0)
            {
                float w = StrokeFont.Measure(l.Chars, l.size) * MathF.Abs(s.X);
                float h = StrokeFont.MeasureHeight(l.Chars, l.size) * MathF.Abs(s.Y);
                float x0 = l.align switch { TextAlign.Left => c.X, TextAlign.Right => c.X - w, _ => c.X - w / 2 };
                r = r.Union(new WidgetRect(x0, c.Y - h / 2, x0 + w, c.Y + h / 2));
            }
        }
        if (r.IsEmpty || hitMargin == 0) return r;
        return new WidgetRect(r.xMin - hitMargin, r.yMin - hitMargin, r.xMax + hitMargin, r.yMax + hitMargin);
    }

    /// <summary>True if the world point lies on the picture (the whole window for <see cref="fullWindow"/>).</summary>
    public bool HitTest(Vector2 world) => fullWindow || Bounds().Contains(world);

    internal void RaiseDown() => PointerDown?.Invoke(this);
    internal void RaiseUp() => PointerUp?.Invoke(this);
    internal void RaiseClick() => Clicked?.Invoke(this);
}
