using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Records;

/// <summary>The records: the arcade levels' high scores and the memory levels' fastest finishes, each with its Watch button.</summary>
public static class RecordScreens
{
    public static void ArcadeHighScores(Scene scene)
    {
        const State s = State.ArcadeHighScores;
        ScreenKit.Heading(scene, "HighScoresHeading", "High scores", s);
        ScreenKit.Text(scene, "HighScoresEasyCaption", Column(-1, 2.8f, 3.2f), "Easy", UiTuning.Caption, s);
        ScreenKit.Text(scene, "HighScoresHardCaption", Column(1, 2.8f, 3.2f), "Hard", UiTuning.Caption, s);
        // the numbers sit high enough that a speed mark fits between them and the Watch buttons
        BigNumber(scene, "HighScoreEasy", Column(-1, 0.0f, 0.2f), HighScoreText.Type.Easy);
        BigNumber(scene, "HighScoreHard", Column(1, 0.0f, 0.2f), HighScoreText.Type.Hard);
        // a best set at a game speed below 100 % says so, small, under its score
        SpeedMark(scene, "HighScoreEasySpeed", Column(-1, UiTuning.SpeedUnderScoreY, UiTuning.LargeSpeedUnderScoreY), s, State.EasyLevel, 0, TextAlign.Center);
        SpeedMark(scene, "HighScoreHardSpeed", Column(1, UiTuning.SpeedUnderScoreY, UiTuning.LargeSpeedUnderScoreY), s, State.HardLevel, 0, TextAlign.Center);
        // each level's best run can be watched again, from under its score
        Watch(scene, "HighScoreEasyWatch", Column(-1, UiTuning.WatchUnderScoreY, UiTuning.LargeWatchUnderScoreY), s, State.EasyLevel, 0, false);
        Watch(scene, "HighScoreHardWatch", Column(1, UiTuning.WatchUnderScoreY, UiTuning.LargeWatchUnderScoreY), s, State.HardLevel, 0, false);
        ReplayMessage(scene, "HighScoresReplayMessage", s);
        ScreenKit.Back(scene, "HighScoresBack", s, State.Arcade);
    }

    /// <summary>A level's high score: with large text as large as its column allows.</summary>
    static void BigNumber(Scene scene, string name, BySize<Vector2> at, HighScoreText.Type type)
    {
        var number = ScreenKit.NumberLabel(scene, name, at, UiTuning.BigNumber, UiTuning.Ink);
        number.GameObject.Add<HighScoreText>().type = type;
        number.GameObject.Get<Resizable>()!.largeFit = UiTuning.LargeScoreColumnWidth;
    }

    /// <summary>A place in the easy (<paramref name="side"/> −1) or hard (+1) column, at its height for each text size.</summary>
    static BySize<Vector2> Column(int side, float y, float largeY) =>
        new(new Vector2(side * UiTuning.ScoreColumnX, y), new Vector2(side * UiTuning.LargeScoreColumnX, largeY));

    public static void MemoryFastestFinishes(Scene scene)
    {
        const State s = State.MemoryFastestFinishes;
        ScreenKit.Heading(scene, "FastestHeading", "Fastest finishes", s);
        for (int level = 1; level <= ProgressRules.MemoryLevelCount; level++)
        {
            float y = UiTuning.ListTopY - (level - 1) * UiTuning.ListSpacing;
            float largeY = UiTuning.LargeListTopY - (level - 1) * UiTuning.LargeListSpacing;
            ScreenKit.Text(scene, "FastestCaption" + level, new BySize<Vector2>(new Vector2(-4.5f, y), new Vector2(UiTuning.LargeFastestCaptionX, largeY)), "Level " + level, UiTuning.Caption, s, null, TextAlign.Left);
            ScreenKit.NumberLabel(scene, "FastestFinish" + level, Row(4.5f, y, largeY), 0.7f, UiTuning.Ink, TextAlign.Right)
                .GameObject.Add<FastestFinishText>().level = level;
            SpeedMark(scene, "FastestSpeed" + level, new BySize<Vector2>(new Vector2(UiTuning.SpeedBeforeFinishX, y), new Vector2(UiTuning.LargeSpeedBeforeFinishX, largeY)), s, State.MemoryLevel, level, TextAlign.Right);
            Watch(scene, "FastestWatch" + level, Row(UiTuning.WatchBesideFinishX, y, largeY), s, State.MemoryLevel, level, true);
        }
        ReplayMessage(scene, "FastestReplayMessage", s);
        ScreenKit.Back(scene, "FastestBack", s, State.Memory);
    }

    static BySize<Vector2> Row(float x, float y, float largeY) => new(new Vector2(x, y), new Vector2(x, largeY));

    /// <summary>A Watch button: it shows only while the run that set the level's best is kept.</summary>
    static void Watch(Scene scene, string name, BySize<Vector2> pos, State s, State level, int memoryLevel, bool compact)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        go.Get<Picture>()!.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, compact ? UiTuning.WatchRowButtonBox : UiTuning.SmallButtonBox, UiTuning.Secondary);
        ScreenKit.Word(scene, go, "Watch", compact ? UiTuning.WatchRowText : UiTuning.SmallButtonText, UiTuning.Ink);
        go.Add<PressLook>();
        var b = go.Add<UIWatchButton>();
        b.curState = s;
        b.level = level;
        b.memoryLevel = memoryLevel;
    }

    /// <summary>The mark of a best set below full speed ("at 70 %").</summary>
    static void SpeedMark(Scene scene, string name, BySize<Vector2> pos, State s, State level, int memoryLevel, TextAlign align)
    {
        var mark = ScreenKit.NumberLabel(scene, name, pos, UiTuning.Hint, UiTuning.Ink, align).GameObject.Add<SpeedMarkText>();
        mark.curState = s;
        mark.level = level;
        mark.memoryLevel = memoryLevel;
    }

    /// <summary>The line that says why a run asked for cannot be watched: under the records, or with large
    /// text beside the Back button, wrapped to the room there.</summary>
    static void ReplayMessage(Scene scene, string name, State s)
    {
        var at = new BySize<Vector2>(new Vector2(0, UiTuning.ReplayMessageY), new Vector2(UiTuning.LargeReplayMessageX, UiTuning.BackAt.Large.Y));
        var label = ScreenKit.NumberLabel(scene, name, at, UiTuning.Hint, UiTuning.Ink);
        var text = label.GameObject.Add<ReplayMessageText>();
        text.curState = s;
        text.largeWidth = UiTuning.LargeReplayMessageWidth;
    }
}
