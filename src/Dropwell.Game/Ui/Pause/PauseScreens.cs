using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Pause;

/// <summary>The menu focus of keys and pads, and the pause screen.</summary>
public static class PauseScreens
{
    /// <summary>The line with nothing of the player's own: by the keys, and by the pad.</summary>
    public static readonly string KeysHint = Hint(new Bindings(), false), PadHint = Hint(new Bindings(), true);

    /// <summary>
    /// What resumes and what presses a button: Escape or P (the pad's Start or B) and Enter (A), and
    /// the player's own pause, back and confirm beside them.
    /// </summary>
    public static string Hint(Bindings own, bool pad)
    {
        var resumes = pad ? new[] { "Start", "B" } : new[] { "Escape", "P" };
        string presses = pad ? "A" : "Enter";
        return ControlsWords.Either(resumes, ControlsWords.Own(own, pad, InputAction.Pause, InputAction.Back)) + " resumes, "
            + ControlsWords.Either([presses], ControlsWords.Own(own, pad, InputAction.Confirm)) + " presses a button";
    }

    public static void Build(Scene scene)
    {
        Pause(scene);
        // over every button, under nothing: the focus must never be hidden by what it marks
        MenuFocus.Build(scene, UiTuning.Ink, Rgba.White, ComfortTuning.FocusOrder);
    }

    static void Pause(Scene scene)
    {
        var root = scene.Create("Pause");
        var screen = root.Add<PauseScreen>();

        var dimObj = scene.Create("PauseDim", Vector3.Zero, root);
        var dim = dimObj.Add<Sprite>();
        dim.Shape = Shape.Square;
        dim.Order = ComfortTuning.PauseOrder;
        dim.Visible = false;
        screen.dim = dim;

        var heading = ScreenKit.PictureObject(scene, "PauseHeading", new Vector2(0, ComfortTuning.PauseHeadingY));
        ScreenKit.Word(scene, heading, "paused", UiTuning.Heading, Rgba.White).Order = ComfortTuning.PauseOrder + 2;
        screen.heading = heading.Get<Picture>();

        // Resume and Restart side by side, End run alone under them: a step down from either reaches End run
        screen.resume = PauseButton(scene, "PauseResume", Row(-1, 0), "Resume", UiTuning.Accent, UiTuning.OnAccent);
        screen.endRun = PauseButton(scene, "PauseEndRun", Row(0, 1), "End run", UiTuning.Secondary, UiTuning.Ink);
        screen.restart = PauseButton(scene, "PauseRestart", Row(1, 0), "Restart", UiTuning.Secondary, UiTuning.Ink);

        // what resumes and what presses, by the keys or by the pad, whichever the player uses
        var hint = ScreenKit.PictureObject(scene, "PauseHint", Row(0, 2, 0.5f));
        var hintWord = ScreenKit.Word(scene, hint, "", UiTuning.Hint, Rgba.White);
        hintWord.Order = ComfortTuning.PauseOrder + 2;
        // with large text on two lines, so it keeps clear of the joystick and the rewind button low on each side
        ControlsText.On(hintWord, Hint, UiTuning.LargePauseHintWidth);
        screen.hint = hint.Get<Picture>();
    }

    /// <summary>A place on the pause screen: <paramref name="side"/> −1, 0 or 1 across the first row, <paramref name="row"/>
    /// rows of buttons down; with large text the wider, taller buttons keep the same gaps.</summary>
    static BySize<Vector2> Row(int side, int row, float lift = 0f) => new(
        new Vector2(side * ComfortTuning.PauseRowX, ComfortTuning.PauseResumeY - row * UiTuning.ButtonSpacing + lift),
        new Vector2(side * UiTuning.EndRightAt.Large.X, ComfortTuning.PauseResumeY - row * UiTuning.LargeButtonSpacing + lift));

    static Picture PauseButton(Scene scene, string name, BySize<Vector2> at, string text, Rgba fill, Rgba ink)
    {
        var go = ScreenKit.PictureObject(scene, name, at);
        var pic = go.Get<Picture>()!;
        pic.HitMargin = UiTuning.HitMargin;
        ScreenKit.Box(go, UiTuning.ButtonBox, fill).Order = ComfortTuning.PauseOrder + 1;
        ScreenKit.Word(scene, go, text, UiTuning.ButtonText, ink).Order = ComfortTuning.PauseOrder + 2;
        return pic;
    }
}
