using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Enemies;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui;
using Dropwell.Game.Ui.Ending;
using Dropwell.Game.Ui.Memory;
using Dropwell.Game.Ui.Menus;
using Dropwell.Game.Ui.Pause;
using Dropwell.Game.Ui.Playing;
using Dropwell.Game.Ui.Records;
using Dropwell.Game.Ui.Settings;

namespace Dropwell.Game.Content;

/// <summary>
/// The screens: every menu widget and label of the one scene. Nothing is created or destroyed for a
/// menu; each widget names the state it belongs to and fades in and out with the state changes.
/// Each group of screens builds its own widgets; they are made here in a fixed order.
/// </summary>
public static class UiContent
{
    public static void Build(Scene scene)
    {
        scene.Create("WidgetInput").Add<WidgetInput>();
        scene.Create("Settings").Add<SettingsKeeper>();
        // before every screen, so the texts that name the controls follow them in the same frame
        scene.Create("ControlsInUse").Add<ControlsInUse>();

        PlayingScreen.Playing(scene);
        MenuScreens.Title(scene);
        MenuScreens.Menu(scene);
        MenuScreens.Arcade(scene);
        RecordScreens.ArcadeHighScores(scene);
        MemoryScreen.Memory(scene);
        RecordScreens.MemoryFastestFinishes(scene);
        SettingsScreen.Settings(scene);
        MenuScreens.Staff(scene);
        EndingScreens.Ending(scene);
        EndingScreens.MemoryWinning(scene);
        PauseScreens.Build(scene);

        // shown only in a scene the host plays back from a recording
        PlayingScreen.ReplayMark(scene);

        // made last so that nothing made before them changes
        PlayingScreen.BossBar(scene);
        EndingScreens.Wear(scene);
        MemoryScreen.Wear(scene);
        PlayingScreen.BossMarkers(scene, new BossDropFinder());
        scene.Create("InputClaim").Add<InputClaim>();
        ControlsScreen.Controls(scene);
        PlayingScreen.Splits(scene);
        EndingScreens.Splits(scene);
        // puts the text size in force on every widget made above
        scene.Create("TextSize").Add<TextSizeKeeper>();
    }
}
