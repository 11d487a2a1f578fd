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
    /// <summary>The settings' row that opens the controls screen.</summary>
    public static void Row(Scene scene, float y)
    {
        const State s = State.Settings;
        ScreenKit.Text(scene, "SettingsControlsCaption", new Vector2(UiTuning.SettingsCaptionX, y), "Controls", UiTuning.ButtonText, s, null, TextAlign.Left);
        var b = ScreenKit.Button(scene, "SettingsControls", new Vector2(4.5f, y), "keys and pad", s, State.Controls);
        b.GameObject.Get<Sprite>()!.Size = new Vector2(7.9f, UiTuning.StepButtonSize.Y);
    }

    public static void Controls(Scene scene)
    {
        const State s = State.Controls;
        ScreenKit.Heading(scene, "ControlsHeading", "Controls", s);
        var binder = scene.Create("ControlsBinder").Add<ControlsBinder>();

        ScreenKit.Text(scene, "ControlsKeysHeading", new Vector2(UiTuning.ControlsKeysX, UiTuning.ControlsHeaderY), "keys", UiTuning.Hint, s, null, TextAlign.Left);
        ScreenKit.Text(scene, "ControlsPadHeading", new Vector2(UiTuning.ControlsPadX, UiTuning.ControlsHeaderY), "pad", UiTuning.Hint, s, null, TextAlign.Left);
        ScreenKit.Text(scene, "ControlsOwnKeyHeading", new Vector2(UiTuning.ControlsKeyCellX, UiTuning.ControlsHeaderY), "yours", UiTuning.Hint, s);
        ScreenKit.Text(scene, "ControlsOwnPadHeading", new Vector2(UiTuning.ControlsPadCellX, UiTuning.ControlsHeaderY), "yours", UiTuning.Hint, s);
        for (int a = 0; a < Shared.Controls.ActionCount; a++)
        {
            var action = (InputAction)a;
            float y = UiTuning.ControlsTopY - a * UiTuning.ControlsSpacing;
            string name = Shared.Controls.Name(action);
            string title = char.ToUpperInvariant(name[0]) + name[1..];
            ScreenKit.Text(scene, "Controls" + title + "Caption", new Vector2(UiTuning.ControlsCaptionX, y), title, UiTuning.Caption, s, null, TextAlign.Left);
            ScreenKit.Text(scene, "Controls" + title + "Keys", new Vector2(UiTuning.ControlsKeysX, y), FixedKeys(action), UiTuning.Hint, s, null, TextAlign.Left);
            Cell(scene, binder, "Controls" + title + "Key", new Vector2(UiTuning.ControlsKeyCellX, y), action, false);
            ScreenKit.Text(scene, "Controls" + title + "Pads", new Vector2(UiTuning.ControlsPadX, y), FixedPads(action), UiTuning.Hint, s, null, TextAlign.Left);
            Cell(scene, binder, "Controls" + title + "Pad", new Vector2(UiTuning.ControlsPadCellX, y), action, true);
        }
        var line = ScreenKit.Text(scene, "ControlsLine", new Vector2(0, UiTuning.ControlsLineY), ControlsBinder.Idle, UiTuning.Hint, s);
        binder.line = line.GameObject.FindChild("ControlsLineText")?.Get<Label>();

        var reset = ScreenKit.PictureObject(scene, "ControlsReset", UiTuning.ControlsResetPos);
        reset.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(reset, UiTuning.ControlsResetSize, UiTuning.Secondary);
        ScreenKit.Word(scene, reset, "Reset controls", UiTuning.SmallButtonText, UiTuning.Ink);
        reset.Add<PressLook>();
        var rb = reset.Add<UISettingButton>();
        rb.kind = SettingKind.ResetControls;
        rb.curState = s;
        rb.audio = ScreenKit.Click;

        ScreenKit.Back(scene, "ControlsBack", s, State.Settings);
    }

    static void Cell(Scene scene, ControlsBinder binder, string name, Vector2 pos, InputAction action, bool pad)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        var box = ScreenKit.Box(go, pad ? UiTuning.ControlsPadCellSize : UiTuning.ControlsCellSize, UiTuning.Secondary);
        var cell = go.Add<UIBindingCell>();
        cell.box = box;
        cell.action = action;
        cell.pad = pad;
        cell.word = ScreenKit.Word(scene, go, ControlsBinder.None, UiTuning.Hint, UiTuning.Ink);
        cell.binder = binder;
        go.Add<PressLook>();
        binder.Add(cell);
    }

    static string FixedKeys(InputAction a)
    {
        var keys = Shared.Controls.FixedKeys(a);
        var names = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) names[i] = Shared.Controls.KeyName(keys[i]);
        return string.Join(", ", names);
    }

    static string FixedPads(InputAction a)
    {
        var pads = Shared.Controls.FixedPads(a);
        var names = new string[pads.Length];
        for (int i = 0; i < pads.Length; i++) names[i] = Shared.Controls.PadName(pads[i]);
        return string.Join(", ", names);
    }
}
