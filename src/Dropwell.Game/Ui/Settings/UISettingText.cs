/*
 * Keeps a label showing the current value of one setting. Refresh turns the setting into a whole
 * number, compares it with the last one shown, and writes the text only when they differ.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>The value of one setting on the settings screen ("80%", "on", "off").</summary>
public sealed class UISettingText : FadingLabel
{
    /// <summary>MusicDown/MusicUp show the music volume, EffectsDown/EffectsUp the effects volume, SpeedDown/SpeedUp the game speed.</summary>
    public SettingKind kind;
    public GameSystem.State curState = GameSystem.State.Settings;
    /// <summary>
    /// Starts at a number no switch or percentage takes, so the first Refresh writes the text.
    /// </summary>
    int shown = int.MinValue;

    protected override bool Shown(GameSystem gs) => gs.state == curState;

    protected override void Refresh(GameSystem gs, Label text)
    {
        var s = SettingsKeeper.Resolve(Scene);
        // Volumes are rounded before the cast, which alone would cut 79.99999 to 79. Switches
        // become 1 or 0. Fullscreen takes the last arm, where the display's own state goes before
        // the saved one.
        int v = kind switch
        {
            SettingKind.MusicDown or SettingKind.MusicUp => (int)MathF.Round(s.MusicVolume * 100f),
            SettingKind.EffectsDown or SettingKind.EffectsUp => (int)MathF.Round(s.EffectsVolume * 100f),
            SettingKind.SpeedDown or SettingKind.SpeedUp => s.GameSpeed,
            SettingKind.ReduceFlashing => s.ReduceFlashing ? 1 : 0,
            SettingKind.LargeText => s.LargeText ? 1 : 0,
            SettingKind.Ghost => s.Ghost ? 1 : 0,
            _ => (Scene.GetService<IDisplaySettings>()?.Fullscreen ?? s.Fullscreen) ? 1 : 0,
        };
        if (v == shown) return;
        shown = v;
        if (kind is SettingKind.Fullscreen or SettingKind.ReduceFlashing or SettingKind.LargeText or SettingKind.Ghost) text.Text = v == 1 ? "on" : "off";
        else Formats.ShowInt(text, v, "%");
    }
}
