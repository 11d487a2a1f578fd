using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Settings;

/// <summary>The settings screen: the two volumes and the game speed in steps, and the switches.</summary>
public static class SettingsScreen
{
    public static void Settings(Scene scene)
    {
        const State s = State.Settings;
        ScreenKit.Heading(scene, "SettingsHeading", "Settings", s);
        StepRow(scene, "Music", "Music", 3.4f, SettingKind.MusicDown, SettingKind.MusicUp);
        StepRow(scene, "Effects", "Effects", 1.3f, SettingKind.EffectsDown, SettingKind.EffectsUp);
        StepRow(scene, "GameSpeed", "Game speed", -0.8f, SettingKind.SpeedDown, SettingKind.SpeedUp);

        ToggleRow(scene, "Fullscreen", "Fullscreen", -2.9f, SettingKind.Fullscreen);
        ToggleRow(scene, "ReduceFlashing", "Reduce flashing", -5.0f, SettingKind.ReduceFlashing);

        ScreenKit.Back(scene, "SettingsBack", s, State.Menu);
    }

    /// <summary>A setting that is on or off: its caption, and a wide button showing "on" or "off" that flips it.</summary>
    static void ToggleRow(Scene scene, string name, string caption, float y, SettingKind kind)
    {
        const State s = State.Settings;
        ScreenKit.Text(scene, "Settings" + name + "Caption", new Vector2(UiTuning.SettingsCaptionX, y), caption, UiTuning.ButtonText, s, null, TextAlign.Left);
        var toggle = ScreenKit.PictureObject(scene, "Settings" + name, new Vector2(4.5f, y));
        toggle.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(toggle, new Vector2(7.9f, UiTuning.StepButtonSize.Y), UiTuning.Secondary);
        toggle.Add<PressLook>();
        var tb = toggle.Add<UISettingButton>();
        tb.kind = kind;
        tb.audio = ScreenKit.Click;
        ScreenKit.NumberLabel(scene, "Settings" + name + "Value", new Vector2(4.5f, y), UiTuning.ButtonText, UiTuning.Ink)
            .GameObject.Add<UISettingText>().kind = kind;
    }

    /// <summary>A setting stepped down and up (a volume, the game speed): its caption, "-", its value, "+".</summary>
    static void StepRow(Scene scene, string name, string caption, float y, SettingKind down, SettingKind up)
    {
        const State s = State.Settings;
        ScreenKit.Text(scene, "Settings" + name + "Caption", new Vector2(UiTuning.SettingsCaptionX, y), caption, UiTuning.ButtonText, s, null, TextAlign.Left);
        StepButton(scene, "Settings" + name + "Down", new Vector2(1.5f, y), "-", down);
        StepButton(scene, "Settings" + name + "Up", new Vector2(7.5f, y), "+", up);
        ScreenKit.NumberLabel(scene, "Settings" + name + "Value", new Vector2(4.5f, y), UiTuning.ButtonText, UiTuning.Ink)
            .GameObject.Add<UISettingText>().kind = down;
    }

    static void StepButton(Scene scene, string name, Vector2 pos, string text, SettingKind kind)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, UiTuning.StepButtonSize, UiTuning.Accent);
        // the signs are drawn as bars of one length: the font's hyphen is shorter than its plus
        Bar(scene, go, "Across", new Vector2(-UiTuning.SignArm, 0), new Vector2(UiTuning.SignArm, 0));
        if (text == "+") Bar(scene, go, "Up", new Vector2(0, -UiTuning.SignArm), new Vector2(0, UiTuning.SignArm));
        go.Add<PressLook>();
        var b = go.Add<UISettingButton>();
        b.kind = kind;
        b.audio = ScreenKit.Click;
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
