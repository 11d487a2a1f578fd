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
        ScreenKit.Text(scene, "HighScoresEasyCaption", new Vector2(-UiTuning.ScoreColumnX, 2.4f), "Easy", UiTuning.Caption, s);
        ScreenKit.Text(scene, "HighScoresHardCaption", new Vector2(UiTuning.ScoreColumnX, 2.4f), "Hard", UiTuning.Caption, s);
        ScreenKit.NumberLabel(scene, "HighScoreEasy", new Vector2(-UiTuning.ScoreColumnX, -0.4f), UiTuning.BigNumber, UiTuning.Ink)
            .GameObject.Add<HighScoreText>().type = HighScoreText.Type.Easy;
        ScreenKit.NumberLabel(scene, "HighScoreHard", new Vector2(UiTuning.ScoreColumnX, -0.4f), UiTuning.BigNumber, UiTuning.Ink)
            .GameObject.Add<HighScoreText>().type = HighScoreText.Type.Hard;
        // a best set at a game speed below 100 % says so, small, under its score
        SpeedMark(scene, "HighScoreEasySpeed", new Vector2(-UiTuning.ScoreColumnX, UiTuning.SpeedUnderScoreY), s, State.EasyLevel, 0, TextAlign.Center);
        SpeedMark(scene, "HighScoreHardSpeed", new Vector2(UiTuning.ScoreColumnX, UiTuning.SpeedUnderScoreY), s, State.HardLevel, 0, TextAlign.Center);
        // each level's best run can be watched again, from under its score
        Watch(scene, "HighScoreEasyWatch", new Vector2(-UiTuning.ScoreColumnX, UiTuning.WatchUnderScoreY), s, State.EasyLevel, 0, false);
        Watch(scene, "HighScoreHardWatch", new Vector2(UiTuning.ScoreColumnX, UiTuning.WatchUnderScoreY), s, State.HardLevel, 0, false);
        ReplayMessage(scene, "HighScoresReplayMessage", s);
        ScreenKit.Back(scene, "HighScoresBack", s, State.Arcade);
    }

    public static void MemoryFastestFinishes(Scene scene)
    {
        const State s = State.MemoryFastestFinishes;
        ScreenKit.Heading(scene, "FastestHeading", "Fastest finishes", s);
        for (int level = 1; level <= ProgressRules.MemoryLevelCount; level++)
        {
            float y = UiTuning.ListTopY - (level - 1) * UiTuning.ListSpacing;
            ScreenKit.Text(scene, "FastestCaption" + level, new Vector2(-4.5f, y), "Level " + level, UiTuning.Caption, s, null, TextAlign.Left);
            ScreenKit.NumberLabel(scene, "FastestFinish" + level, new Vector2(4.5f, y), 0.7f, UiTuning.Ink, TextAlign.Right)
                .GameObject.Add<FastestFinishText>().level = level;
            SpeedMark(scene, "FastestSpeed" + level, new Vector2(UiTuning.SpeedBeforeFinishX, y), s, State.MemoryLevel, level, TextAlign.Right);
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

    /// <summary>The mark of a best set below full speed ("at 70 %").</summary>
    static void SpeedMark(Scene scene, string name, Vector2 pos, State s, State level, int memoryLevel, TextAlign align)
    {
        var mark = ScreenKit.NumberLabel(scene, name, pos, UiTuning.Hint, UiTuning.Ink, align).GameObject.Add<SpeedMarkText>();
        mark.curState = s;
        mark.level = level;
        mark.memoryLevel = memoryLevel;
    }

    /// <summary>The line that says why a run asked for cannot be watched.</summary>
    static void ReplayMessage(Scene scene, string name, State s) =>
        ScreenKit.NumberLabel(scene, name, new Vector2(0, UiTuning.ReplayMessageY), UiTuning.Hint, UiTuning.Ink)
            .GameObject.Add<ReplayMessageText>().curState = s;
}
