using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Content.Screens;
using Dropwell.Game.Flow;
using Dropwell.Game.Ui;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Content;

/// <summary>
/// The screens: every menu widget and label of the one scene. Nothing is created or destroyed for a
/// menu; each widget names the state it belongs to and fades in and out with the state changes.
/// </summary>
public static class UiContent
{
    public static void Build(Scene scene)
    {
        scene.Create("WidgetInput").Add<WidgetInput>();
        scene.Create("Settings").Add<SettingsKeeper>();

        Playing(scene);
        Title(scene);
        Menu(scene);
        Arcade(scene);
        ArcadeHighScores(scene);
        Memory(scene);
        MemoryFastestFinishes(scene);
        Settings(scene);
        Staff(scene);
        Ending(scene);
        MemoryWinning(scene);
        ComfortContent.Build(scene);

        // shown only in a scene the host plays back from a recording
        var mark = ScreenKit.NumberLabel(scene, "ReplayMark", Vector2.Zero, UiTuning.Hint, UiTuning.Ink, TextAlign.Left);
        mark.Order = UiTuning.FieldTextOrder;
        var place = mark.GameObject.Add<ReplayMark>();
        place.fieldEdge = UiTuning.FieldEdge;
        place.sideWidth = UiTuning.SideLabelWidth;
    }

    static readonly State[] PlayingStates = { State.EasyLevel, State.HardLevel, State.MemoryLevel };

    static void Playing(Scene scene)
    {
        // the controller writes these two by name; they show while a level runs, in the margins around
        // the field so they never hide a drop or a kill (beside it on wide windows, above and below it otherwise)
        PlayingLabel(scene, "ScoreText", UiTuning.ScoreSize, ScoreText.Type.Score, false);
        PlayingLabel(scene, "TimeText", UiTuning.TimeSize, ScoreText.Type.Time, true);

        // the help of a first easy run, under the score and clear of the player's start at the centre
        Help(scene, "HelpSteer", new Vector2(0, 6.4f), "steer with the arrows or WASD, or drag");
        Help(scene, "HelpRewind", new Vector2(0, 5.3f), "space rewinds you three seconds");
        Help(scene, "HelpEnemies", new Vector2(0, 4.2f), "when two enemies touch, the weaker one dies");
    }

    static void PlayingLabel(Scene scene, string name, float size, ScoreText.Type type, bool isTime)
    {
        var label = ScreenKit.Live(scene, name, Vector2.Zero, size, type, UiTuning.Ink, TextAlign.Center, PlayingStates);
        label.GameObject.Get<Label>()!.Order = UiTuning.FieldTextOrder;
        var place = label.GameObject.Add<PlayingLabelPlace>();
        place.isTime = isTime;
        place.fieldEdge = UiTuning.FieldEdge;
        place.sideWidth = UiTuning.SideLabelWidth;
        place.height = size;
    }

    static void Help(Scene scene, string name, Vector2 pos, string text)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        ScreenKit.Word(scene, go, text, 0.5f, UiTuning.Ink).Order = UiTuning.FieldTextOrder;
        go.Add<UIHelpText>();
    }

    static void Title(Scene scene)
    {
        ScreenKit.Text(scene, "TitleName", new Vector2(0, 5.6f), "DROPWELL", 2.6f, State.Title);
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

    static float Row(int i) => 3.4f - i * UiTuning.ButtonSpacing;

    static void Menu(Scene scene)
    {
        ScreenKit.Heading(scene, "MenuHeading", "DROPWELL", State.Menu);
        ScreenKit.Button(scene, "MenuArcade", new Vector2(0, Row(0)), "Arcade", State.Menu, State.Arcade, ButtonStyle.Primary);
        ScreenKit.Button(scene, "MenuMemory", new Vector2(0, Row(1)), "Memory", State.Menu, State.Memory, ButtonStyle.Primary);
        ScreenKit.Button(scene, "MenuSettings", new Vector2(0, Row(2)), "Settings", State.Menu, State.Settings);
        ScreenKit.Button(scene, "MenuStaff", new Vector2(0, Row(3)), "Staff", State.Menu, State.Staff);
        // the way back to the title sits at the foot of the column, with the other buttons
        ScreenKit.Back(scene, "MenuBack", State.Menu, State.Title).GameObject.Position = new Vector3(0, Row(4) + UiTuning.MenuBackLift, 0);
        Hint(scene, "MenuMemoryHint", UiTuning.MenuHintY, "memory opens at 1500 points in the hard level", State.Menu, UIText.LockHint.Memory);
    }

    static void Arcade(Scene scene)
    {
        ScreenKit.Heading(scene, "ArcadeHeading", "Arcade", State.Arcade);
        ScreenKit.Button(scene, "ArcadeEasy", new Vector2(0, Row(0)), "Easy", State.Arcade, State.EasyLevel, ButtonStyle.Primary);
        ScreenKit.Button(scene, "ArcadeHard", new Vector2(0, Row(1)), "Hard", State.Arcade, State.HardLevel, ButtonStyle.Primary);
        ScreenKit.Button(scene, "ArcadeHighScores", new Vector2(0, Row(2)), "High scores", State.Arcade, State.ArcadeHighScores);
        Hint(scene, "ArcadeHardHint", UiTuning.ArcadeHintY, "hard opens at 1500 points in the easy level", State.Arcade, UIText.LockHint.Hard);
        ScreenKit.Back(scene, "ArcadeBack", State.Arcade, State.Menu);
    }

    static void ArcadeHighScores(Scene scene)
    {
        const State s = State.ArcadeHighScores;
        ScreenKit.Heading(scene, "HighScoresHeading", "High scores", s);
        ScreenKit.Text(scene, "HighScoresEasyCaption", new Vector2(-UiTuning.ScoreColumnX, 2.4f), "Easy", UiTuning.Caption, s);
        ScreenKit.Text(scene, "HighScoresHardCaption", new Vector2(UiTuning.ScoreColumnX, 2.4f), "Hard", UiTuning.Caption, s);
        ScreenKit.NumberLabel(scene, "HighScoreEasy", new Vector2(-UiTuning.ScoreColumnX, -0.4f), UiTuning.BigNumber, UiTuning.Ink)
            .GameObject.Add<HighScoreText>().type = HighScoreText.Type.Easy;
        ScreenKit.NumberLabel(scene, "HighScoreHard", new Vector2(UiTuning.ScoreColumnX, -0.4f), UiTuning.BigNumber, UiTuning.Ink)
            .GameObject.Add<HighScoreText>().type = HighScoreText.Type.Hard;
        // each level's best run can be watched again, from under its score
        Watch(scene, "HighScoreEasyWatch", new Vector2(-UiTuning.ScoreColumnX, UiTuning.WatchUnderScoreY), s, State.EasyLevel, 0, false);
        Watch(scene, "HighScoreHardWatch", new Vector2(UiTuning.ScoreColumnX, UiTuning.WatchUnderScoreY), s, State.HardLevel, 0, false);
        ReplayMessage(scene, "HighScoresReplayMessage", s);
        ScreenKit.Back(scene, "HighScoresBack", s, State.Arcade);
    }

    static void Memory(Scene scene)
    {
        // the row across the middle (level i at x = 4 × (i − 4)) belongs to the level buttons
        ScreenKit.Heading(scene, "MemoryHeading", "Memory", State.Memory);
        for (int i = 1; i <= MemoryLevels.Count; i++) MemoryLevel(scene, i);
        Hint(scene, "MemoryLevelsHint", UiTuning.MemoryHintY, "a level opens once the one before it is beaten or worn down",
            State.Memory, UIText.LockHint.MemoryLevels);
        ScreenKit.Button(scene, "MemoryFastest", new Vector2(0, -4.6f), "Fastest finishes", State.Memory, State.MemoryFastestFinishes)
            .GameObject.Get<Sprite>()!.Size = UiTuning.WideButtonSize;
        ScreenKit.Back(scene, "MemoryBack", State.Memory, State.Menu);
    }

    /// <summary>A line under a screen's buttons saying what opens the locked one; it shows only while it is locked.</summary>
    static void Hint(Scene scene, string name, float y, string text, State s, UIText.LockHint hint) =>
        ScreenKit.Text(scene, name, new Vector2(0, y), text, UiTuning.Hint, s).lockHint = hint;

    static void MemoryLevel(Scene scene, int i)
    {
        var color = UiTuning.MemoryLevelColors[i - 1];
        float x = 4f * (i - 4);

        // the level's whole column: a press anywhere in it makes its rings lively, like a finger resting there
        var band = ScreenKit.PictureObject(scene, "Level" + i + "Band", new Vector2(x, 0));
        band.Get<Picture>()!.Focusable = false;
        var area = band.Add<Sprite>();
        area.Size = new Vector2(4f, 20f);
        area.Color = new Rgba(0, 0, 0, 0);
        area.Order = DrawOrder.Ui - 10;
        var fx = band.Add<MemoryLevelButtonEffect>();
        fx.index = i;
        fx.basicColor = color;

        var go = ScreenKit.PictureObject(scene, "Level" + i, new Vector2(x, 0));
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, UiTuning.MemoryLevelButtonSize, color);
        ScreenKit.Word(scene, go, i.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTuning.MemoryLevelNumber,
            UiTuning.MemoryLevelInk[i - 1]);
        go.Add<PressLook>();
        var b = go.Add<UIMemoryLevelButton>();
        b.index = i;
        b.audio = ScreenKit.Click;
    }

    static void MemoryFastestFinishes(Scene scene)
    {
        const State s = State.MemoryFastestFinishes;
        ScreenKit.Heading(scene, "FastestHeading", "Fastest finishes", s);
        for (int level = 1; level <= 7; level++)
        {
            float y = UiTuning.ListTopY - (level - 1) * UiTuning.ListSpacing;
            ScreenKit.Text(scene, "FastestCaption" + level, new Vector2(-4.5f, y), "Level " + level, UiTuning.Caption, s, null, TextAlign.Left);
            ScreenKit.NumberLabel(scene, "FastestFinish" + level, new Vector2(4.5f, y), 0.7f, UiTuning.Ink, TextAlign.Right)
                .GameObject.Add<FastestFinishText>().level = level;
            Watch(scene, "FastestWatch" + level, new Vector2(UiTuning.WatchBesideFinishX, y), s, State.MemoryLevel, level, true);
        }
        ReplayMessage(scene, "FastestReplayMessage", s);
        ScreenKit.Back(scene, "FastestBack", s, State.Memory);
    }

    /// <summary>A Watch button: it shows only while the run that set the level's best is kept.</summary>
    static void Watch(Scene scene, string name, Vector2 pos, State s, State level, int memoryLevel, bool compact)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, compact ? UiTuning.WatchRowButtonSize : UiTuning.SmallButtonSize, UiTuning.Secondary);
        ScreenKit.Word(scene, go, "Watch", compact ? UiTuning.WatchRowText : UiTuning.SmallButtonText, UiTuning.Ink);
        go.Add<PressLook>();
        var b = go.Add<UIWatchButton>();
        b.curState = s;
        b.level = level;
        b.memoryLevel = memoryLevel;
    }

    /// <summary>The line that says why a run asked for cannot be watched.</summary>
    static void ReplayMessage(Scene scene, string name, State s) =>
        ScreenKit.NumberLabel(scene, name, new Vector2(0, UiTuning.ReplayMessageY), UiTuning.Hint, UiTuning.Ink)
            .GameObject.Add<ReplayMessageText>().curState = s;

    static void Settings(Scene scene)
    {
        const State s = State.Settings;
        ScreenKit.Heading(scene, "SettingsHeading", "Settings", s);
        VolumeRow(scene, "Music", 3.0f, SettingKind.MusicDown, SettingKind.MusicUp);
        VolumeRow(scene, "Effects", 0.4f, SettingKind.EffectsDown, SettingKind.EffectsUp);

        ToggleRow(scene, "Fullscreen", "Fullscreen", -2.2f, SettingKind.Fullscreen);
        ToggleRow(scene, "ReduceFlashing", "Reduce flashing", -4.8f, SettingKind.ReduceFlashing);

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

    static void VolumeRow(Scene scene, string name, float y, SettingKind down, SettingKind up)
    {
        const State s = State.Settings;
        ScreenKit.Text(scene, "Settings" + name + "Caption", new Vector2(UiTuning.SettingsCaptionX, y), name, UiTuning.ButtonText, s, null, TextAlign.Left);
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

    static void Staff(Scene scene)
    {
        const State s = State.Staff;
        ScreenKit.Heading(scene, "StaffHeading", "Staff", s);
        ScreenKit.Text(scene, "StaffName", new Vector2(0, 3.8f), "Dropwell", 1.0f, s);
        ScreenKit.Text(scene, "StaffTeam", new Vector2(0, 1.9f), "made by the Dropwell team", UiTuning.Caption, s);
        ScreenKit.Text(scene, "StaffBuilt", new Vector2(0, 0.2f), "built with .NET, MonoGame", UiTuning.Caption, s);
        ScreenKit.Text(scene, "StaffBuilt2", new Vector2(0, -0.9f), "and System.CommandLine", UiTuning.Caption, s);
        ScreenKit.Text(scene, "StaffMadeInCode", new Vector2(0, -2.6f), "sounds and font made in code", UiTuning.Caption, s);
        ScreenKit.Back(scene, "StaffBack", s, State.Menu);
    }

    static void Ending(Scene scene)
    {
        const State s = State.Ending;
        // the screen lies on the colour of the enemy that ended the run: its words take whichever ink reads there
        var ink = scene.Create("EndingInk").Add<EndingInk>();
        ink.darkInk = UiTuning.Ink;
        ink.lightInk = UiTuning.InkOnDark;

        Inked(ink, ScreenKit.Text(scene, "EndingScoreCaption", new Vector2(0, 6.9f), "score", UiTuning.Caption, s));
        ink.numbers.Add(ScreenKit.Live(scene, "EndingScore", new Vector2(0, 4.0f), UiTuning.BigNumber, ScoreText.Type.Score, UiTuning.Ink, TextAlign.Center, s));
        Inked(ink, ScreenKit.Text(scene, "EndingTimeCaption", new Vector2(-0.4f, UiTuning.EndTimeY), "time", UiTuning.Caption, s, null, TextAlign.Right));
        ink.numbers.Add(ScreenKit.Live(scene, "EndingTime", new Vector2(0.4f, UiTuning.EndTimeY), 0.9f, ScoreText.Type.Time, UiTuning.Ink, TextAlign.Left, s));
        // what the run is measured against: the level's best score, or its fastest finish
        ink.numbers.Add(ScreenKit.NumberLabel(scene, "EndingBest", new Vector2(0, UiTuning.EndBestY), UiTuning.Caption, UiTuning.Ink)
            .GameObject.Add<BestText>());

        // the record is a white badge: it reads on every kill colour and stands apart from the results
        var record = ScreenKit.PictureObject(scene, "EndingNewRecord", new Vector2(0, UiTuning.EndBadgeY));
        ScreenKit.Box(record, UiTuning.BadgeSize, Engine.Core.Rgba.White);
        ScreenKit.Word(scene, record, "new record", UiTuning.ButtonText, UiTuning.Accent);
        var rt = record.Add<UIText>();
        rt.curState = s;
        rt.isNewRecord = true;

        // an easy run can only unlock the hard level and a hard run only the memory mode: one line serves both
        var hard = ScreenKit.Text(scene, "EndingHardUnlocked", new Vector2(0, UiTuning.EndUnlockY), "hard level unlocked", UiTuning.Caption, s);
        hard.isHardUnlocking = true;
        Inked(ink, hard);
        var memory = ScreenKit.Text(scene, "EndingMemoryUnlocked", new Vector2(0, UiTuning.EndUnlockY), "memory mode unlocked", UiTuning.Caption, s);
        memory.isMemoryUnlocking = true;
        Inked(ink, memory);

        var retry = ScreenKit.Button(scene, "EndingRetry", UiTuning.EndLeftButton, "Retry", s, State.None, ButtonStyle.Primary);
        retry.retry = true;
        var menu = ScreenKit.Button(scene, "EndingMenu", UiTuning.EndRightButton, "Menu", s, State.Menu);
        menu.isReturn = true;
        menu.audio = ScreenKit.ClickBack;
    }

    static void Inked(EndingInk ink, UIText text)
    {
        var word = text.GameObject.GetInChildren<Label>();
        var picture = text.GameObject.Get<Picture>();
        if (word != null && picture != null) ink.words.Add((picture, word));
    }

    static void MemoryWinning(Scene scene)
    {
        // the background turns black for this screen: light text
        const State s = State.MemoryWinning;
        ScreenKit.Text(scene, "WinningBeaten", new Vector2(0, 5.2f), "boss beaten", 1.8f, s, UiTuning.InkOnDark);
        ScreenKit.Text(scene, "WinningTimeCaption", new Vector2(-0.4f, 2.2f), "time", UiTuning.Caption, s, UiTuning.InkOnDark, TextAlign.Right);
        ScreenKit.Live(scene, "WinningTime", new Vector2(0.4f, 2.2f), 0.9f, ScoreText.Type.Time, UiTuning.InkOnDark, TextAlign.Left, s);
        ScreenKit.Text(scene, "WinningNewRecord", new Vector2(0, 0.2f), "new fastest finish", 0.9f, s, UiTuning.InkOnDark).isNewRecord = true;

        var retry = ScreenKit.Button(scene, "WinningRetry", UiTuning.EndLeftButton, "Retry", s, State.None, ButtonStyle.Primary);
        retry.retry = true;
        var back = ScreenKit.Button(scene, "WinningMemory", UiTuning.EndRightButton, "Memory", s, State.Memory);
        back.isReturn = true;
        back.audio = ScreenKit.ClickBack;
    }
}
