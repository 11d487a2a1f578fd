using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// The settings screen: the two volumes and the game speed in steps, the switches, and the way to the
/// controls screen (<see cref="ControlsScreen"/>). The rows are one ordered list: each is added below in
/// the order it shows, and <see cref="SettingsLayout"/> places row i by its index, in one column or two as
/// the window and the text size allow.
/// </summary>
public static class SettingsScreen
{
    public static void Settings(Scene scene)
    {
        const State s = State.Settings;
        var heading = ScreenKit.Heading(scene, "SettingsHeading", "Settings", s);
        var layout = scene.Create("SettingsLayout").Add<SettingsLayout>();
        layout.heading = heading.GameObject.GetInChildren<Label>();
        layout.rows.Add(StepRow(scene, "Music", "Music", SettingKind.MusicDown, SettingKind.MusicUp));
        layout.rows.Add(StepRow(scene, "Effects", "Effects", SettingKind.EffectsDown, SettingKind.EffectsUp));
        layout.rows.Add(StepRow(scene, "GameSpeed", "Game speed", SettingKind.SpeedDown, SettingKind.SpeedUp));
        layout.rows.Add(ToggleRow(scene, "Fullscreen", "Fullscreen", SettingKind.Fullscreen));
        layout.rows.Add(ToggleRow(scene, "ReduceFlashing", "Reduce flashing", SettingKind.ReduceFlashing));
        layout.rows.Add(ToggleRow(scene, "LargeText", "Large text", SettingKind.LargeText));
        layout.rows.Add(ToggleRow(scene, "Ghost", "Ghost", SettingKind.Ghost));
        layout.rows.Add(ControlsScreen.Row(scene));

        // Back keeps its corner while the rows leave room for it; the layout moves it up when they do not
        layout.back = ScreenKit.Back(scene, "SettingsBack", s, State.Menu).GameObject;
        layout.back.Get<Resizable>()!.placed = false;
    }

    /// <summary>A row: its caption, and its control's parts, each at an offset across from the control's centre.</summary>
    public static SettingsRow Row(Scene scene, string name, string caption, BySize<float> controlWidth)
    {
        var text = ScreenKit.Text(scene, "Settings" + name + "Caption", Vector2.Zero, caption, UiTuning.ButtonText, State.Settings, null, TextAlign.Left);
        return new SettingsRow(text.GameObject, caption, controlWidth);
    }

    /// <summary>A setting that is on or off: its caption, and a wide button showing "on" or "off" that flips it.</summary>
    public static SettingsRow ToggleRow(Scene scene, string name, string caption, SettingKind kind)
    {
        var row = Row(scene, name, caption, new BySize<float>(UiTuning.ToggleBox.Normal.X, UiTuning.ToggleBox.Large.X));
        var toggle = ScreenKit.PictureObject(scene, "Settings" + name, Vector2.Zero);
        toggle.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(toggle, UiTuning.ToggleBox, UiTuning.Secondary);
        toggle.Add<PressLook>();
        var tb = toggle.Add<UISettingButton>();
        tb.kind = kind;
        tb.audio = ScreenKit.Click;
        row.Add(toggle, 0f);
        var value = ScreenKit.NumberLabel(scene, "Settings" + name + "Value", Vector2.Zero, UiTuning.ButtonText, UiTuning.Ink);
        value.GameObject.Add<UISettingText>().kind = kind;
        row.Add(value.GameObject, 0f);
        return row;
    }

    /// <summary>A setting stepped down and up (a volume, the game speed): its caption, "-", its value, "+".</summary>
    public static SettingsRow StepRow(Scene scene, string name, string caption, SettingKind down, SettingKind up)
    {
        var box = UiTuning.StepButtonBox;
        var step = UiTuning.StepOffset;
        var row = Row(scene, name, caption, new BySize<float>(2f * step.Normal + box.Normal.X, 2f * step.Large + box.Large.X));
        row.Add(StepButton(scene, "Settings" + name + "Down", "-", down), new BySize<float>(-step.Normal, -step.Large));
        row.Add(StepButton(scene, "Settings" + name + "Up", "+", up), step);
        var value = ScreenKit.NumberLabel(scene, "Settings" + name + "Value", Vector2.Zero, UiTuning.ButtonText, UiTuning.Ink);
        value.GameObject.Add<UISettingText>().kind = down;
        row.Add(value.GameObject, 0f);
        return row;
    }

    static GameObject StepButton(Scene scene, string name, string text, SettingKind kind)
    {
        var go = ScreenKit.PictureObject(scene, name, Vector2.Zero);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, UiTuning.StepButtonBox, UiTuning.Accent);
        // the signs are drawn as bars of one length: the font's hyphen is shorter than its plus
        Bar(scene, go, "Across", new Vector2(-UiTuning.SignArm, 0), new Vector2(UiTuning.SignArm, 0));
        if (text == "+") Bar(scene, go, "Up", new Vector2(0, -UiTuning.SignArm), new Vector2(0, UiTuning.SignArm));
        go.Add<PressLook>();
        var b = go.Add<UISettingButton>();
        b.kind = kind;
        b.audio = ScreenKit.Click;
        return go;
    }

    static void Bar(Scene scene, GameObject parent, string name, Vector2 a, Vector2 b)
    {
        var line = scene.Create(parent.Name + name, default, parent).Add<Line>();
        line.LocalSpace = true;
        line.Points.Add(a);
        line.Points.Add(b);
        line.Width = UiTuning.SignWidth;
        line.Color = UiTuning.OnAccent;
        line.Order = DrawOrder.Ui + 1;
    }
}
