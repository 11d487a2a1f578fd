using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// Puts the text size of the settings into effect on every widget (<see cref="Resizable"/>) when the
/// scene starts and in the frame it changes, so a press of "Large text" re-lays out the settings screen
/// under the finger. Widgets that lay themselves out read <see cref="Large"/> and follow in the same frame.
/// </summary>
public sealed class TextSizeKeeper : Component
{
    GameSettings? settings;
    bool applied;
    bool started;

    /// <summary>Large text is on.</summary>
    public bool Large => settings?.LargeText == true;

    public override void OnStart()
    {
        settings = SettingsKeeper.Resolve(Scene);
        Apply();
    }

    public override void OnUpdate()
    {
        if (started && settings!.LargeText == applied) return;
        Apply();
    }

    /// <summary>Applies the setting now (the settings button calls it in the frame of its press).</summary>
    public void Apply()
    {
        settings ??= SettingsKeeper.Resolve(Scene);
        applied = settings.LargeText;
        started = true;
        var list = Scene.Registry<Resizable>();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Resizable r && r.IsAlive) r.Apply(applied);
    }

    /// <summary>Whether the scene's text is large (false in a scene without settings).</summary>
    public static bool IsLarge(Scene scene) => SettingsKeeper.Resolve(scene).LargeText;
}
