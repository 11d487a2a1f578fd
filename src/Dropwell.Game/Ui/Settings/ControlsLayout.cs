using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// Lays the controls screen's table out with large text: its five columns (the actions, the keys that
/// always work, the player's own key, the pad buttons that always work, their own button) as wide as
/// their longest words at the large size, side by side and centred. Where the window is too narrow for
/// them, the whole table's words and cells are drawn smaller, just enough to fit, so every action stays
/// one line and every line stays on the window. With normal text the table keeps its places as made.
/// It follows the window's shape and the text size, writing each widget's large size and place into its
/// <see cref="Resizable"/>, so the text size keeper and it always agree.
/// </summary>
public sealed class ControlsLayout : Component
{
    public const int Columns = 5;

    /// <summary>One widget of the table: its column, its height with large text, its large sizes, and
    /// whether it sits centred in its column (the cells and their column words) or starts at its left.</summary>
    readonly struct Part
    {
        public readonly Resizable sizing;
        public readonly int column;
        public readonly float largeY;
        public readonly bool centred;
        public readonly float[] labelSizes;
        public readonly Vector2[] boxSizes;

        public Part(Resizable sizing, int column, float largeY, bool centred)
        {
            this.sizing = sizing;
            this.column = column;
            this.largeY = largeY;
            this.centred = centred;
            labelSizes = new float[sizing.labelSizes.Count];
            for (int i = 0; i < labelSizes.Length; i++) labelSizes[i] = sizing.labelSizes[i].Large;
            boxSizes = new Vector2[sizing.boxSizes.Count];
            for (int i = 0; i < boxSizes.Length; i++) boxSizes[i] = sizing.boxSizes[i].Large;
        }
    }

    readonly List<Part> parts = new(48);
    /// <summary>Each column's width with large text, before any fitting: its longest word, or its cell.</summary>
    public readonly float[] widths = new float[Columns];

    float shownW = float.NaN;
    bool shownLarge;
    bool started;

    /// <summary>How much smaller than its large size the table is drawn in the window now (1: not at all).</summary>
    public float Fit { get; private set; } = 1f;

    /// <summary>Adds a widget of the table; a word widens its column to its own width at the large size.</summary>
    public void Add(GameObject widget, int column, float largeY, bool centred, string? word = null, float wordSize = 0f)
    {
        var r = widget.Get<Resizable>()!;
        parts.Add(new Part(r, column, largeY, centred));
        if (word != null)
        {
            var (min, max) = StrokeFont.Bounds(word, Vector2.Zero, wordSize * UiTuning.LargeTextScale, TextAlign.Left, 0.12f);
            widths[column] = MathF.Max(widths[column], max.X - min.X);
        }
    }

    /// <summary>A cell's column is as wide as its cell.</summary>
    public void Cell(int column, float width) => widths[column] = MathF.Max(widths[column], width);

    /// <summary>The table's width with large text, before any fitting.</summary>
    public float Width
    {
        get
        {
            float w = (Columns - 1) * UiTuning.LargeControlsColumnGap;
            for (int c = 0; c < Columns; c++) w += widths[c];
            return w;
        }
    }

    public override void OnStart() => Place();

    public override void OnUpdate() => Place();

    /// <summary>Lays the table out again if the window's width or the text size changed since the last time.</summary>
    public void Place()
    {
        var v = Scene.View;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (started && v.HalfWidth == shownW && large == shownLarge) return;
        started = true;
        shownW = v.HalfWidth;
        shownLarge = large;
        float room = 2f * (v.HalfWidth - UiTuning.ScreenMargin);
        float width = Width;
        Fit = MathF.Min(1f, room / width);
        float left = -width * Fit / 2f;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            float x = left;
            for (int c = 0; c < p.column; c++) x += (widths[c] + UiTuning.LargeControlsColumnGap) * Fit;
            if (p.centred) x += widths[p.column] * Fit / 2f;
            var r = p.sizing;
            r.at = new BySize<Vector2>(r.at.Normal, new Vector2(x, p.largeY));
            for (int k = 0; k < p.labelSizes.Length; k++) r.labelSizes[k] = new BySize<float>(r.labelSizes[k].Normal, p.labelSizes[k] * Fit);
            for (int k = 0; k < p.boxSizes.Length; k++) r.boxSizes[k] = new BySize<Vector2>(r.boxSizes[k].Normal, p.boxSizes[k] * Fit);
            r.Apply(large);
        }
    }
}
