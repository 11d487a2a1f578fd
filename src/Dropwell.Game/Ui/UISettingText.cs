/*
 * Fades a label in while the game is in curState and out otherwise, rereading the setting only
 * while that state is on, so text fading out keeps its last value.
 */
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;
using Dropwell.Game.Game;

namespace Dropwell.Game.Ui;

/// <summary>The value of one setting on the settings screen ("80%", "on", "off").</summary>
public sealed class UISettingText : Component
{
    /// <summary>MusicDown/MusicUp show the music volume, EffectsDown/EffectsUp the effects volume.</summary>
    public SettingKind kind;
    public GameSystem.State curState = GameSystem.State.Settings;
    float alpha;
    Rgba c;
    Label? text;
    GameSystem? GS;
    /// <summary>
    /// Starts at a value no percentage or on/off flag takes, so the first Refresh writes the text.
    /// </summary>
    int shown = int.MinValue;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        text = GetComponent<Label>();
        if (text == null) return;
        c = text.color.WithAlpha(alpha);
        text.color = c;
    }

    public override void OnUpdate()
    {
        if (GS == null || text == null) return;
        bool on = GS.state == curState;
        if (on) Refresh();
        if (Fade.Step(ref alpha, on, dt, GS.stateChangeTime)) text.color = c.WithAlpha(Fade.Clamp01(alpha));
    }

    void Refresh()
    {
        var s = SettingsKeeper.Resolve(Scene);
        // A volume of 0.8 becomes 80 and shows "80%". Fullscreen becomes 1 or 0, taken from the
        // display service, or from the saved setting when there is no such service.
        int v = kind switch
        {
            SettingKind.MusicDown or SettingKind.MusicUp => (int)MathF.Round(s.MusicVolume * 100f),
            SettingKind.EffectsDown or SettingKind.EffectsUp => (int)MathF.Round(s.EffectsVolume * 100f),
            _ => (Scene.GetService<Engine.Drawing.IDisplaySettings>()?.Fullscreen ?? s.Fullscreen) ? 1 : 0,
        };
        // Comparing the number first means a string is built only when the value changes.
        if (v == shown || text == null) return;
        shown = v;
        text.text = kind == SettingKind.Fullscreen ? (v == 1 ? "on" : "off") : v + "%";
    }
}
