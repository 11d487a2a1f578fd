using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Ending;

/// <summary>The end of a run and the beaten boss's screen.</summary>
public static class EndingScreens
{
    public static void Ending(Scene scene)
    {
        const State s = State.Ending;
        // the screen lies on the colour of the enemy that ended the run: its words take whichever ink reads there
        var ink = scene.Create("EndingInk").Add<EndingInk>();
        ink.darkInk = UiTuning.Ink;
        ink.lightInk = UiTuning.InkOnDark;

        Inked(ink, ScreenKit.Text(scene, "EndingScoreCaption", At(0, 6.9f, UiTuning.LargeEndCaptionY), "score", UiTuning.Caption, s));
        ink.numbers.Add(ScreenKit.Live(scene, "EndingScore", At(0, 4.0f, UiTuning.LargeEndScoreY), UiTuning.BigNumber, ScoreText.Type.Score, UiTuning.Ink, TextAlign.Center, s));
        Inked(ink, ScreenKit.Text(scene, "EndingTimeCaption", At(-0.4f, UiTuning.EndTimeY, UiTuning.LargeEndTimeY), "time", UiTuning.Caption, s, null, TextAlign.Right));
        ink.numbers.Add(ScreenKit.Live(scene, "EndingTime", At(0.4f, UiTuning.EndTimeY, UiTuning.LargeEndTimeY), 0.9f, ScoreText.Type.Time, UiTuning.Ink, TextAlign.Left, s));
        // what the run is measured against: the level's best score, or its fastest finish
        ink.numbers.Add(ScreenKit.NumberLabel(scene, "EndingBest", At(0, UiTuning.EndBestY, UiTuning.LargeEndBestY), UiTuning.Caption, UiTuning.Ink)
            .GameObject.Add<BestText>());

        // the record is a white badge: it reads on every kill colour and stands apart from the results
        var record = ScreenKit.PictureObject(scene, "EndingNewRecord", At(0, UiTuning.EndBadgeY, UiTuning.LargeEndBadgeY));
        ScreenKit.Box(record, UiTuning.BadgeBox, Engine.Core.Rgba.White);
        ScreenKit.Word(scene, record, "new record", UiTuning.ButtonText, UiTuning.Accent);
        var rt = record.Add<UIText>();
        rt.curState = s;
        rt.isNewRecord = true;

        // an easy run can only unlock the hard level and a hard run only the memory mode: one line serves both
        var hard = ScreenKit.Text(scene, "EndingHardUnlocked", UnlockAt, "hard level unlocked", UiTuning.Caption, s);
        hard.isHardUnlocking = true;
        Inked(ink, hard);
        var memory = ScreenKit.Text(scene, "EndingMemoryUnlocked", UnlockAt, "memory mode unlocked", UiTuning.Caption, s);
        memory.isMemoryUnlocking = true;
        Inked(ink, memory);

        var retry = ScreenKit.Button(scene, "EndingRetry", UiTuning.EndLeftAt, "Retry", s, State.None, ButtonStyle.Primary);
        retry.retry = true;
        var menu = ScreenKit.Button(scene, "EndingMenu", UiTuning.EndRightAt, "Menu", s, State.Menu);
        menu.isReturn = true;
        menu.audio = ScreenKit.ClickBack;
    }

    static BySize<Vector2> At(float x, float y, float largeY) => new(new Vector2(x, y), new Vector2(x, largeY));

    /// <summary>The unlock line's place, which the wear line of a lost boss attempt shares.</summary>
    static readonly BySize<Vector2> UnlockAt = At(0, UiTuning.EndUnlockY, UiTuning.LargeEndUnlockY);

    static void Inked(EndingInk ink, UIText text)
    {
        var word = text.GameObject.GetInChildren<Label>();
        var picture = text.GameObject.Get<Picture>();
        if (word != null && picture != null) ink.words.Add((picture, word));
    }

    public static void MemoryWinning(Scene scene)
    {
        // the background turns black for this screen: light text
        const State s = State.MemoryWinning;
        ScreenKit.Text(scene, "WinningBeaten", new Vector2(0, 5.2f), "boss beaten", 1.8f, s, UiTuning.InkOnDark);
        ScreenKit.Text(scene, "WinningTimeCaption", new Vector2(-0.4f, 2.2f), "time", UiTuning.Caption, s, UiTuning.InkOnDark, TextAlign.Right);
        ScreenKit.Live(scene, "WinningTime", new Vector2(0.4f, 2.2f), 0.9f, ScoreText.Type.Time, UiTuning.InkOnDark, TextAlign.Left, s);
        // a win played below full speed says so under its time
        var mark = ScreenKit.NumberLabel(scene, "WinningSpeed", At(0, 1.25f, UiTuning.LargeWinningSpeedY), UiTuning.Hint, UiTuning.InkOnDark).GameObject.Add<Records.SpeedMarkText>();
        mark.curState = s;
        mark.ofRun = true;
        ScreenKit.Text(scene, "WinningNewRecord", At(0, 0.2f, UiTuning.LargeWinningRecordY), "new fastest finish", 0.9f, s, UiTuning.InkOnDark).isNewRecord = true;

        var retry = ScreenKit.Button(scene, "WinningRetry", UiTuning.EndLeftAt, "Retry", s, State.None, ButtonStyle.Primary);
        retry.retry = true;
        var back = ScreenKit.Button(scene, "WinningMemory", UiTuning.EndRightAt, "Memory", s, State.Memory);
        back.isReturn = true;
        back.audio = ScreenKit.ClickBack;
    }

    /// <summary>The beaten boss's splits beside the fastest finish's, under the results: three columns.</summary>
    public static void Splits(Scene scene)
    {
        for (int c = 0; c < 3; c++)
        {
            var at = new BySize<Vector2>(new Vector2(UiTuning.SplitColumnsX[c], UiTuning.SplitTableY.Normal), new Vector2(UiTuning.SplitColumnsX[c] * UiTuning.LargeTextScale, UiTuning.SplitTableY.Large));
            var label = ScreenKit.NumberLabel(scene, "WinningSplits" + (SplitsTable.Column)c, at, UiTuning.Hint, UiTuning.InkOnDark, c == 2 ? TextAlign.Left : TextAlign.Right);
            label.GameObject.Add<SplitsTable>().column = (SplitsTable.Column)c;
        }
    }

    /// <summary>The line of a lost boss attempt, in the unlock line's place (a boss level unlocks no mode).</summary>
    public static void Wear(Scene scene)
    {
        var ink = scene.FindByName("EndingInk")?.Get<EndingInk>();
        var wear = ScreenKit.NumberLabel(scene, "EndingWear", UnlockAt, UiTuning.Caption, UiTuning.Ink)
            .GameObject.Add<WearText>();
        ink?.numbers.Add(wear);
    }
}
