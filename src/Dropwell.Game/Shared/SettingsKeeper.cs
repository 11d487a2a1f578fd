using Dropwell.Engine.Drawing;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Shared;

/// <summary>
/// Puts the stored settings into effect when the scene starts, and keeps the stored fullscreen
/// switch in step with the window when the host toggles it by itself (F11, Alt+Enter).
/// Without a <see cref="GameSettings"/> service from the host the settings live in memory only.
/// </summary>
public sealed class SettingsKeeper : Component
{
    GameSettings? settings;
    IDisplaySettings? display;

    public GameSettings Settings => settings ??= Resolve(Scene);

    /// <summary>The scene's settings, registered as a service on first use.</summary>
    public static GameSettings Resolve(Scene scene)
    {
        var s = scene.GetService<GameSettings>();
        if (s != null) return s;
        s = new GameSettings(new MemoryPreferenceStore());
        scene.SetService(s);
        return s;
    }

    // the window's mode as last seen: only a change of it (a toggle) is stored
    bool seenFullscreen;
    bool seen;

    public override void OnStart()
    {
        settings = Resolve(Scene);
        display = Scene.GetService<IDisplaySettings>();
        settings.ApplyTo(Scene);
        Watch();
    }

    public override void OnUpdate()
    {
        display ??= Scene.GetService<IDisplaySettings>();
        if (settings == null || display == null) return;
        if (seen && display.Fullscreen != seenFullscreen) settings.Fullscreen = display.Fullscreen;
        Watch();
    }

    void Watch()
    {
        if (display == null) return;
        seenFullscreen = display.Fullscreen;
        seen = true;
    }
}
