using Dropwell.Engine.Diagnostics;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Ghosts;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Content;

/// <summary>
/// Builds the game's one scene: the templates, the clips, and the objects that live for the whole
/// run (the game controller, the background grid, the audio controller, the screens, the best run's ghost).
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
        PlayerTemplates.Register(scene.Templates);
        EnemyContent.Register(scene.Templates);
        MemoryLevels.RegisterBosses(scene.Templates);
        BackgroundTemplates.Register(scene.Templates);
        AudioClips.Register(scene.Clips);
        AudioTemplates.Register(scene.Templates);

        scene.Create("GameSystem").Add<GameSystem>().levels = Levels;
        scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        scene.Create("AudioSystem").Add<AudioSystem>();
        UiContent.Build(scene);
        // made last so that nothing made before it changes: it only reads the game, and draws
        BestRunGhost.Build(scene);
    }

    /// <summary>What the levels are made of: the arcade spawner, the player, its controls, and the memory levels.</summary>
    public static readonly LevelCast Levels = new()
    {
        Generator = SpawnerTemplates.Generator,
        Player = PlayerTemplates.Player,
        ControllerSet = PlayerTemplates.ControllerSet,
        MemoryLevels = MemoryLevels.All,
    };

    /// <summary>Asks the controller to go to a state at once (for trying levels straight from the command line).</summary>
    public static void StartIn(Scene scene, GameSystem.State state, int memoryLevel = 0)
    {
        var gs = scene.Find<GameSystem>();
        gs?.SetState(state, memoryLevel);
    }

    public static bool TryParseState(string name, out GameSystem.State state) =>
        Enum.TryParse(name, ignoreCase: true, out state) && Enum.IsDefined(state) && state != GameSystem.State.None;
}
