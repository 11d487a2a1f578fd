using Dropwell.Engine.Drawing;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Ui;

/// <summary>
/// The player's settings: music volume, effects volume, fullscreen. Kept in a store of their own
/// (never the records'), saved on every change. A missing, mistyped or out-of-range value reads as
/// its default, so a damaged settings file starts the game with the defaults.
/// </summary>
public sealed class GameSettings
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>Music sits a little under the effects so the kill sounds read clearly over the theme.</summary>
    public const float DefaultMusic = 0.8f;
    public const float DefaultEffects = 1f;
    public const bool DefaultFullscreen = false;
    /// <summary>One press of a volume button.</summary>
    public const float VolumeStep = 0.1f;

    readonly IPreferenceStore store;
    float music, effects;
    bool fullscreen;

    public GameSettings(IPreferenceStore store)
    {
        this.store = store;
        music = ReadVolume(MusicKey, DefaultMusic);
        effects = ReadVolume(EffectsKey, DefaultEffects);
        int f = store.GetInt(FullscreenKey, -1);
        fullscreen = f == 0 || f == 1 ? f == 1 : DefaultFullscreen;
    }

    float ReadVolume(string key, float fallback)
    {
        float v = store.GetFloat(key, float.NaN);
        return v >= 0f && v <= 1f ? v : fallback;
    }

    public float MusicVolume
    {
        get => music;
        set { music = Volume(value); store.SetFloat(MusicKey, music); store.Save(); }
    }

    public float EffectsVolume
    {
        get => effects;
        set { effects = Volume(value); store.SetFloat(EffectsKey, effects); store.Save(); }
    }

    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value == fullscreen && store.HasKey(FullscreenKey)) return;
            fullscreen = value;
            store.SetInt(FullscreenKey, value ? 1 : 0);
            store.Save();
        }
    }

    /// <summary>Clamped to 0..1 and kept on the tenths the buttons step through (no drift from repeated steps).</summary>
    static float Volume(float v)
    {
        if (!(v >= 0f)) return 0f;
        if (v > 1f) return 1f;
        return MathF.Round(v * 10f) / 10f;
    }

    /// <summary>
    /// Puts the settings into effect: the mix, and the window if the host offers its display mode.
    /// A stored "on" makes the window fullscreen; a window that was started fullscreen (the host's
    /// command line) stays so for this run, without changing what is stored.
    /// </summary>
    public void ApplyTo(Scene scene)
    {
        scene.Mix.Music = music;
        scene.Mix.Effects = effects;
        var display = scene.GetService<IDisplaySettings>();
        if (display != null && fullscreen && !display.Fullscreen) display.Fullscreen = true;
    }
}
