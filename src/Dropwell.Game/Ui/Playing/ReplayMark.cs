using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// The small "replay" mark of a run watched again, with its speed and the keys that change it and stop it ("replay x2   (Tab x4, Esc stops)"), in the top margin
/// and clear of the score and time: centred over the field when they sit beside it, in the top-left
/// corner when they sit above and below it (with large text, in the bottom-left corner: the top margin
/// is the score's). It follows the window's shape and the text size, and it is hidden in a scene played live.
/// </summary>
public sealed class ReplayMark : Component
{
    // the keys that steer a replay, in the mark itself: nothing else on screen tells of them
    static readonly string[] Texts = ["replay   (Tab x2, Esc stops)", "replay x2   (Tab x4, Esc stops)", "replay x4   (Tab x1, Esc stops)"];

    /// <summary>The mark's distance from the window's edges.</summary>
    public float margin = 0.3f;
    /// <summary>The playing labels' layout (see <see cref="PlayingLabelPlace"/>): half the field, and the side margin they need.</summary>
    public Vector2 fieldEdge = new(13f, 9f);
    public float sideWidth = 4.5f;

    IReplayView? view;
    Label? label;
    int shownSpeed = -1;
    float shownW = float.NaN, shownH = float.NaN;
    bool shownLarge;

    public override void OnStart()
    {
        view = Scene.GetService<IReplayView>();
        label = GetComponent<Label>();
        if (label == null) return;
        label.Text = "";
    }

    public override void OnUpdate()
    {
        if (view == null || label == null) return;
        int speed = view.Speed;
        if (speed != shownSpeed)
        {
            shownSpeed = speed;
            label.Text = speed >= 4 ? Texts[2] : speed >= 2 ? Texts[1] : Texts[0];
        }
        var v = Scene.View;
        float hw = v.HalfWidth, hh = v.HalfHeight;
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (hw == shownW && hh == shownH && large == shownLarge) return;
        shownW = hw;
        shownH = hh;
        shownLarge = large;
        bool beside = hw - fieldEdge.X >= sideWidth;
        label.Align = beside ? TextAlign.Center : TextAlign.Left;
        float size = GetComponent<Resizable>()?.NominalSize(large) ?? label.Size, y = hh - margin - size / 2f;
        GameObject.Position = new Vector3(beside ? 0f : -hw + margin, large && !beside ? -y : y, 0f);
    }
}
