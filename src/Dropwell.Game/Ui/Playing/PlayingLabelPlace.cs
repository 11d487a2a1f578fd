using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// Keeps a playing label (the score, the time) off the field: in the margins beside the field when
/// the window is wide enough for them, otherwise above or below it. It follows the window's shape
/// and the text size. With large text a label beside the field is as large as its margin allows
/// (a long score a little smaller), and the time below the field moves to the window's right end,
/// leaving the bottom left to the replay mark.
/// </summary>
public sealed class PlayingLabelPlace : Component
{
    /// <summary>The score goes top left (or top centre), the time top right (or bottom centre).</summary>
    public bool isTime;
    /// <summary>Half the field with the wall around it.</summary>
    public Vector2 fieldEdge = new(13f, 9f);
    /// <summary>The side margin must be at least this wide for the labels to go beside the field.</summary>
    public float sideWidth = 4.5f;
    /// <summary>Cap height of the label with normal text: how much margin it takes up and down.</summary>
    public float height = 0.9f;

    float shownW = float.NaN, shownH = float.NaN;
    bool shownLarge;
    Label? label;
    Resizable? sizing;

    public override void OnStart()
    {
        label = GetComponent<Label>();
        sizing = GetComponent<Resizable>();
        Place();
    }

    public override void OnUpdate() => Place();

    void Place()
    {
        var v = Scene.View;
        float hw = v.HalfWidth, hh = v.HalfHeight;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (hw == shownW && hh == shownH && large == shownLarge) return;
        shownW = hw;
        shownH = hh;
        shownLarge = large;
        float h = large ? height * UiTuning.LargeTextScale : height;
        var at = Where(hw, hh, fieldEdge, sideWidth, h, isTime);
        bool beside = hw - fieldEdge.X >= sideWidth;
        var align = TextAlign.Center;
        if (large && !beside && isTime)
        {
            at.X = hw - UiTuning.ScreenMargin;
            align = TextAlign.Right;
        }
        GameObject.Position = new Vector3(at, 0f);
        if (label != null) label.Align = align;
        if (sizing != null)
        {
            sizing.largeFit = beside ? hw - fieldEdge.X - 2f * UiTuning.ScreenMargin : 0f;
            sizing.Refit();
        }
    }

    /// <summary>The label's centre in a view of the given half extents.</summary>
    public static Vector2 Where(float halfWidth, float halfHeight, Vector2 fieldEdge, float sideWidth, float height, bool isTime)
    {
        float side = halfWidth - fieldEdge.X;
        if (side >= sideWidth)
        {
            // beside the field, level with its top edge
            float x = fieldEdge.X + side / 2f;
            return new Vector2(isTime ? x : -x, fieldEdge.Y - height / 2f);
        }
        // above (score) or below (time) the field, in the middle of the margin, and never far from the
        // field on a tall window
        float top = halfHeight - fieldEdge.Y;
        float y = fieldEdge.Y + Math.Clamp(top / 2f, height / 2f, height + 0.6f);
        return new Vector2(0f, isTime ? -y : y);
    }
}
