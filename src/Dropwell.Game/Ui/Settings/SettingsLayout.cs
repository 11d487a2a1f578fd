using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>One row of the settings screen: its caption, and the parts of its control, each at an offset across from the control's centre.</summary>
public sealed class SettingsRow
{
    public readonly GameObject caption;
    public readonly string captionText;
    /// <summary>How wide the control is, for each text size.</summary>
    public readonly BySize<float> controlWidth;
    public readonly List<GameObject> parts = new(4);
    public readonly List<BySize<float>> offsets = new(4);

    public SettingsRow(GameObject caption, string captionText, BySize<float> controlWidth)
    {
        this.caption = caption;
        this.captionText = captionText;
        this.controlWidth = controlWidth;
        caption.Get<Resizable>()!.placed = false;
    }

    public void Add(GameObject part, BySize<float> offset)
    {
        var r = part.Get<Resizable>();
        if (r != null) r.placed = false;
        parts.Add(part);
        offsets.Add(offset);
    }
}

/// <summary>
/// Places the settings' rows by their index, between the heading and the Back button: one column of
/// rows, each caption left of its control, 2.4 apart while they fit and closer when there are many;
/// where one column does not fit, two side by side (the first half of the list left); where those are
/// too wide for the window, two columns with each caption over its control. Where none of these fits
/// above the Back button in its corner, Back goes down under the rows, as far as the window's foot
/// allows; where none fits above it there either, Back goes up beside the heading and the rows take the
/// whole height. It follows the window's shape and the text size.
/// </summary>
public sealed class SettingsLayout : Component
{
    public readonly List<SettingsRow> rows = new(8);
    public Label? heading;
    public GameObject? back;

    float shownW = float.NaN, shownH = float.NaN;
    bool shownLarge;

    /// <summary>Where Back is: in its corner, under the rows (as low as the window's foot), or up beside the heading.</summary>
    public enum BackAt { Corner, Under, Up }

    public override void OnStart() => Place();

    public override void OnUpdate() => Place();

    /// <summary>Lays the rows out again if the window or the text size changed since the last time.</summary>
    public void Place()
    {
        var v = Scene.View;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (v.HalfWidth == shownW && v.HalfHeight == shownH && large == shownLarge) return;
        shownW = v.HalfWidth;
        shownH = v.HalfHeight;
        shownLarge = large;
        var (shape, backAt) = Arrange(large, v.HalfWidth, v.HalfHeight);
        for (int i = 0; i < rows.Count; i++)
        {
            var (caption, control) = shape.Place(i, rows.Count);
            var row = rows[i];
            row.caption.Position = new Vector3(caption, 0f);
            for (int k = 0; k < row.parts.Count; k++)
                row.parts[k].Position = new Vector3(control.X + row.offsets[k].For(large), control.Y, 0f);
        }
        if (back != null) back.Position = new Vector3(BackPlace(large, backAt, shape, rows.Count), 0f);
    }

    /// <summary>The Back button: in its corner, under the rows of <paramref name="shape"/> (the rows' air
    /// over it, or the band's foot), or up beside the heading.</summary>
    public static Vector2 BackPlace(bool large, BackAt at, RowShape shape, int n)
    {
        var corner = UiTuning.BackAt.For(large);
        if (at == BackAt.Up) return new Vector2(corner.X, UiTuning.HeadingAt.For(large));
        if (at == BackAt.Corner) return corner;
        float half = UiTuning.SmallButtonBox.For(large).Y / 2f;
        float air = MathF.Max(UiTuning.SettingsRowAir, shape.Spacing - shape.CellHeight);
        float y = MathF.Max(shape.Bottom(n) - air, shape.Band.Bottom - UiTuning.SettingsRowAir) - half;
        return new Vector2(corner.X, MathF.Min(corner.Y, y));
    }

    /// <summary>The room the rows have: under the heading, and above the Back button in its corner, above
    /// Back at the window's foot, or down to the window's edge.</summary>
    public (float Top, float Bottom, float HalfWidth) Band(bool large, float halfWidth, float halfHeight, BackAt backAt)
    {
        float s = large ? UiTuning.LargeTextScale : 1f;
        float top = UiTuning.HeadingAt.For(large) - UiTuning.Heading * s / 2f;
        if (heading != null)
            top = StrokeFont.Bounds(heading.Chars, new Vector2(0f, UiTuning.HeadingAt.For(large)), UiTuning.Heading * s, TextAlign.Center, heading.Weight).Min.Y;
        float backH = UiTuning.SmallButtonBox.For(large).Y;
        float bottom = backAt switch
        {
            BackAt.Up => -halfHeight + UiTuning.ScreenMargin,
            BackAt.Under => -halfHeight + UiTuning.ScreenMargin + backH + UiTuning.SettingsRowAir,
            _ => UiTuning.BackAt.For(large).Y + backH / 2f + UiTuning.SettingsRowAir,
        };
        return (top - UiTuning.SettingsHeadingAir, bottom, halfWidth - UiTuning.ScreenMargin);
    }

    /// <summary>The rows' arrangement for a text size in a window, and where Back has to go for it.</summary>
    public (RowShape Shape, BackAt Back) Arrange(bool large, float halfWidth, float halfHeight)
    {
        float s = large ? UiTuning.LargeTextScale : 1f;
        float capSize = UiTuning.ButtonText * s;
        float capW = 0f, ctrlW = 0f, capUp = capSize / 2f, capDown = capSize / 2f;
        for (int i = 0; i < rows.Count; i++)
        {
            var (min, max) = StrokeFont.Bounds(rows[i].captionText, Vector2.Zero, capSize, TextAlign.Left, 0.12f);
            capW = MathF.Max(capW, max.X - min.X);
            capUp = MathF.Max(capUp, max.Y);
            capDown = MathF.Max(capDown, -min.Y);
            ctrlW = MathF.Max(ctrlW, rows[i].controlWidth.For(large));
        }
        float rowH = UiTuning.StepButtonBox.For(large).Y;
        float gap = UiTuning.SettingsCaptionGap.For(large);
        float wanted = UiTuning.SettingsRowSpacing.For(large);
        int n = rows.Count, half = (n + 1) / 2;
        float cell = capW + gap + ctrlW;
        float stackW = MathF.Max(capW, ctrlW);
        float stackH = capUp + capDown + UiTuning.SettingsStackGap + rowH;
        RowShape last = default;
        for (var at = BackAt.Corner; at <= BackAt.Up; at++)
        {
            var band = Band(large, halfWidth, halfHeight, at);
            float height = band.Top - band.Bottom, width = 2f * band.HalfWidth;
            // one column, two side by side, two with the captions over the controls
            var one = new RowShape(1, false, cell, capW + gap, rowH, capUp, capDown, wanted, band);
            if (one.Fits(n, width, height)) return (one.Spaced(n, height), at);
            var two = new RowShape(2, false, cell, capW + gap, rowH, capUp, capDown, wanted, band);
            if (two.Fits(half, width, height)) return (two.Spaced(half, height), at);
            var stacked = new RowShape(2, true, stackW, 0f, stackH, capUp, capDown, wanted - rowH + stackH, band);
            last = stacked.Spaced(half, height);
            if (stacked.Fits(half, width, height)) return (last, at);
        }
        return (last, BackAt.Up);
    }

    /// <summary>
    /// One arrangement: <see cref="Columns"/> columns of cells <see cref="CellWidth"/> wide and
    /// <see cref="CellHeight"/> high, <see cref="Spacing"/> apart, centred in the band (or a spacing under its top
    /// where the band is much taller); a cell's control
    /// is <see cref="ControlX"/> right of its left edge, or under its caption when <see cref="Stacked"/>
    /// (the caption reaching <see cref="CaptionUp"/> over its line's middle and <see cref="CaptionDown"/> under it).
    /// </summary>
    public readonly record struct RowShape(int Columns, bool Stacked, float CellWidth, float ControlX, float CellHeight,
        float CaptionUp, float CaptionDown, float Spacing, (float Top, float Bottom, float HalfWidth) Band)
    {
        public float Width => Columns * CellWidth + (Columns - 1) * UiTuning.SettingsColumnGap;

        public bool Fits(int perColumn, float width, float height) =>
            Width <= width && (perColumn - 1) * (CellHeight + UiTuning.SettingsRowAir) + CellHeight <= height;

        /// <summary>The spacing it wants, or less where the band is shorter.</summary>
        public RowShape Spaced(int perColumn, float height) =>
            perColumn <= 1 ? this : this with { Spacing = MathF.Min(Spacing, (height - CellHeight) / (perColumn - 1)) };

        int PerColumn(int n) => Columns == 1 ? n : (n + 1) / 2;

        /// <summary>The top of the rows' block: centred in the band, but never further under the heading
        /// than a row's spacing (a tall window).</summary>
        float Top(int n)
        {
            float slack = Band.Top - Band.Bottom - Block(n);
            return Band.Top - MathF.Min(slack / 2f, Spacing);
        }

        float Block(int n) => (PerColumn(n) - 1) * Spacing + CellHeight;

        /// <summary>The foot of the lowest row of <paramref name="n"/>.</summary>
        public float Bottom(int n) => Top(n) - Block(n);

        /// <summary>Where row <paramref name="i"/> of <paramref name="n"/> puts its caption (left end, middle
        /// of its line) and its control's centre.</summary>
        public (Vector2 Caption, Vector2 Control) Place(int i, int n)
        {
            int perColumn = PerColumn(n);
            int column = i / perColumn, line = i % perColumn;
            float top = Top(n) - line * Spacing;
            float left = -Width / 2f + column * (CellWidth + UiTuning.SettingsColumnGap);
            if (!Stacked)
            {
                float y = top - CellHeight / 2f;
                return (new Vector2(left, y), new Vector2(left + ControlX + (CellWidth - ControlX) / 2f, y));
            }
            float controlH = CellHeight - CaptionUp - CaptionDown - UiTuning.SettingsStackGap;
            return (new Vector2(left, top - CaptionUp), new Vector2(left + CellWidth / 2f, top - CellHeight + controlH / 2f));
        }
    }
}
