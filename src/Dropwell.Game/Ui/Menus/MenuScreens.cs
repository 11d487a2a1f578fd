using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Menus;

/// <summary>The title, the menu, the arcade screen and the staff screen.</summary>
public static class MenuScreens
{
    public static void Title(Scene scene)
    {
        ScreenKit.Text(scene, "TitleName", new Vector2(0, 5.6f), "DROPWELL", UiTuning.TitleSize, State.Title, largeSize: UiTuning.LargeTitleSize);
        ScreenKit.Text(scene, "TitleTap", new Vector2(0, -6.4f), "tap to start", 0.7f, State.Title);

        // the wave fades with the title like every other picture on it
        var wave = ScreenKit.PictureObject(scene, "IntroWave", Vector2.Zero);
        var line = wave.Add<Line>();
        line.LocalSpace = true;
        line.Width = 0.12f;
        line.Color = UiTuning.Ink;
        line.Order = DrawOrder.Ui;
        wave.Add<IntroWave>();
        wave.Add<UIText>().curState = State.Title;

        // a click anywhere leads on; Escape or Home quits from here
        var tap = scene.Create("TitleButton");
        tap.Add<Picture>().FullWindow = true;
        var b = tap.Add<UIButton>();
        b.curState = State.Title;
        b.toState = State.Menu;
        b.isTitle = true;
        b.audio = ScreenKit.Click;
    }

    static readonly string UnlockPoints = ProgressRules.UnlockAt.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A column of menu buttons, row <paramref name="i"/>: with large text the taller boxes keep their air,
    /// and the column starts a little higher so its foot stays clear of the window's bottom edge.</summary>
    static BySize<Vector2> Row(int i, float lift = 0f) =>
        new(new Vector2(0, 3.4f - i * UiTuning.ButtonSpacing + lift), new Vector2(0, 3.65f - i * UiTuning.LargeButtonSpacing + lift));

    public static void Menu(Scene scene)
    {
        ScreenKit.Heading(scene, "MenuHeading", "DROPWELL", State.Menu);
        ScreenKit.Button(scene, "MenuArcade", Row(0), "Arcade", State.Menu, State.Arcade, ButtonStyle.Primary);
        ScreenKit.Button(scene, "MenuMemory", Row(1), "Memory", State.Menu, State.Memory, ButtonStyle.Primary);
        ScreenKit.Button(scene, "MenuSettings", Row(2), "Settings", State.Menu, State.Settings);
        ScreenKit.Button(scene, "MenuStaff", Row(3), "Staff", State.Menu, State.Staff);
        // the way back to the title sits at the foot of the column, with the other buttons
        ScreenKit.Back(scene, "MenuBack", State.Menu, State.Title, at: Row(4, UiTuning.MenuBackLift));
        ScreenKit.Hint(scene, "MenuMemoryHint", UiTuning.MenuHintAt, "memory opens at " + UnlockPoints + " points in the hard level", State.Menu, UIText.LockHint.Memory);
    }

    public static void Arcade(Scene scene)
    {
        ScreenKit.Heading(scene, "ArcadeHeading", "Arcade", State.Arcade);
        ScreenKit.Button(scene, "ArcadeEasy", Row(0), "Easy", State.Arcade, State.EasyLevel, ButtonStyle.Primary);
        ScreenKit.Button(scene, "ArcadeHard", Row(1), "Hard", State.Arcade, State.HardLevel, ButtonStyle.Primary);
        ScreenKit.Button(scene, "ArcadeHighScores", Row(2), "High scores", State.Arcade, State.ArcadeHighScores);
        ScreenKit.Hint(scene, "ArcadeHardHint", UiTuning.ArcadeHintAt, "hard opens at " + UnlockPoints + " points in the easy level", State.Arcade, UIText.LockHint.Hard);
        ScreenKit.Back(scene, "ArcadeBack", State.Arcade, State.Menu);
    }

    public static void Staff(Scene scene)
    {
        const State s = State.Staff;
        ScreenKit.Heading(scene, "StaffHeading", "Staff", s);
        ScreenKit.Text(scene, "StaffName", new Vector2(0, 3.8f), "Dropwell", 1.0f, s);
        ScreenKit.Text(scene, "StaffTeam", new Vector2(0, 1.9f), "made by the Dropwell team", UiTuning.Caption, s);
        ScreenKit.Text(scene, "StaffBuilt", new Vector2(0, 0.2f), "built with .NET, MonoGame", UiTuning.Caption, s);
        // with large text the two lines of one sentence keep the font's own line spacing
        ScreenKit.Text(scene, "StaffBuilt2", new BySize<Vector2>(new Vector2(0, -0.9f), new Vector2(0, -1.15f)), "and System.CommandLine", UiTuning.Caption, s);
        ScreenKit.Text(scene, "StaffMadeInCode", new BySize<Vector2>(new Vector2(0, -2.6f), new Vector2(0, -3.1f)), "sounds and font made in code", UiTuning.Caption, s);
        ScreenKit.Back(scene, "StaffBack", s, State.Menu);
    }
}
