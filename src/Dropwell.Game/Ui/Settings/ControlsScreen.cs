/*
 * Builds the widgets of the controls screen and the row in the settings that leads to it. Controls
 * creates one binder and one layout first, because the table hands its cells to the binder and its
 * words and cells to the layout. Column and Cell place each piece for the normal text size and
 * pass the layout its column and its height for large text. A click on a cell goes to the binder,
 * which also holds the line of text under the table; the reset button reaches the same binder
 * through UISettingButton.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// The controls screen: a row for each action, with the keys and pad buttons that always work for it
/// and a cell for the player's own key and one for their own pad button, a line that says what the
/// binding waits for or what came of it, "Reset controls" and Back to the settings.
/// </summary>
public static class ControlsScreen
{
    /// <summary>The settings' row that opens the controls screen: a button as wide as a switch's.</summary>
    public static SettingsRow Row(Scene scene)
    {
        var box = UiTuning.ToggleBox;
        // The width given here must be that of the button's box, since the settings layout
        // reserves this much room for the control when it chooses one column or two.
        var row = SettingsScreen.Row(scene, "Controls", "Controls", new BySize<float>(box.Normal.X, box.Large.X));
        var b = ScreenKit.Button(scene, "SettingsControls", Vector2.Zero, "keys and pad", State.Settings, State.Controls, box: box);
        // Offset 0 centres the button on the control's place; adding it also hands its position
        // over to the settings layout.
        row.Add(b.GameObject, 0f);
        return row;
    }

    public static void Controls(Scene scene)
    {
        const State s = State.Controls;
        ScreenKit.Heading(scene, "ControlsHeading", "Controls", s);
        var binder = scene.Create("ControlsBinder").Add<ControlsBinder>();
        var layout = scene.Create("ControlsLayout").Add<ControlsLayout>();
        layout.Cell(Yours, UiTuning.ControlsCellBox.Large.X);
        layout.Cell(YoursPad, UiTuning.ControlsPadCellBox.Large.X);

        float header = UiTuning.ControlsHeaderY, largeHeader = UiTuning.LargeControlsHeaderY;
        // Headings over the fixed keys and buttons start at the column's left like the lists below
        // them, while both "yours" are centred over their cells.
        Column(scene, layout, "ControlsKeysHeading", "keys", UiTuning.Hint, Keys, header, largeHeader, false);
        Column(scene, layout, "ControlsPadHeading", "pad", UiTuning.Hint, Pads, header, largeHeader, false);
        Column(scene, layout, "ControlsOwnKeyHeading", "yours", UiTuning.Hint, Yours, header, largeHeader, true);
        Column(scene, layout, "ControlsOwnPadHeading", "yours", UiTuning.Hint, YoursPad, header, largeHeader, true);
        for (int a = 0; a < Shared.Controls.ActionCount; a++)
        {
            // The cast needs the actions to be numbered from 0 without gaps up to ActionCount.
            var action = (InputAction)a;
            // Rows go down from the top: action 0 sits at the top height and action 2 two spacings
            // below it, with a separate start and spacing for large text.
            float y = UiTuning.ControlsTopY - a * UiTuning.ControlsSpacing;
            float largeY = UiTuning.LargeControlsTopY - a * UiTuning.LargeControlsSpacing;
            string name = Shared.Controls.Name(action);
            // Only the first letter is raised, so "left" would give "Left". The title is also part
            // of the object names in the row, so two actions must not share a name, and an empty
            // name would throw here.
            string title = char.ToUpperInvariant(name[0]) + name[1..];
            Column(scene, layout, "Controls" + title + "Caption", title, UiTuning.Caption, Caption, y, largeY, false);
            Column(scene, layout, "Controls" + title + "Keys", FixedKeys(action), UiTuning.Hint, Keys, y, largeY, false);
            layout.Add(Cell(scene, binder, "Controls" + title + "Key", new Vector2(UiTuning.ControlsKeyCellX, y), action, false), Yours, largeY, true);
            Column(scene, layout, "Controls" + title + "Pads", FixedPads(action), UiTuning.Hint, Pads, y, largeY, false);
            layout.Add(Cell(scene, binder, "Controls" + title + "Pad", new Vector2(UiTuning.ControlsPadCellX, y), action, true), YoursPad, largeY, true);
        }
        // with large text the line keeps to the narrowest window: a long one is drawn a little smaller
        var line = ScreenKit.Text(scene, "ControlsLine", new BySize<Vector2>(new Vector2(0, UiTuning.ControlsLineY), new Vector2(0, UiTuning.LargeControlsLineY)),
            ControlsBinder.Idle, UiTuning.Hint, s);
        line.GameObject.Get<Resizable>()!.largeFit = UiTuning.LargeLineWidth;
        // The label is looked up by its child's name, so this string must match the name the text
        // widget gives it; if no child has it, the binder's line stays null.
        binder.line = line.GameObject.FindChild("ControlsLineText")?.Get<Label>();
        binder.lineSizing = line.GameObject.Get<Resizable>();

        var reset = ScreenKit.PictureObject(scene, "ControlsReset", UiTuning.ControlsResetAt);
        reset.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(reset, UiTuning.ControlsResetBox, UiTuning.Secondary);
        ScreenKit.Word(scene, reset, "Reset controls", UiTuning.SmallButtonText, UiTuning.Ink);
        reset.Add<PressLook>();
        var rb = reset.Add<UISettingButton>();
        rb.kind = SettingKind.ResetControls;
        // UISettingButton starts out with the Settings state and ignores clicks in any other, so
        // without this line the reset would do nothing here.
        rb.curState = s;
        rb.audio = ScreenKit.Click;

        ScreenKit.Back(scene, "ControlsBack", s, State.Settings);
    }

    /// <summary>The table's columns, left to right.</summary>
    const int Caption = 0, Keys = 1, Yours = 2, Pads = 3, YoursPad = 4;

    /// <summary>
    /// Indexed by the column constants above, so both must keep the same order.
    /// </summary>
    static readonly float[] ColumnX =
        { UiTuning.ControlsCaptionX, UiTuning.ControlsKeysX, UiTuning.ControlsKeyCellX, UiTuning.ControlsPadX, UiTuning.ControlsPadCellX };

    /// <summary>A word of the table in its column: left-aligned at the column's start, or centred over its cells.</summary>
    static void Column(Scene scene, ControlsLayout layout, string name, string text, float size, int column, float y, float largeY, bool centred)
    {
        var t = ScreenKit.Text(scene, name, new Vector2(ColumnX[column], y), text, size, State.Controls, null, centred ? TextAlign.Center : TextAlign.Left);
        layout.Add(t.GameObject, column, largeY, centred, text, size);
    }

    /// <summary>
    /// Makes one cell and ties it to the binder both ways: the cell calls the binder when clicked,
    /// and the binder gets the cell in its own list. The pad flag picks the box's size and tells
    /// the binder which of the action's two bindings is meant.
    /// </summary>
    static GameObject Cell(Scene scene, ControlsBinder binder, string name, Vector2 pos, InputAction action, bool pad)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        var box = ScreenKit.Box(go, pad ? UiTuning.ControlsPadCellBox : UiTuning.ControlsCellBox, UiTuning.Secondary);
        var cell = go.Add<UIBindingCell>();
        // Box and word are kept on the cell because ShowWaiting recolours these two parts while
        // the cell waits for a press.
        cell.box = box;
        cell.action = action;
        cell.pad = pad;
        cell.word = ScreenKit.Word(scene, go, ControlsBinder.None, UiTuning.Hint, UiTuning.Ink);
        cell.binder = binder;
        go.Add<PressLook>();
        binder.Add(cell);
        return go;
    }

    /// <summary>
    /// Joins the names of the action's fixed keys in their given order: keys named "A" and "Left"
    /// give "A, Left", and an action with none gives an empty text.
    /// </summary>
    static string FixedKeys(InputAction a)
    {
        var keys = Shared.Controls.FixedKeys(a);
        var names = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) names[i] = Shared.Controls.KeyName(keys[i]);
        return string.Join(", ", names);
    }

    /// <summary>
    /// The same for pad buttons, which take their names from PadName.
    /// </summary>
    static string FixedPads(InputAction a)
    {
        var pads = Shared.Controls.FixedPads(a);
        var names = new string[pads.Length];
        for (int i = 0; i < pads.Length; i++) names[i] = Shared.Controls.PadName(pads[i]);
        return string.Join(", ", names);
    }
}
