using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Game.Ui.Playing;

/// <summary>What shows over the field while a level runs: the score and the time, the first runs' help, the replay mark.</summary>
public static class PlayingScreen
{
    static readonly State[] PlayingStates = { State.EasyLevel, State.HardLevel, State.MemoryLevel };

    public static void Playing(Scene scene)
    {
        // the controller writes these two by name; they show while a level runs, in the margins around
        // the field so they never hide a drop or a kill (beside it on wide windows, above and below it otherwise)
        PlayingLabel(scene, "ScoreText", UiTuning.ScoreSize, ScoreText.Type.Score, false);
        PlayingLabel(scene, "TimeText", UiTuning.TimeSize, ScoreText.Type.Time, true);

        // the help of a first easy run, under the score and clear of the player's start at the centre
        // the first two name the pad's controls while a pad is in use
        Help(scene, "HelpSteer", new Vector2(0, 6.4f), SteerHelp);
        Help(scene, "HelpRewind", new Vector2(0, 5.3f), RewindHelp);
        Help(scene, "HelpEnemies", new Vector2(0, 4.2f), (_, _) => "when two enemies touch, the weaker one dies");
    }

    static readonly InputAction[] Directions = { InputAction.Up, InputAction.Left, InputAction.Down, InputAction.Right };

    /// <summary>"steer with the arrows or WASD, or drag"; the player's own direction keys as one more group, as WASD is ("IJKL").</summary>
    public static string SteerHelp(Bindings own, bool pad)
    {
        var mine = ControlsWords.Own(own, pad, Directions);
        if (pad) return mine.Count == 0 ? "steer with the stick or the D-pad" : "steer with the stick, the D-pad or " + string.Join(" ", mine);
        if (mine.Count == 0) return "steer with the arrows or WASD, or drag";
        bool letters = mine.TrueForAll(n => n.Length == 1);
        return "steer with the arrows, WASD or " + string.Join(letters ? "" : " ", mine) + ", or drag";
    }

    /// <summary>"space rewinds you three seconds", "A or X rewinds you three seconds".</summary>
    public static string RewindHelp(Bindings own, bool pad) =>
        ControlsWords.Either([pad ? "A" : "space"], ControlsWords.Own(own, pad, InputAction.Rewind)) + " rewinds you three seconds";

    static void PlayingLabel(Scene scene, string name, float size, ScoreText.Type type, bool isTime)
    {
        var label = ScreenKit.Live(scene, name, Vector2.Zero, size, type, UiTuning.Ink, TextAlign.Center, PlayingStates);
        label.GameObject.Get<Label>()!.Order = UiTuning.FieldTextOrder;
        // its place follows the window
        label.GameObject.Get<Resizable>()!.placed = false;
        var place = label.GameObject.Add<PlayingLabelPlace>();
        place.isTime = isTime;
        place.fieldEdge = UiTuning.FieldEdge;
        place.sideWidth = UiTuning.SideLabelWidth;
        place.height = size;
    }

    static void Help(Scene scene, string name, Vector2 pos, Func<Bindings, bool, string> text)
    {
        var go = ScreenKit.PictureObject(scene, name, pos);
        var word = ScreenKit.Word(scene, go, "", 0.5f, UiTuning.Ink);
        word.Order = UiTuning.FieldTextOrder;
        ControlsText.On(word, text);
        // with large text a line naming many long keys of the player's own is drawn smaller to keep on the window
        go.Get<Resizable>()!.largeFit = UiTuning.LargeLineWidth;
        go.Add<UIHelpText>();
    }

    /// <summary>The mark of a run played back from a recording; it shows only in such a scene.</summary>
    public static void ReplayMark(Scene scene)
    {
        var mark = ScreenKit.NumberLabel(scene, "ReplayMark", Vector2.Zero, UiTuning.Hint, UiTuning.Ink, TextAlign.Left);
        mark.Order = UiTuning.FieldTextOrder;
        mark.GameObject.Get<Resizable>()!.placed = false;
        var place = mark.GameObject.Add<ReplayMark>();
        place.fieldEdge = UiTuning.FieldEdge;
        place.sideWidth = UiTuning.SideLabelWidth;
    }

    /// <summary>The gap to the fastest finish at each quarter of the boss's health, under the time.</summary>
    public static void Splits(Scene scene)
    {
        var label = ScreenKit.NumberLabel(scene, "SplitText", Vector2.Zero, UiTuning.SplitSize, UiTuning.SplitAhead);
        label.Order = UiTuning.FieldTextOrder;
        label.GameObject.Get<Resizable>()!.placed = false;
        var split = label.GameObject.Add<SplitText>();
        split.fieldEdge = UiTuning.FieldEdge;
        split.sideWidth = UiTuning.SideLabelWidth;
    }

    /// <summary>The boss's health bar of the boss levels, on the wall's top row under every drop.</summary>
    public static void BossBar(Scene scene)
    {
        var go = scene.Create("BossHealthBar", new Vector3(0f, UiTuning.BossBarY, 0f));
        var track = go.Add<Sprite>();
        track.Shape = Shape.RoundedBox;
        track.Order = UiTuning.FieldTextOrder;
        var fillObject = scene.Create("BossHealthFill", default, go);
        var fill = fillObject.Add<Sprite>();
        fill.Shape = Shape.RoundedBox;
        fill.Order = UiTuning.FieldTextOrder + 1;
        var bar = go.Add<BossHealthBar>();
        bar.track = track;
        bar.fill = fill;
    }

    /// <summary>The markers at the view's edge that point at the boss's drops out of view: made once, over the drops and under the controls.</summary>
    public static BossEdgeMarkers BossMarkers(Scene scene, IBossDrops drops)
    {
        var holder = scene.Create("BossEdgeMarkers");
        var markers = holder.Add<BossEdgeMarkers>();
        markers.drops = drops;
        for (int i = 0; i < UiTuning.MarkerCount; i++)
        {
            var m = scene.Create("BossEdgeMarker" + i, default, holder);
            var disc = m.Add<Sprite>();
            disc.Shape = Shape.Circle;
            disc.Size = new Vector2(UiTuning.MarkerDisc, UiTuning.MarkerDisc);
            disc.Order = DrawOrder.Controls - 5;
            disc.Visible = false;
            var c = scene.Create("BossEdgeChevron" + i, default, m);
            var chevron = c.Add<Line>();
            chevron.LocalSpace = true;
            chevron.Width = 0.14f;
            chevron.Order = DrawOrder.Controls - 4;
            chevron.Visible = false;
            // pointing along +x, at the part: its tip just past the disc
            chevron.Points.Add(new Vector2(0.1f, 0.32f));
            chevron.Points.Add(new Vector2(0.52f, 0f));
            chevron.Points.Add(new Vector2(0.1f, -0.32f));
            markers.markers.Add(m);
        }
        return markers;
    }
}
