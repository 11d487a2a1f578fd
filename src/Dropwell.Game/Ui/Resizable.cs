using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// What a widget of the screens becomes with large text: its words 1.4 times their size (or a size
/// of their own), its boxes their large size, and its place the one its screen gives it for large
/// text. <see cref="TextSizeKeeper"/> applies it to every widget when the setting changes. A widget
/// whose place follows the window (the playing labels, the settings' rows) leaves the place alone.
/// </summary>
public sealed class Resizable : Component
{
    /// <summary>The widget's place, when its screen gives it one.</summary>
    public BySize<Vector2> at;
    public bool placed;

    public readonly List<Label> labels = new(1);
    public readonly List<BySize<float>> labelSizes = new(1);
    public readonly List<BySize<string?>> labelTexts = new(1);
    public readonly List<Sprite> boxes = new(1);
    public readonly List<BySize<Vector2>> boxSizes = new(1);

    /// <summary>With large text the first word is at most this wide (0: no limit): it shrinks to fit.</summary>
    public float largeFit;

    bool large;

    public bool Large => large;

    public void AddLabel(Label label, BySize<float> size, BySize<string?> text = default)
    {
        labels.Add(label);
        labelSizes.Add(size);
        labelTexts.Add(text);
    }

    public void AddBox(Sprite box, BySize<Vector2> size)
    {
        boxes.Add(box);
        boxSizes.Add(size);
    }

    /// <summary>The widget with the words of one size.</summary>
    public void Apply(bool largeText)
    {
        large = largeText;
        if (placed) GameObject.Position = new Vector3(at.For(large), 0f);
        for (int i = 0; i < labels.Count; i++)
        {
            labels[i].Size = labelSizes[i].For(large);
            var t = labelTexts[i].For(large);
            if (t != null) labels[i].Text = t;
        }
        for (int i = 0; i < boxes.Count; i++) boxes[i].Size = boxSizes[i].For(large);
        Refit();
    }

    /// <summary>The first word's size with the text of one size, before any shrinking to fit.</summary>
    public float NominalSize(bool largeText) => labels.Count > 0 ? labelSizes[0].For(largeText) : 0f;

    /// <summary>Shrinks the first word to its room if it outgrew it; called again when its text changes.</summary>
    public void Refit()
    {
        if (labels.Count == 0) return;
        var l = labels[0];
        float size = labelSizes[0].For(large);
        if (large && largeFit > 0f)
        {
            float w = StrokeFont.Measure(l.Chars, 1f) + l.Weight;
            if (w * size > largeFit) size = largeFit / w;
        }
        l.Size = size;
    }

    /// <summary>The object's sizing, added on first use.</summary>
    public static Resizable Of(GameObject go) => go.Get<Resizable>() ?? go.Add<Resizable>();
}
