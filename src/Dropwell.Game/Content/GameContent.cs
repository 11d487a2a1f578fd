using Dropwell.Engine.Audio;
using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Content.Bosses;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Content;

/// <summary>
/// Builds the game's one scene: the templates, the clips, and the objects that live for the whole
/// run (the game controller, the background grid, the audio controller, the screens).
/// </summary>
public static class GameContent
{
    public static Scene CreateScene(int seed, Log? log = null, IPreferenceStore? prefs = null)
    {
        var scene = new Scene(seed, log, prefs);
        Populate(scene);
        return scene;
    }

    public static void Populate(Scene scene)
    {
        // the memory screen's row of seven level buttons reaches x ±13.55: on narrow and tall windows
        // the view zooms out far enough to keep the whole row (and the field with its border) in sight
        scene.View.MinHalfWidth = UiTuning.MinHalfWidth;
        PlayerContent.Register(scene.Templates);
        EnemyContent.Register(scene.Templates);
        BossContent.Register(scene.Templates);
        BackgroundContent.Register(scene.Templates);
        AudioContent.Register(scene.Clips);
        // the sound objects of kills and hits: several a second, each reused once its clip has ended
        scene.Templates.Register(AudioSystem.SoundObject, go => go.Add<AudioSource>(), recycled: true);

        scene.Create("GameSystem").Add<GameSystem>();
        scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        scene.Create("AudioSystem").Add<AudioSystem>();
        UiContent.Build(scene);
    }

    /// <summary>Asks the controller to go to a state at once (for trying levels straight from the command line).</summary>
    public static void StartIn(Scene scene, GameSystem.State state, int memoryLevel = 0)
    {
        var gs = scene.Find<GameSystem>();
        gs?.SetState(state, memoryLevel);
    }

    public static bool TryParseState(string name, out GameSystem.State state) =>
        Enum.TryParse(name, ignoreCase: true, out state) && Enum.IsDefined(state) && state != GameSystem.State.None;
}
